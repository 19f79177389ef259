using System.Numerics;
using Rolvia.Platform.UI.Drawing;

namespace Rolvia.Platform.UI;

/// <summary>
/// A picture the UI can draw: RGBA8 pixels, rows top to bottom, or a handle on something the
/// renderer owns (a camera's render texture). Painters upload it once and again when
/// <see cref="Version"/> changes. A <see cref="Generate"/>d picture is painted the first time its
/// pixels are asked for: a level's screens are built again after every lost life, and most of their
/// pictures (the flashes, the panels' icons) are drawn seldom or, headless, never.
/// </summary>
public sealed class UiTexture
{
    private byte[]? pixels;
    private Func<float, float, Color>? pendingShade;

    public UiTexture(int width, int height, byte[] rgba, string? name = null)
    {
        SetPixels(width, height, rgba);
        Name = name;
    }

    private UiTexture(object external, int width, int height, string? name)
    {
        External = external;
        Width = width; Height = height; Name = name;
    }

    /// <summary>A texture owned by the renderer; the painter is told how to draw it.</summary>
    public static UiTexture FromExternal(object handle, int width, int height, string? name = null) => new(handle, width, height, name);

    public string? Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[]? Pixels
    {
        get
        {
            if (Volatile.Read(ref pendingShade) != null) Paint();
            return pixels;
        }
    }

    /// <summary>A <see cref="Generate"/>d picture whose pixels are not painted yet.</summary>
    public bool NeedsPainting => Volatile.Read(ref pendingShade) != null;

    private int paintingSoon;

    /// <summary>
    /// Paints a <see cref="Generate"/>d picture on a worker thread, once, for a painter that must not
    /// stall a frame on it (a chapter's picture took 180 ms); it draws the picture from the first
    /// frame <see cref="NeedsPainting"/> is false.
    /// </summary>
    public void PaintSoon()
    {
        if (NeedsPainting && Interlocked.Exchange(ref paintingSoon, 1) == 0) Task.Run(Paint);
    }
    public object? External { get; private set; }
    public int Version { get; private set; }

    /// <summary>Slot for the painter's uploaded copy.</summary>
    public object? PainterData { get; set; }

    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("a texture needs a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}×{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}");
        lock (paintGate)
        {
            pixels = rgba;
            pendingShade = null;
            Width = width; Height = height;
            Version++;
        }
    }

    /// <summary>Marks the pixels as changed after writing into <see cref="Pixels"/> in place.</summary>
    public void Touch() => Version++;

    /// <summary>
    /// Makes a texture by calling <paramref name="shade"/> for every pixel (u, v in 0..1, centre of the
    /// pixel) when its pixels are first asked for; <paramref name="shade"/> must depend on (u, v) alone.
    /// </summary>
    public static UiTexture Generate(int width, int height, Func<float, float, Color> shade, string? name = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("a texture needs a positive size");
        return new UiTexture(width, height, shade, name);
    }

    private UiTexture(int width, int height, Func<float, float, Color> shade, string? name)
    {
        Width = width; Height = height; Name = name;
        pendingShade = shade;
        Version++;
    }

    // A picture may be asked for from more than one thread (the shared icon caches lock for that): it is painted once.
    private readonly object paintGate = new();

    private void Paint()
    {
        lock (paintGate)
        {
            if (pendingShade is { } shade) pixels = Painted(shade);
            // Last, and published: a reader that sees no shade pending sees the pixels too.
            Volatile.Write(ref pendingShade, null);
        }
    }

    private byte[] Painted(Func<float, float, Color> shade)
    {
        int width = Width, height = Height;
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = shade((x + 0.5f) / width, (y + 0.5f) / height);
                int i = (y * width + x) * 4;
                px[i] = (byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f);
                px[i + 1] = (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f);
                px[i + 2] = (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f);
                px[i + 3] = (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f);
            }
        return px;
    }
}

/// <summary>Pictures the UI finds by path ("Level/IMG/100001" or a theme icon), registered by the game.</summary>
public static class UiImages
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Func<UiTexture?>> sources = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, UiTexture?> cache = new(StringComparer.Ordinal);

    /// <summary>Asked for paths no source is registered for (the game points it at its built-in pictures).</summary>
    public static Func<string, UiTexture?>? Resolver { get; set; }

    public static void Register(string path, UiTexture texture)
    {
        lock (gate) { sources[path] = () => texture; cache.Remove(path); }
    }

    public static void Register(string path, Func<UiTexture?> source)
    {
        lock (gate) { sources[path] = source; cache.Remove(path); }
    }

    public static UiTexture? Load(string path)
    {
        lock (gate)
        {
            if (cache.TryGetValue(path, out var t)) return t;
            t = sources.TryGetValue(path, out var s) ? s() : Resolver?.Invoke(path);
            if (t != null) cache[path] = t;
            return t;
        }
    }
}

public enum UiShape { Rectangle, Ellipse }

/// <summary>
/// A coloured shape or a picture: fill colour (optionally a vertical gradient), rounded corners,
/// a border, a soft drop shadow, and a texture tinted by the colour.
/// </summary>
public class UiImage : UiNode
{
    public UiImage(string name = "") : base(name) { }

    public Color Color { get; set; } = Color.White;
    /// <summary>Bottom colour of a vertical gradient; null for a flat fill.</summary>
    public Color? GradientBottom { get; set; }
    public float CornerRadius { get; set; }
    public UiShape Shape { get; set; }
    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.Clear;
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(0, 4);
    public float ShadowBlur { get; set; } = 12;
    public UiTexture? Texture { get; set; }
    /// <summary>Part of the texture drawn, in 0..1 texture coordinates.</summary>
    public UiRect Uv { get; set; } = new(0, 0, 1, 1);
    /// <summary>Share of the width drawn, from the left (fill bars).</summary>
    public float FillAmount { get; set; } = 1f;

    protected internal override void Draw(UiDrawContext ctx, in UiXform xf, float alpha)
    {
        var r = xf.Apply(new UiRect(0, 0, Width * Math.Clamp(FillAmount, 0, 1), Height));
        if (r.IsEmpty) return;
        float s = xf.Scale.Y;
        float radius = Shape == UiShape.Ellipse ? Math.Min(r.Width, r.Height) / 2 : CornerRadius * s;
        if (ShadowColor.a > 0)
            ctx.List.Shadow(r.Offset(ShadowOffset * xf.Scale), radius, ShadowBlur * s, ctx.Tint(ShadowColor, alpha));
        if (Texture != null)
        {
            var uv = Uv;
            if (FillAmount < 1f) uv = uv with { Width = uv.Width * Math.Clamp(FillAmount, 0, 1) };
            ctx.List.Texture(Texture, r, ctx.Tint(Color, alpha), uv, radius);
            if (BorderWidth > 0) ctx.List.Rect(r, Color.Clear, Color.Clear, radius, BorderWidth * s, ctx.Tint(BorderColor, alpha));
            return;
        }
        var top = ctx.Tint(Color, alpha);
        var bottom = ctx.Tint(GradientBottom ?? Color, alpha);
        ctx.List.Rect(r, top, bottom, radius, BorderWidth * s, ctx.Tint(BorderColor, alpha));
    }
}

public enum UiFill
{
    /// <summary>Draws the picture at its own size.</summary>
    None,
    /// <summary>Fits inside the loader, keeping its proportions.</summary>
    Fit,
    /// <summary>Covers the loader, keeping its proportions; the overflow is cut.</summary>
    Cover,
    /// <summary>Stretches to the loader's size.</summary>
    Stretch,
}

/// <summary>Shows a picture given by path (<see cref="Url"/>, found through <see cref="UiImages"/>) or by pixels.</summary>
public class UiLoader : UiNode
{
    private string? url;
    private UiTexture? texture;

    public UiLoader(string name = "") : base(name) { }

    public string? Url
    {
        get => url;
        set { url = value; texture = string.IsNullOrEmpty(value) ? null : UiImages.Load(value); }
    }

    public UiTexture? Texture { get => texture; set { texture = value; url = value?.Name; } }
    public UiFill Fill { get; set; } = UiFill.Fit;
    public UiAlign Align { get; set; } = UiAlign.Center;
    public UiVerticalAlign VerticalAlign { get; set; } = UiVerticalAlign.Middle;
    public Color Color { get; set; } = Color.White;
    public float CornerRadius { get; set; }

    /// <summary>Where the picture lands inside the loader, in local pixels, and the part of it shown.</summary>
    public (UiRect dest, UiRect uv) Placement()
    {
        if (texture == null) return (default, default);
        float tw = texture.Width, th = texture.Height, w = Width, h = Height;
        var uv = new UiRect(0, 0, 1, 1);
        float dw = tw, dh = th;
        switch (Fill)
        {
            case UiFill.Stretch: dw = w; dh = h; break;
            case UiFill.Fit: { float k = Math.Min(w / tw, h / th); dw = tw * k; dh = th * k; break; }
            case UiFill.Cover:
            {
                float k = Math.Max(w / tw, h / th);
                float cw = w / (tw * k), ch = h / (th * k);
                uv = new UiRect((1 - cw) / 2, (1 - ch) / 2, cw, ch);
                dw = w; dh = h;
                break;
            }
        }
        float x = Align switch { UiAlign.Center => (w - dw) / 2, UiAlign.Right => w - dw, _ => 0 };
        float y = VerticalAlign switch { UiVerticalAlign.Middle => (h - dh) / 2, UiVerticalAlign.Bottom => h - dh, _ => 0 };
        return (new UiRect(x, y, dw, dh), uv);
    }

    protected internal override void Draw(UiDrawContext ctx, in UiXform xf, float alpha)
    {
        if (texture == null) return;
        var (dest, uv) = Placement();
        ctx.List.Texture(texture, xf.Apply(dest), ctx.Tint(Color, alpha), uv, CornerRadius * xf.Scale.Y);
    }
}
