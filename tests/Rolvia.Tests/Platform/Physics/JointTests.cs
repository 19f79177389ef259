/*
 * Checks hinge joints by stepping a small scene and comparing the result with mechanics worked out
 * by hand: a pendulum's period, the force that holds a hanging weight, and the speed and stop
 * angle of a motor. PhysicsScene supplies the engine and bodies, and HookRecorder counts the break
 * events. The expected numbers rest on a step of 0.01 s and gravity of 9.81.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Physics;

public class JointTests
{
    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(3f, 0.4f)]
    public void A_hinge_pendulum_swings_with_the_period_of_theory(float length, float radius)
    {
        using var s = new PhysicsScene();
        // The bob hangs `length` below the hinge, displaced by 5 degrees.
        float a0 = 5f * MathF.PI / 180f;
        var pivot = new Vector3(0, 10f, 0);
        var bob = s.Ball(pivot + new Vector3(length * MathF.Sin(a0), -length * MathF.Cos(a0), 0), radius: radius, mass: 2f, name: "Bob");
        bob.AngularDrag = 0f;
        bob.SleepThreshold = 0f;
        bob.SceneObject.AddComponent(new HingeJoint { Anchor = pivot - bob.Transform.Position, Axis = Vector3.UnitZ });

        var crossings = new List<double>();
        float previous = bob.Transform.Position.X;
        for (int step = 1; step <= 1500; step++)
        {
            s.Steps(1);
            float x = bob.Transform.Position.X;
            // Only the pass from +X to -X counts, so neighbouring entries lie one full period
            // apart. The moment is interpolated inside the step: going from 0.02 to -0.03 in step
            // 40 gives 39 + 0.02 / 0.05 = 39.4.
            if (previous > 0f && x <= 0f) crossings.Add(step - 1 + previous / (previous - x));
            previous = x;
        }
        Assert.True(crossings.Count >= 3);
        double measured = (crossings[^1] - crossings[0]) / (crossings.Count - 1) * 0.01;
        // Physical pendulum: I about the hinge = 2/5 m r² + m L², T = 2π √(I / (m g L)).
        double inertia = 0.4 * radius * radius + length * length;
        double theory = 2 * Math.PI * Math.Sqrt(inertia / (9.81 * length));
        Assert.InRange(measured, theory * 0.98, theory * 1.02);
        Assert.InRange(Vector3.Distance(bob.Transform.Position, pivot), length - 0.01f, length + 0.01f);
    }

    [Fact]
    public void A_joint_loaded_past_its_break_force_calls_the_hook_once_and_lets_go()
    {
        using var s = new PhysicsScene();
        var weight = s.BoxBody(new Vector3(0, 5f, 0), Vector3.One, mass: 3f, name: "Weight");
        var hinge = weight.SceneObject.AddComponent(new HingeJoint { Anchor = new Vector3(0, 1f, 0), Axis = Vector3.UnitX, BreakForce = 1000f });
        var rec = weight.SceneObject.AddComponent<HookRecorder>();
        s.Steps(50);
        Assert.True(hinge.IsConnected);
        // At rest the hinge carries just the weight, 3 × 9.81 = 29.4 N, far below the limit of
        // 1000.
        Assert.InRange(hinge.CurrentForce.Length(), 3f * 9.81f * 0.95f, 3f * 9.81f * 1.05f);
        Assert.Equal(5f, weight.Transform.Position.Y, 2);
        Assert.Equal(0, rec.JointBreaks);

        // A limit of 20 N is under the 29.4 N already carried, so the joint breaks with no further
        // load.
        hinge.BreakForce = 20f;
        s.Steps(5);
        Assert.Equal(1, rec.JointBreaks);
        Assert.InRange(rec.LastBreakForce, 20f, 40f);
        Assert.Null(weight.SceneObject.GetComponent<HingeJoint>());
        s.Steps(50);
        Assert.True(weight.Transform.Position.Y < 4f);
        Assert.Equal(1, rec.JointBreaks);
    }

    [Fact]
    public void A_hinge_motor_turns_its_body_at_the_target_speed_and_limits_stop_it()
    {
        using var s = new PhysicsScene();
        var wheel = s.Ball(new Vector3(0, 3f, 0), name: "Rotor");
        wheel.UseGravity = false;
        wheel.MaxAngularVelocity = 50f;
        var hinge = wheel.SceneObject.AddComponent(new HingeJoint { Axis = Vector3.UnitY, UseMotor = true, Motor = new JointMotor(90f, 5f) });
        s.Steps(100);
        // 90 degrees per second is π/2 radians per second, the unit AngularVelocity uses.
        Assert.Equal(MathF.PI / 2f, wheel.AngularVelocity.Y, 2);

        // After about a second at 90 degrees per second the rotor is already well past 30, so the
        // limit has to bring it back as well as hold it against the running motor.
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-30f, 30f);
        s.Steps(200);
        Assert.InRange(hinge.Angle, 28f, 32f);
        Assert.InRange(wheel.AngularVelocity.Length(), 0f, 0.05f);
    }
}
