/*
 * Two range widgets drawn with theme colours: a slider the player moves and a progress bar that
 * code fills. On the slider, the stage's press, drag and arrow-key calls end in SetByPlayer, which
 * normalizes the number and raises Changed only if it differs, while assigning Value normalizes
 * silently. The bar stores its value as given and limits it only when working out Ratio; a tween
 * run by the stage's animator may write that value over time. Both draw from Ratio on each Draw
 * call.
 */
using System.Numerics;
using Rolvia.Platform.UI.Drawing;

namespace Rolvia.Platform.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by dragging the grip, pressing the
/// track, or arrow keys while focused. <see cref="Changed"/> fires for the player's changes only,
/// so code that sets the value from the settings does not echo back into them.
/// </summary>
public class UiSlider : UiComponent
{
    private float value;

    public UiSlider(string name = "") : base(name)
    {
        Size = new Vector2(320, 36);
    }

    /// <summary>
    /// Changing Min or Max does not re-clamp the stored value, so set the range first: assigning
    /// 150 while Max is still 100 stores 100, even if Max is raised to 200 afterwards.
    /// </summary>
    public float Min { get; set; }
    public float Max { get; set; } = 100;
    public bool WholeNumbers { get; set; }
    /// <summary>Keyboard step; 0 means a twentieth of the range.</summary>
    public float Step { get; set; }
    public Color? FillColor { get; set; }
    public UiEvent<UiSlider> Changed { get; } = new();

    public float Value
    {
        get => value;
        set => this.value = Normalize(value);
    }

    public float Ratio => Max > Min ? (value - Min) / (Max - Min) : 0;

    private float Normalize(float v)
    {
        // Clamp lets NaN through, and NaN differs even from itself, so SetByPlayer would raise
        // Changed on each call.
        if (float.IsNaN(v)) v = Min;
        // Math.Clamp throws when its lower bound exceeds the upper one; ordering the bounds keeps
        // a reversed range usable.
        v = Math.Clamp(v, Math.Min(Min, Max), Math.Max(Min, Max));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void SetByPlayer(float v)
    {
        v = Normalize(v);
        // Compared after normalizing, so dragging within one whole number or pushing past an end
        // raises nothing.
        if (v == value) return;
        value = v;
        Changed.Invoke(this);
    }

    private const float GripRadius = 14;

    private void SetFromPointer(Vector2 screen)
    {
        var local = GlobalToLocal(screen);
        float span = Math.Max(1, Width - 2 * GripRadius);
        // The grip's centre travels from GripRadius to Width - GripRadius. At width 320 the span
        // is 292, so local x 160 gives (160 - 14) / 292 = 0.5, which is 50 on a 0 to 100 range.
        SetByPlayer(Min + Math.Clamp((local.X - GripRadius) / span, 0, 1) * (Max - Min));
    }

    public override bool Focusable => true;
    /// <summary>
    /// True without Draggable, so the stage's upward search for a drag target stops here before
    /// reaching a scrolling parent.
    /// </summary>
    protected internal override bool HandlesDrag => true;
    private bool held;
    protected internal override void OnPress(UiPointerEvent e) { held = true; SetFromPointer(e.Position); }
    protected internal override void OnRelease(UiPointerEvent e) => held = false;
    /// <summary>
    /// Uses the pointer's absolute position instead of the delta, and replaces the base behaviour
    /// that would move the node itself.
    /// </summary>
    protected internal override void OnDragged(UiPointerEvent e) => SetFromPointer(e.Position);

    /// <summary>
    /// Reaches 6 units above and below the node, so the default height of 36 takes presses over 48.
    /// </summary>
    protected internal override bool HitSelf(Vector2 local) => local.X >= 0 && local.X < Width && local.Y >= -6 && local.Y < Height + 6;

    internal override UiNode? HitTestTree(Vector2 screen, in UiXform parentXf, Vector2 parentScroll)
    {
        if (!IsShown || !Touchable) return null;
        var xf = ComputeXform(parentXf, parentScroll);
        return HitSelf(xf.Inverse(screen)) ? this : null;
    }

    protected internal override bool OnKeyboard(UiStage stage, InputState input)
    {
        float step = Step > 0 ? Step : (Max - Min) / 20f;
        // Keeps a whole-number step from rounding to nothing: a range of 0 to 5 gives 0.25, which
        // becomes 1.
        if (WholeNumbers) step = Math.Max(1, MathF.Round(step));
        // Returns true even at the end of the range, so the stage does not go on to move the focus
        // with the same arrow key.
        if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.DownArrow)) { SetByPlayer(value - step); return true; }
        if (input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.UpArrow)) { SetByPlayer(value + step); return true; }
        return false;
    }

    protected internal override void Draw(UiDrawContext ctx, in UiXform xf, float alpha)
    {
        var th = ctx.Theme;
        float s = xf.Scale.Y;
        float trackH = 12;
        float cy = Height / 2;
        var track = xf.Apply(new UiRect(GripRadius - 6, cy - trackH / 2, Width - 2 * GripRadius + 12, trackH));
        ctx.List.Rect(track, ctx.Tint(UiTheme.Darken(th.Track, 0.06f), alpha), ctx.Tint(th.Track, alpha), trackH / 2 * s);
        // The inverse of the mapping in SetFromPointer; change both together or the grip will not
        // sit under the pointer.
        float gx = GripRadius + (Width - 2 * GripRadius) * Ratio;
        var fill = xf.Apply(new UiRect(GripRadius - 6, cy - trackH / 2, gx - GripRadius + 12, trackH));
        var fc = FillColor ?? th.Sky;
        ctx.List.Rect(fill, ctx.Tint(UiTheme.Lighten(fc, 0.15f), alpha), ctx.Tint(UiTheme.Darken(fc, 0.1f), alpha), trackH / 2 * s);
        var grip = xf.Apply(new UiRect(gx - GripRadius, cy - GripRadius, GripRadius * 2, GripRadius * 2));
        bool hot = held || ctx.Focused == this;
        ctx.List.Shadow(grip.Offset(new Vector2(0, 2 * s)), GripRadius * s, 5 * s, ctx.Tint(th.PanelShadow, alpha));
        ctx.List.Rect(grip, ctx.Tint(Color.White, alpha), ctx.Tint(th.PanelBottom, alpha), GripRadius * s, 3 * s, ctx.Tint(hot ? th.Focus : fc, alpha));
    }
}

public enum UiProgressTitle { None, Percent, ValueAndMax, Value }

/// <summary>A bar that shows a value out of a maximum and can glide to a new value.</summary>
public class UiProgressBar : UiComponent
{
    private float value;
    private UiTween? tween;

    public UiProgressBar(string name = "") : base(name)
    {
        Size = new Vector2(320, 28);
    }

    public float Min { get; set; }
    public float Max { get; set; } = 100;
    /// <summary>
    /// Stops a running tween first, or its next step would overwrite the assigned value. The
    /// tween's own callback writes the field directly, because going through this setter would stop
    /// it.
    /// </summary>
    public float Value { get => value; set { tween?.Stop(); tween = null; this.value = value; } }
    public float Ratio => Max > Min ? Math.Clamp((value - Min) / (Max - Min), 0, 1) : 0;
    public UiProgressTitle TitleType { get; set; } = UiProgressTitle.None;
    public Color? FillColor { get; set; }
    public Color? FillColor2 { get; set; }
    public bool IsTweening => tween is { IsDone: false };

    /// <summary>Animates the value from where it is to <paramref name="target"/> over <paramref name="seconds"/> (real time by default).</summary>
    public UiTween TweenValue(float target, float seconds, Action? onComplete = null, bool realTime = true)
    {
        tween?.Stop();
        var stage = Stage ?? UiSystem.TryCurrentStage();
        float from = value;
        // With no stage there is no animator to step a tween, so the value jumps to the target,
        // onComplete runs before the return, and the caller still gets a tween object, already
        // stopped.
        if (stage == null)
        {
            value = target;
            onComplete?.Invoke();
            var done = new UiTween(from, target, 0, Ease.Linear, _ => { }, realTime, 0);
            done.Stop();
            return done;
        }
        var t = stage.Animator.Tween(from, target, seconds, v => value = v, Ease.OutQuad, realTime);
        if (onComplete != null) t.Completed += onComplete;
        tween = t;
        return t;
    }

    /// <summary>
    /// Percent follows the clamped Ratio, while the other titles print the raw value: 100 with Max
    /// 80 reads "100%" or "100/80".
    /// </summary>
    public string TitleText => TitleType switch
    {
        UiProgressTitle.Percent => $"{MathF.Round(Ratio * 100)}%",
        UiProgressTitle.ValueAndMax => $"{MathF.Round(value)}/{MathF.Round(Max)}",
        UiProgressTitle.Value => $"{MathF.Round(value)}",
        _ => "",
    };

    protected internal override void Draw(UiDrawContext ctx, in UiXform xf, float alpha)
    {
        var th = ctx.Theme;
        float s = xf.Scale.Y;
        float r = Height / 2;
        var box = xf.Apply(new UiRect(0, 0, Width, Height));
        ctx.List.Rect(box, ctx.Tint(UiTheme.Darken(th.Track, 0.07f), alpha), ctx.Tint(th.Track, alpha), r * s, 1.5f * s, ctx.Tint(th.TrackBorder, alpha));
        float inset = 3;
        float w = (Width - 2 * inset) * Ratio;
        if (w > 0.5f)
        {
            // Widens a short fill to its own height so its rounded ends keep their shape: at the
            // default size a ratio of 0.05 gives 15.7, drawn as 22. The inner width caps this on a
            // bar narrower than it is tall.
            var fr = xf.Apply(new UiRect(inset, inset, Math.Max(w, Math.Min(Height - 2 * inset, Width - 2 * inset)), Height - 2 * inset));
            var a = FillColor ?? th.Grass;
            var b = FillColor2 ?? th.GrassDeep;
            ctx.List.Rect(fr, ctx.Tint(UiTheme.Lighten(a, 0.1f), alpha), ctx.Tint(b, alpha), (r - inset) * s);
            // fr is already in screen pixels, so its width is divided by s before xf scales it
            // again.
            var gloss = xf.Apply(new UiRect(inset + 4, inset + 2, Math.Max(0, fr.Width / s - 8), (Height - 2 * inset) * 0.38f));
            ctx.List.Rect(gloss, ctx.Tint(Color.White.WithAlpha(0.35f), alpha), ctx.Tint(Color.White.WithAlpha(0.05f), alpha), (r - inset) * s * 0.6f);
        }
        var text = TitleText;
        if (text.Length > 0)
        {
            float size = Math.Min(th.SmallSize + 2, Height * 0.7f);
            var font = UiFonts.Resolve(null);
            float tw = UiTextLayout.Measure(text, font, size, ctx.Metrics);
            var p = xf.Apply(new Vector2((Width - tw) / 2, (Height - size * 1.3f) / 2));
            // The figure sits half on the fill, half on the pale track: a dark rim keeps it readable on both.
            var rim = ctx.Tint(new Color(0.05f, 0.16f, 0.3f, 0.55f), alpha);
            foreach (var d in new[] { new Vector2(-1, 0), new Vector2(1, 0), new Vector2(0, -1), new Vector2(0, 1.5f) })
                ctx.List.Text(text, font, size * s, p + d * s, rim);
            ctx.List.Text(text, font, size * s, p, ctx.Tint(Color.White, alpha));
        }
    }
}
