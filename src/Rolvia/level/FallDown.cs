using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>A death plane under the course (tagged "DeathBox"): the ball loses a life; loose objects shrink away.</summary>
public sealed class FallDown : Component
{
    /// <summary>Between the ball's fall and the next level start: a second plane in the same fall costs nothing.</summary>
    public static bool isDeath;

    public LevelStatus? levelStatus;

    protected override void Start() =>
        levelStatus ??= SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>();

    protected override void OnTriggerEnter(Collider other)
    {
        bool isBall = other.CompareTag("Ball") || other.CompareTag("IronBall");
        if (isBall)
        {
            if (isDeath) return;
            levelStatus?.Death();
            isDeath = true;
            return;
        }
        if (other.CompareTag("Magnet") || other.AttachedRigidbody == null) return;
        var victim = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        Tween.ScaleTo(victim, new Vector3(0.01f), 16f);
        SceneObject.Destroy(victim, 16f);
        SaveData.Count(SaveData.Stat.ExtraBallDeath);
    }
}

/// <summary>An object that removes itself five seconds after it wakes (bursts, debris).</summary>
public sealed class FallOff : Component
{
    protected override void Awake() => SceneObject.Destroy(SceneObject, 5f);
}
