using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The level's way-point registry: three process-wide arrays of equal length, slot i of each describing
/// the same way point. The map loader fills them while spawning the way-point section; a
/// <see cref="WayPoints"/> component, when its object is created, rebuilds them from the scene's
/// objects tagged "WayPoint" instead.
/// </summary>
public sealed class WayPoints : Component
{
    public const string WayPointTag = "WayPoint";

    /// <summary>The <see cref="WayPoint.index"/> of each way point.</summary>
    public static int[] wayPointIndex = [];
    /// <summary>The way point markers.</summary>
    public static Transform?[] wayPoints = [];
    /// <summary>The <see cref="WayPoint.stayTime"/> of each way point.</summary>
    public static float[] wayPointStayTimes = [];

    protected override void Awake()
    {
        var tagged = SceneObject.FindGameObjectsWithTag(WayPointTag);
        var index = new List<int>(tagged.Length);
        var marks = new List<Transform?>(tagged.Length);
        var stays = new List<float>(tagged.Length);
        foreach (var o in tagged)
        {
            var wp = o.GetComponent<WayPoint>();
            if (wp == null) continue;
            index.Add(wp.index);
            marks.Add(o.Transform);
            stays.Add(wp.stayTime);
        }
        wayPointIndex = index.ToArray();
        wayPoints = marks.ToArray();
        wayPointStayTimes = stays.ToArray();
    }

    /// <summary>
    /// The marker and pause of the first slot whose number is <paramref name="index"/>; no marker and a
    /// pause of 0 when none matches.
    /// </summary>
    public static void FindWayPointByIndex(int index, out Transform? trans, out float stayTime)
    {
        int n = Math.Min(wayPointIndex.Length, Math.Min(wayPoints.Length, wayPointStayTimes.Length));
        for (int i = 0; i < n; i++)
        {
            if (wayPointIndex[i] != index) continue;
            trans = wayPoints[i];
            stayTime = wayPointStayTimes[i];
            return;
        }
        trans = null;
        stayTime = 0f;
    }
}
