using System.Numerics;
using Rolvia.Desktop.Input;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Input;

/// <summary>What the window reports each frame, through the pumps and the engine's frame folding, as the game reads it.</summary>
public class InputPumpTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly KeyPump pump = new();
    private readonly HashSet<KeyCode> physicallyDown = new();
    private InputState Input => host.Input;

    public void Dispose() => host.Dispose();

    // One window frame: the queue of presses since the last one, the keys down now, then an engine frame.
    private void Frame(params KeyCode[] queued)
    {
        pump.Pump(Input, queued, RaylibKeys.KeyboardCodes, physicallyDown.Contains);
        host.Frames(1);
    }

    [Fact]
    public void A_tap_inside_one_frame_is_pressed_and_held_for_a_frame_then_released()
    {
        // Pressed and let go before the window looked: only the queue remembers it.
        Frame(KeyCode.Space);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.False(Input.GetKeyUp(KeyCode.Space));

        Frame();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.True(Input.GetKeyUp(KeyCode.Space));

        Frame();
        Assert.False(Input.GetKeyUp(KeyCode.Space));
        Assert.Empty(pump.Held);
    }

    [Fact]
    public void A_held_key_is_pressed_once_held_throughout_and_released_once()
    {
        physicallyDown.Add(KeyCode.UpArrow);
        Frame(KeyCode.UpArrow);
        Assert.True(Input.GetKeyDown(KeyCode.UpArrow));
        for (int i = 0; i < 5; i++)
        {
            Frame();
            Assert.True(Input.GetKey(KeyCode.UpArrow));
            Assert.False(Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyUp(KeyCode.UpArrow));
        }
        physicallyDown.Remove(KeyCode.UpArrow);
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.UpArrow));
        Assert.False(Input.GetKey(KeyCode.UpArrow));
    }

    [Fact]
    public void Let_go_and_pressed_again_between_frames_reads_as_both()
    {
        physicallyDown.Add(KeyCode.A);
        Frame(KeyCode.A);
        Frame();
        // Released and pressed again within one frame: still down, but it was queued again.
        Frame(KeyCode.A);
        Assert.True(Input.GetKeyUp(KeyCode.A));
        Assert.True(Input.GetKeyDown(KeyCode.A));
        Assert.True(Input.GetKey(KeyCode.A));
    }

    [Fact]
    public void A_press_the_queue_dropped_is_still_seen_and_two_taps_in_one_frame_both_land()
    {
        physicallyDown.Add(KeyCode.LeftShift);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.LeftShift));

        Frame(KeyCode.J, KeyCode.K);
        Assert.True(Input.GetKeyDown(KeyCode.J) && Input.GetKeyDown(KeyCode.K));
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.J) && Input.GetKeyUp(KeyCode.K));
        Assert.True(Input.GetKey(KeyCode.LeftShift));

        // Focus lost: the window lets go of everything at once.
        pump.Reset();
        Input.ReleaseAll();
        physicallyDown.Clear();
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.LeftShift));
        Assert.False(Input.GetKey(KeyCode.LeftShift));
        Frame();
        Assert.False(Input.AnyKey || Input.GetKeyUp(KeyCode.LeftShift));
    }

    [Fact]
    public void Pointer_presses_and_releases_land_in_their_frames()
    {
        var mouse = new PointerPump();
        var down = new bool[3];
        void MouseFrame(Vector2 at)
        {
            Input.PointerMove(at);
            mouse.Pump(Input, b => down[b]);
            host.Frames(1);
        }

        MouseFrame(new Vector2(10, 20));
        Assert.False(Input.GetPointer(0));

        down[0] = true;
        MouseFrame(new Vector2(12, 20));
        Assert.True(Input.GetPointerDown(0) && Input.GetPointer(0));
        Assert.Equal(new Vector2(12, 20), Input.PointerPosition);

        MouseFrame(new Vector2(40, 25));   // a drag
        Assert.True(Input.GetPointer(0));
        Assert.False(Input.GetPointerDown(0) || Input.GetPointerUp(0));
        Assert.Equal(new Vector2(40, 25), Input.PointerPosition);

        down[0] = false;
        down[1] = true;
        MouseFrame(new Vector2(40, 25));
        Assert.True(Input.GetPointerUp(0));
        Assert.False(Input.GetPointer(0));
        Assert.True(Input.GetPointerDown(1));

        down[1] = false;
        MouseFrame(new Vector2(40, 25));
        Assert.True(Input.GetPointerUp(1));
        Assert.False(Input.GetPointerUp(0));
    }

    [Fact]
    public void A_click_inside_one_frame_from_the_event_stream_is_pressed_and_released_in_that_frame()
    {
        var mouse = new PointerPump();
        bool polled = false;                             // the frame poll never sees the short click
        var events = new List<(int, bool)>();
        void Frame(bool forThisWindow, params (int, bool)[] happened)
        {
            events.Clear();
            events.AddRange(happened);
            mouse.Pump(Input, events, forThisWindow, _ => polled);
            host.Frames(1);
        }

        Frame(true, (0, true), (0, false));
        Assert.True(Input.GetPointerDown(0) && Input.GetPointerUp(0));
        Frame(true);
        Assert.False(Input.GetPointer(0) || Input.GetPointerDown(0) || Input.GetPointerUp(0));

        // Once the stream has spoken the poll is not asked again: a held button is not pressed twice.
        Frame(true, (1, true));
        polled = true;
        Frame(true);
        Assert.True(Input.GetPointer(1));
        Assert.False(Input.GetPointerDown(1) || Input.GetPointerDown(0));
        Frame(true, (1, false));
        Assert.True(Input.GetPointerUp(1));

        // A press meant for another window is not ours; a release of a button held here always is.
        Frame(false, (0, true), (0, false));
        Assert.False(Input.GetPointerDown(0) || Input.GetPointerUp(0));
        Frame(true, (2, true));
        Frame(false, (2, false));
        Assert.True(Input.GetPointerUp(2));
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f, 0f, 0f)]           // resting in the dead zone
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]               // full tilt still reaches 1
    [InlineData(0.6f, 0f, 0f, 0f, 0.5f, 0f)]           // rescaled from the edge of the zone
    [InlineData(1f, 1f, 0f, 0f, 0.7071f, 0.7071f)]     // a corner of a square stick is no more than 1
    [InlineData(0.9f, 0f, -1f, 1f, -1f, 1f)]           // the d-pad wins over the stick
    [InlineData(0f, 0f, 0f, -1f, 0f, -1f)]
    public void Steering_from_stick_and_dpad(float sx, float sy, float dx, float dy, float ex, float ey)
    {
        var v = RaylibInput.Steering(new Vector2(sx, sy), new Vector2(dx, dy));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }
}
