/*
 * Builds the particle and light objects for a starting life, a burning ball and a fire that has
 * gone out. Register publishes the life-start and steam builders under their paths, while
 * AttachFire works directly on the balls of a BallSwitcher and looks the steam up by path, so
 * Register has to come first. AttachFire prepares everything unlit and stores it in each ball's
 * BallStatus, which is where the code that lights or quenches a ball finds it.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>The run's effect templates: the shimmer where a life begins (and at the destination).</summary>
public static class LevelEffects
{
    public const string LifeStartPath = "Effects/LifeStart";
    public const string SteamPath = "Effects/Steam";

    public static void Register(ResourceRegistry r)
    {
        r.Register(LifeStartPath, LifeStart);
        r.Register(SteamPath, Steam);
    }

    /// <summary>Gives the two balls that burn their flames, their charred look and the steam when the fire goes out.</summary>
    public static void AttachFire(BallSwitcher switcher)
    {
        // Driven by the flammability flag and not by a list of names, so the flag must be set
        // before this runs. Empty slots and balls without a BallStatus are skipped.
        foreach (var ball in switcher.ballObject)
        {
            var status = ball?.GetComponent<BallStatus>();
            if (ball == null || status == null || !status.flammability) continue;
            var fire = new SceneObject("FireBall", ball.Transform);
            // World space leaves flames where they were emitted, so a moving ball trails fire; in
            // local space they would turn with the rolling ball, their parent.
            fire.AddComponent(new ParticleSystem
            {
                Shape = ParticleShape.Sphere, ShapeRadius = 0.45f, RateOverTime = 90, SimulationSpace = ParticleSpace.World,
                StartLifetime = new FloatRange(0.3f, 0.7f), StartSpeed = new FloatRange(0.2f, 0.8f), StartSize = new FloatRange(0.25f, 0.5f),
                GravityModifier = -0.35f, StartColor = new Color(1f, 0.75f, 0.2f), StartColor2 = new Color(1f, 0.35f, 0.05f),
                ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, new Color(1f, 0.4f, 0.1f, 0.8f)), (1f, new Color(0.3f, 0.1f, 0.05f, 0))),
                SizeOverLifetime = FloatCurve.Linear(1f, 0.3f),
                Material = new Material("Flame") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot(), Unlit = true },
            });
            fire.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.55f, 0.2f), Intensity = 2.5f, Range = 6f });
            // Hides flames and light together until the ball catches fire.
            fire.SetActive(false);
            status.fireBall = fire;
            status.steamParticles = Resources.Load(SteamPath);
            var normal = ball.GetComponent<MeshRenderer>()?.Material;
            // A separate material, because tinting the normal one would char whatever else shares
            // it and lose the look to return to. It keeps the texture, so the ball stays
            // recognisable. Without a renderer both looks are null.
            var charred = normal == null ? null : new Material(normal.Name + "Firing", new Color(0.35f, 0.2f, 0.14f))
            {
                Texture = normal.Texture, Emission = new Color(0.45f, 0.12f, 0.02f), Smoothness = 0.05f,
            };
            // PaperBall is matched by object name and any other flammable ball takes the wooden
            // fields, so renaming the paper ball would put its looks in the wrong pair.
            if (ball.Name == "PaperBall") { status.paperNormalMat = normal; status.paperFiringMat = charred; }
            else { status.woodenNormalMat = normal; status.woodenFiringMat = charred; }
        }
    }

    /// <summary>A puff of white steam rising where a fire went out.</summary>
    public static SceneObject Steam()
    {
        var o = new SceneObject("SteamParticles");
        // Emits about 60 puffs (1.5 s at 40 per second), the last gone by 3.5 s. Negative gravity
        // lifts them, and they fade in over the first fifth of their life so that none pops into
        // view.
        var ps = new ParticleSystem
        {
            Shape = ParticleShape.Hemisphere, ShapeRadius = 0.4f, Loop = false, Duration = 1.5f, RateOverTime = 40f,
            StartLifetime = new FloatRange(1f, 2f), StartSpeed = new FloatRange(0.6f, 1.4f), StartSize = new FloatRange(0.4f, 0.8f),
            GravityModifier = -0.1f, Drag = 0.8f, StartColor = new Color(0.95f, 0.95f, 0.97f, 0.6f),
            ColorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0)), (0.2f, new Color(1, 1, 1, 0.6f)), (1f, new Color(1, 1, 1, 0))),
            SizeOverLifetime = FloatCurve.Linear(0.6f, 1.8f),
            Material = new Material("Steam") { Blend = BlendMode.Transparent, Texture = ProceduralTexture.SoftDot() },
        };
        o.AddComponent(ps);
        o.AddComponent<FallOff>();
        return o;
    }

    /// <summary>A rising column of sparks and a ring burst, gone after four seconds.</summary>
    public static SceneObject LifeStart()
    {
        var o = new SceneObject("LifeStartParticle");
        // Shared by the column and the ring, so a change to it shows in both.
        var spark = new Material("LifeStartSpark") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot(), Unlit = true };
        // About 154 sparks over 2.2 s; the last, living up to 1.6 s, is gone by 3.8 s, inside the
        // four seconds. A longer duration or lifetime would risk cutting them off.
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
        // With a zero rate the ring comes wholly from the burst of 48 at time 0; without that
        // burst it would emit nothing.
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
        // Unlike the non-looping particle systems, a light has no duration of its own to end it.
        glow.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.6f, 0.85f, 1f), Intensity = 1.6f, Range = 6f });
        glow.AddComponent<FallOff>();
        o.AddComponent<FallOff>();
        return o;
    }
}
