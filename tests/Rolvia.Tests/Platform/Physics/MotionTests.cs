/*
 * Steps small scenes and compares how bodies move with values worked out by hand: fast rolling
 * over seams, riders on moving supports, colliders that follow their transforms, forces and drag,
 * sleep, and the kinematic switch. Three private components, Mover, Spinner and Grower, change a
 * transform from FixedUpdate, so the physics meets the change step by step as it would from game
 * code. Most expected values assume a step of 0.01 s, so a different step length would need them
 * recalculated.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Physics;

public class MotionTests
{
    /// <summary>Moves its object at a constant velocity by setting the transform every physics step.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        /// <summary>
        /// The 0.01 is the length of a fixed step in seconds; if the two differ, Velocity is no
        /// longer in metres per second.
        /// </summary>
        protected override void FixedUpdate() => Transform.Position += Velocity * 0.01f;
    }

    public enum Track { MeshSeams, MeshSeamsSkidding, RailsWithGaps }

    [Theory]
    [InlineData(Track.MeshSeams)]
    [InlineData(Track.MeshSeamsSkidding)]
    [InlineData(Track.RailsWithGaps)]
    public void A_ball_at_25_metres_per_second_never_leaves_the_surface_by_more_than_a_centimetre(Track track)
    {
        using var s = new PhysicsScene();
        float startY;
        float spin;
        if (track == Track.RailsWithGaps)
        {
            // Two parallel rails of 1 m capsules laid end to end with 2 cm gaps.
            for (int k = 0; k < 60; k++)
                foreach (float x in new[] { -0.35f, 0.35f })
                    s.Object($"Rail{k}", new Vector3(x, 0, k)).AddComponent(new CapsuleCollider { Radius = 0.05f, Height = 1.08f, Direction = 2 });
            // Seen from the front, the ball's centre is 0.5 + 0.05 = 0.55 m from a rail's axis and
            // 0.35 m to its side, which leaves √(0.3025 - 0.1225) = 0.424 m of height.
            startY = MathF.Sqrt(0.55f * 0.55f - 0.35f * 0.35f);
            spin = 25f / startY;
        }
        else
        {
            var (v, i) = Meshes.Grid(4, 60, 1f);
            s.Object("Road", Vector3.Zero).AddComponent(new MeshCollider()).SetMesh(v, i);
            startY = 0.5f;
            // 25 m/s over a radius of 0.5 m is 50 rad/s, rolling without slip. At 120 rad/s the
            // surface runs at 60 m/s, so the ball skids along the seams.
            spin = track == Track.MeshSeams ? 50f : 120f;
        }
        var ball = s.Ball(new Vector3(0, startY, 0));
        // The cap must lie above the largest spin given below, 120 rad/s, or the skidding case
        // would be clamped.
        ball.MaxAngularVelocity = 200f;
        s.Steps(30);
        // Heights are measured from where the ball settles, not from startY, so a small constant
        // contact depth does not count as a hop or a dip.
        float restY = ball.Transform.Position.Y;
        ball.Velocity = new Vector3(0, 0, 25f);
        ball.AngularVelocity = new Vector3(spin, 0, 0);
        float highest = float.MinValue, lowest = float.MaxValue;
        // At 25 m/s the 55 m take about 220 steps. The step limit inside the loop turns a stuck
        // ball into a failure instead of an endless loop.
        while (ball.Transform.Position.Z < 55f)
        {
            s.Steps(1);
            highest = MathF.Max(highest, ball.Transform.Position.Y - restY);
            lowest = MathF.Min(lowest, ball.Transform.Position.Y - restY);
            Assert.True(s.World.StepCount < 1000, "the ball stopped");
        }
        Assert.InRange(highest, -0.01f, 0.01f);
        Assert.InRange(lowest, -0.01f, 0.01f);
        Assert.True(ball.Velocity.Z > 20f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moving_platform_carries_what_rests_on_it_by_friction(bool kinematicBody)
    {
        // Without a rigid body the platform is a static collider that starts moving, driven the same way.
        using var s = new PhysicsScene();
        var platform = s.Object("Platform", new Vector3(0, -0.25f, 0));
        platform.AddComponent(new BoxCollider { Size = new Vector3(12f, 0.5f, 6f) });
        if (kinematicBody) platform.AddComponent(new Rigidbody { IsKinematic = true });
        var box = s.BoxBody(new Vector3(-2f, 0.5f, 0), Vector3.One);
        var ball = s.Ball(new Vector3(2f, 0.5f, 0));
        ball.AngularDrag = 0f;
        // Both riders are asleep when the platform sets off.
        Assert.True(s.Host.Until(() => box.IsSleeping() && ball.IsSleeping(), 1000));
        // 1.5 m/s over the 200 steps that follow is 3 m, the distance checked below.
        var mover = platform.AddComponent(new Mover { Velocity = new Vector3(1.5f, 0, 0) });
        s.Steps(200);

        float moved = platform.Transform.Position.X;
        Assert.Equal(3f, moved, 2);
        // The box slips until friction (0.6 g) has brought it to 1.5 m/s: 0.25 s and 19 cm, then rides along.
        Assert.InRange(box.Transform.Position.X, -2f + moved - 0.22f, -2f + moved - 0.16f);
        Assert.InRange(box.Velocity.X, 1.49f, 1.51f);
        // A ball rolling without slipping on a surface that starts moving takes 2/7 of its speed.
        Assert.InRange(ball.Velocity.X, 1.5f * 2f / 7f * 0.95f, 1.5f * 2f / 7f * 1.05f);
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.51f);

        // The platform now stands still, and friction must brake the box. That takes about 0.25 s
        // at 0.6 g, well within the 100 steps.
        mover.Enabled = false;
        s.Steps(100);
        Assert.Equal(3f, platform.Transform.Position.X, 2);
        Assert.InRange(box.Velocity.X, -0.01f, 0.01f);
    }

    /// <summary>Turns its object about the world up axis every physics step, as fans and rotors do.</summary>
    private sealed class Spinner : Component
    {
        public float DegreesPerStep;
        protected override void FixedUpdate() => Transform.Rotate(new Vector3(0, DegreesPerStep, 0), world: true);
    }

    [Fact]
    public void A_turntable_turned_by_its_transform_carries_a_box_around_with_it()
    {
        using var s = new PhysicsScene();
        var table = s.Object("Turntable", new Vector3(0, -0.25f, 0));
        table.AddComponent(new CylinderCollider { Radius = 3f, Height = 0.5f });
        var box = s.BoxBody(new Vector3(1.5f, 0.5f, 0), new Vector3(0.5f, 1f, 0.5f));
        s.Steps(50);
        table.AddComponent(new Spinner { DegreesPerStep = 0.5f });
        // 180 steps of 0.5 degrees make a quarter turn. The box may trail by up to 15 degrees,
        // since friction has to set it moving first.
        s.Steps(180);
        // A positive turn about +Y takes +X toward -Z.
        var p = box.Transform.Position;
        // Negating Z makes the angle grow with the turn: a box carried to (0, -1.5) in X and Z
        // reads 90 degrees.
        float angle = MathF.Atan2(-p.Z, p.X) * 180f / MathF.PI;
        Assert.InRange(angle, 75f, 91f);
        Assert.InRange(new Vector2(p.X, p.Z).Length(), 1.4f, 1.7f);
        Assert.Equal(0.5f * 180f, MathUtil.Angle(Quaternion.Identity, table.Transform.Rotation), 1);
    }

    [Fact]
    public void A_static_collider_follows_its_object_and_its_parent_when_they_move()
    {
        using var s = new PhysicsScene();
        var sign = s.Object("Sign", new Vector3(0, 0, 5f));
        var board = s.Object("Board", new Vector3(0, 1f, 5f), sign.Transform);
        board.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 0.2f) });
        var other = s.Object("Post", new Vector3(4f, 1f, 5f));
        other.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 2f, 0.2f) });
        s.Steps(2);
        Assert.True(Rolvia.Platform.Physics.Physics.Raycast(new Vector3(0, 1f, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("Board", hit.Collider.Name);

        // Only the parent is moved, so Board has to follow through the hierarchy. Post moves into
        // the ray's path at z = 3 and hides Board until it is deactivated.
        sign.Transform.Position = new Vector3(0, 0, 8f);
        other.Transform.Position = new Vector3(0, 1f, 3f);
        s.Steps(2);
        Assert.True(Rolvia.Platform.Physics.Physics.Raycast(new Vector3(0, 1f, 0), Vector3.UnitZ, out hit));
        Assert.Equal("Post", hit.Collider.Name);
        other.SetActive(false);
        s.Steps(1);
        Assert.True(Rolvia.Platform.Physics.Physics.Raycast(new Vector3(0, 1f, 0), Vector3.UnitZ, out hit));
        Assert.Equal("Board", hit.Collider.Name);
        // Board's centre is now at z = 8 and it is 0.2 thick, so its near face is at 7.9.
        Assert.Equal(7.9f, hit.Distance, 3);
    }

    /// <summary>Grows its object a little every physics step, as a scale field does.</summary>
    private sealed class Grower : Component
    {
        protected override void FixedUpdate() => Transform.LocalScale *= 1.005f;
    }

    [Fact]
    public void A_body_whose_scale_changes_every_step_keeps_resting_on_the_floor_at_its_new_size()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        var rec = ball.SceneObject.AddComponent<HookRecorder>();
        s.Steps(20);
        // Kept so that the end of the test can tell a resized shape from a replacement.
        var shape = ball.SceneObject.GetComponent<SphereCollider>()!.shapes.Single();
        var grower = ball.SceneObject.AddComponent<Grower>();
        // 1.005 to the power 139 is very nearly 2, so the ball ends at twice its size.
        s.Steps(139);
        grower.Enabled = false;
        s.Steps(50);
        float scale = ball.Transform.LocalScale.X;
        Assert.InRange(scale, 1.99f, 2.01f);
        Assert.InRange(ball.Transform.Position.Y, 0.5f * scale - 0.02f, 0.5f * scale + 0.01f);
        // One enter and no exit show that contact with the floor was held through all the
        // resizing; a rebuilt body could have reported it again.
        Assert.Equal(1, rec.CollisionEnters);
        Assert.Equal(0, rec.CollisionExits);
        Assert.Equal(1f, ball.Mass);
        // Resized in place, not rebuilt: the shape is the one it started with.
        Assert.Same(shape, ball.SceneObject.GetComponent<SphereCollider>()!.shapes.Single());
    }

    [Fact]
    public void Moving_a_dynamic_body_s_transform_in_game_code_moves_the_body_there()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        s.Steps(10);
        ball.Transform.Position = new Vector3(4f, 3f, 0);
        s.Steps(1);
        // One step of free fall from rest covers about 9.81 × 0.01² = 0.001 m, so the ball is
        // still almost where it was put.
        Assert.InRange(ball.Transform.Position.Y, 2.98f, 3f);
        Assert.Equal(4f, ball.Transform.Position.X, 4);
        // The drop of 2.5 m takes about 0.7 s, which leaves over a second of these 200 steps to
        // settle.
        s.Steps(200);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.51f);
    }

    /// <summary>
    /// Expected speeds for 10 on 2 kg: Force 10 / 2 × 0.01 = 0.05, Acceleration 10 × 0.01 = 0.1,
    /// Impulse 10 / 2 = 5, VelocityChange 10. Only the first two depend on the step length, and
    /// only Force and Impulse on the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.05f)]
    [InlineData(ForceMode.Acceleration, 0.1f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_force_of_10_on_2_kg_changes_the_speed_as_its_mode_says_within_the_same_step(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var body = s.Ball(Vector3.Zero, mass: 2f);
        body.UseGravity = false;
        body.Drag = 0f;
        s.Steps(1);
        body.AddForce(new Vector3(10f, 0, 0), mode);
        s.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 5);
        // A second step without a new call must leave the speed alone: a force acts for one step
        // and is then dropped.
        s.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 5);
    }

    [Fact]
    public void A_torque_in_force_mode_turns_by_torque_times_step_over_inertia()
    {
        using var s = new PhysicsScene();
        var body = s.Ball(Vector3.Zero, radius: 0.5f, mass: 2f);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.AddTorque(new Vector3(0, 3f, 0));
        s.Steps(1);
        // A solid sphere has an inertia of 2/5 m r², here 0.2, so 3 × 0.01 / 0.2 gives 0.15 rad/s.
        float inertia = 0.4f * 2f * 0.25f;
        Assert.Equal(3f * 0.01f / inertia, body.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Drag_is_per_second_so_a_second_of_drag_1_keeps_about_37_percent_of_the_speed()
    {
        using var s = new PhysicsScene();
        var body = s.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.Drag = 1f;
        body.Velocity = new Vector3(10f, 0, 0);
        s.Steps(100);
        // Each step keeps 1 - 1 × 0.01 of the speed, so 100 steps leave 3.66 m/s. The exact
        // exponential would give 3.68, which two decimals tell apart.
        Assert.Equal(10f * MathF.Pow(0.99f, 100), body.Velocity.X, 2);
    }

    [Fact]
    public void The_maximum_angular_velocity_holds_under_any_torque()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        ball.MaxAngularVelocity = 20f;
        for (int i = 0; i < 200; i++)
        {
            // This torque is about 583 on an inertia of 0.1, enough to add some 58 rad/s in a
            // single step, so the cap is tested in every pass.
            ball.AddTorque(new Vector3(500f, 0, 300f));
            s.Steps(1);
            Assert.True(ball.AngularVelocity.Length() <= 20.0001f, $"step {i}: {ball.AngularVelocity.Length()}");
        }
        Assert.True(ball.AngularVelocity.Length() > 19.9f);
        // No step follows, so the limit has to be applied by the setter itself and not just during
        // the simulation.
        ball.AngularVelocity = new Vector3(0, 100f, 0);
        Assert.Equal(20f, ball.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void An_explosion_pushes_nearer_bodies_harder_and_nothing_outside_its_radius()
    {
        using var s = new PhysicsScene();
        var bodies = new List<Rigidbody>();
        foreach (float d in new[] { 0.8f, 1.6f, 2.4f, 3.6f })
        {
            var b = s.Ball(new Vector3(d, 0, 0), radius: 0.3f, name: $"At{d}");
            b.UseGravity = false;
            bodies.Add(b);
        }
        s.Steps(1);
        var hit = Rolvia.Platform.Physics.Physics.OverlapSphere(Vector3.Zero, 3f);
        // The ball at 2.4 reaches in to 2.1 and is found; the one at 3.6 reaches in only to 3.3
        // and stays outside the radius of 3.
        Assert.Equal(3, hit.Length);
        foreach (var c in hit) c.AttachedRigidbody!.AddExplosionForce(1000f, Vector3.Zero, 3f);
        // The far ball is pushed directly, past the overlap query, so the zero speed expected of
        // it comes from the explosion's own falloff.
        bodies[3].AddExplosionForce(1000f, Vector3.Zero, 3f);
        s.Steps(1);
        var speeds = bodies.Select(b => b.Velocity.X).ToArray();
        Assert.True(speeds[0] > speeds[1] && speeds[1] > speeds[2] && speeds[2] > 0f, string.Join(", ", speeds));
        // The force fades linearly with the distance to the body's centre: 1000 × (1 - 0.8 / 3)
        // for 0.01 s on 1 kg is 7.33 m/s.
        Assert.Equal(1000f * (1f - 0.8f / 3f) * 0.01f, speeds[0], 3);
        Assert.Equal(0f, speeds[3]);
        Assert.Equal(0f, bodies[0].Velocity.Y, 5);
    }

    [Fact]
    public void A_sleeping_body_wakes_for_a_force_for_wake_up_and_for_a_change_of_gravity()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.BoxBody(new Vector3(0, 0.5f, 0), Vector3.One);
        Assert.True(s.Host.Until(() => box.IsSleeping(), 1000));

        // 1 N is far less than the box's weight of 9.81 N, so it can wake the box but not lift it,
        // and the box can fall asleep again.
        box.AddForce(new Vector3(0, 1f, 0));
        s.Steps(1);
        Assert.False(box.IsSleeping());
        Assert.True(s.Host.Until(() => box.IsSleeping(), 1000));

        box.WakeUp();
        s.Steps(1);
        Assert.False(box.IsSleeping());
        Assert.True(s.Host.Until(() => box.IsSleeping(), 1000));

        // The box is asleep here and nothing touches it, so the change of gravity alone must wake
        // it. Half a second of upward pull raises it by about 1.2 m.
        Rolvia.Platform.Physics.Physics.Gravity = new Vector3(0, 9.81f, 0);
        s.Steps(50);
        Assert.True(box.Transform.Position.Y > 1f);

        // Put to sleep on purpose, mid-flight: it stops there (Jitter lets it drift for the two
        // steps it takes to settle) until woken.
        float y = box.Transform.Position.Y;
        box.Sleep();
        s.Steps(2);
        Assert.True(box.IsSleeping());
        s.Steps(50);
        Assert.InRange(box.Transform.Position.Y, y, y + 0.005f);
        Assert.Equal(Vector3.Zero, box.Velocity);
    }

    [Fact]
    public void Switching_a_body_to_kinematic_and_back_stops_and_then_releases_it()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0, 10f, 0));
        s.Steps(20);
        ball.IsKinematic = true;
        // Read after the switch, while the ball had been falling at about 2 m/s. The exact
        // comparison below fails if any of that speed still moves it.
        float y = ball.Transform.Position.Y;
        s.Steps(50);
        Assert.Equal(y, ball.Transform.Position.Y);
        ball.Transform.Position = new Vector3(0, 12f, 0);
        s.Steps(1);
        ball.IsKinematic = false;
        // With gravity off, any speed left from the earlier fall or from the jump to 12 m would
        // show as drift over the next 50 steps.
        ball.UseGravity = false;
        s.Steps(50);
        Assert.Equal(12f, ball.Transform.Position.Y, 3);
        ball.UseGravity = true;
        s.Steps(50);
        Assert.True(ball.Transform.Position.Y < 11f);
    }
}
