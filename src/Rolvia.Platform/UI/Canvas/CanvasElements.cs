/*
 * Puts toolkit nodes on a canvas: an element makes its node when it is constructed, hands it over
 * through CreateVisual and forwards its properties to it, so the node holds the state and the
 * wrapper keeps no second copy. The slider differs, keeping its range and value itself. There,
 * pointer and key input enters through the nested SliderNode, goes back to the owner's value
 * setters, which clamp and raise the event, and SyncVisual then carries the result to the fill and
 * handle elements.
 */
using System.Numerics;

namespace Rolvia.Platform.UI.Canvas;

/// <summary>A text label on a canvas.</summary>
public class CanvasText : CanvasElement
{
    /// <summary>
    /// Made in a field initializer, which C# runs before the base constructor, so the node exists
    /// however early CreateVisual is called. Auto-sizing starts off, so BestFit reads false until
    /// it is set.
    /// </summary>
    private readonly UiText label = new() { AutoSize = UiAutoSize.None };

    public string Text { get => label.Text; set => label.Text = value; }
    public Color Color { get => label.Color; set => label.Color = value; }
    public float FontSize { get => label.FontSize; set => label.FontSize = value; }
    public string? Font { get => label.Font; set => label.Font = value; }
    public UiAlign Align { get => label.Align; set => label.Align = value; }
    public UiVerticalAlign VerticalAlign { get => label.VerticalAlign; set => label.VerticalAlign = value; }
    /// <summary>Scale the text down when it does not fit (else it wraps and may overflow).</summary>
    public bool BestFit { get => label.AutoSize == UiAutoSize.Shrink; set => label.AutoSize = value ? UiAutoSize.Shrink : UiAutoSize.None; }
    public Color OutlineColor { get => label.OutlineColor; set => label.OutlineColor = value; }
    public float OutlineWidth { get => label.OutlineWidth; set => label.OutlineWidth = value; }
    public Color ShadowColor { get => label.ShadowColor; set => label.ShadowColor = value; }
    public Vector2 ShadowOffset { get => label.ShadowOffset; set => label.ShadowOffset = value; }
    public UiText Label => label;

    /// <summary>
    /// A label starts out closed to raycasts, so a caption laid over a button does not compete for
    /// its pointer hits; set RaycastTarget after construction for a label that should take them.
    /// </summary>
    public CanvasText() => RaycastTarget = false;

    protected override UiNode CreateVisual() => label;
}

/// <summary>A picture or a coloured shape on a canvas; its colour's alpha fades it.</summary>
public class CanvasImage : CanvasElement
{
    private readonly UiImage image = new();

    public Color Color { get => image.Color; set => image.Color = value; }
    public UiTexture? Sprite { get => image.Texture; set => image.Texture = value; }
    public float FillAmount { get => image.FillAmount; set => image.FillAmount = value; }
    public float CornerRadius { get => image.CornerRadius; set => image.CornerRadius = value; }
    public Color? GradientBottom { get => image.GradientBottom; set => image.GradientBottom = value; }
    public float BorderWidth { get => image.BorderWidth; set => image.BorderWidth = value; }
    public Color BorderColor { get => image.BorderColor; set => image.BorderColor = value; }
    public Color ShadowColor { get => image.ShadowColor; set => image.ShadowColor = value; }
    public UiShape Shape { get => image.Shape; set => image.Shape = value; }
    public UiImage Image => image;

    protected override UiNode CreateVisual() => image;
}

/// <summary>A texture on a canvas, typically a camera's render texture shown full-screen.</summary>
public class CanvasRawImage : CanvasElement
{
    private readonly UiImage image = new();

    public UiTexture? Texture { get => image.Texture; set => image.Texture = value; }
    public Color Color { get => image.Color; set => image.Color = value; }
    public UiRect UvRect { get => image.Uv; set => image.Uv = value; }

    protected override UiNode CreateVisual() => image;
}

/// <summary>
/// A button on a canvas, themed like the toolkit's buttons. Not interactable: greyed and deaf to
/// clicks. Child elements (a label, an icon) draw on its face.
/// </summary>
public class CanvasButton : CanvasElement
{
    private readonly UiButton button = new();

    /// <summary>
    /// The node's own event and not a relay, so handlers added here and on Button.Click share one
    /// list.
    /// </summary>
    public UiEvent<UiPointerEvent> OnClick => button.Click;
    /// <summary>
    /// Stored inverted in the node's Grayed flag, so greying the node through Button also makes
    /// this read false.
    /// </summary>
    public bool Interactable { get => !button.Grayed; set => button.Grayed = !value; }
    public string Title { get => button.Title; set => button.Title = value; }
    public UiButtonStyle Style { get => button.Style; set => button.Style = value; }
    public UiTexture? Icon { get => button.Icon; set => button.Icon = value; }
    public UiButton Button => button;

    protected override UiNode CreateVisual() => button;
}

/// <summary>
/// A slider on a canvas. Setting <see cref="Value"/> raises <see cref="OnValueChanged"/> when the
/// value changes (from code as from the player); <see cref="SetValueWithoutNotify"/> does not.
/// With <see cref="Fill"/> set, the fill element is stretched to the value; else the slider draws
/// the theme's track.
/// </summary>
public class CanvasSlider : CanvasElement
{
    private readonly SliderNode node;
    /// <summary>
    /// Clamped and rounded by the range in force when it was stored; later changes to the range or
    /// to WholeNumbers leave it alone until the next set.
    /// </summary>
    private float value;

    public CanvasSlider()
    {
        // The node needs a reference to this slider, which a field initializer cannot give, so it
        // is made here, after the base constructor has run.
        node = new SliderNode(this);
    }

    /// <summary>
    /// Set the range before the value: with the default 0 to 1, Value = 5 stores 1, and raising
    /// MaxValue to 10 afterwards leaves it at 1.
    /// </summary>
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>The fill's element: its right anchor follows the value.</summary>
    public CanvasElement? Fill { get; set; }
    /// <summary>The grip's element: its anchors follow the value.</summary>
    public CanvasElement? Handle { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            // Compared after clamping, so dragging on past an end raises nothing more. The field
            // is assigned before the event, so handlers that read Value see the new one.
            float v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        // An empty range gives 0 instead of a division by zero.
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0;
        // Goes through Value, so rounding and the event apply: in a range of 10 to 20, 0.25 gives
        // 12.5, or 12 with WholeNumbers, as MathF.Round takes halves to the even number.
        set => Value = MinValue + Math.Clamp(value, 0, 1) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    private float Clamp(float v)
    {
        // NaN would pass through Math.Clamp, and since it never equals itself, each later set of
        // it would count as a change.
        if (float.IsNaN(v)) v = MinValue;
        // The bounds are put in order first because Math.Clamp throws when the minimum exceeds the
        // maximum.
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    protected override UiNode CreateVisual() => node;

    protected override void SyncVisual()
    {
        // Clamped again because the range may have moved since the value was stored: 5 in a range
        // cut to 0 to 4 normalizes to 1.25 and shows as 1.
        float r = Math.Clamp(NormalizedValue, 0, 1);
        node.Grayed = !Interactable;
        if (Fill != null)
        {
            // Only the X anchors are driven, so the scene keeps its vertical layout; a value of 50
            // in 0 to 200 anchors the fill from 0 to 0.25.
            Fill.AnchorMin = new Vector2(0, Fill.AnchorMin.Y);
            Fill.AnchorMax = new Vector2(r, Fill.AnchorMax.Y);
        }
        if (Handle != null)
        {
            // Both X anchors get the same number, so the handle travels with the value and is not
            // stretched like the fill.
            Handle.AnchorMin = new Vector2(r, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(r, Handle.AnchorMax.Y);
        }
    }

    private sealed class SliderNode : UiNode
    {
        private readonly CanvasSlider owner;
        public SliderNode(CanvasSlider owner) : base("visual") => this.owner = owner;

        protected internal override bool HandlesDrag => owner.Interactable;
        public override bool Focusable => owner.Interactable;

        private void Set(Vector2 screen)
        {
            if (!owner.Interactable) return;
            var local = GlobalToLocal(screen);
            // A press 50 units into a width of 200 gives 0.25. Drags beyond either edge are
            // clamped by the setter, and a node without width gives 0.
            owner.NormalizedValue = Width > 0 ? local.X / Width : 0;
        }

        protected internal override void OnPress(UiPointerEvent e) => Set(e.Position);
        protected internal override void OnDragged(UiPointerEvent e) => Set(e.Position);

        protected internal override bool OnKeyboard(UiStage stage, InputState input)
        {
            // Twenty presses cross a continuous range. Whole numbers step by 1, since a twentieth
            // of a small range would round straight back: in 0 to 5, 2 + 0.25 becomes 2 again.
            float step = owner.WholeNumbers ? 1 : (owner.MaxValue - owner.MinValue) / 20f;
            if (input.GetKeyDown(KeyCode.LeftArrow)) { owner.Value -= step; return true; }
            if (input.GetKeyDown(KeyCode.RightArrow)) { owner.Value += step; return true; }
            return false;
        }

        protected internal override void Draw(Drawing.UiDrawContext ctx, in UiXform xf, float alpha)
        {
            if (owner.Fill != null) return;   // the scene draws its own track and fill
            var th = ctx.Theme;
            // The rectangles are scaled by xf.Apply but the corner radius is not, so it is
            // multiplied by hand; half the height gives round ends, such as radius 20 for a height
            // of 20 at scale 2.
            float s = xf.Scale.Y;
            var box = xf.Apply(new UiRect(0, 0, Width, Height));
            ctx.List.Rect(box, ctx.Tint(UiTheme.Darken(th.Track, 0.06f), alpha), ctx.Tint(th.Track, alpha), Height / 2 * s);
            var fill = xf.Apply(new UiRect(0, 0, Width * Math.Clamp(owner.NormalizedValue, 0, 1), Height));
            ctx.List.Rect(fill, ctx.Tint(UiTheme.Lighten(th.Sky, 0.15f), alpha), ctx.Tint(th.SkyDeep, alpha), Height / 2 * s);
        }
    }
}

/// <summary>A one-line text field on a canvas.</summary>
public class CanvasInputField : CanvasElement
{
    private readonly UiTextInput input = new();

    public CanvasInputField()
    {
        // Subscribed once, here, to pass on the node's events as plain strings; OnEndEdit follows
        // Submitted.
        input.Changed.Add(i => OnValueChanged.Invoke(i.Text));
        input.Submitted.Add(i => OnEndEdit.Invoke(i.Text));
    }

    public string Text { get => input.Text; set => input.Text = value; }
    public string Placeholder { get => input.Placeholder; set => input.Placeholder = value; }
    public int CharacterLimit { get => input.MaxLength; set => input.MaxLength = value; }
    public float FontSize { get => input.FontSize; set => input.FontSize = value; }
    public bool Interactable { get => !input.Grayed; set => input.Grayed = !value; }
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiTextInput Field => input;

    protected override UiNode CreateVisual() => input;
}
