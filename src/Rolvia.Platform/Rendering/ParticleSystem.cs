using System.Numerics;

namespace Rolvia.Platform.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles stay where they were born when the emitter moves (smoke trails, sparks left behind).</summary>
    World,
    /// <summary>Particles move with the emitter (an aura around the ball).</summary>
    Local,
}

/// <summary>Where new particles appear and which way they first fly (in the emitter's own terms).</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's position in random directions.</summary>
    Point,
    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying outward.</summary>
    Sphere,
    /// <summary>The upper half of that sphere.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> within <see cref="ParticleSystem.ConeAngle"/> of +Y.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleSystem.BoxSize"/>, flying along +Y (rain and snow from a box above the view).</summary>
    Box,
}

public enum ParticleRenderMode
{
    /// <summary>Square sprites facing the camera.</summary>
    Billboard,
    /// <summary>Sprites stretched along their velocity (rain streaks, fast sparks).</summary>
    Stretched,
}

/// <summary>What particles collide with: high asks the world (the course) as well as the planes, low only the planes.</summary>
public enum ParticleCollisionQuality { Low, High }

public enum SubEmitterTrigger { Birth, Collision, Death }

/// <summary>A one-off emission at a time into each loop of the system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Another system that emits where a particle of this one is born, hits something or dies.</summary>
public readonly record struct SubEmitter(ParticleSystem System, SubEmitterTrigger Trigger, int Count);

public struct Particle
{
    /// <summary>In world terms, or the emitter's terms for a local-space system.</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public Color Color;
    public float Size;

    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>Asks the world whether a particle moving from one point to another hits something.</summary>
public delegate bool ParticleRaycast(Vector3 from, Vector3 to, out Vector3 point, out Vector3 normal);

/// <summary>
/// Simple CPU particles: emitted by rate over time, by distance travelled and in bursts, with a start
/// lifetime, speed, size and colour, gravity and drag, colour and size over their life, and optional
/// collisions (with planes and whatever the world's particle raycast reports). Simulated on game time
/// after the frame's late updates, so a paused game freezes them.
/// </summary>
public sealed class ParticleSystem : RenderComponent
{
    private Particle[] particles = new Particle[64];
    private int count;
    private Random rng = new(12345);
    private float time;
    private float emitDebt;
    private float distanceDebt;
    private Vector3 lastEmitterPosition;
    private bool hasLastPosition;
    private int firedBursts;

    // --- Main -------------------------------------------------------------------------------------
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;
    public FloatRange StartLifetime { get; set; } = 2f;
    public FloatRange StartSpeed { get; set; } = 3f;
    public FloatRange StartSize { get; set; } = 0.3f;
    public FloatRange StartRotation { get; set; } = 0f;
    /// <summary>Start colour; with <see cref="StartColor2"/> set, a random mix of the two.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color? StartColor2 { get; set; }
    /// <summary>Multiple of <see cref="Gravity"/> applied to particles (0 = they float).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>The gravity particles feel at modifier 1.</summary>
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    // --- Emission ---------------------------------------------------------------------------------
    public float RateOverTime { get; set; } = 10f;
    /// <summary>Particles per unit the emitter travels.</summary>
    public float RateOverDistance { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();

    // --- Shape ------------------------------------------------------------------------------------
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.2f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // --- Over life --------------------------------------------------------------------------------
    public ColorGradient? ColorOverLifetime { get; set; }
    public FloatCurve? SizeOverLifetime { get; set; }

    // --- Collision --------------------------------------------------------------------------------
    /// <summary>Collisions wanted by this system; they also need the quality setting to allow them.</summary>
    public bool Collisions { get; set; }
    public ParticleCollisionQuality CollisionQuality { get; set; } = ParticleCollisionQuality.High;
    /// <summary>Kept fraction of the speed into the surface after a hit.</summary>
    public float Bounce { get; set; } = 0.4f;
    /// <summary>Fraction of its lifetime a particle loses per hit (1 kills it).</summary>
    public float LifetimeLoss { get; set; }
    /// <summary>Planes as (point, normal) that particles bounce off, besides the world raycast.</summary>
    public List<(Vector3 point, Vector3 normal)> CollisionPlanes { get; } = new();
    public bool SubEmittersEnabled { get; set; } = true;
    public List<SubEmitter> SubEmitters { get; } = new();

    // --- Drawing ----------------------------------------------------------------------------------
    /// <summary>Texture and blending of the sprites; null draws soft white dots blended by alpha.</summary>
    public Material? Material { get; set; }
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Length of a stretched sprite per unit of speed.</summary>
    public float StretchFactor { get; set; } = 0.08f;

    // --- State ------------------------------------------------------------------------------------
    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    /// <summary>Seconds into the current loop.</summary>
    public float Time => time;
    /// <summary>Whether collisions run this frame (wanted here and allowed by quality).</summary>
    public bool CollisionsActive => Collisions && (World?.Quality.ParticleCollisions ?? true);
    /// <summary>Particle hits counted since start (tests and effects read it).</summary>
    public int CollisionCount { get; private set; }

    public void SetSeed(int seed) => rng = new Random(seed);

    public void Play()
    {
        if (!IsPlaying) { time = 0; firedBursts = 0; emitDebt = 0; }
        IsPlaying = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now from the shape.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn(null, null);
    }

    /// <summary>Emits <paramref name="n"/> particles at a world point (a sub-emitter's use).</summary>
    public void EmitAt(Vector3 worldPosition, int n)
    {
        for (int i = 0; i < n; i++) Spawn(worldPosition, null);
    }

    private protected override void Register(RenderWorld world) => world.Register(this);
    private protected override void Unregister(RenderWorld world) => world.Unregister(this);

    protected override void OnEnable()
    {
        base.OnEnable();
        hasLastPosition = false;
        if (PlayOnAwake) Play();
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the render world calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var emitterPos = Transform.Position;
        if (IsPlaying)
        {
            time += dt;
            emitDebt += RateOverTime * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn(null, null);

            FireBursts(time);

            if (RateOverDistance > 0 && hasLastPosition)
            {
                var moved = emitterPos - lastEmitterPosition;
                float dist = moved.Length();
                distanceDebt += dist * RateOverDistance;
                int m = (int)distanceDebt;
                distanceDebt -= m;
                // Spread them along the path so a fast emitter leaves a line, not a clump.
                for (int i = 0; i < m; i++) Spawn(lastEmitterPosition + moved * ((i + 1f) / m), null);
            }

            if (time >= Duration)
            {
                if (Loop) { time -= Duration; firedBursts = 0; FireBursts(time); }
                else IsPlaying = false;
            }
        }
        lastEmitterPosition = emitterPos;
        hasLastPosition = true;
        Step(dt);
    }

    /// <summary>Fires every burst of this loop that is due by <paramref name="upTo"/> and has not fired yet.</summary>
    private void FireBursts(float upTo)
    {
        for (int b = 0; b < Bursts.Count && b < 32; b++)
        {
            if ((firedBursts & (1 << b)) != 0 || Bursts[b].Time > upTo) continue;
            firedBursts |= 1 << b;
            for (int i = 0; i < Bursts[b].Count; i++) Spawn(null, null);
        }
    }

    private void Step(float dt)
    {
        bool collide = CollisionsActive;
        var raycast = CollisionQuality == ParticleCollisionQuality.High ? World?.ParticleRaycast : null;
        bool local = SimulationSpace == ParticleSpace.Local;
        var gravity = Gravity * GravityModifier;
        if (local && gravity != Vector3.Zero) gravity = Transform.InverseTransformDirection(gravity);
        float dragKeep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        Matrix4x4 toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                Died(i);
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * dragKeep;
            var from = p.Position;
            var to = from + p.Velocity * dt;
            if (collide && (CollisionPlanes.Count > 0 || raycast != null))
            {
                var wFrom = local ? Vector3.Transform(from, toWorld) : from;
                var wTo = local ? Vector3.Transform(to, toWorld) : to;
                if (Hit(wFrom, wTo, raycast, out var point, out var normal))
                {
                    CollisionCount++;
                    var wv = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                    float into = Vector3.Dot(wv, normal);
                    if (into < 0) wv -= (1f + Bounce) * into * normal;
                    var rest = point + normal * 0.01f;
                    if (local)
                    {
                        Matrix4x4.Invert(toWorld, out var toLocal);
                        to = Vector3.Transform(rest, toLocal);
                        p.Velocity = Vector3.TransformNormal(wv, toLocal);
                    }
                    else
                    {
                        to = rest;
                        p.Velocity = wv;
                    }
                    p.Age += p.Lifetime * LifetimeLoss;
                    Trigger(SubEmitterTrigger.Collision, point);
                }
            }
            p.Position = to;
            float t = p.NormalizedAge;
            p.Color = ColorOverLifetime != null ? p.StartColor * ColorOverLifetime.Evaluate(t) : p.StartColor;
            p.Size = SizeOverLifetime != null ? p.StartSize * SizeOverLifetime.Evaluate(t) : p.StartSize;
            if (p.Age >= p.Lifetime) { Died(i); i--; }
        }
    }

    private bool Hit(Vector3 from, Vector3 to, ParticleRaycast? raycast, out Vector3 point, out Vector3 normal)
    {
        foreach (var (pp, pn) in CollisionPlanes)
        {
            var n = Vector3.Normalize(pn);
            float a = Vector3.Dot(from - pp, n), b = Vector3.Dot(to - pp, n);
            if (a >= 0 && b < 0)
            {
                float k = a / (a - b);
                point = from + (to - from) * k;
                normal = n;
                return true;
            }
        }
        if (raycast != null && raycast(from, to, out point, out normal)) return true;
        point = default; normal = default;
        return false;
    }

    private void Died(int i)
    {
        var pos = WorldPositionOf(particles[i]);
        particles[i] = particles[--count];
        Trigger(SubEmitterTrigger.Death, pos);
    }

    private Vector3 WorldPositionOf(in Particle p) => SimulationSpace == ParticleSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    private void Trigger(SubEmitterTrigger trigger, Vector3 worldPos)
    {
        if (!SubEmittersEnabled || SubEmitters.Count == 0) return;
        foreach (var s in SubEmitters)
            if (s.Trigger == trigger && s.System != this) s.System.EmitAt(worldPos, s.Count);
    }

    private void Spawn(Vector3? worldPosition, Vector3? velocity)
    {
        if (count >= MaxParticles) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        var (lp, dir) = ShapeSample();
        bool local = SimulationSpace == ParticleSpace.Local;
        Vector3 pos;
        Vector3 vel = dir * StartSpeed.Pick(rng);
        if (worldPosition is { } wp)
            pos = local ? Transform.InverseTransformPoint(wp) : wp;
        else
            pos = local ? lp : Transform.TransformPoint(lp);
        if (!local) vel = Transform.TransformDirection(vel);
        if (velocity is { } v) vel = v;
        var start = StartColor2 is { } c2 ? Color.Lerp(StartColor, c2, (float)rng.NextDouble()) : StartColor;
        float size = StartSize.Pick(rng);
        particles[count++] = new Particle
        {
            Position = pos, Velocity = vel, StartColor = start, StartSize = size,
            Lifetime = Math.Max(1e-3f, StartLifetime.Pick(rng)), Rotation = StartRotation.Pick(rng),
            Color = ColorOverLifetime != null ? start * ColorOverLifetime.Evaluate(0) : start,
            Size = SizeOverLifetime != null ? size * SizeOverLifetime.Evaluate(0) : size,
        };
        Trigger(SubEmitterTrigger.Birth, WorldPositionOf(particles[count - 1]));
    }

    private Vector3 RandomUnit()
    {
        // Rejection keeps the directions uniform.
        while (true)
        {
            var v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    private (Vector3 position, Vector3 direction) ShapeSample()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = RandomUnit();
                if (Shape == ParticleShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                return (d * ShapeRadius * MathF.Cbrt((float)rng.NextDouble()), d);
            }
            case ParticleShape.Cone:
            {
                float a = (float)rng.NextDouble() * MathF.Tau;
                float r = MathF.Sqrt((float)rng.NextDouble());
                var rim = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                float tilt = ConeAngle * MathUtil.Deg2Rad * r;
                var d = Vector3.Normalize(new Vector3(0, MathF.Cos(tilt), 0) + rim * MathF.Sin(tilt));
                return (rim * ShapeRadius * r, d);
            }
            case ParticleShape.Box:
            {
                var h = BoxSize * 0.5f;
                var p = new Vector3(((float)rng.NextDouble() * 2 - 1) * h.X, ((float)rng.NextDouble() * 2 - 1) * h.Y, ((float)rng.NextDouble() * 2 - 1) * h.Z);
                return (p, Vector3.UnitY);
            }
            default:
                return (Vector3.Zero, RandomUnit());
        }
    }
}
