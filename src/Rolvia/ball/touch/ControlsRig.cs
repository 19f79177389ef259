/*
 * Builds the input objects of a scene in code, then keeps the layout of the chosen scheme visible.
 * Build creates the root with its GameInputController, hangs the input sources under it and fills
 * the controller's fields with layouts, each left inactive. ControlLayouts, on the same root,
 * compares the controller's switchController with the scheme it last showed and switches layouts
 * and turn buttons when they differ.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The input controller of a playing scene with a source for every scheme: the keyboard, the tilt,
/// the finger slides, and the on-screen layouts (single stick, split sticks, tilt display with its
/// lock, arrow keys, split arrow keys, each also mirrored), plus the two turn buttons of the touch
/// schemes. <see cref="ControlLayouts"/> shows the layout of the scheme in use.
/// </summary>
public static class ControlsRig
{
    public const string Name = "InputController";

    public static GameInputController Build(GE.ControllerType scheme)
    {
        var root = new SceneObject(Name);
        var c = root.AddComponent(new GameInputController { switchController = scheme });
        new SceneObject("Keyboard", root.Transform).AddComponent<Pc_Keyboard>();
        var gyro = new SceneObject("Gyro", root.Transform).AddComponent<GyroController>();
        new SceneObject("FingerSlide", root.Transform).AddComponent<FingerSlide>();

        // The callback puts the stick in one field, while Layout's result, the object to show or
        // hide, goes in another. The F_ version passes the same anchor, since Layout does the
        // flipping.
        c.controllerNormalGamePad = Layout(root, "NormalGamePad", false, l => c.joystickNormal = Stick(l, "Stick", new(0.14f, 0.76f), 230));
        c.F_controllerNormalGamePad = Layout(root, "F_NormalGamePad", true, l => c.F_joystickNormal = Stick(l, "Stick", new(0.14f, 0.76f), 230));
        c.controllerSplitGamePad = Layout(root, "SplitGamePad", false, l =>
        {
            c.joystickSplitH = Stick(l, "StickH", new(0.13f, 0.77f), 210);
            c.joystickSplitV = Stick(l, "StickV", new(0.87f, 0.77f), 210);
        });
        c.F_controllerSplitGamePad = Layout(root, "F_SplitGamePad", true, l =>
        {
            c.F_joystickSplitH = Stick(l, "StickH", new(0.13f, 0.77f), 210);
            c.F_joystickSplitV = Stick(l, "StickV", new(0.87f, 0.77f), 210);
        });
        // Both tilt layouts share one GyroController, which sits outside them and so is not
        // switched off with them.
        c.ControllerGravity = Layout(root, "Gravity", false, l => Tilt(l, gyro));
        c.F_ControllerGravity = Layout(root, "F_Gravity", true, l => Tilt(l, gyro));
        // Arrows has to name its buttons Up, Down, Left and Right, because the loop below finds
        // them by name and does not check for null. The other arrow layouts get no DragUIApply.
        c.ControllerVirtualKeyboard = Layout(root, "VirtualKeyboard", false, l => c.virtualKeyboardControl = Arrows(l, split: false));
        // The arrow scheme's buttons follow the layout the player arranged in the settings.
        foreach (var (name, kind) in new[] { ("Up", DragUIType.Up), ("Down", DragUIType.Down), ("Left", DragUIType.Left), ("Right", DragUIType.Right) })
            c.ControllerVirtualKeyboard.Transform.Find(name)!.SceneObject.AddComponent(new DragUIApply { uiType = kind });
        c.F_ControllerVirtualKeyboard = Layout(root, "F_VirtualKeyboard", true, l => c.F_virtualKeyboardControl = Arrows(l, split: false));
        c.ControllerSplitKeyboard = Layout(root, "SplitKeyboard", false, l => c.splitKeyboardControl = Arrows(l, split: true));
        c.F_ControllerSplitKeyboard = Layout(root, "F_SplitKeyboard", true, l => c.F_splitKeyboardControl = Arrows(l, split: true));

        // A sibling of the layouts, not part of one, so the same buttons serve every touch scheme.
        var turns = new SceneObject("TurnButtons", root.Transform);
        var camera = turns.AddComponent<RightButtonFunction>();
        Button(turns, "TurnClockwise", new(0.945f, 0.43f), new(92, 92), "cw", camera.ClockwiseButton, null);
        Button(turns, "TurnAnticlockwise", new(0.945f, 0.56f), new(92, 92), "ccw", camera.AnticlockwiseButton, null);
        // The flag is true from press to release. Disabling the button while it is held also runs
        // the release, so the flag does not stay set.
        Button(turns, "OverLook", new(0.945f, 0.69f), new(92, 92), "overlook", () => GameInputController.isCameraRise = true, () => GameInputController.isCameraRise = false);
        // Clockwise pairs with TurnLeft here just as the keyboard's turnLeftKey turns clockwise.
        turns.Transform.Find("TurnClockwise")!.SceneObject.AddComponent(new DragUIApply { uiType = DragUIType.TurnLeft });
        turns.Transform.Find("TurnAnticlockwise")!.SceneObject.AddComponent(new DragUIApply { uiType = DragUIType.TurnRight });
        turns.Transform.Find("OverLook")!.SceneObject.AddComponent(new DragUIApply { uiType = DragUIType.OverLook });

        root.AddComponent(new ControlLayouts { turnButtons = turns });
        root.AddComponent<TouchControlsView>();
        return c;
    }

    /// <summary>
    /// Runs fill before mirroring, which can only reach controls that already exist. Mirroring
    /// replaces x by 1 - x and keeps y: a stick at (0.14, 0.76) moves to (0.86, 0.76), and split
    /// sticks trade sides. The layout ends inactive until ControlLayouts selects it.
    /// </summary>
    private static SceneObject Layout(SceneObject root, string name, bool mirrored, Action<SceneObject> fill)
    {
        var o = new SceneObject(name, root.Transform);
        fill(o);
        if (mirrored)
            foreach (var t in o.GetComponentsInChildren<TouchControl>(includeInactive: true))
                t.anchor = new Vector2(1f - t.anchor.X, t.anchor.Y);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Square, because the stick takes its radius from the width alone.
    /// </summary>
    private static OnScreenStick Stick(SceneObject layout, string name, Vector2 anchor, float size) =>
        new SceneObject(name, layout.Transform).AddComponent(new OnScreenStick { anchor = anchor, size = new Vector2(size, size) });

    /// <summary>
    /// A null release suits actions that happen once per press; the button skips it.
    /// </summary>
    private static OnScreenButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 size, string icon, Action press, Action? release) =>
        new SceneObject(name, parent.Transform).AddComponent(new OnScreenButton { anchor = anchor, size = size, label = icon, onPress = press, onRelease = release });

    private static void Tilt(SceneObject layout, GyroController gyro)
    {
        // GravityScreen looks for its stick on its own object, so the two must stay together. The
        // stick takes no pointer, as the tilt drives it.
        var display = new SceneObject("GravityScreen", layout.Transform);
        display.AddComponent(new OnScreenStick { anchor = new(0.11f, 0.78f), size = new Vector2(170, 170), takesPointer = false });
        display.AddComponent(new GravityScreen { gyro = gyro });
        var lockObject = new SceneObject("DirectionLocker", layout.Transform);
        lockObject.AddComponent(new OnScreenButton { anchor = new(0.25f, 0.86f), size = new Vector2(96, 96), label = "lock" });
        lockObject.AddComponent<DirectionLocker>();
    }

    private static VirtualKeyboardControl Arrows(SceneObject layout, bool split)
    {
        var keys = layout.AddComponent<VirtualKeyboardControl>();
        var size = new Vector2(104, 104);
        // Together: a cross on the left. Split: left and right on the left, up and down on the right.
        Vector2 up = split ? new(0.85f, 0.64f) : new(0.14f, 0.63f);
        // Anchors count y from the top, so down has the larger value: 0.87 against 0.63 puts it
        // about 173 pixels below up on a 720-line screen.
        Vector2 down = split ? new(0.85f, 0.87f) : new(0.14f, 0.87f);
        Vector2 left = split ? new(0.07f, 0.80f) : new(0.065f, 0.75f);
        Vector2 right = split ? new(0.19f, 0.80f) : new(0.215f, 0.75f);
        Button(layout, "Up", up, size, "up", keys.OnClickUpArr, keys.OnExitUpArr);
        Button(layout, "Down", down, size, "down", keys.OnClickDownArr, keys.OnExitDownArr);
        Button(layout, "Left", left, size, "left", keys.OnClickLeftArr, keys.OnExitLeftArr);
        Button(layout, "Right", right, size, "right", keys.OnClickRightArr, keys.OnExitRightArr);
        return keys;
    }
}

/// <summary>Shows the on-screen layout of the scheme in use and hides the others (the keyboard has none).</summary>
public sealed class ControlLayouts : Component
{
    public SceneObject? turnButtons;
    private GameInputController? controller;
    /// <summary>
    /// No scheme has the number -1, so the first refresh always applies one.
    /// </summary>
    private int shown = -1;

    protected override void Awake() => controller = GetComponent<GameInputController>();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (controller == null) return;
        int scheme = (int)controller.switchController;
        // Runs every frame, but touches objects and anchors only when the scheme changes.
        if (scheme == shown) return;
        shown = scheme;
        var c = controller;
        // The order must match the numbers of GE.ControllerType, because the scheme is used as the
        // index: 2 shows the split sticks and 7 their mirror. Mirrored layouts start at 6, which
        // the anchor test below relies on. Null entries are skipped, such as the keyboard's, which
        // Build leaves unset.
        var layouts = new[]
        {
            c.controllerKeyboard, c.controllerNormalGamePad, c.controllerSplitGamePad, c.ControllerGravity, c.ControllerVirtualKeyboard,
            c.ControllerSplitKeyboard, c.F_controllerNormalGamePad, c.F_controllerSplitGamePad, c.F_ControllerGravity,
            c.F_ControllerVirtualKeyboard, c.F_ControllerSplitKeyboard,
        };
        for (int i = 0; i < layouts.Length; i++) layouts[i]?.SetActive(i == scheme);
        if (turnButtons != null)
        {
            // Scheme 0 is the keyboard, which has its own turn keys.
            turnButtons.SetActive(scheme != 0);
            // The mirrored layouts put the turn buttons on the other side, away from the thumb that steers.
            foreach (var b in turnButtons.GetComponentsInChildren<TouchControl>(includeInactive: true))
                b.anchor = new Vector2(scheme >= 6 ? 0.055f : 0.945f, b.anchor.Y);
        }
    }
}
