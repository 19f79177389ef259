using System.Numerics;

namespace Rolvia.Platform.UI.Drawing;

public enum UiDrawKind { Rect, Shadow, Texture, Text, PushClip, PopClip }

/// <summary>
/// One drawing instruction, in screen pixels. Rectangles may be rounded, filled with a vertical
/// gradient (<see cref="Color"/> at the top, <see cref="Color2"/> at the bottom) and bordered.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public UiRect Rect;
    public Color Color;
    public Color Color2;
    public float Radius;
    public float BorderWidth;
    public Color BorderColor;
    /// <summary>Shadow softness in pixels.</summary>
    public float Blur;
    public UiTexture? Texture;
    /// <summary>Part of the texture, in 0..1 texture coordinates.</summary>
    public UiRect Uv;
    public string? Text;
    public string? Font;
    public float FontSize;
}

/// <summary>What the UI wants drawn this frame, in back-to-front order. A painter replays it.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> commands = new();
    private readonly Stack<UiRect> clips = new();

    public IReadOnlyList<UiDrawCommand> Commands => commands;
    public int Count => commands.Count;

    public void Clear()
    {
        commands.Clear();
        clips.Clear();
    }

    /// <summary>The clipping rectangle in force, or null when nothing clips.</summary>
    public UiRect? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    public void Rect(UiRect r, Color top, Color bottom, float radius = 0, float borderWidth = 0, Color border = default)
    {
        if (r.IsEmpty || (top.a <= 0 && bottom.a <= 0 && (borderWidth <= 0 || border.a <= 0))) return;
        if (Culled(r)) return;
        commands.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = r, Color = top, Color2 = bottom, Radius = radius, BorderWidth = borderWidth, BorderColor = border });
    }

    public void Rect(UiRect r, Color fill, float radius = 0) => Rect(r, fill, fill, radius);

    public void Shadow(UiRect r, float radius, float blur, Color color)
    {
        if (r.IsEmpty || color.a <= 0 || Culled(r.Inflate(blur))) return;
        commands.Add(new UiDrawCommand { Kind = UiDrawKind.Shadow, Rect = r, Radius = radius, Blur = blur, Color = color });
    }

    public void Texture(UiTexture texture, UiRect r, Color tint, UiRect? uv = null, float radius = 0)
    {
        if (r.IsEmpty || tint.a <= 0 || Culled(r)) return;
        commands.Add(new UiDrawCommand { Kind = UiDrawKind.Texture, Texture = texture, Rect = r, Color = tint, Uv = uv ?? new UiRect(0, 0, 1, 1), Radius = radius });
    }

    /// <summary>Text with its line box's top-left at <paramref name="topLeft"/>; <paramref name="size"/> in pixels.</summary>
    public void Text(string text, string font, float size, Vector2 topLeft, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0) return;
        commands.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Text = text, Font = font, FontSize = size, Rect = new UiRect(topLeft.X, topLeft.Y, 0, size), Color = color });
    }

    public void PushClip(UiRect r)
    {
        var c = clips.Count > 0 ? clips.Peek().Intersect(r) : r;
        clips.Push(c);
        commands.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = c });
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        commands.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, Rect = clips.Count > 0 ? clips.Peek() : default });
    }

    private bool Culled(UiRect r) => clips.Count > 0 && clips.Peek().Intersect(r).IsEmpty;
}

/// <summary>Draws a <see cref="UiDrawList"/>; the desktop host implements it with its graphics library.</summary>
public interface IUiPainter
{
    /// <summary>Measures text the way this painter draws it.</summary>
    IFontMetrics Metrics { get; }
    void Paint(UiDrawList list);
}

/// <summary>State handed to nodes while they add their looks to the draw list.</summary>
public sealed class UiDrawContext
{
    public UiDrawContext(UiDrawList list, IFontMetrics metrics, UiTheme theme)
    {
        List = list;
        Metrics = metrics;
        Theme = theme;
    }

    public UiDrawList List { get; internal set; }
    public IFontMetrics Metrics { get; internal set; }
    public UiTheme Theme { get; internal set; }
    /// <summary>Above zero inside a greyed node: colours lose their saturation.</summary>
    public int Grayed { get; set; }
    /// <summary>The stage's focused node, for focus rings.</summary>
    public UiNode? Focused { get; internal set; }
    public UiStage? Stage { get; internal set; }

    /// <summary>A colour as it should be drawn here: greyed if needed, alpha multiplied.</summary>
    public Color Tint(Color c, float alpha)
    {
        if (Grayed > 0)
        {
            float l = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            l = 0.35f + l * 0.55f;
            c = new Color(l, l, l, c.a * 0.8f);
        }
        return c.WithAlpha(c.a * alpha);
    }
}
