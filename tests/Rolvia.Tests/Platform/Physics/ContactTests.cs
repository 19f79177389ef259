/*
 * Checks what collision hooks report: impulses, enter, stay and exit counts, and which objects
 * hear of a contact. The tests build a small world in a PhysicsScene, attach HookRecorder
 * components, advance a fixed number of steps and then read the recorders. Because contacts are
 * counted step by step, many assertions are exact, so a changed step count changes the expected
 * numbers too. Meshes.Grid supplies the triangle ground for the rolling test and for the ramp in
 * DeterminismTests.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Physics;

public class ContactTests
{
    [Theory]
    [InlineData(2f, true)]
    [InlineData(5f, true)]
    [InlineData(10f, true)]
    [InlineData(5f, false)]
    public void A_dropped_ball_reads_an_impulse_of_mass_times_its_change_of_speed(float height, bool floorFirst)
    {
        // Creation order decides which body Jitter calls first in the contact; the reading must not care.
        using var s = new PhysicsScene();
        // With floorFirst false the ball is made here, before the floor; otherwise it stays null
        // and is made after the floor.
        var early = floorFirst ? null : s.Ball(new Vector3(0, 0.5f + height, 0));
        var floor = s.Floor();
        var ball = early ?? s.Ball(new Vector3(0, 0.5f + height, 0));
        var onBall = ball.SceneObject.AddComponent<HookRecorder>();
        var onFloor = floor.SceneObject.AddComponent<HookRecorder>();
        Collision? seen = null;
        Vector3 relative = default;
        onBall.OnEnter = c => { seen = c; relative = c.RelativeVelocity; };
        s.Steps(200);

        Assert.Equal(1, onBall.CollisionEnters);
        // Free fall from height h lands at sqrt(2gh): 5 m gives about 9.9 m/s. The floor takes all
        // of it, so the impulse is mass times that speed, from 9.6 to 10.4 per kilogram here.
        float speed = MathF.Sqrt(2f * 9.81f * height);
        var j = onBall.EnterImpulses[0];
        Assert.InRange(j.Length(), ball.Mass * speed * 0.97f, ball.Mass * speed * 1.05f);
        Assert.True(j.Y > 0.99f * j.Length(), $"the impulse on the ball should point up, was {j}");
        // Compared exactly, not within a tolerance: both sides must read the same impulse with
        // opposite sign.
        Assert.Equal(-j, onFloor.EnterImpulses[0]);
        // Negative because it is the ball's motion relative to the floor, downward, as it was
        // before the contact stopped it.
        Assert.InRange(relative.Y, -speed * 1.03f, -speed * 0.97f);
        Assert.Equal("Floor", seen!.Name);
        Assert.True(seen.ContactCount > 0);
        Assert.InRange(seen.GetContact(0).Point.Y, -0.05f, 0.05f);
        // Resting afterwards: one stay per step, never an exit.
        Assert.Equal(0, onBall.CollisionExits);
        int stays = onBall.CollisionStays;
        s.Steps(50);
        // The exact count also requires that a ball lying still keeps getting its stay hook.
        Assert.Equal(stays + 50, onBall.CollisionStays);
    }

    [Fact]
    public void Two_bodies_that_collide_read_equal_and_opposite_impulses_pointing_away_from_each_other()
    {
        using var s = new PhysicsScene();
        var left = s.Ball(new Vector3(-2f, 0, 0), mass: 1f, name: "Left");
        var right = s.Ball(new Vector3(2f, 0, 0), mass: 3f, name: "Right");
        // Without gravity and drag the collision is the only thing that changes momentum, which
        // the sums below rely on.
        foreach (var b in new[] { left, right }) { b.UseGravity = false; b.Drag = 0f; }
        left.Velocity = new Vector3(4f, 0, 0);
        var onLeft = left.SceneObject.AddComponent<HookRecorder>();
        var onRight = right.SceneObject.AddComponent<HookRecorder>();
        s.Steps(150);
        var j = onLeft.EnterImpulses.Single();
        Assert.Equal(-j, onRight.EnterImpulses.Single());
        // The right ball pushes the left one back, towards negative x.
        Assert.True(j.X < 0f);
        // Momentum moved from left to right matches the impulse.
        Assert.Equal(3f * right.Velocity.X, -j.X, 1);
        // Before the hit the momentum was 1 × 4 = 4, and it must stay 4 however the speeds are
        // shared out.
        Assert.Equal(4f, left.Velocity.X + 3f * right.Velocity.X, 2);
    }

    [Fact]
    public void Contacts_are_counted_per_object_pair_across_shape_pairs()
    {
        // A ball rolling over a triangle mesh touches one triangle after another: one contact throughout.
        using var s = new PhysicsScene();
        // Two cells wide and twenty long, from z = -1 to 19. The ball starts at 0.3 and covers at
        // most 15 m in 250 steps, so it cannot run off the end and cause an exit.
        var (v, i) = Meshes.Grid(2, 20, 1f);
        var ground = s.Object("Ground", Vector3.Zero);
        ground.AddComponent(new MeshCollider()).SetMesh(v, i);
        var ball = s.Ball(new Vector3(0, 0.5f, 0.3f));
        // Raised so that the spin of 12 rad/s given below is not capped.
        ball.MaxAngularVelocity = 50f;
        var rec = ball.SceneObject.AddComponent<HookRecorder>();
        s.Steps(5);
        int before = rec.CollisionStays;
        ball.Velocity = new Vector3(0, 0, 6f);
        // Rolling without slipping needs speed over radius: 6 / 0.5 = 12 rad/s.
        ball.AngularVelocity = new Vector3(12f, 0, 0);
        s.Steps(250);
        Assert.True(ball.Transform.Position.Z > 10f);
        Assert.Equal(1, rec.CollisionEnters);
        Assert.Equal(0, rec.CollisionExits);
        Assert.Equal(before + 250, rec.CollisionStays);
    }

    [Fact]
    public void A_ball_that_leaves_the_floor_gets_one_exit_and_a_new_enter_when_it_lands()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        var rec = ball.SceneObject.AddComponent<HookRecorder>();
        s.Steps(10);
        // At 6 m/s the ball rises about 1.8 m and is back after about 1.2 s, well within the 200
        // steps (2 s).
        ball.Velocity = new Vector3(0, 6f, 0);
        s.Steps(200);
        // Stays are not in the log, or the steps spent resting would break this exact match.
        Assert.Equal(new[] { "enter Floor", "exit Floor", "enter Floor" }, rec.Log);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_rigid_body_object()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var root = s.Object("Cart", new Vector3(0, 1f, 0));
        var rb = root.AddComponent(new Rigidbody { Mass = 2f });
        // The position is in world space despite the parent: 0.7 against the cart's 1 gives the
        // centre of mass of -0.3 checked below.
        var wheel = s.Object("Wheel", new Vector3(0, 0.7f, 0), root.Transform);
        wheel.AddComponent(new SphereCollider { Radius = 0.3f });
        var onRoot = root.AddComponent<HookRecorder>();
        var onWheel = wheel.AddComponent<HookRecorder>();
        s.Steps(100);
        Assert.Equal(1, onRoot.CollisionEnters);
        Assert.Equal(1, onWheel.CollisionEnters);
        Assert.Same(rb, wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // The body's origin is the parent's; its centre of mass is the wheel's centre.
        Assert.Equal(0.7f - 1f, rb.CenterOfMass.Y, 3);
        Assert.InRange(wheel.Transform.Position.Y, 0.28f, 0.31f);
    }

    /// <summary>
    /// DestroyImmediate is handled by the default branch of the switch below, so a new member
    /// without its own case would be tested as that.
    /// </summary>
    public enum Removal { Deactivate, Destroy, DisableCollider, DestroyImmediate }

    [Theory]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DestroyImmediate)]
    public void Removing_a_touching_object_takes_it_out_of_the_world_without_an_exit(Removal how)
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var onFloor = floor.SceneObject.AddComponent<HookRecorder>();
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        var onBall = ball.SceneObject.AddComponent<HookRecorder>();
        s.Steps(20);
        // The floor counts as a body as well as the ball.
        Assert.Equal(2, s.World.BodyCount);
        int floorStays = onFloor.CollisionStays;
        int ballStays = onBall.CollisionStays;

        switch (how)
        {
            case Removal.Deactivate: ball.SceneObject.SetActive(false); break;
            case Removal.Destroy: Rolvia.Platform.SceneGraph.SceneObject.Destroy(ball.SceneObject); break;
            case Removal.DisableCollider: ball.SceneObject.GetComponent<SphereCollider>()!.Enabled = false; break;
            default: Rolvia.Platform.SceneGraph.SceneObject.DestroyImmediate(ball.SceneObject); break;
        }
        s.Steps(60);

        Assert.Equal(0, onFloor.CollisionExits);
        Assert.Equal(0, onBall.CollisionExits);
        // One more stay is tolerated after the removal; a contact left alive would have added
        // about 60.
        Assert.InRange(onFloor.CollisionStays - floorStays, 0, 1);
        Assert.InRange(onBall.CollisionStays - ballStays, 0, 1);
        if (how == Removal.DisableCollider)
        {
            // Without its collider the body falls through the floor.
            Assert.True(ball.Transform.Position.Y < 0f);
            // Only the collider was disabled, so the rigid body itself remains in the world; the
            // other three ways remove it.
            Assert.Equal(2, s.World.BodyCount);
        }
        else Assert.Equal(1, s.World.BodyCount);

        if (how == Removal.Deactivate)
        {
            ball.SceneObject.SetActive(true);
            s.Steps(5);
            // Coming back counts as a new contact, even though no exit was ever reported for the
            // first one.
            Assert.Equal(2, onFloor.CollisionEnters);
        }
    }

    [Fact]
    public void An_object_deactivated_by_its_own_enter_hook_still_reaches_the_other_side_once_and_then_nothing()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Object("Crate", new Vector3(0, 0.5f, 0));
        crate.AddComponent(new BoxCollider());
        var onCrate = crate.AddComponent<HookRecorder>();
        // The crate switches itself off while the contact is being reported, and the ball's hook
        // for that same contact must still run. The crate has no Rigidbody, so standing on the
        // floor brings it no enter of its own.
        onCrate.OnEnter = c => crate.SetActive(false);
        var ball = s.Ball(new Vector3(0, 3f, 0));
        var onBall = ball.SceneObject.AddComponent<HookRecorder>();
        s.Steps(200);
        Assert.Equal(1, onCrate.CollisionEnters);
        // No "exit Crate" appears: the ball just falls on to the floor once the crate is gone.
        Assert.Equal(new[] { "enter Crate", "enter Floor" }, onBall.Log);
        Assert.Equal(0, onCrate.CollisionStays);
    }

    [Theory]
    [InlineData(PhysicMaterialCombine.Minimum, 0.02f, true)]
    [InlineData(PhysicMaterialCombine.Average, 0.02f, false)]
    [InlineData(PhysicMaterialCombine.Maximum, 0.02f, false)]
    public void A_floor_material_can_keep_its_low_friction_against_a_grippy_body(PhysicMaterialCombine combine, float friction, bool slides)
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        // Against the box's friction of 1, Minimum gives 0.02, Average (0.02 + 1) / 2 = 0.51 and
        // Maximum 1. The box leaves its own combine mode unset, so the floor's choice must win.
        floor.Material = new PhysicMaterial("Ice") { DynamicFriction = friction, FrictionCombine = combine };
        var box = s.BoxBody(new Vector3(0, 0.5f, 0), Vector3.One);
        box.SceneObject.GetComponent<BoxCollider>()!.Material = new PhysicMaterial("Rubber") { DynamicFriction = 1f };
        s.Steps(20);
        box.Velocity = new Vector3(5f, 0, 0);
        s.Steps(150);
        // Friction 0.02 takes 0.2 m/s² off (7.3 m in 1.5 s); 0.51 or more stops the box within 2.5 m.
        float travelled = box.Transform.Position.X;
        if (slides) Assert.True(travelled > 6.5f, $"slid {travelled}");
        else Assert.True(travelled < 2.6f, $"slid {travelled}");
    }

    [Fact]
    public void Ignored_layers_and_ignored_collider_pairs_pass_through_each_other()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var ghost = s.Ball(new Vector3(-3, 0.5f, 0), name: "Ghost");
        ghost.SceneObject.Layer = 9;
        var other = s.Ball(new Vector3(3, 0.5f, 0), name: "Other");
        Rolvia.Platform.Physics.Physics.IgnoreLayerCollision(9, 0);
        // Other is not moved to layer 9, so only this pair rule lets it through the floor.
        Rolvia.Platform.Physics.Physics.IgnoreCollision(other.SceneObject.GetComponent<SphereCollider>()!, floor);
        var onFloor = floor.SceneObject.AddComponent<HookRecorder>();
        s.Steps(50);
        Assert.True(ghost.Transform.Position.Y < 0f);
        Assert.True(other.Transform.Position.Y < 0f);
        Assert.Equal(0, onFloor.CollisionEnters);
        // Asked with the layers swapped: the rule must hold in either order.
        Assert.True(Rolvia.Platform.Physics.Physics.GetIgnoreLayerCollision(0, 9));
    }
}

internal static class Meshes
{
    /// <summary>A flat grid in the XZ plane at y = 0, <paramref name="nx"/> × <paramref name="nz"/> cells, starting at z = -1, centred on x.</summary>
    public static (Vector3[] Vertices, int[] Indices) Grid(int nx, int nz, float cell)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        // One more row and column of vertices than cells. Dividing by 2f keeps odd widths centred:
        // three cells start at x = -1.5.
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                v.Add(new Vector3((x - nx / 2f) * cell, 0, z * cell - 1f));
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // A row holds nx + 1 vertices, so c and d lie one row beyond a and b. With nx = 2,
                // the cell x = 0, z = 1 has a = 3, b = 4, c = 6, d = 7.
                int a = z * (nx + 1) + x, b = a + 1, c = a + nx + 1, d = c + 1;
                // Both triangles are wound so that their right-hand normal points up; swapping two
                // indices would turn a face downward.
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        return (v.ToArray(), idx.ToArray());
    }
}
