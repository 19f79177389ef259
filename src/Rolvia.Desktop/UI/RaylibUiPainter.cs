using System.Numerics;
using System.Text;
using Raylib_cs;
using Rolvia.Platform;
using Rolvia.Platform.UI;
using Rolvia.Platform.UI.Drawing;
using RColor = Raylib_cs.Color;
using UColor = Rolvia.Platform.Mathematics.Color;

using RImage = Raylib_cs.Image;
using TextureFilter = Raylib_cs.TextureFilter;
using TextureWrap = Raylib_cs.TextureWrap;
using PixelFormat = Raylib_cs.PixelFormat;
using DrawMode = Raylib_cs.DrawMode;
using Font = Raylib_cs.Font;
using Texture2D = Raylib_cs.Texture2D;
using Rectangle = Raylib_cs.Rectangle;
using MatrixMode = Raylib_cs.MatrixMode;
using BlendMode = Raylib_cs.BlendMode;
using Rolvia.Platform.Logging;

namespace Rolvia.Desktop.UI;

/// <summary>
/// Draws the UI's draw list with Raylib, on top of whatever was rendered before. Shapes are built
/// as triangle fans with per-vertex colours (gradients, rounded corners, a one-pixel feather for
/// smooth edges without MSAA, soft shadows); text comes from font atlases rasterised at the pixel
/// size used (larger sizes share a few, see <see cref="RaylibFontCache"/>), so it stays crisp at every window size.
/// </summary>
public sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    private static RaylibUiPainter? shared;

    private readonly RaylibFontCache fonts;
    private readonly List<Texture2D> uploaded = new();
    private int clipDepth;

    public RaylibUiPainter()
    {
        fonts = new RaylibFontCache();
        Metrics = new RaylibFontMetrics(fonts);
    }

    public IFontMetrics Metrics { get; }

    /// <summary>Resolves <see cref="UiTexture.External"/> handles (render textures of the renderer) to Raylib textures.</summary>
    public static Func<object, Texture2D?>? ExternalTextures { get; set; }

    /// <summary>
    /// Draws every UI panel and canvas of <paramref name="engine"/>. Call once per frame between
    /// BeginDrawing and EndDrawing, after the 3D pass (outside BeginMode3D and any render texture).
    /// </summary>
    public static void DrawAll(Engine engine)
    {
        var painter = shared ??= new RaylibUiPainter();
        if (UiFonts.Metrics != painter.Metrics) UiFonts.Metrics = painter.Metrics;
        var stage = UiSystem.Of(engine).Stage;
        stage.Resize(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        if (stage.SizesWanted.Count > 0) painter.PrepareSizes(stage.SizesWanted);
        painter.Paint(stage.BuildDrawList(painter.Metrics));
    }

    /// <summary>Frees the shared painter's textures and fonts (before the window closes).</summary>
    public static void Shutdown()
    {
        shared?.Dispose();
        shared = null;
    }

    /// <summary>Starts the font pictures of every size the texts asked for will be drawn at, and forgets the asks.</summary>
    private void PrepareSizes(List<(UiText Text, float MinPixels, float MaxPixels)> wanted)
    {
        foreach (var (text, min, max) in wanted)
        {
            int lo = Math.Max(4, (int)MathF.Round(min)), hi = Math.Max(lo, (int)MathF.Round(max));
            // All of a font's characters in one ask: an atlas under way for the first line would
            // otherwise lack the second's, and be made again when the second is first drawn.
            var byFont = new Dictionary<string, StringBuilder>();
            foreach (var line in text.Lines)
                foreach (var run in line.Runs)
                    if (!string.IsNullOrEmpty(run.Text) && !string.IsNullOrEmpty(run.Font))
                        (byFont.TryGetValue(run.Font, out var sb) ? sb : byFont[run.Font] = new StringBuilder()).Append(run.Text);
            foreach (var (font, chars) in byFont) fonts.Prepare(font, chars.ToString(), lo, hi);
        }
        wanted.Clear();
    }

    public void Paint(UiDrawList list)
    {
        Rlgl.DrawRenderBatchActive();
        // Whatever the 3D pass left behind, the UI draws in plain screen space: top-left origin,
        // pixels, no depth test, no culling (its shapes are wound either way).
        // The render size, not rlgl's framebuffer size: after drawing into a texture (a shadow map)
        // the latter can still be the texture's.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0, 0, 1)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        clipDepth = 0;
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case UiDrawKind.Rect: DrawRect(c); break;
                case UiDrawKind.Shadow: DrawShadow(c.Rect, c.Radius, c.Blur, c.Color); break;
                case UiDrawKind.Texture: DrawTexture(c); break;
                case UiDrawKind.Text: DrawText(c); break;
                case UiDrawKind.PushClip:
                    clipDepth++;
                    Scissor(c.Rect);
                    break;
                case UiDrawKind.PopClip:
                    clipDepth = Math.Max(0, clipDepth - 1);
                    if (clipDepth == 0) Raylib.EndScissorMode(); else Scissor(c.Rect);
                    break;
            }
        }
        if (clipDepth > 0) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Scissor(UiRect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.Right) - x), Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y));
    }

    // --- Shapes ----------------------------------------------------------------------------------

    private readonly List<Vector2> outline = new();
    private readonly List<Vector2> normals = new();

    /// <summary>Perimeter of a rounded rectangle, clockwise on screen, with outward normals.</summary>
    private void Perimeter(UiRect r, float radius)
    {
        outline.Clear();
        normals.Clear();
        radius = Math.Clamp(radius, 0, Math.Min(r.Width, r.Height) / 2);
        // A quarter circle of radius r in n segments strays r·(1 − cos(45°/n)) from the true curve: a
        // segment per three pixels keeps that under a quarter pixel, and a software renderer sets up
        // every triangle of every panel on the game's own thread each frame.
        int seg = radius < 0.5f ? 0 : Math.Clamp((int)(radius / 3f), 3, 24);
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.Right - radius, r.Y + radius), new(r.Right - radius, r.Bottom - radius),
            new(r.X + radius, r.Bottom - radius), new(r.X + radius, r.Y + radius),
        };
        for (int c = 0; c < 4; c++)
        {
            float a0 = -MathF.PI / 2 + c * MathF.PI / 2;
            if (seg == 0)
            {
                // Square corner: its normal points diagonally out.
                var n = new Vector2(MathF.Cos(a0 + MathF.PI / 4), MathF.Sin(a0 + MathF.PI / 4)) * MathF.Sqrt(2);
                outline.Add(centres[c]);
                normals.Add(n);
                continue;
            }
            for (int i = 0; i <= seg; i++)
            {
                float a = a0 + MathF.PI / 2 * i / seg;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                outline.Add(centres[c] + n * radius);
                normals.Add(n);
            }
        }
    }

    private static RColor Rc(UColor c) => new(
        (byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));

    private static void Vertex(Vector2 p, RColor c, Vector2 uv)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Fills the shape given by <see cref="outline"/> (grown by <paramref name="grow"/> along the
    /// normals) with a vertical gradient, and fades a ring of <paramref name="feather"/> pixels
    /// outside it to transparent.
    /// </summary>
    private void FillShape(UiRect box, UColor top, UColor bottom, float grow, float feather, uint texture = 0, UiRect uv = default)
    {
        int n = outline.Count;
        if (n < 3) return;
        Rlgl.CheckRenderBatchLimit(n * 9 + 9);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Triangles);
        var centre = box.Center;
        RColor At(Vector2 p, float alphaK)
        {
            float t = box.Height > 0 ? Math.Clamp((p.Y - box.Y) / box.Height, 0, 1) : 0;
            var c = UColor.Lerp(top, bottom, t);
            return Rc(c.WithAlpha(c.a * alphaK));
        }
        Vector2 Uv(Vector2 p) => texture == 0 ? Vector2.Zero
            : new Vector2(uv.X + (p.X - box.X) / box.Width * uv.Width, uv.Y + (p.Y - box.Y) / box.Height * uv.Height);
        var cc = At(centre, 1);
        for (int i = 0; i < n; i++)
        {
            var a = outline[i] + normals[i] * grow;
            var b = outline[(i + 1) % n] + normals[(i + 1) % n] * grow;
            Vertex(centre, cc, Uv(centre));
            Vertex(a, At(a, 1), Uv(a));
            Vertex(b, At(b, 1), Uv(b));
        }
        if (feather > 0)
        {
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var a = outline[i] + normals[i] * grow;
                var b = outline[j] + normals[j] * grow;
                var ao = a + normals[i] * feather;
                var bo = b + normals[j] * feather;
                var ca = At(a, 1); var cb = At(b, 1);
                var cao = At(a, 0); var cbo = At(b, 0);
                Vertex(a, ca, Uv(a)); Vertex(ao, cao, Uv(ao)); Vertex(bo, cbo, Uv(bo));
                Vertex(a, ca, Uv(a)); Vertex(bo, cbo, Uv(bo)); Vertex(b, cb, Uv(b));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A ring between the perimeter and the perimeter pulled in by <paramref name="width"/>.</summary>
    private void Ring(UColor color, float width)
    {
        int n = outline.Count;
        Rlgl.CheckRenderBatchLimit(n * 12 + 12);
        Rlgl.SetTexture(0);
        Rlgl.Begin((int)DrawMode.Triangles);
        var c = Rc(color);
        var clear = Rc(color.WithAlpha(0));
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = outline[i] - normals[i] * 0.5f; var b = outline[j] - normals[j] * 0.5f;
            var ai = outline[i] - normals[i] * (width - 0.5f); var bi = outline[j] - normals[j] * (width - 0.5f);
            Vertex(a, c, default); Vertex(ai, c, default); Vertex(bi, c, default);
            Vertex(a, c, default); Vertex(bi, c, default); Vertex(b, c, default);
            // Feathered outer edge.
            var ao = outline[i] + normals[i] * 0.5f; var bo = outline[j] + normals[j] * 0.5f;
            Vertex(a, c, default); Vertex(ao, clear, default); Vertex(bo, clear, default);
            Vertex(a, c, default); Vertex(bo, clear, default); Vertex(b, c, default);
        }
        Rlgl.End();
    }

    private void DrawRect(in UiDrawCommand c)
    {
        Perimeter(c.Rect, c.Radius);
        bool axisAligned = c.Radius < 0.5f && IsPixelAligned(c.Rect);
        // Pull the fill in by half a pixel and feather one pixel out: the edge lands where it should, smooth.
        FillShape(c.Rect, c.Color, c.Color2, axisAligned ? 0 : -0.5f, axisAligned ? 0 : 1f);
        if (c.BorderWidth > 0 && c.BorderColor.a > 0) Ring(c.BorderColor, c.BorderWidth);
    }

    private static bool IsPixelAligned(UiRect r) =>
        MathF.Abs(r.X - MathF.Round(r.X)) < 0.01f && MathF.Abs(r.Y - MathF.Round(r.Y)) < 0.01f &&
        MathF.Abs(r.Width - MathF.Round(r.Width)) < 0.01f && MathF.Abs(r.Height - MathF.Round(r.Height)) < 0.01f;

    private void DrawShadow(UiRect r, float radius, float blur, UColor color)
    {
        // Two feathered layers approximate a blurred falloff: a dense core and a wide faint halo.
        var core = r.Inflate(-blur * 0.25f);
        Perimeter(core, Math.Max(0, radius - blur * 0.25f));
        FillShape(core, color.WithAlpha(color.a * 0.55f), color.WithAlpha(color.a * 0.55f), 0, blur * 0.75f);
        Perimeter(r, radius);
        FillShape(r, color.WithAlpha(color.a * 0.45f), color.WithAlpha(color.a * 0.45f), 0, blur);
    }

    // --- Textures --------------------------------------------------------------------------------

    private sealed class Uploaded
    {
        public Texture2D Texture;
        public int Version;
    }

    private Texture2D? TextureOf(UiTexture t)
    {
        if (t.External != null) return ExternalTextures?.Invoke(t.External);
        // A picture painted in code is painted on a worker; it shows from the frame it is ready.
        if (t.NeedsPainting)
        {
            t.PaintSoon();
            return null;
        }
        if (t.Pixels == null) return null;
        if (t.PainterData is Uploaded u && u.Version == t.Version) return u.Texture;
        if (t.PainterData is Uploaded old && old.Texture.Width == t.Width && old.Texture.Height == t.Height)
        {
            fixed (byte* p = t.Pixels) Raylib.UpdateTexture(old.Texture, p);
            old.Version = t.Version;
            return old.Texture;
        }
        Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            var img = new RImage { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        uploaded.Add(tex);
        t.PainterData = new Uploaded { Texture = tex, Version = t.Version };
        return tex;
    }

    private void DrawTexture(in UiDrawCommand c)
    {
        if (c.Texture == null) return;
        var tex = TextureOf(c.Texture);
        if (tex == null) return;
        var t = tex.Value;
        // Pictures are drawn square: the rounded textured fan loses its texture on some of its
        // triangles in raylib's batch (white wedges across the picture), which is far worse than corners.
        var src = new Rectangle(c.Uv.X * t.Width, c.Uv.Y * t.Height, c.Uv.Width * t.Width, c.Uv.Height * t.Height);
        Raylib.DrawTexturePro(t, src, new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0, Rc(c.Color));
    }

    // --- Text ------------------------------------------------------------------------------------

    private void DrawText(in UiDrawCommand c)
    {
        if (c.Text == null || c.Font == null) return;
        int em = Math.Max(4, (int)MathF.Round(c.FontSize));
        var font = fonts.Get(c.Font, em, c.Text);
        if (font == null) return;
        var f = font.Value;
        var (height, ascent) = fonts.VerticalMetrics(c.Font);
        // Raylib sizes glyphs by the ascender-to-descender span; scale so that FontSize is the em.
        float drawSize = c.FontSize * height;
        // The command's box is 1.3 em tall with the text centred on it: baseline one em below its top.
        float baseline = c.Rect.Y + c.FontSize;
        float y = MathF.Round(baseline - ascent * c.FontSize);
        float x = c.Rect.X;
        var color = Rc(c.Color);
        foreach (var r in c.Text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(f, cp, new Vector2(MathF.Round(x), y), drawSize, color);
            x += fonts.Advance(c.Font, cp, c.FontSize);
        }
    }

    public void Dispose()
    {
        foreach (var t in uploaded) Raylib.UnloadTexture(t);
        uploaded.Clear();
        fonts.Dispose();
    }
}

/// <summary>Measures text with the advances of the fonts Raylib rasterised.</summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    private readonly RaylibFontCache fonts;
    internal RaylibFontMetrics(RaylibFontCache fonts) => this.fonts = fonts;

    public float Advance(string font, int codepoint, float size) => fonts.Advance(font, codepoint, size);
    public float LineHeight(string font, float size) => size * 1.3f;
}
