namespace Rolvia.Platform.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light: directional (the sun; shines along its object's forward) or a point light whose
/// <see cref="Range"/> is where its contribution fades to nothing.
/// </summary>
public sealed class Light : RenderComponent
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>A directional light with shadows casts them through the shadow map pass.</summary>
    public bool Shadows { get; set; }

    private protected override void Register(RenderWorld world) => world.Register(this);
    private protected override void Unregister(RenderWorld world) => world.Unregister(this);
}
