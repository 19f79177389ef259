using System.Numerics;
using System.Runtime.CompilerServices;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// An on-screen control driven by the pointer: on the desktop the mouse plays the finger, so every
/// touch scheme can be played and tested without a phone.
/// </summary>
public abstract class TouchControl : Component
{
    /// <summary>Where the control sits, as a fraction of the screen (0..1, origin top-left).</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    /// <summary>Width and height in pixels on a 720-line screen; scaled with the screen height.</summary>
    public Vector2 size = new(120, 120);
    /// <summary>A control that only shows something takes no presses.</summary>
    public bool takesPointer = true;

    /// <summary>Screen pixels per design pixel: the controls keep their proportion on any window.</summary>
    public static float UiScale => MathF.Max(0.25f, Input.ScreenSize.Y / 720f);

    public Vector2 CentrePixels => anchor * Input.ScreenSize;
    public Vector2 SizePixels => size * UiScale;

    /// <summary>The screen point lies on this control.</summary>
    public virtual bool Contains(Vector2 p)
    {
        var d = Vector2.Abs(p - CentrePixels);
        var half = SizePixels * 0.5f;
        return d.X <= half.X && d.Y <= half.Y;
    }

    protected override void OnEnable() => TouchControls.Of(SceneObject.Engine).Add(this);
    protected override void OnDisable() => TouchControls.Of(SceneObject.Engine).Remove(this);

    protected override void Update() => TouchControls.Of(SceneObject.Engine).Refresh();

    /// <summary>Called once per frame, in registration order, with whether this control owns the current press.</summary>
    internal abstract void Poll(bool ownsPress, Vector2 pointer, bool held);
}

/// <summary>
/// The engine's on-screen controls. The first control under a press owns it until the release, so a
/// drag that leaves a stick keeps steering and a press on a stick never reaches the slide area behind it.
/// Everything that reads touch input refreshes this first, so the order of updates does not matter.
/// </summary>
public sealed class TouchControls
{
    // One set per engine, dropped with the engine itself.
    [SurvivesReset] private static readonly ConditionalWeakTable<Engine, TouchControls> all = new();
    private readonly Engine engine;
    private readonly List<TouchControl> controls = new();
    private long polledFrame = -1;

    private TouchControls(Engine engine) => this.engine = engine;

    public static TouchControls Of(Engine engine) => all.GetValue(engine, e => new TouchControls(e));
    public static TouchControls Current => Of(Engine.Current);

    /// <summary>The live controls, in the order they came into play.</summary>
    public IReadOnlyList<TouchControl> Controls => controls;

    /// <summary>The control holding the current press, or null (none, or a press on the open screen).</summary>
    public TouchControl? PressOwner { get; private set; }
    /// <summary>A press is held and no control took it.</summary>
    public bool BackgroundPress { get; private set; }

    internal void Add(TouchControl c) { if (!controls.Contains(c)) controls.Add(c); }

    internal void Remove(TouchControl c)
    {
        controls.Remove(c);
        if (PressOwner == c) PressOwner = null;
    }

    /// <summary>Brings every control up to this frame's pointer (once per frame).</summary>
    public void Refresh()
    {
        long frame = engine.Clock.FrameCount;
        if (frame == polledFrame) return;
        polledFrame = frame;
        var input = engine.Input;
        var p = input.PointerPosition;
        if (input.GetPointerDown())
        {
            PressOwner = null;
            foreach (var c in controls)
                if (c.takesPointer && c.Contains(p)) { PressOwner = c; break; }
            BackgroundPress = PressOwner == null;
        }
        bool held = input.GetPointer();
        for (int i = 0; i < controls.Count; i++) controls[i].Poll(controls[i] == PressOwner && held, p, held);
        if (!held) { PressOwner = null; BackgroundPress = false; }
    }
}
