/*
 * Checks when a ParticleSystem emits, ages, collides and clears its particles. Each test gets its
 * systems from Emitter and then advances the host; a frame without a given length lasts 0.01 s, so
 * 100 frames make a second. Apart from the first test, which turns it on midway, hosts are created
 * with SimulatesParticles set, since particles stand still without it.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Starts from a system that emits nothing by itself, so a test counts only what its callback
    /// adds. The callback runs after the defaults, which lets it override them, and before the
    /// component is attached, so the system joins the scene fully set up.
    /// </summary>
    private static ParticleSystem Emitter(HeadlessHost host, Action<ParticleSystem> set, Vector3? at = null)
    {
        var o = new SceneObject("Fx");
        o.Transform.Position = at ?? Vector3.Zero;
        var ps = new ParticleSystem { RateOverTime = 0, StartSpeed = 0, StartLifetime = 1f, Loop = false, Duration = 10 };
        set(ps);
        return o.AddComponent(ps);
    }

    [Fact]
    public void A_host_that_draws_nothing_leaves_particles_still_until_asked()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(host, p => p.Bursts.Add(new ParticleBurst(0, 20)));
        host.Frames(10);
        Assert.Equal(0, ps.ParticleCount);
        // The ten frames before this must not have used up the burst at time 0: the next frame
        // still emits all 20.
        host.SimulatesParticles = true;
        host.Frames(1);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void BurstParticlesLiveTheirLifetimeAndChangeColourAndSizeOverIt()
    {
        using var host = new HeadlessHost { SimulatesParticles = true };
        var ps = Emitter(host, p =>
        {
            p.Bursts.Add(new ParticleBurst(0, 20));
            p.StartColor = Color.White;
            p.StartSize = 2f;
            p.ColorOverLifetime = ColorGradient.Between(Color.White, new Color(1, 0, 0, 0));
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        });
        host.Frames(1);
        Assert.Equal(20, ps.ParticleCount);
        // Together with the first frame this makes 50, half of the 1 s lifetime. Green and alpha
        // are then midway from 1 to 0, and size is 2 * 0.5 = 1. The 51 frames further down pass
        // the full lifetime.
        host.Frames(49); // half a second of life
        Assert.Equal(20, ps.ParticleCount);
        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 2);
        Assert.Equal(1f, p.Color.r, 2);
        Assert.Equal(0.5f, p.Color.g, 2);
        Assert.Equal(0.5f, p.Color.a, 2);
        Assert.Equal(1f, p.Size, 2);
        host.Frames(51);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_seeded_system_emits_the_same_particles_on_demand()
    {
        using var host = new HeadlessHost { SimulatesParticles = true };
        Vector3[] Burst()
        {
            var ps = Emitter(host, p => { p.Shape = ParticleShape.Box; p.BoxSize = new Vector3(4, 4, 4); p.StartLifetime = 5f; });
            // The seed has to be set before Emit, which adds its particles at once with no frame
            // run.
            ps.SetSeed(7);
            ps.Emit(5);
            return Enumerable.Range(0, ps.ParticleCount).Select(i => ps.Particles[i].Position).ToArray();
        }
        var first = Burst();
        Assert.Equal(5, first.Length);
        // Without this, a system that put every particle on one spot would pass the comparison
        // below.
        Assert.True(first.Distinct().Count() > 1, "the particles should spread over the box");
        Assert.Equal(first, Burst());
    }

    [Fact]
    public void RateOverTimeAndOverDistanceEmitTheirCounts()
    {
        using var host = new HeadlessHost { SimulatesParticles = true };
        var timed = Emitter(host, p => { p.RateOverTime = 30; p.StartLifetime = 5f; });
        host.Frames(100);
        // 30 a second for 1 s; 29 allows for a last particle not yet due. The 5 s lifetime keeps
        // any from dying during the count.
        Assert.InRange(timed.ParticleCount, 29, 30);

        var moving = Emitter(host, p => { p.RateOverDistance = 2; p.StartLifetime = 5f; });
        // Runs one frame at rest, so the distance is counted from a known start.
        host.Frames(1);
        for (int i = 0; i < 50; i++) { moving.Transform.Position += new Vector3(0.1f, 0, 0); host.Frames(1); }
        Assert.InRange(moving.ParticleCount, 9, 10); // 5 units at 2 per unit
        // Spread along the path, not heaped at the end.
        Assert.True(moving.Particles.ToArray().Min(p => p.Position.X) < 1f);

        moving.RateOverDistance = 0;
        moving.Stop(clear: true);
        Assert.Equal(0, moving.ParticleCount);
    }

    [Fact]
    public void LoopingRefiresBurstsEachLoop()
    {
        using var host = new HeadlessHost { SimulatesParticles = true };
        // Lifetime outlasts the run, so the count is a total: 3 bursts of 3 and 2 bursts of 1 make
        // 11.
        var ps = Emitter(host, p => { p.Loop = true; p.Duration = 0.5f; p.StartLifetime = 10f; p.Bursts.Add(new ParticleBurst(0, 3)); p.Bursts.Add(new ParticleBurst(0.25f, 1)); });
        host.Frames(120); // 1.2 s: loops starting at 0, 0.5, 1.0
        Assert.Equal(3 * 3 + 3 * 1 - 1, ps.ParticleCount); // the third loop's 0.25 s burst is still ahead
    }

    [Fact]
    public void CollisionsBounceOffPlanesOnlyWhenWantedAndAllowedByQuality()
    {
        using var host = new HeadlessHost { SimulatesParticles = true };
        ParticleSystem Falling(Vector3 at) => Emitter(host, p =>
        {
            p.Shape = ParticleShape.Point;
            p.StartLifetime = 3f;
            p.GravityModifier = 1f;
            p.Collisions = true;
            p.Bounce = 0.5f;
            p.Bursts.Add(new ParticleBurst(0, 1));
            p.CollisionPlanes.Add((Vector3.Zero, Vector3.UnitY));
        }, at);
        var bouncing = Falling(new Vector3(0, 2, 0));
        host.Frames(100);
        Assert.True(bouncing.CollisionCount >= 1);
        Assert.True(bouncing.Particles[0].Position.Y >= 0, "a colliding particle stays above the floor");

        // Has to come before the second run. That system still asks for collisions, so only the
        // quality level can turn them off.
        RenderWorld.Of(host.Engine).Quality.SetLevel(QualitySettings.Low);
        var ghost = Falling(new Vector3(5, 2, 0));
        host.Frames(100);
        Assert.False(ghost.CollisionsActive);
        Assert.Equal(0, ghost.CollisionCount);
        // Starting at 2, the particle must drop more than 3 units in the second, well past the
        // plane at 0.
        Assert.True(ghost.Particles[0].Position.Y < -1, "with collisions off a particle falls through");
    }

    [Fact]
    public void ParticlesStopWhileTimeIsStopped()
    {
        using var host = new HeadlessHost { SimulatesParticles = true };
        var ps = Emitter(host, p => { p.Bursts.Add(new ParticleBurst(0, 5)); });
        host.Frames(10);
        float age = ps.Particles[0].Age;
        host.Engine.Clock.TimeScale = 0;
        // Two seconds of frames, twice the lifetime, so the particles would be gone if their age
        // still advanced.
        host.Frames(200);
        Assert.Equal(age, ps.Particles[0].Age);
        Assert.Equal(5, ps.ParticleCount);
    }
}
