using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>The run's effect templates: the shimmer where a life begins (and at the destination).</summary>
public static class LevelEffects
{
    public const string LifeStartPath = "Effects/LifeStart";

    public static void Register(ResourceRegistry r) => r.Register(LifeStartPath, LifeStart);

    /// <summary>A rising column of sparks and a ring burst, gone after four seconds.</summary>
    public static SceneObject LifeStart()
    {
        var o = new SceneObject("LifeStartParticle");
        var spark = new Material("LifeStartSpark") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot(), Unlit = true };
        var column = new ParticleSystem
        {
            Shape = ParticleShape.Cone, ShapeRadius = 0.9f, ConeAngle = 4f, Loop = false, Duration = 2.2f, RateOverTime = 70f,
            StartLifetime = new FloatRange(0.9f, 1.6f), StartSpeed = new FloatRange(1.5f, 3.2f), StartSize = new FloatRange(0.08f, 0.2f),
            StartColor = new Color(0.55f, 0.85f, 1f), StartColor2 = new Color(1f, 1f, 0.8f),
            ColorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0)), (0.15f, Color.White), (1f, new Color(1, 1, 1, 0))),
            Material = spark,
        };
        o.AddComponent(column);
        var ring = new SceneObject("Ring", o.Transform);
        ring.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        var burst = new ParticleSystem
        {
            Shape = ParticleShape.Hemisphere, ShapeRadius = 0.2f, Loop = false, Duration = 1f, RateOverTime = 0f,
            StartLifetime = new FloatRange(0.5f, 0.8f), StartSpeed = new FloatRange(3f, 4.5f), StartSize = new FloatRange(0.12f, 0.22f),
            StartColor = new Color(0.7f, 0.95f, 1f), Drag = 2.5f, Material = spark,
            ColorOverLifetime = new ColorGradient((0f, Color.White), (1f, new Color(1, 1, 1, 0))),
        };
        burst.Bursts.Add(new ParticleBurst(0f, 48));
        ring.AddComponent(burst);
        var glow = new SceneObject("Glow", o.Transform);
        glow.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.6f, 0.85f, 1f), Intensity = 1.6f, Range = 6f });
        glow.AddComponent<FallOff>();
        o.AddComponent<FallOff>();
        return o;
    }
}
