using System.Numerics;

namespace Rolvia.Platform.Rendering;

/// <summary>What a camera does with its area before drawing.</summary>
public enum CameraClear
{
    /// <summary>Paints the sky gradient of the current render settings.</summary>
    Sky,
    SolidColor,
    /// <summary>Keeps the picture below (a camera drawn over another) and clears depth only.</summary>
    DepthOnly,
    Nothing,
}

/// <summary>A part of the screen or target in fractions of its size, measured from the top left.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static ViewRect Full => new(0, 0, 1, 1);
}

/// <summary>
/// Looks along its object's forward (+Z) with +Y up and +X to the right of the picture. Cameras draw
/// in order of <see cref="Depth"/> (lowest first) into their <see cref="TargetTexture"/> or, without
/// one, into <see cref="Viewport"/> of the window.
/// </summary>
public sealed class Camera : RenderComponent
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public float Depth
    {
        get => depth;
        set { if (depth == value) return; depth = value; World?.CameraOrderChanged(); }
    }
    private float depth;
    public ViewRect Viewport { get; set; } = ViewRect.Full;
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>
    /// Pictures per second for a camera drawing into a render texture (0: every frame). A minimap
    /// looks the same redrawn a dozen times a second and costs a fraction.
    /// </summary>
    public float RefreshRate { get; set; }
    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Draws the particle systems (a minimap camera usually does not).</summary>
    public bool DrawParticles { get; set; } = true;
    /// <summary>The scene's fog tints (and hides) what this camera sees; a camera drawing a plan of a map turns it off.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>The enabled camera tagged "MainCamera", else the lowest-depth camera drawing to the window.</summary>
    public static Camera? Main => Engine.HasCurrent ? RenderWorld.Of(Engine.Current).MainCamera : null;

    /// <summary>Width over height for a picture of <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/>.</summary>
    public float AspectFor(int pixelWidth, int pixelHeight)
    {
        var (w, h) = PixelSize(pixelWidth, pixelHeight);
        return h <= 0 ? 1f : w / (float)h;
    }

    /// <summary>Pixel size of this camera's area on a surface of the given size (its target's size when it has one).</summary>
    public (int width, int height) PixelSize(int surfaceWidth, int surfaceHeight)
    {
        if (TargetTexture != null) { surfaceWidth = TargetTexture.Width; surfaceHeight = TargetTexture.Height; }
        return (Math.Max(1, (int)MathF.Round(Viewport.Width * surfaceWidth)), Math.Max(1, (int)MathF.Round(Viewport.Height * surfaceHeight)));
    }

    /// <summary>
    /// World to eye space in the usual graphics convention (eye looks along −Z, X right, Y up), as a
    /// row-vector matrix. The world is left-handed as seen (+X right of +Z), so this map mirrors: the
    /// renderer flips its face winding to match.
    /// </summary>
    public Matrix4x4 ViewMatrix => ViewAt(Transform.Position, Transform.Rotation);

    /// <summary>The view from where the camera is drawn (smoothed with the object it hangs under).</summary>
    public Matrix4x4 DrawnViewMatrix
    {
        get
        {
            RenderWorld.DrawnPose(Transform, out var p, out var q);
            return ViewAt(p, q);
        }
    }

    private static Matrix4x4 ViewAt(Vector3 p, Quaternion q) =>
        ViewFromBasis(p, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q));

    public static Matrix4x4 ViewFromBasis(Vector3 position, Vector3 right, Vector3 up, Vector3 forward) => new(
        right.X, up.X, -forward.X, 0,
        right.Y, up.Y, -forward.Y, 0,
        right.Z, up.Z, -forward.Z, 0,
        -Vector3.Dot(position, right), -Vector3.Dot(position, up), Vector3.Dot(position, forward), 1);

    /// <summary>Eye to clip space with depth in [−1, 1], row-vector form.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? Ortho(OrthographicSize * aspect, OrthographicSize, NearClip, FarClip)
        : Perspective(FieldOfView, aspect, NearClip, FarClip);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// Where a world point shows on a surface of the given size: x from the left and y from the top in
    /// pixels, z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int surfaceWidth, int surfaceHeight)
    {
        var (w, h) = PixelSize(surfaceWidth, surfaceHeight);
        var eye = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(eye, 1), ProjectionMatrix(w / (float)h));
        if (MathF.Abs(clip.W) < 1e-12f) clip.W = 1e-12f;
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        float sw = TargetTexture?.Width ?? surfaceWidth, sh = TargetTexture?.Height ?? surfaceHeight;
        return new Vector3(Viewport.X * sw + (nx * 0.5f + 0.5f) * w, Viewport.Y * sh + (0.5f - ny * 0.5f) * h, -eye.Z);
    }

    /// <summary>The ray from the camera through a pixel (x from the left, y from the top): origin and unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel, int surfaceWidth, int surfaceHeight)
    {
        var (w, h) = PixelSize(surfaceWidth, surfaceHeight);
        float sw = TargetTexture?.Width ?? surfaceWidth, sh = TargetTexture?.Height ?? surfaceHeight;
        float nx = (pixel.X - Viewport.X * sw) / w * 2f - 1f;
        float ny = 1f - (pixel.Y - Viewport.Y * sh) / h * 2f;
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix(w / (float)h), out var inv);
        var a = Vector4.Transform(new Vector4(nx, ny, -1, 1), inv);
        var b = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var pa = new Vector3(a.X, a.Y, a.Z) / a.W;
        var pb = new Vector3(b.X, b.Y, b.Z) / b.W;
        return (pa, Vector3.Normalize(pb - pa));
    }

    public bool Draws(SceneObject o) => (CullingMask & (1 << (o.Layer & 31))) != 0;

    private protected override void Register(RenderWorld world) => world.Register(this);
    private protected override void Unregister(RenderWorld world) => world.Unregister(this);
}
