using Rolvia.Platform.Imaging;

namespace Rolvia.Platform.Rendering;

/// <summary>
/// A picture a camera draws into instead of the window (minimap, render scale, picture tools).
/// <see cref="ReadPixels"/> returns it upright: the first row of bytes is the top of the picture.
/// </summary>
public sealed class RenderTexture
{
    private static int nextId;

    public RenderTexture(int width, int height, bool depth = true, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height}");
        Width = width;
        Height = height;
        HasDepth = depth;
        Name = name;
    }

    public string Name { get; set; }
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public int Width { get; }
    public int Height { get; }
    public bool HasDepth { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Frames drawn into it so far (by any camera).</summary>
    public int FramesRendered { get; internal set; }
    public void NoteRendered() => FramesRendered++;

    /// <summary>The last picture drawn into it as RGBA bytes, rows from the top.</summary>
    public byte[] ReadPixels() => RenderBackend.Current.ReadPixels(this);

    /// <summary>The last picture as an upright image (encode it with <see cref="Image.EncodePng"/>).</summary>
    public Image ReadImage() => new(Width, Height, ReadPixels());

    /// <summary>Frees the renderer's copy; drawing into it again makes a new one.</summary>
    public void Release() => RenderBackend.Current.Release(this);

    public override string ToString() => $"RenderTexture({Name} {Width}x{Height})";
}

/// <summary>What the platform asks of whichever renderer the host installed.</summary>
public interface IRenderBackend
{
    string Name { get; }
    /// <summary>The render texture's current picture, upright RGBA.</summary>
    byte[] ReadPixels(RenderTexture target);
    void Release(RenderTexture target);
    /// <summary>Draws one camera now (into its target), outside the frame's normal order; tools call this before reading back.</summary>
    void RenderNow(Camera camera);
}

/// <summary>The installed renderer; with no window it is the null renderer.</summary>
public static class RenderBackend
{
    public static IRenderBackend Current { get; set; } = new NullRenderBackend();
}

/// <summary>
/// The renderer of the headless host: draws nothing. A render texture reads back as its cameras'
/// clear colour (black and transparent when no camera draws into it), so code that saves pictures runs.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public string Name => "null";

    public byte[] ReadPixels(RenderTexture target)
    {
        var bytes = new byte[target.Width * target.Height * 4];
        if (Engine.HasCurrent)
        {
            foreach (var cam in RenderWorld.Of(Engine.Current).Cameras)
            {
                if (cam.TargetTexture != target || cam.ClearFlags != CameraClear.SolidColor) continue;
                var c = cam.BackgroundColor;
                byte r = Texture.ToByte(c.r), g = Texture.ToByte(c.g), b = Texture.ToByte(c.b), a = Texture.ToByte(c.a);
                for (int i = 0; i < bytes.Length; i += 4) { bytes[i] = r; bytes[i + 1] = g; bytes[i + 2] = b; bytes[i + 3] = a; }
            }
        }
        return bytes;
    }

    public void Release(RenderTexture target) { }

    public void RenderNow(Camera camera)
    {
        if (camera.TargetTexture != null) camera.TargetTexture.NoteRendered();
    }
}
