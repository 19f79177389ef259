using System.Numerics;

namespace Rolvia.Platform.Rendering;

public enum FogMode { Off, Linear, Exponential, ExponentialSquared }
public enum AmbientMode
{
    /// <summary>One ambient colour from every direction.</summary>
    Flat,
    /// <summary>Ambient from the sky colours: top from above, horizon from the sides, bottom from below.</summary>
    Sky,
}

/// <summary>Final colour adjustments of a sky's mood (the per-weather grading profiles).</summary>
public struct ColorGrading
{
    public float Exposure;   // multiplier, 1 = unchanged
    public float Contrast;   // 1 = unchanged
    public float Saturation; // 1 = unchanged, 0 = grey
    public Color Tint;       // multiplied in, white = unchanged

    public static ColorGrading Neutral => new() { Exposure = 1, Contrast = 1, Saturation = 1, Tint = Color.White };
}

/// <summary>Sky gradient, ambient light, fog and grading: what a time of day and weather look like.</summary>
public sealed class SkyLook
{
    public Color SkyTop { get; set; } = new(0.23f, 0.45f, 0.82f);
    public Color SkyHorizon { get; set; } = new(0.72f, 0.84f, 0.95f);
    public Color SkyBottom { get; set; } = new(0.55f, 0.62f, 0.7f);
    /// <summary>Colour of the sun's disc in the sky (alpha 0 hides it); its direction is the sun light's.</summary>
    public Color SunDisc { get; set; } = new(1f, 0.95f, 0.8f, 1f);
    /// <summary>Angular radius of the disc in degrees.</summary>
    public float SunSize { get; set; } = 2.5f;

    public AmbientMode Ambient { get; set; } = AmbientMode.Sky;
    public Color AmbientColor { get; set; } = new(0.4f, 0.42f, 0.46f);
    public float AmbientIntensity { get; set; } = 1f;

    public FogMode Fog { get; set; } = FogMode.Off;
    public Color FogColor { get; set; } = new(0.72f, 0.84f, 0.95f);
    public float FogDensity { get; set; } = 0.01f;
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 300f;

    public ColorGrading Grading { get; set; } = ColorGrading.Neutral;

    /// <summary>
    /// Clouds, stars, a planet or a galaxy painted round the whole view: an equirectangular picture
    /// (u along the compass from +z toward +x, v from straight up to straight down) laid over the
    /// gradient and the sun's disc by its alpha. Null draws the gradient alone.
    /// </summary>
    public Texture? Panorama { get; set; }
    /// <summary>Where the disc (sun or moon) is drawn, toward it; null puts it against the sun light.</summary>
    public Vector3? SunDiscDirection { get; set; }
    /// <summary>A lightning flash brightening sky and fog, 0 (none) to 1 (full).</summary>
    public float Flash { get; set; }

    public SkyLook Clone() => (SkyLook)MemberwiseClone();

    /// <summary>Distance past which fog leaves less than 1/255 of a surface (infinite without fog).</summary>
    public float FogOpaqueDistance => Fog switch
    {
        FogMode.Linear => FogEnd,
        FogMode.Exponential => FogDensity > 0 ? MathF.Log(255f) / FogDensity : float.PositiveInfinity,
        FogMode.ExponentialSquared => FogDensity > 0 ? MathF.Sqrt(MathF.Log(255f)) / FogDensity : float.PositiveInfinity,
        _ => float.PositiveInfinity,
    };
}

/// <summary>
/// The engine's environment for drawing: the sky look in force, the sun, and the menu blur. It is
/// reset when a scene unloads, so each scene sets its own (usually through a <see cref="Sky"/> object).
/// </summary>
public sealed class RenderSettings
{
    public SkyLook Look { get; set; } = new();
    /// <summary>The light that casts the shadow map and lights the sky's sun disc; null picks the brightest directional light.</summary>
    public Light? Sun { get; set; }
    /// <summary>Blurs the 3D picture (shown behind pause and other menus).</summary>
    public bool MenuBlur { get; set; }
    /// <summary>Blur radius in pixels of the full-size picture.</summary>
    public float MenuBlurRadius { get; set; } = 6f;

    public static RenderSettings Current => RenderWorld.Of(Engine.Current).Settings;

    public void Reset()
    {
        Look = new SkyLook();
        Sun = null;
        MenuBlur = false;
        MenuBlurRadius = 6f;
    }
}

/// <summary>
/// A sky object: while it is active its look is the one drawn (the most recently enabled sky wins), so
/// choosing a weather is activating one sky object among several.
/// </summary>
public sealed class Sky : RenderComponent
{
    public SkyLook Look { get; set; } = new();

    private protected override void Register(RenderWorld world) => world.Register(this);
    private protected override void Unregister(RenderWorld world) => world.Unregister(this);
}

/// <summary>A named colour grading (the post-processing profile a volume shows).</summary>
public sealed class PostProcessProfile
{
    public PostProcessProfile(string name, ColorGrading grading) { Name = name; Grading = grading; }
    public string Name { get; }
    public ColorGrading Grading { get; set; }
    public override string ToString() => Name;
}

/// <summary>
/// The scene's colour-grading volume: while it is enabled with a profile, that profile grades the
/// picture instead of the sky look's own grading (the most recently enabled volume wins).
/// </summary>
public sealed class PostProcessVolume : Component
{
    private RenderWorld? world;

    public PostProcessProfile? profile { get; set; }

    protected override void OnEnable()
    {
        world = RenderWorld.Of(SceneObject.Engine);
        world.Register(this);
    }

    protected override void OnDisable()
    {
        world?.Unregister(this);
        world = null;
    }
}
