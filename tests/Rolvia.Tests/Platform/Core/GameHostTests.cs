/*
 * Pins the order in which the game loop does its work and when it reacts to window focus. A host
 * with stubbed polling, drawing and focus writes each request into a list, and a component in the
 * scene writes its own hooks into the same list. Their entries interleave in true call order,
 * which the tests then compare.
 */
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Core;

public class GameHostTests
{
    /// <summary>A host that only writes down what the loop asks of it.</summary>
    private sealed class RecordingHost : GameHost
    {
        /// <summary>
        /// Handed to the Steps component as well, so host and component entries share one sequence.
        /// </summary>
        public readonly List<string> Calls = new();
        public bool Focus = true;
        public RecordingHost() : base(new Engine()) { }
        protected override void Poll(InputState input) => Calls.Add("poll");
        protected override void Draw() => Calls.Add("draw");
        protected override bool HasFocus() { Calls.Add("focus"); return Focus; }
    }

    private sealed class Steps(List<string> calls) : Component
    {
        protected override void FixedUpdate() => calls.Add("step");
        protected override void Update() => calls.Add("update");
        protected override void OnApplicationPause(bool paused) => calls.Add(paused ? "paused" : "resumed");
    }

    [Fact]
    public void A_frame_polls_then_steps_and_updates_then_draws_then_looks_at_the_focus()
    {
        using var host = new RecordingHost();
        host.Engine.MakeCurrent();
        new SceneObject(host.Engine, "Probe").AddComponent(new Steps(host.Calls));
        // Two fixed steps of 0.01 s fit into this frame, hence two "step" entries before the
        // single "update".
        host.RunFrame(0.02);
        Assert.Equal(new[] { "poll", "step", "step", "update", "draw", "focus" }, host.Calls);

        // Losing focus pauses once at the end of that frame and lets go of held keys; coming back resumes.
        host.Calls.Clear();
        host.Input.KeyDown(KeyCode.Space);
        host.RunFrame(0.01);
        // Poll is a stub that leaves the input alone, so the key stays held until the focus loss
        // releases it.
        Assert.True(host.Input.GetKey(KeyCode.Space));
        host.Focus = false;
        host.RunFrame(0.01);
        // A second frame without focus must not pause again.
        host.RunFrame(0.01);
        Assert.False(host.Input.GetKey(KeyCode.Space));
        host.Focus = true;
        host.RunFrame(0.01);
        Assert.Equal(new[] { "paused", "resumed" }, host.Calls.Where(c => c is "paused" or "resumed"));
        Assert.Equal("focus", host.Calls[host.Calls.IndexOf("paused") - 1]); // noticed at the end of a frame
    }

    [Fact]
    public void A_window_that_never_had_focus_is_not_paused()
    {
        // Pausing needs a change from focused to unfocused, and here there is no focused frame to
        // change from.
        using var host = new RecordingHost { Focus = false };
        host.Engine.MakeCurrent();
        new SceneObject(host.Engine, "Probe").AddComponent(new Steps(host.Calls));
        host.RunFrame(0.01);
        host.RunFrame(0.01);
        Assert.DoesNotContain("paused", host.Calls);
        Assert.False(host.PausedByFocus);
    }
}
