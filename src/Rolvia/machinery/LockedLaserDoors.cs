using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// A laser door driven by <see cref="timer"/>: set to n while the door is shut, it opens in the next
/// physics step and shuts again n physics steps later, with the look and sound of each change.
/// </summary>
public sealed class LockedLaserDoors : Component
{
    public bool isOpened;
    public AudioSource? audioSource;
    public Material? unlockedMat, unlockedShowMat, unlockedLightMat;
    public Material? lockedMat, lockedShowMat, lockedLightMat;
    public MeshRenderer? doorMeshRenderer, doorShowMeshRenderer, doorLightMeshRenderer1, doorLightMeshRenderer2;
    public SceneObject? doorCollider;
    /// <summary>Physics steps the door stays open.</summary>
    public int timer;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        if (doorCollider == null) Log.Line($"Laser door '{Name}' has no barrier; it does nothing");
    }

    protected override void FixedUpdate()
    {
        if (doorCollider == null) return;
        if (isOpened)
        {
            if (timer <= 0)
            {
                timer = 0;
                CloseDoor();
            }
            else timer--;
        }
        else if (timer > 0) OpenDoor();
    }

    public void OpenDoor()
    {
        isOpened = true;
        DoorLooks.Apply(this, doorMeshRenderer, doorShowMeshRenderer, doorLightMeshRenderer1, doorLightMeshRenderer2, unlockedMat, unlockedShowMat, unlockedLightMat);
        audioSource?.Play();
        doorCollider?.SetActive(false);
    }

    public void CloseDoor()
    {
        isOpened = false;
        DoorLooks.Apply(this, doorMeshRenderer, doorShowMeshRenderer, doorLightMeshRenderer1, doorLightMeshRenderer2, lockedMat, lockedShowMat, lockedLightMat);
        audioSource?.Play();
        doorCollider?.SetActive(true);
    }
}
