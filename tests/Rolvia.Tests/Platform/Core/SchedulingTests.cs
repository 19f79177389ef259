/*
 * Pins what runs later than it was asked for: calls by method name, coroutines, tweens, fades,
 * background loads and fixed steps. Tests step a headless host by frames of 0.01 s unless told
 * otherwise, and check the state just before and just after something is due. Setting TimeScale to
 * 0 recurs throughout, since game-time work must hold while frames still run. Checks build on one
 * another within a test, so counts and positions carry over from one step to the next.
 */
using Rolvia.Platform.Logging;
using System.Collections;
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Core;

public class SchedulingTests
{
    private sealed class Timed : Component
    {
        public readonly List<string> Log = new();
        public int Pings;
        /// <summary>
        /// Called through its name by the scheduler, so the tests pass nameof to keep the string in
        /// step with a rename.
        /// </summary>
        public void Ping() { Pings++; Log.Add($"ping@{Time.GameTime:F2}"); }

        public IEnumerator GameWait(float s) { yield return new WaitForSeconds(s); Log.Add("game"); }
        public IEnumerator RealWait(float s) { yield return new WaitForSecondsRealtime(s); Log.Add("real"); }
        /// <summary>
        /// Writes an entry after each kind of wait, so the log shows how far the routine has got.
        /// </summary>
        public IEnumerator Frames() { Log.Add("f0"); yield return null; Log.Add("f1"); yield return WaitForEndOfFrame.Instance; Log.Add("eof"); }
        /// <summary>
        /// Yields another routine, which has to finish before this one goes on.
        /// </summary>
        public IEnumerator Outer() { yield return Inner(); Log.Add("outer"); }
        private IEnumerator Inner() { yield return new WaitForSeconds(0.05f); Log.Add("inner"); }
    }

    /// <summary>
    /// Runs one frame so that the component has started before the test begins. The caller owns the
    /// host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, Timed t) Make()
    {
        var host = new HeadlessHost();
        var t = new SceneObject("T").AddComponent<Timed>();
        host.Frames(1);
        return (host, t);
    }

    [Fact]
    public void DelayedCallsRunOnGameTimeAndStopWithTimeScaleZero()
    {
        var (host, t) = Make();
        using var _ = host;
        t.Invoke(nameof(Timed.Ping), 0.5f);
        host.Seconds(0.45);
        Assert.Equal(0, t.Pings);
        host.Engine.Clock.TimeScale = 0;
        // Three seconds of frames at time scale 0 must not use up the 0.05 s still to wait.
        host.Frames(300);
        Assert.Equal(0, t.Pings);
        Assert.True(t.IsInvoking(nameof(Timed.Ping)));
        host.Engine.Clock.TimeScale = 1;
        // Game time reaches 0.55 s, past the 0.5 s due time.
        host.Seconds(0.1);
        Assert.Equal(1, t.Pings);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void DelayedCallsSurviveDeactivationButNotDestructionOrCancel()
    {
        var (host, t) = Make();
        using var _ = host;
        t.Invoke(nameof(Timed.Ping), 0.1f);
        // The object stays inactive for the rest of the test, so the repeating calls below run on
        // an inactive object as well.
        t.SceneObject.SetActive(false);
        host.Seconds(0.2);
        Assert.Equal(1, t.Pings);

        t.InvokeRepeating(nameof(Timed.Ping), 0.1f, 0.1f);
        host.Seconds(0.35);
        // Repeats fall at 0.1, 0.2 and 0.3 s: three more on top of the first call.
        Assert.Equal(4, t.Pings);
        t.CancelInvoke(nameof(Timed.Ping));
        host.Seconds(0.5);
        Assert.Equal(4, t.Pings);

        t.Invoke(nameof(Timed.Ping), 0.1f);
        // The object goes at the end of the next frame, well before the call is due at 0.1 s.
        SceneObject.Destroy(t.SceneObject);
        host.Seconds(0.5);
        Assert.Equal(4, t.Pings);
    }

    private class Rhythm : Component
    {
        public int Beats, Asked;
        // Machinery's way: each move schedules the next.
        private void Beat() { Beats++; Invoke(nameof(Beat), 0.02f); }
        /// <summary>
        /// Adds 1000 so that a single counter shows both methods: the thousands for this call, the
        /// rest for the beats.
        /// </summary>
        protected void Inherited() => Beats += 1000;
        public bool Ask() { Asked++; return true; }
    }

    /// <summary>
    /// Adds nothing itself: the methods called by name all sit in the base class, one of them
    /// private, so the lookup has to climb the inheritance chain.
    /// </summary>
    private sealed class DerivedRhythm : Rhythm { }

    [Fact]
    public void DelayedCallsByNameReachEveryKindOfMethodAndMakeNoGarbageOnceWarm()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("Rhythm").AddComponent<DerivedRhythm>();
        host.Frames(1);
        r.Invoke("Beat", 0.02f);
        r.Invoke("Inherited", 0.01f);
        r.Invoke(nameof(Rhythm.Ask), 0.01f);
        host.Seconds(1);
        Assert.Equal(1, r.Asked);
        // One beat each 0.02 s makes 50 in a second, give or take one at the edges.
        Assert.InRange(r.Beats - 1000, 49, 51);
        // The first second serves as warm-up, so whatever is set up on first use is not counted
        // here.
        Assert.Equal(0, SteadyGarbage.Of(() => host.Seconds(1)));
        // 200 beats are four seconds in all, the first one and three more played during the
        // measurement.
        Assert.InRange(r.Beats - 1000, 199, 201);
    }

    [Fact]
    public void UnknownMethodNameIsLoggedNotThrown()
    {
        var (host, t) = Make();
        using var _ = host;
        using var log = Log.Capture();
        // The name is checked when the call is made, so the log entry is there before any frame
        // runs, and nothing is left scheduled.
        t.Invoke("NoSuchMethod", 0.1f);
        Assert.True(log.Contains("NoSuchMethod"));
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void RoutinesWaitOnGameRealAndFrameTime()
    {
        var (host, t) = Make();
        using var _ = host;
        t.StartCoroutine(t.Frames());
        Assert.Equal(new[] { "f0" }, t.Log); // runs at once up to the first yield
        // One frame covers both waits: the routine resumes after the null, then again at the end
        // of that same frame.
        host.Frames(1);
        Assert.Equal(new[] { "f0", "f1", "eof" }, t.Log);

        t.Log.Clear();
        host.Engine.Clock.TimeScale = 0;
        t.StartCoroutine(t.GameWait(0.2f));
        t.StartCoroutine(t.RealWait(0.2f));
        // 0.25 s of real time is enough for the 0.2 s real wait, while the game wait has not begun
        // to run down.
        host.Frames(25);
        Assert.Equal(new[] { "real" }, t.Log); // game-time waits hold while time is stopped
        host.Engine.Clock.TimeScale = 1;
        host.Seconds(0.25);
        Assert.Equal(new[] { "real", "game" }, t.Log);

        t.Log.Clear();
        t.StartCoroutine(t.Outer());
        host.Seconds(0.1);
        Assert.Equal(new[] { "inner", "outer" }, t.Log);
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivated()
    {
        var (host, t) = Make();
        using var _ = host;
        t.StartCoroutine(t.GameWait(0.1f));
        t.SceneObject.SetActive(false);
        // Switching the object back on does not revive the routine. Calls made with Invoke differ:
        // they survive deactivation.
        t.SceneObject.SetActive(true);
        host.Seconds(0.3);
        Assert.Empty(t.Log);
        Assert.Equal(0, host.Engine.Scheduler.RunningRoutineCount);
    }

    [Fact]
    public void TweensMoveScaleAndHoldWhilePaused()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Box");
        bool done = false;
        Tween.MoveTo(o, new Vector3(10, 0, 0), 1f, new TweenOptions { Ease = Ease.Linear, OnComplete = () => done = true });
        host.Seconds(0.5);
        // Linear motion is at 5 after half the time. It covers 0.1 per frame, so the margin allows
        // two frames either way.
        Assert.InRange(o.Transform.Position.X, 4.8f, 5.2f);
        host.Engine.Clock.TimeScale = 0;
        host.Frames(100);
        Assert.InRange(o.Transform.Position.X, 4.8f, 5.2f);
        host.Engine.Clock.TimeScale = 1;
        host.Seconds(0.6);
        // Exact equality: the tween must end on the target itself, not merely near it.
        Assert.Equal(new Vector3(10, 0, 0), o.Transform.Position);
        Assert.True(done);

        // Scale-from jumps to the given scale and returns to the object's own.
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        Tween.ScaleFrom(o, Vector3.Zero, 0.5f);
        // The jump happens inside the call, before any frame runs.
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        host.Seconds(0.6);
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);

        // The default easing front-loads the motion; a new move of the same object replaces the old one.
        Tween.MoveTo(o, new Vector3(0, 0, 0), 1f);
        host.Seconds(0.2);
        // Linear motion from 10 would still be at 8 after 0.2 s.
        Assert.True(o.Transform.Position.X < 6f, $"default easing should cover most of the way early, at {o.Transform.Position.X}");
        Tween.MoveTo(o, new Vector3(0, 8, 0), 0.1f);
        // Waits beyond the 0.8 s the first move had left, so if it were still running it would
        // pull the box back to the origin.
        host.Seconds(1.2);
        Assert.True(Vector3.Distance(new Vector3(0, 8, 0), o.Transform.Position) < 1e-4f);

        // Starts outside the range from 0 to 1, so a callback that is not called cannot pass.
        float last = -1;
        Tween.ValueTo(o, 0, 1, 0.3f, v => last = v, new TweenOptions { Ease = Ease.Linear });
        host.Seconds(0.4);
        Assert.Equal(1f, last);

        // A turn goes the short way round, halfway at half time, and ends exactly on the rotation asked for.
        o.Transform.Rotation = Quaternion.Identity;
        // A quarter turn the negative way: halfway is -45 degrees, read back as 315, and the end
        // is -90, read back as 270.
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        Tween.RotateTo(o, quarter, 1f, new TweenOptions { Ease = Ease.Linear });
        host.Seconds(0.5);
        Assert.Equal(315f, o.Transform.EulerAngles.Y, 1);
        host.Seconds(0.6);
        Assert.Equal(270f, o.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void FadeRequestDuringAFadeIsIgnored()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", _ => new SceneObject("InA"));
        host.Engine.Scenes.Register("B", _ => new SceneObject("InB"));
        host.Engine.Scenes.Register("C", _ => new SceneObject("InC"));
        host.Load("A");
        var fader = host.Engine.Scenes.Fader;
        Assert.True(host.Engine.Scenes.FadeAndLoad("B", Color.White, 1f));
        host.Frames(5);
        // Refused while the first fade is still covering; the cover then stays white, so the
        // rejected colour leaves no trace.
        Assert.False(host.Engine.Scenes.FadeAndLoad("C", Color.Black, 1f));
        Assert.Equal("A", host.Engine.Scenes.ActiveSceneName);
        Assert.True(fader.Cover.a > 0f && fader.Cover.r == 1f);

        Assert.True(host.Until(() => host.Engine.Scenes.ActiveSceneName == "B", 500));
        Assert.True(fader.Cover.a >= 0.99f); // covered at the moment of the switch
        Assert.True(host.Until(() => !fader.IsFading, 500));
        Assert.Equal(0f, fader.Cover.a);
        Assert.NotNull(SceneObject.Find("InB"));
        Assert.Null(SceneObject.Find("InC"));

        // Asked while the new scene fades in, the fader turns round from where its cover is.
        Assert.True(host.Engine.Scenes.FadeAndLoad("A", Color.White, 1f));
        Assert.True(host.Until(() => host.Engine.Scenes.ActiveSceneName == "A", 500));
        // Waits until the cover is partly gone, so that a jump to full or to none would show in
        // the comparison below.
        Assert.True(host.Until(() => fader.State == Fader.Phase.Uncovering && fader.Cover.a < 0.7f, 500));
        float cover = fader.Cover.a;
        Assert.True(host.Engine.Scenes.FadeAndLoad("B", Color.Black, 1f));
        Assert.Equal(Fader.Phase.Covering, fader.State);
        // The new fade starts from the present cover, with no jump on screen.
        Assert.Equal(cover, fader.Cover.a);
        Assert.True(host.Until(() => host.Engine.Scenes.ActiveSceneName == "B", 500));
        Assert.True(host.Until(() => !fader.IsFading, 500));

        // A fade is held by a pause, like the other game-time waits.
        Assert.True(host.Engine.Scenes.FadeAndLoad("C", Color.Black, 2f));
        host.Engine.Clock.TimeScale = 0;
        // Four seconds of frames, twice the length of the fade, without the scene changing.
        host.Frames(400);
        Assert.Equal("B", host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void BackgroundLoadHoldsActivationAtNinetyPercent()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Loading", _ => new SceneObject("Bar"));
        host.Engine.Scenes.Register("Game", _ => new SceneObject("Level"));
        host.Load("Loading");
        var op = host.Engine.Scenes.LoadSceneAsync("Game")!;
        // Must be set before the next frame runs, or the load could go through to activation.
        op.AllowSceneActivation = false;
        host.Frames(20);
        // Progress stops at 0.9 however many frames pass; the last tenth stands for activating the
        // scene.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Loading", host.Engine.Scenes.ActiveSceneName);
        op.AllowSceneActivation = true;
        host.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(SceneObject.Find("Level"));
        // An unregistered scene gives null instead of an operation, so callers have to check.
        Assert.Null(host.Engine.Scenes.LoadSceneAsync("Missing"));
    }

    [Fact]
    public void FixedStepsFollowTheAccumulatorAndTheCap()
    {
        using var host = new HeadlessHost();
        // Each frame is worth two and a half steps of 0.01 s, so the leftover half has to carry
        // over to reach 25.
        host.Frames(10, 0.025); // 0.25 s
        Assert.Equal(25, host.Engine.Clock.FixedStepCount);
        host.Engine.MaxFixedStepsPerFrame = 5;
        // 0.2 s would be worth 20 steps.
        host.Frames(1, 0.2); // a stall: only five steps, the backlog is dropped
        Assert.Equal(30, host.Engine.Clock.FixedStepCount);
        host.Frames(1, 0.01);
        // One step for one 0.01 s frame shows that the 15 steps cut off above were not saved up.
        Assert.Equal(31, host.Engine.Clock.FixedStepCount);
        host.Engine.Clock.TimeScale = 0;
        host.Frames(10);
        Assert.Equal(31, host.Engine.Clock.FixedStepCount);
    }
}
