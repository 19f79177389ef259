using System.Diagnostics;
using System.Globalization;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Bench;

/// <summary>
/// A lost life's reload, again and again, with no window: a course is played along its route for a
/// second, a life is lost, and every frame until the ball may move again is timed; the slowest of
/// those frames is the reload's own (the scene built anew under the white fade). Lives are topped up
/// so the run never ends. Arguments: [course] [reloads]. Ends with
/// <c>reload: median N ms, worst N ms, N KB on the game thread per reload</c>.
/// </summary>
public sealed class ReloadBench : IBench
{
    public string Name => "reload";
    public string Description => "lose a life on a course over and over, headless; the reload frame's time and garbage";

    public void Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        int reloads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        using var session = new CourseSession(level);
        var host = session.Host;
        var slowest = new List<double>();
        var bytes = new List<long>();
        for (int k = 0; k < reloads + 3; k++)
        {
            for (int i = 0; i < 60; i++)
            {
                session.Pilot.Steer(host.Input);
                host.Frames(1, 1 / 60.0);
            }
            LevelStatus.life = 3;
            var level0 = SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>() ?? throw new InvalidOperationException("no level");
            level0.Death();
            double worst = 0;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600 && (i < 5 || !LevelStatus.canMove); i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Frames(1, 1 / 60.0);
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            // The first few warm the code the reload runs.
            if (k < 3) continue;
            slowest.Add(worst);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        slowest.Sort();
        bytes.Sort();
        string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
        Console.WriteLine($"course {level}: {reloads} reloads, slowest frame of each: {string.Join(" ", slowest.Select(F))}");
        Console.WriteLine($"reload: median {F(slowest[slowest.Count / 2])} ms, worst {F(slowest[^1])} ms, {bytes[bytes.Count / 2] / 1024} KB on the game thread per reload");
    }
}
