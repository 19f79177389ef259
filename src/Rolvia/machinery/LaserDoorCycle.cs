using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Runs a laser door on a fixed rhythm and shows it: shut for <see cref="closedSteps"/>, then it sets
/// the door's timer to <see cref="openSteps"/>. The lamps on the lintel light one by one while the
/// opening draws near and go out one by one while the door stays open.
/// </summary>
public sealed class LaserDoorCycle : Component
{
    public LockedLaserDoors? door;
    public int closedSteps = 250, openSteps = 200;
    /// <summary>Steps the door has been shut.</summary>
    public int shutFor;
    public MeshRenderer?[] lamps = [];
    public Material? waitingLamp, openLamp, offLamp;

    protected override void FixedUpdate()
    {
        if (door == null) return;
        if (door.isOpened || door.timer > 0) shutFor = 0;
        else if (++shutFor >= closedSteps)
        {
            door.timer = openSteps;
            shutFor = 0;
        }
        ShowTiming();
    }

    private void ShowTiming()
    {
        int n = lamps.Length;
        if (n == 0 || door == null) return;
        int lit;
        Material? on;
        if (door.isOpened)
        {
            lit = openSteps > 0 ? (int)MathF.Ceiling(door.timer * (float)n / openSteps) : 0;
            on = openLamp;
        }
        else
        {
            lit = closedSteps > 0 ? shutFor * n / closedSteps : 0;
            on = waitingLamp;
        }
        for (int i = 0; i < n; i++)
        {
            var m = i < lit ? on : offLamp;
            if (lamps[i] is { } r && r.Material != m) r.Material = m;
        }
    }
}
