using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// A door that a key opens: the ball arriving with a key spends it, the door turns to its open
/// colours, sounds, and its barrier goes; without a key it stays shut and silent.
/// </summary>
public sealed class LockedDoor : Component
{
    public bool isOpened;
    public AudioSource? audioSource;
    public Material? unlockedMat, unlockedShowMat, unlockedLightMat;
    public MeshRenderer? doorMeshRenderer, doorShowMeshRenderer, doorLightMeshRenderer1, doorLightMeshRenderer2;
    /// <summary>The object whose collider blocks the way.</summary>
    public SceneObject? doorCollider;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        if (doorCollider == null) Log.Line($"Locked door '{Name}' has no barrier to open; it does nothing");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isOpened || doorCollider == null || !(other.CompareTag("Ball") || other.CompareTag("IronBall"))) return;
        if (LevelStatus.keys <= 0) return;
        LevelStatus.keys--;
        isOpened = true;
        DoorLooks.Apply(this, doorMeshRenderer, doorShowMeshRenderer, doorLightMeshRenderer1, doorLightMeshRenderer2, unlockedMat, unlockedShowMat, unlockedLightMat);
        audioSource?.Play();
        doorCollider.SetActive(false);
    }
}
