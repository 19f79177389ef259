using System.Numerics;

namespace Rolvia.Platform.Rendering;

/// <summary>How a material's surface combines with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Solid; drawn first, front to back, and merged into static chunks.</summary>
    Opaque,
    /// <summary>Solid where alpha ≥ <see cref="Material.AlphaCutoff"/>, a hole elsewhere (leaves, grilles).</summary>
    Cutout,
    /// <summary>See-through by alpha; drawn after the solids, far to near, without writing depth.</summary>
    Transparent,
    /// <summary>Adds light (glows, sparks); drawn with the transparent things.</summary>
    Additive,
}

/// <summary>
/// The look of a surface: colour (times the texture and the mesh's vertex colours), emission,
/// shininess and how it blends. Renderers hold materials by reference, so changing one changes
/// everything that uses it; <see cref="Clone"/> first to change a single object.
/// </summary>
public sealed class Material
{
    private static int nextId;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    public string Name { get; set; }
    public int Id { get; } = Interlocked.Increment(ref nextId);

    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Repeats of the texture across a 0..1 uv range.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Light given off regardless of lighting; channels may exceed 1 for a strong glow.</summary>
    public Color Emission { get; set; } = Color.Black;

    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    public float AlphaCutoff { get; set; } = 0.5f;

    /// <summary>0 is matte, 1 is a tight bright highlight.</summary>
    public float Smoothness { get; set; } = 0.2f;
    /// <summary>0 is plastic-like white highlights, 1 tints highlights with the colour (metal).</summary>
    public float Metallic { get; set; }

    /// <summary>Ignores lights (fog still applies): the colour is shown as it is (clouds, glowing signs).</summary>
    public bool Unlit { get; set; }
    public bool DoubleSided { get; set; }
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// See-through only: beyond this distance from the camera the surface is not drawn, and over its
    /// last quarter it fades out. Large glowing sheets seen through one another cost a software
    /// rasteriser a full layer each, and far off they add little but haze.
    /// </summary>
    public float FadeDistance { get; set; } = float.PositiveInfinity;

    public bool IsTransparent => Blend is BlendMode.Transparent or BlendMode.Additive;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color, Texture = Texture, TextureScale = TextureScale, TextureOffset = TextureOffset,
        Emission = Emission, Blend = Blend, AlphaCutoff = AlphaCutoff, Smoothness = Smoothness,
        Metallic = Metallic, Unlit = Unlit, DoubleSided = DoubleSided, ReceiveShadows = ReceiveShadows,
        FadeDistance = FadeDistance,
    };

    public override string ToString() => $"Material({Name})";
}
