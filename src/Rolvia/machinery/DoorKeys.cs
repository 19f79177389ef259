using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>A door key: it turns slowly in place; the ball takes it (up to five keys), with a burst and the HUD's key flash.</summary>
public sealed class DoorKeys : Component
{
    public const int MaxKeys = 5;

    public Transform? thisTransform;
    /// <summary>Pickup effect, inactive until the key is taken.</summary>
    public SceneObject? keyExplode;
    /// <summary>The visible key.</summary>
    public SceneObject? doorKey;
    public bool isCatched;

    protected override void Awake()
    {
        thisTransform = Transform;
        if (doorKey == null) Log.Line($"Key '{Name}' has no key to show; it cannot be taken");
    }

    protected override void Update() => thisTransform?.Rotate(new Vector3(0f, 2f, 0f));

    protected override void OnTriggerEnter(Collider other)
    {
        if (isCatched || doorKey == null || !(other.CompareTag("Ball") || other.CompareTag("IronBall"))) return;
        if (LevelStatus.keys >= MaxKeys) return;
        LevelStatus.keys++;
        keyExplode?.SetActive(true);
        doorKey?.SetActive(false);
        isCatched = true;
        GetLifeOrSth.keyCount += 5f;
    }
}
