using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Owns the seven ball objects, one per material, of which exactly one is active; everything that
/// follows, steers, damages or resets the ball goes through <see cref="currentBall"/> and
/// <see cref="currentBallObject"/>. A switch puts the old ball to rest and the new one in its place.
/// </summary>
public sealed class BallSwitcher : Component
{
    public const string HudObjectName = "GamingUICanvas";

    public static GE.BallType currentBall = GE.BallType.WoodenBall;
    public static SceneObject? currentBallObject;

    /// <summary>The ball objects, indexed by <see cref="GE.BallType"/>.</summary>
    public SceneObject?[] ballObject = new SceneObject?[7];
    public IBallHud? UIController;
    public MapLoader? MapLoader;

    protected override void Awake()
    {
        currentBall = GE.BallType.WoodenBall;
        currentBallObject = ballObject[0];
        UIController ??= SceneObject.Find(HudObjectName)?.GetComponent<IBallHud>();
        MapLoader = SceneObject.Find("MapLoader")?.GetComponent<MapLoader>();
    }

    public void SwitchBall(GE.BallType targetBallType)
    {
        var old = currentBallObject;
        var next = ballObject[(int)targetBallType];
        if (next == null) return;

        if (old != null)
        {
            if (currentBall is GE.BallType.WoodenBall or GE.BallType.PaperBall or GE.BallType.IceBall or GE.BallType.RubberBall)
                old.GetComponent<WaterFloater>()?.ClearWaterLink();
            old.GetComponent<Rigidbody>()?.Sleep();
            old.SetActive(false);
        }

        // The pad's pull onto itself belongs to the ball being put away; left running it would finish
        // when that ball comes back at another pad and carry it to where it was put away.
        if (old != null) Tween.StopAll(old);
        Tween.StopAll(next);
        next.SetActive(true);
        if (old != null) next.Transform.SetLocalPositionAndRotation(old.Transform.LocalPosition, old.Transform.LocalRotation);

        currentBall = targetBallType;
        currentBallObject = next;
        UIController?.UIChangeBall();

        // Water damage still waiting to heal stays for a ball that water does not harm.
        var status = next.GetComponent<BallStatus>();
        if (status != null && !status.canBeWet) BallStatus.wetDurability = BallStatus.durability;
        UIController?.UIChangeDurability();

        // No fire crosses a switch.
        if (BallStatus.temperature >= 200f) BallStatus.temperature = 195f;

        // The ice ball keeps its air at -10 (and comes back at full size); any other ball feels the level's.
        if (next.Name != "IceBall") MapLoader?.SetAtmosphericTemperature();
        else
        {
            MapLoader.atmosphericTemperature = -10f;
            next.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }
}
