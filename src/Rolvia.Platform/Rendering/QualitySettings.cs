namespace Rolvia.Platform.Rendering;

/// <summary>
/// What the quality level changes in drawing: the sun's shadow map, antialiasing and whether
/// particles collide. Levels are 0 (low), 1 (middle, the default) and 2 (high); other values keep the
/// current settings. Middle is what a software renderer holds at 1280×720; high adds multisampling
/// and texture mip levels, which cost it about half its frame rate.
/// </summary>
public sealed class QualitySettings
{
    public const int Low = 0, Middle = 1, High = 2;

    public int Level { get; private set; } = Middle;
    public bool Shadows { get; set; } = true;
    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowResolution { get; set; } = 512;
    /// <summary>World units around the view covered by the shadow map.</summary>
    public float ShadowDistance { get; set; } = 60f;
    /// <summary>Samples per pixel: 0 (off) or 4. The window keeps the sample buffers it opened with.</summary>
    public int Antialiasing { get; set; }
    public bool ParticleCollisions { get; set; } = true;
    /// <summary>
    /// Filtered texture levels for distant surfaces. They cost a software renderer about twice the
    /// texturing time, so only the high level uses them.
    /// </summary>
    public bool TextureMipmaps { get; set; }
    /// <summary>Point lights taken per frame (the nearest to the view first).</summary>
    public int MaxPointLights { get; set; } = 8;

    /// <summary>
    /// Size of the 3D picture against the window, 0.25..1: below 1 the scene is drawn into a smaller
    /// picture and stretched over the window, while the UI stays sharp at full size.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }
    private float renderScale = 1f;
    /// <summary>A fast approximate antialiasing pass over the finished 3D picture.</summary>
    public bool PostAntialiasing { get; set; }

    public event Action<QualitySettings>? Changed;

    public void SetLevel(int level)
    {
        switch (level)
        {
            case Low: Shadows = false; ShadowResolution = 1024; Antialiasing = 0; TextureMipmaps = false; ParticleCollisions = false; MaxPointLights = 4; break;
            case Middle: Shadows = true; ShadowResolution = 512; Antialiasing = 0; TextureMipmaps = false; ParticleCollisions = true; MaxPointLights = 8; break;
            case High: Shadows = true; ShadowResolution = 2048; Antialiasing = 4; TextureMipmaps = true; ParticleCollisions = true; MaxPointLights = 8; break;
            default: return;
        }
        Level = level;
        Changed?.Invoke(this);
    }
}

/// <summary>What the renderer did in the last frame.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; set; }
    public long Vertices { get; set; }
    public long Triangles { get; set; }
    public int ShadowDrawCalls { get; set; }
    public int StaticChunks { get; set; }
    public int InstancedDraws { get; set; }
    public int Particles { get; set; }
    public int Cameras { get; set; }
    public double FrameMilliseconds { get; set; }

    public void Clear()
    {
        DrawCalls = 0; Vertices = 0; Triangles = 0; ShadowDrawCalls = 0; StaticChunks = 0;
        InstancedDraws = 0; Particles = 0; Cameras = 0;
    }

    /// <summary>Counts one draw of <paramref name="vertices"/> vertices and <paramref name="triangles"/> triangles.</summary>
    public void CountDraw(long vertices, long triangles)
    {
        DrawCalls++;
        Vertices += vertices;
        Triangles += triangles;
    }

    public override string ToString() => $"{DrawCalls} draw calls ({ShadowDrawCalls} shadow), {Vertices} vertices, {Triangles} triangles, {StaticChunks} chunks, {InstancedDraws} instanced, {Particles} particles";
}
