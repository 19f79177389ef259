using Rolvia.Platform;

namespace Rolvia.Desktop.Input;

/// <summary>
/// Turns what the window reports once a frame into key events for <see cref="InputState"/>. The window
/// gives two things: a queue of keys that went down since the last frame, and which keys are down now.
/// A tap shorter than a frame shows only in the queue (the key is already up again), so the queue is
/// read first and the release follows at once; <see cref="InputState"/> then shows the key held and
/// pressed for one frame and released in the next. A key in the queue that was already held was let go
/// and pressed again between two frames. Any key found down without having been queued (the queue
/// overflowed) still counts as pressed.
/// </summary>
public sealed class KeyPump
{
    private readonly HashSet<KeyCode> held = new();
    private readonly List<KeyCode> scratch = new();

    public IReadOnlyCollection<KeyCode> Held => held;

    /// <param name="state">Where the events go.</param>
    /// <param name="pressedSinceLastFrame">Keys that went down since the last call, in order (repeats included).</param>
    /// <param name="candidates">Every key that can be down, to catch presses the queue missed.</param>
    /// <param name="isDown">Whether a key is down now.</param>
    public void Pump(InputState state, IReadOnlyList<KeyCode> pressedSinceLastFrame, IReadOnlyList<KeyCode> candidates, Func<KeyCode, bool> isDown)
    {
        for (int i = 0; i < pressedSinceLastFrame.Count; i++)
        {
            var k = pressedSinceLastFrame[i];
            if (k == KeyCode.None) continue;
            if (held.Contains(k)) state.KeyUp(k);
            state.KeyDown(k);
            held.Add(k);
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            var k = candidates[i];
            if (!held.Contains(k) && isDown(k))
            {
                state.KeyDown(k);
                held.Add(k);
            }
        }
        scratch.Clear();
        foreach (var k in held) if (!isDown(k)) scratch.Add(k);
        foreach (var k in scratch)
        {
            state.KeyUp(k);
            held.Remove(k);
        }
    }

    /// <summary>Forgets every held key (the window lost focus and will not report their releases).</summary>
    public void Reset() => held.Clear();
}

/// <summary>
/// Mouse buttons 0 (left), 1 (right) and 2 (middle) as pointer presses and releases: from the
/// window system's own stream of button events where there is one (no click is lost, however
/// short), otherwise from whether each button is down at this frame.
/// </summary>
public sealed class PointerPump
{
    private readonly bool[] down = new bool[3];
    // Once the event stream has reported anything it alone decides, so a press is never counted
    // twice (once from the stream, once again when the frame poll catches up with it).
    private bool streamSeen;

    /// <param name="events">Presses and releases since the last frame, in order.</param>
    /// <param name="pressesCount">Whether presses are meant for this window now (it has the focus and the pointer).</param>
    /// <param name="isDown">The frame poll, used until the stream has spoken.</param>
    public void Pump(InputState state, IReadOnlyList<(int button, bool down)> events, bool pressesCount, Func<int, bool> isDown)
    {
        if (events.Count > 0) streamSeen = true;
        if (!streamSeen)
        {
            Pump(state, isDown);
            return;
        }
        for (int i = 0; i < events.Count; i++)
        {
            var (b, press) = events[i];
            if (press)
            {
                if (!pressesCount || down[b]) continue;
                down[b] = true;
                state.PointerDown(b);
            }
            else if (down[b])
            {
                down[b] = false;
                state.PointerUp(b);
            }
        }
    }

    public void Pump(InputState state, Func<int, bool> isDown)
    {
        for (int b = 0; b < down.Length; b++)
        {
            bool now = isDown(b);
            if (now == down[b]) continue;
            down[b] = now;
            if (now) state.PointerDown(b); else state.PointerUp(b);
        }
    }

    public void Reset() => Array.Clear(down);
}
