using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Tests.Platform;

namespace Rolvia.Tests.Level;

/// <summary>
/// Steady play makes no garbage: a real course played along its route, with the running time, the
/// score, the speed and the frame counter rewritten as they change, and a sign growing as the camera
/// nears it.
/// </summary>
public sealed class SteadyPlayGarbageTests
{
    [Fact]
    public void Rolling_along_a_course_past_its_sign_makes_no_garbage()
    {
        using var kit = new LevelKit();
        kit.Open(2);
        StaticSettings.showFPS = true;
        kit.UntilPlaying();
        var pilot = RoutePilot.ForCourse(RoutePilot.CourseName(2, false))!;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                pilot.Steer(kit.Host.Input);
                kit.Host.Frames(1, 1 / 60.0);
            }
        }
        var sign = kit.Host.Engine.FindObjectOfType<SignLabel>()!;
        // The first seconds are the warm-up: each sound's first play, each label's first text of a length.
        Play(300);
        for (int i = 0; i < 1200 && !sign.IsShown; i++) Play(1);
        var sizes = new List<(float Smallest, float Largest, int Shown)>(3);
        Assert.Equal(0, SteadyGarbage.Of(() =>
        {
            float smallest = float.MaxValue, largest = 0f;
            int shown = 0;
            for (int i = 0; i < 100; i++)
            {
                Play(1);
                if (!sign.IsShown) continue;
                shown++;
                smallest = MathF.Min(smallest, sign.ShownPixels);
                largest = MathF.Max(largest, sign.ShownPixels);
            }
            sizes.Add((smallest, largest, shown));
        }));
        Assert.True(LevelStatus.canMove, "a life was lost: the sample was not steady play");
        // Every run measured the sign drawn at changing sizes, so none can pass for want of it.
        Assert.All(sizes, s => Assert.True(s.Shown == 100 && s.Largest > s.Smallest + 1f, $"the sign was not in view and changing: {s}"));
    }
}
