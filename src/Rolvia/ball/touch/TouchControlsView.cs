/*
 * Mirrors the engine's current touch controls into UI images once a frame. LateUpdate looks up
 * each control's images in views, has Make build them on first sight, then places and colours
 * them. Controls that drop out of the list are only hidden, so their images are reused if the same
 * control returns. The images hang under one root, which is on the stage only while the component
 * is enabled.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// Draws the on-screen sticks and buttons through the UI toolkit: a ring and a handle per stick, a
/// rounded key per button, lit while held. Display only; the controls read the pointer themselves.
/// </summary>
public sealed class TouchControlsView : Component
{
    /// <summary>
    /// A knob exists only for sticks, an icon only for other controls whose label has a picture.
    /// </summary>
    private readonly Dictionary<TouchControl, (UiImage back, UiImage? knob, UiImage? icon)> views = new();
    private UiComponent? root;
    /// <summary>
    /// Refilled in each LateUpdate; a control in views but missing here gets hidden.
    /// </summary>
    private readonly HashSet<TouchControl> live = new();

    public Color ring = new(1f, 1f, 1f, 0.22f);
    public Color knob = new(1f, 1f, 1f, 0.55f);
    public Color keyIdle = new(0.08f, 0.1f, 0.14f, 0.35f);
    public Color keyHeld = new(1f, 0.85f, 0.45f, 0.6f);

    protected override void Awake()
    {
        // Must exist before OnEnable, which hands it to the stage.
        root = new UiComponent("TouchControls") { Touchable = false };
    }

    protected override void OnEnable() => UiSystem.Of(SceneObject.Engine).Stage.AddRoot(root!, 5);
    protected override void OnDisable() => UiSystem.Of(SceneObject.Engine).Stage.RemoveRoot(root!);

    protected override void LateUpdate()
    {
        var stage = UiSystem.Of(SceneObject.Engine).Stage;
        // Turns screen pixels into stage units: at a content scale of 2, 200 pixels become 100
        // units. The floor avoids dividing by zero.
        float k = 1f / MathF.Max(stage.ContentScale, 1e-3f);
        live.Clear();
        foreach (var c in TouchControls.Of(SceneObject.Engine).Controls)
        {
            live.Add(c);
            if (!views.TryGetValue(c, out var v)) views[c] = v = Make(c);
            var centre = c.CentrePixels * k;
            var size = c.SizePixels * k;
            v.back.SetBounds(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
            v.back.Visible = true;
            switch (c)
            {
                case OnScreenStick s when v.knob != null:
                    var h = s.HandlePosition * k;
                    float kr = size.X * 0.22f;
                    // The handle offset counts y upward and the stage downward, hence the minus. A
                    // ring 100 wide gets a knob 44 across.
                    v.knob.SetBounds(centre.X + h.X - kr, centre.Y - h.Y - kr, kr * 2, kr * 2);
                    v.knob.Visible = true;
                    v.knob.Color = s.IsHeld ? keyHeld : knob;
                    break;
                case OnScreenButton b:
                    v.back.Color = b.IsHeld ? keyHeld : keyIdle;
                    if (v.icon != null)
                    {
                        // Sized by the shorter side so the icon stays square: a 100 by 60 key gets
                        // 37.2.
                        float s2 = MathF.Min(size.X, size.Y) * 0.62f;
                        v.icon.SetBounds(centre.X - s2 / 2, centre.Y - s2 / 2, s2, s2);
                    }
                    break;
            }
        }
        foreach (var (c, v) in views)
        {
            if (live.Contains(c)) continue;
            v.back.Visible = false;
            if (v.knob != null) v.knob.Visible = false;
        }
        // Icons get their visibility only here, both shown and hidden.
        foreach (var (c, v) in views) if (v.icon != null) v.icon.Visible = live.Contains(c);
    }

    private (UiImage, UiImage?, UiImage?) Make(TouchControl c)
    {
        if (c is OnScreenStick)
        {
            var back = root!.AddChild(new UiImage("Ring") { Shape = UiShape.Ellipse, Color = new Color(0, 0, 0, 0.12f), BorderWidth = 3, BorderColor = ring, Touchable = false });
            var k = root.AddChild(new UiImage("Knob") { Shape = UiShape.Ellipse, Color = knob, ShadowColor = new Color(0, 0, 0, 0.25f), Touchable = false });
            return (back, k, null);
        }
        var key = root!.AddChild(new UiImage("Key") { CornerRadius = 14, Color = keyIdle, BorderWidth = 2, BorderColor = ring, Touchable = false });
        // Looked up once per control; a label without a drawn icon leaves a plain key.
        var picture = TouchIcons.Get((c as OnScreenButton)?.label ?? "");
        UiImage? icon = picture == null ? null : root.AddChild(new UiImage("Icon") { Texture = picture, Color = new Color(1, 1, 1, 0.9f), Touchable = false });
        return (key, null, icon);
    }
}
