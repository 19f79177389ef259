using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// A road that travels for ever through a loop of numbered way points, at constant speed on every
/// leg, resting at a way point whose stay time is positive. The map loader sets the loop and the
/// speed; the road moves by its transform, so its kinematic body carries what rides on it.
/// </summary>
/// <remarks>
/// A loop that names a way point no marker carries, or a speed that is not positive, would leave the
/// road chasing nothing or dividing by zero: such a road stays where it was placed, with one log line.
/// </remarks>
public sealed class MovingRoad : Component
{
    /// <summary>Way point numbers of the loop, in travel order.</summary>
    public int[] wayPointsIndexTag = [];
    /// <summary>Travel speed, units per second.</summary>
    public float movingSpeed;
    /// <summary>Position in the loop of the way point being approached.</summary>
    public int targetWayPointIndex;
    /// <summary>Set once start-up succeeded.</summary>
    public bool canStartFixedUpdate;
    /// <summary>Resting at a way point.</summary>
    public bool needSleep;
    public Transform?[] wayPointTrans = [];
    public float[] wayPointStayTimes = [];
    /// <summary>Travel time of each leg: entry i runs from loop position i to the next.</summary>
    public float[] times = [];
    public Transform? selfTrans;
    /// <summary>Fraction of the current leg covered, 0 to 1.</summary>
    public float progress;
    public float sleepTimer, sleepTimerMax;
    /// <summary>The map the road came from, for the log (set by the map loader).</summary>
    public string mapPath = "";

    private CarryRiders? riders;

    protected override void Awake()
    {
        // Riders must learn of each move in the same step, after it: the road tells them itself.
        riders = GetComponent<CarryRiders>();
        if (riders != null) riders.drivenByMover = true;
    }

    protected override void Start()
    {
        selfTrans = Transform;
        int n = wayPointsIndexTag.Length;
        if (n < 2) return;
        if (!(movingSpeed > 0f) || !float.IsFinite(movingSpeed))
        {
            Refuse($"its speed {movingSpeed} is not positive");
            return;
        }
        wayPointTrans = new Transform?[n];
        wayPointStayTimes = new float[n];
        for (int i = 0; i < n; i++)
        {
            WayPoints.FindWayPointByIndex(wayPointsIndexTag[i], out wayPointTrans[i], out wayPointStayTimes[i]);
            if (wayPointTrans[i] == null)
            {
                Refuse($"its loop names way point {wayPointsIndexTag[i]}, which no way point carries");
                return;
            }
        }
        Transform.Position = wayPointTrans[0]!.Position;
        Transform.Rotation = wayPointTrans[0]!.Rotation;
        targetWayPointIndex = 1;
        progress = 0f;
        needSleep = false;
        times = new float[n];
        for (int i = 0; i < n; i++) times[i] = CalculateArriveWayPointTime(i);
        canStartFixedUpdate = true;
    }

    private void Refuse(string why)
    {
        canStartFixedUpdate = false;
        Log.Line($"Map '{mapPath}': moving road '{Name}' at {Transform.Position} stands still: {why}");
    }

    /// <summary>Time from the marker at loop position <paramref name="currentIndex"/> to the next one (position 0 after the last).</summary>
    public float CalculateArriveWayPointTime(int currentIndex)
    {
        int next = currentIndex + 1 >= wayPointTrans.Length ? 0 : currentIndex + 1;
        var a = wayPointTrans[currentIndex];
        var b = wayPointTrans[next];
        if (a == null || b == null) return 0f;
        return Vector3.Distance(a.Position, b.Position) / movingSpeed;
    }

    protected override void FixedUpdate()
    {
        Travel();
        riders?.Carry();
    }

    private void Travel()
    {
        if (!canStartFixedUpdate) return;
        float dt = Time.FixedDeltaTime;
        if (needSleep)
        {
            sleepTimer += dt;
            if (sleepTimer >= sleepTimerMax) needSleep = false;
            return;
        }
        int n = wayPointTrans.Length;
        int t = targetWayPointIndex;
        int s = t == 0 ? n - 1 : t - 1;
        var from = wayPointTrans[s];
        var to = wayPointTrans[t];
        // A marker destroyed under the road (its object removed) stops it where it is.
        if (from == null || to == null || from.SceneObject.IsDestroyed || to.SceneObject.IsDestroyed)
        {
            Refuse("a way point of its loop was removed");
            return;
        }
        // A leg of length 0 is covered at once.
        progress = times[s] > 0f ? MathF.Min(1f, progress + dt / times[s]) : 1f;
        Transform.Position = from.Position * (1f - progress) + to.Position * progress;
        Transform.Rotation = Quaternion.Slerp(from.Rotation, to.Rotation, progress);
        Transform.LocalScale = from.LocalScale * (1f - progress) + to.LocalScale * progress;
        if (progress >= 1f)
        {
            if (wayPointStayTimes[t] > 0f)
            {
                needSleep = true;
                sleepTimer = 0f;
                sleepTimerMax = wayPointStayTimes[t];
            }
            targetWayPointIndex = t + 1 >= n ? 0 : t + 1;
            progress = 0f;
        }
    }
}
