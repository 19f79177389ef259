/*
 * Builds the life, score and health pickups, the motes that chase the ball, and the heat zone,
 * with generated meshes, textures and sounds. Register gives the registry a factory for each
 * resource path, so nothing is built until a path is asked for. Pickup uses the number of the ball
 * type as an index into tints and chimes, and a score pickup loads the motes by their path, which
 * therefore has to be registered by then. PickupBob and SelfRemoveWhenEmpty add small per-frame
 * behaviour to the built objects.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>The pickups ("Extras/LifeBall", "Extras/ScoreBall", "Extras/HealthBall"), the chasing score ball and the heat zone.</summary>
public static class PickupTemplates
{
    public const string ScoreBallFollowPath = "Extras/ScoreBallFollow";

    public static void Register(ResourceRegistry r)
    {
        r.Register("Extras/LifeBall", () => Pickup(GE.ExtraBallType.LifeBall));
        r.Register("Extras/ScoreBall", () => Pickup(GE.ExtraBallType.ScoreBall));
        r.Register("Extras/HealthBall", () => Pickup(GE.ExtraBallType.HealthBall));
        r.Register(ScoreBallFollowPath, ScoreBallFollow);
        r.Register("Extras/Warming", HeatZone);
    }

    /// <summary>
    /// Indexed by GE.ExtraBallType as an integer: 0 is life in red, 1 score in gold, 2 health in
    /// green. MakeChime and the three-slot clip arrays use the same numbering, so a new type needs
    /// a place in all of them; a value of 3 would throw on the tint first.
    /// </summary>
    private static readonly Color[] Tints = [new(1f, 0.35f, 0.42f), new(1f, 0.82f, 0.25f), new(0.35f, 0.95f, 0.5f)];

    // Made once per process: a map may hold thousands of pickups, and each would otherwise build its
    // own sphere, glow texture and synthesized chime (most of a pickup's cost to load).
    [SurvivesReset] private static Mesh? sphere;
    [SurvivesReset] private static Texture? glow;
    [SurvivesReset] private static readonly AudioClip?[] chimes = new AudioClip?[3];

    private static AudioClip Chime(int kind) => chimes[kind] ??= MakeChime(kind);

    /// <summary>
    /// Life and score sound two tones in a ratio of 3 to 2 (660 and 990, 880 and 1320), while
    /// health sweeps up one octave, from 440 to 880.
    /// </summary>
    private static AudioClip MakeChime(int kind) => kind switch
    {
        0 => Signal.Tone(Waveform.Sine, 660, 0.5f).Mix(Signal.Tone(Waveform.Sine, 990, 0.4f, 0.6f), 1f, 0.08f).Decay(0.18f).Normalize(0.6f).ToClip("LifeChime"),
        1 => Signal.Tone(Waveform.Triangle, 880, 0.35f).Mix(Signal.Tone(Waveform.Triangle, 1320, 0.3f, 0.5f), 1f, 0.05f).Decay(0.12f).Normalize(0.5f).ToClip("ScoreChime"),
        _ => Signal.Sweep(Waveform.Sine, 440, 880, 0.45f).Decay(0.2f).Normalize(0.55f).ToClip("HealthChime"),
    };

    public static SceneObject Pickup(GE.ExtraBallType type)
    {
        int k = (int)type;
        var o = new SceneObject(type.ToString());
        // The visible ball sits on a child of its own, so that PickupBob can move and turn it
        // while the trigger on the parent stays put.
        var stay = new SceneObject("Stay", o.Transform);
        stay.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var look = new Material(type + "Look", Tints[k]) { Emission = Tints[k] * 0.6f, Smoothness = 0.85f };
        stay.AddComponent(new MeshRenderer(sphere ??= Mesh.Sphere(0.35f, 24, 16), look) { CastShadows = false });
        stay.AddComponent(new Light { Type = LightType.Point, Color = Tints[k], Intensity = 1.4f, Range = 4f });
        stay.AddComponent<PickupBob>();
        var explode = new SceneObject("Explode", o.Transform);
        explode.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        explode.AddComponent(Burst(Tints[k]));
        // Kept inactive so that the one-shot burst does not go off at load.
        explode.SetActive(false);
        // Centred on the ball's resting height, but with a radius of 0.8 against the ball's 0.35,
        // so a near pass touches it too.
        o.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.8f, Center = new Vector3(0, 0.6f, 0) });
        o.AddComponent(new AudioSource { PlayOnAwake = false });
        // The array keeps the numbering of the types with a single slot filled, so a pickup does
        // not cause the other two chimes to be synthesized.
        var clips = new AudioClip?[3];
        clips[k] = Chime(k);
        o.AddComponent(new ExtraBall
        {
            extraBallType = type, audioClips = clips,
            ScoreBallFollow = type == GE.ExtraBallType.ScoreBall ? Resources.Load(ScoreBallFollowPath) : null,
        });
        return o;
    }

    /// <summary>The burst of sparks of a pickup being taken, in <paramref name="tint"/>.</summary>
    public static ParticleSystem Burst(Color tint)
    {
        var burst = new ParticleSystem
        {
            Shape = ParticleShape.Sphere, ShapeRadius = 0.2f, Loop = false, Duration = 1f, RateOverTime = 0f,
            StartLifetime = new FloatRange(0.4f, 0.8f), StartSpeed = new FloatRange(2f, 4f), StartSize = new FloatRange(0.08f, 0.16f), Drag = 2f,
            StartColor = tint, ColorOverLifetime = new ColorGradient((0f, Color.White), (1f, new Color(1, 1, 1, 0))),
            Material = new Material("PickupBurst") { Blend = BlendMode.Additive, Texture = glow ??= ProceduralTexture.SoftDot(), Unlit = true },
        };
        // With a rate of 0 and no loop, these 40 sparks at time 0 are the whole burst. The last of
        // them is gone after 0.8 s, inside the duration of 1 s.
        burst.Bursts.Add(new ParticleBurst(0f, 40));
        return burst;
    }

    /// <summary>Five golden motes bursting out of the pickup's place, each chasing the ball.</summary>
    public static SceneObject ScoreBallFollow()
    {
        var root = new SceneObject("ScoreBallFollow") { Tag = "ScoreBall" };
        var look = new Material("ScoreMote", new Color(1f, 0.85f, 0.3f)) { Emission = new Color(0.9f, 0.65f, 0.15f), Unlit = true };
        for (int i = 0; i < 5; i++)
        {
            // The motes stand 72 degrees apart on a circle of radius 0.3, each 0.1 higher than the
            // one before: mote 0 is at (0.3, 0.6, 0), mote 4 at a height of 1.
            float a = i * MathF.Tau / 5;
            var mote = new SceneObject("ScoreBall" + i, root.Transform) { Tag = "ScoreBall" };
            mote.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.3f, 0.6f + 0.1f * i, MathF.Sin(a) * 0.3f);
            mote.AddComponent(new MeshRenderer(Mesh.Sphere(0.12f, 12, 8), look) { CastShadows = false });
            mote.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.4f });
            mote.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            // Emits by distance alone: 12 particles per unit travelled and none while the mote
            // stands still. The trail is parented to the mote of the current pass of the loop.
            ParticleSystem Trail(string name)
            {
                var t = new SceneObject(name, mote.Transform);
                return t.AddComponent(new ParticleSystem
                {
                    Shape = ParticleShape.Point, RateOverTime = 0f, RateOverDistance = 12f, StartLifetime = new FloatRange(0.3f, 0.5f),
                    StartSpeed = 0.05f, StartSize = new FloatRange(0.06f, 0.1f), StartColor = new Color(1f, 0.8f, 0.3f),
                    ColorOverLifetime = new ColorGradient((0f, Color.White), (1f, new Color(1, 1, 1, 0))),
                    Material = new Material("ScoreTrail") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot(), Unlit = true },
                });
            }
            var vanish = new SceneObject("DestroyAnim", mote.Transform);
            var pop = new ParticleSystem
            {
                Shape = ParticleShape.Sphere, ShapeRadius = 0.1f, Loop = false, Duration = 0.5f, RateOverTime = 0f, StartLifetime = 0.4f,
                StartSpeed = new FloatRange(1f, 2f), StartSize = 0.08f, StartColor = new Color(1f, 0.9f, 0.4f),
                Material = new Material("ScorePop") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot(), Unlit = true },
            };
            pop.Bursts.Add(new ParticleBurst(0f, 16));
            vanish.AddComponent(pop);
            vanish.SetActive(false);
            mote.AddComponent(new ScoreBallFollowBall { destroyAnim = vanish, tri1 = Trail("Trail1"), tri2 = Trail("Trail2") });
        }
        root.AddComponent(new SelfRemoveWhenEmpty());
        return root;
    }

    /// <summary>A shimmering orange box of hot air.</summary>
    public static SceneObject HeatZone()
    {
        var o = new SceneObject("Warming");
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 3, 4), Center = new Vector3(0, 1.5f, 0) });
        o.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Box, BoxSize = new Vector3(4, 0.2f, 4), RateOverTime = 30, StartLifetime = new FloatRange(1f, 1.6f),
            StartSpeed = new FloatRange(1f, 2f), StartSize = new FloatRange(0.2f, 0.4f), StartColor = new Color(1f, 0.45f, 0.1f, 0.5f),
            ColorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0)), (0.3f, Color.White), (1f, new Color(1, 1, 1, 0))),
            Material = new Material("HeatShimmer") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot(), Unlit = true },
        });
        o.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.5f, 0.15f), Intensity = 1.2f, Range = 5f });
        o.AddComponent<Warming>();
        return o;
    }
}

/// <summary>A pickup's gentle hover and turn.</summary>
public sealed class PickupBob : Component
{
    private Vector3 home;
    /// <summary>
    /// Home is read once, so moving the object afterwards has no lasting effect: Update overwrites
    /// its position from this value.
    /// </summary>
    protected override void Start() => home = Transform.LocalPosition;
    protected override void Update()
    {
        // Position and turn are worked out afresh from the game clock, not added up, so they do
        // not drift and the pickups move in step. One bob takes 2π / 2.2, about 2.9 s, and one
        // full turn about 4.8 s.
        float t = Time.GameTime;
        Transform.LocalPosition = home + new Vector3(0, 0.12f * MathF.Sin(t * 2.2f), 0);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.3f);
    }
}

/// <summary>Removes the chasing score balls' holder once every ball in it has gone.</summary>
public sealed class SelfRemoveWhenEmpty : Component
{
    protected override void Update()
    {
        // The motes must be parented before the first Update, or the holder would remove itself at
        // once; ScoreBallFollow adds them all before this component.
        if (Transform.Children.Count == 0) SceneObject.Destroy(SceneObject);
    }
}
