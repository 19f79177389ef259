/*
 * Holds an editable string and a caret index, and turns keyboard input into edits, events and a
 * drawn field. While the field has focus, OnKeyboard changes the text and caret, raises Changed
 * after an edit and Submitted on Enter; losing focus with an edit pending raises Submitted too.
 * Draw keeps no layout: it measures the text again each time and derives the sideways scroll from
 * the caret. The caret must stay between 0 and the text's length, since inserting, erasing and
 * slicing all index with it.
 */
using System.Numerics;
using System.Text;
using Rolvia.Platform.UI.Drawing;

namespace Rolvia.Platform.UI;

/// <summary>
/// A one-line text field. Click (or Tab) to focus; typing comes from the frame's typed characters;
/// Backspace and Delete erase (held, they repeat), arrows/Home/End move the caret, Enter submits.
/// </summary>
public class UiTextInput : UiNode
{
    private string text = "";
    private int caret;
    /// <summary>
    /// Seconds since focus last changed or the text was last edited; Draw takes the caret's blink
    /// phase from it.
    /// </summary>
    private float blink;
    /// <summary>
    /// Shared by the repeating keys: how long the key has been held, and the hold time at which it
    /// next fires.
    /// </summary>
    private float repeatHeld;
    private float repeatNext;

    public UiTextInput(string name = "") : base(name)
    {
        Size = new Vector2(320, 48);
    }

    public string Text
    {
        get => text;
        // Trims to MaxLength and pulls the caret back inside a shorter text. Changed is not
        // raised, as this is not the player's edit.
        set { text = Limit(value ?? ""); caret = Math.Min(caret, text.Length); }
    }

    public string Placeholder { get; set; } = "";
    /// <summary>0 for no limit.</summary>
    public int MaxLength { get; set; }
    public bool Password { get; set; }
    public string? Font { get; set; }
    public float FontSize { get; set; } = 20;
    public Color TextColor { get; set; } = UiTheme.Default.Ink;
    /// <summary>Characters allowed, or null for all printable ones.</summary>
    public Func<char, bool>? Accept { get; set; }
    public int CaretIndex { get => caret; set => caret = Math.Clamp(value, 0, text.Length); }
    public bool IsFocused => Stage?.Focused == this;

    /// <summary>The player changed the text.</summary>
    public UiEvent<UiTextInput> Changed { get; } = new();
    /// <summary>Enter was pressed, or the field lost focus after an edit.</summary>
    public UiEvent<UiTextInput> Submitted { get; } = new();

    public override bool Focusable => true;
    protected internal override bool IsClickTarget => true;

    /// <summary>
    /// An edit not yet submitted, so that leaving an untouched field raises nothing.
    /// </summary>
    private bool edited;

    protected internal override void OnClicked(UiPointerEvent e)
    {
        if (e.FromKeyboard) return;
        var stage = Stage;
        if (stage == null) return;
        stage.SetFocus(this);
        // Must follow SetFocus, because gaining focus puts the caret at the end.
        caret = CaretAt(GlobalToLocal(e.Position).X);
    }

    protected internal override void OnFocusChanged(bool focused)
    {
        blink = 0;
        if (focused) caret = text.Length;
        else if (edited) { edited = false; Submitted.Invoke(this); }
    }

    private string Limit(string s) => MaxLength > 0 && s.Length > MaxLength ? s[..MaxLength] : s;
    /// <summary>
    /// One bullet per char keeps the length equal to the text's, so caret indexes fit both strings.
    /// </summary>
    private string Shown => Password ? new string('•', text.Length) : text;

    private int CaretAt(float localX)
    {
        var font = UiFonts.Resolve(Font);
        var shown = Shown;
        float x = Padding;
        for (int i = 0; i < shown.Length; i++)
        {
            float a = UiFonts.Metrics.Advance(UiFonts.FontFor(font, shown[i]), shown[i], FontSize);
            // The nearer side of a character wins: with the first one 10 wide, it spans 14 to 24,
            // so 18 gives index 0 and 20 gives index 1.
            if (localX < x + a / 2) return i;
            x += a;
        }
        return shown.Length;
    }

    /// <summary>
    /// CaretAt and Draw must use the same inset, or clicks would miss the drawn characters.
    /// </summary>
    private const float Padding = 14;

    protected internal override void FocusedTick(float realDelta) => blink += realDelta;

    protected internal override bool OnKeyboard(UiStage stage, InputState input)
    {
        bool used = false;
        var before = text;
        foreach (var ch in input.TypedThisFrame)
        {
            if (char.IsControl(ch)) continue;
            if (Accept != null && !Accept(ch)) continue;
            if (MaxLength > 0 && text.Length >= MaxLength) break;
            text = text.Insert(caret, ch.ToString());
            caret++;
            used = true;
        }

        if (Repeats(input, KeyCode.Backspace) && caret > 0)
        {
            // A surrogate pair is two chars but one character, so both go together.
            int n = char.IsLowSurrogate(text[caret - 1]) && caret > 1 ? 2 : 1;
            text = text.Remove(caret - n, n);
            caret -= n;
        }
        if (Repeats(input, KeyCode.Delete) && caret < text.Length) text = text.Remove(caret, 1);
        if (Repeats(input, KeyCode.LeftArrow)) caret = Math.Max(0, caret - 1);
        if (Repeats(input, KeyCode.RightArrow)) caret = Math.Min(text.Length, caret + 1);
        if (input.GetKeyDown(KeyCode.Home)) caret = 0;
        if (input.GetKeyDown(KeyCode.End)) caret = text.Length;
        if (!input.GetKey(KeyCode.Backspace) && !input.GetKey(KeyCode.Delete) && !input.GetKey(KeyCode.LeftArrow) && !input.GetKey(KeyCode.RightArrow))
            repeatHeld = 0;

        // Compares with the text at the start, so typing and erasing the same character in one
        // frame raises no Changed. Resetting blink shows the caret at once.
        if (text != before) { edited = true; blink = 0; Changed.Invoke(this); used = true; }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // Cleared before SetFocus, so the focus loss does not submit a second time.
            edited = false;
            Submitted.Invoke(this);
            stage.SetFocus(null);
            return true;
        }
        return used || input.GetKey(KeyCode.Backspace) || input.GetKey(KeyCode.Space);
    }

    /// <summary>Pressed this frame, or held long enough to repeat.</summary>
    private bool Repeats(InputState input, KeyCode key)
    {
        if (input.GetKeyDown(key)) { repeatHeld = 0; repeatNext = 0.45f; return true; }
        if (!input.GetKey(key)) return false;
        // Unscaled time keeps keys repeating while the game is paused.
        repeatHeld += Engine.HasCurrent ? Engine.Current.Clock.UnscaledDeltaTime : 0.016f;
        if (repeatHeld < repeatNext) return false;
        // A held key fires on the press, then at 0.45 s, 0.495 s, 0.54 s and so on, at most once
        // per call.
        repeatNext += 0.045f;
        return true;
    }

    protected internal override void Draw(UiDrawContext ctx, in UiXform xf, float alpha)
    {
        var th = ctx.Theme;
        float s = xf.Scale.Y;
        bool focused = ctx.Focused == this;
        var box = xf.Apply(new UiRect(0, 0, Width, Height));
        ctx.List.Rect(box, ctx.Tint(UiTheme.Darken(th.FieldFill, 0.03f), alpha), ctx.Tint(th.FieldFill, alpha), th.FieldRadius * s,
            (focused ? 2.5f : 1.5f) * s, ctx.Tint(focused ? th.Sky : th.FieldBorder, alpha));
        var font = UiFonts.Resolve(Font);
        var shown = Shown;
        float ty = (Height - FontSize * 1.3f) / 2;
        // Keeps scrolled text inside the box; PopClip below must balance it.
        ctx.List.PushClip(xf.Apply(new UiRect(4, 0, Width - 8, Height)));
        if (shown.Length == 0 && !focused)
        {
            var ph = UiTextLayout.Layout(Placeholder, font, FontSize, float.PositiveInfinity, ctx.Metrics);
            if (ph.Count > 0)
                foreach (var run in ph[0].Runs)
                    ctx.List.Text(run.Text, run.Font, FontSize * s, xf.Apply(new Vector2(Padding + run.X, ty)), ctx.Tint(th.Muted, alpha));
        }
        else
        {
            var lines = UiTextLayout.Layout(shown, font, FontSize, float.PositiveInfinity, ctx.Metrics);
            float caretX = Padding + UiTextLayout.Measure(shown[..Math.Min(caret, shown.Length)], font, FontSize, ctx.Metrics);
            // Scrolls just enough to keep the caret in view: at width 320 the limit is 306, so a
            // caret at 350 scrolls by 44.
            float scrollX = Math.Max(0, caretX - (Width - Padding));
            if (lines.Count > 0)
                foreach (var run in lines[0].Runs)
                    ctx.List.Text(run.Text, run.Font, FontSize * s, xf.Apply(new Vector2(Padding + run.X - scrollX, ty)), ctx.Tint(TextColor, alpha));
            // Visible for the first 0.6 of each second.
            if (focused && (blink % 1.0f) < 0.6f)
                ctx.List.Rect(xf.Apply(new UiRect(caretX - scrollX, Height * 0.22f, 2, Height * 0.56f)), ctx.Tint(th.SkyDeep, alpha));
        }
        ctx.List.PopClip();
    }
}
