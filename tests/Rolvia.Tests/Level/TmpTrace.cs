/*
 * Plays the course numbered in TRACE_COURSE, or 200002 if unset, and writes the bot's lines and
 * summary to a file.
 */
using Kelnort.Rolvia;
namespace Rolvia.Tests.Level;
public sealed class TmpTrace
{
    [Fact]
    public void Trace()
    {
        int course = int.Parse(Environment.GetEnvironmentVariable("TRACE_COURSE") ?? "200002");
        using var kit = new LevelKit();
        var lines = new List<string>();
        var run = RouteBot.Play(kit.Host, course, false, 0, l => lines.Add(l));
        lines.Add(run.ToString());
        // The folder must already exist; WriteAllLines does not create it.
        File.WriteAllLines("/tmp/c4/trace.txt", lines);
    }
}
