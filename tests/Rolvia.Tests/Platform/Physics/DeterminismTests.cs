/*
 * Runs one busy physics scene twice and requires bit-identical results. RunScriptedScene builds
 * stacked crates, a steered ball, a hinged bob, a tilted mesh and a trigger that pushes bodies up,
 * then samples the moving bodies every ten steps. Input to the scene depends only on step counts
 * and fixed numbers, so a difference between runs comes from the simulation.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Physics;

public class DeterminismTests
{
    /// <summary>Pushes every body staying in its trigger upward, as wind zones do.</summary>
    private sealed class Updraft : Component
    {
        /// <summary>
        /// A collider without a rigid body gives null here and is skipped.
        /// </summary>
        protected override void OnTriggerStay(Collider other) => other.AttachedRigidbody?.AddForce(new Vector3(0, 25f, 0));
    }

    /// <summary>Steers a ball by torque and force every physics step.</summary>
    private sealed class Steer : Component
    {
        private Rigidbody body = null!;
        private int step;
        protected override void Start() => body = GetComponent<Rigidbody>()!;
        protected override void FixedUpdate()
        {
            step++;
            // The angle comes from the step count, not a clock, so it repeats exactly; 600 steps
            // turn it 7.8 rad, a little over one circle.
            float a = step * 0.013f;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // The axis is up × d, the one about which a ball rolls towards d, so torque and force
            // pull the same way.
            body.AddTorque(new Vector3(d.Z, 0, -d.X) * 4f);
            body.AddForce(d * 1.5f);
        }
    }

    private static List<int> RunScriptedScene()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var (v, i) = Meshes.Grid(8, 8, 1f);
        var ramp = s.Object("Ramp", new Vector3(0, 0.3f, 6f));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f);
        ramp.AddComponent(new MeshCollider()).SetMesh(v, i);
        var bodies = new List<Rigidbody>();
        for (int k = 0; k < 12; k++)
            bodies.Add(s.BoxBody(new Vector3(-2f + (k % 4) * 1.1f, 0.5f + (k / 4) * 1.05f, 2f), new Vector3(1f, 1f, 1f), name: $"Crate{k}"));
        var ball = s.Ball(new Vector3(0, 0.5f, -3f), mass: 2f);
        ball.MaxAngularVelocity = 20f;
        ball.SceneObject.AddComponent<Steer>();
        bodies.Add(ball);
        var bob = s.Ball(new Vector3(3f, 3f, -2f), radius: 0.3f, name: "Bob");
        bob.SceneObject.AddComponent(new HingeJoint { Anchor = new Vector3(-1f, 2f, 0), Axis = Vector3.UnitZ });
        bodies.Add(bob);
        var wind = s.Object("Wind", new Vector3(0, 1f, 0));
        wind.AddComponent(new BoxCollider { Size = new Vector3(3f, 2f, 3f), IsTrigger = true });
        wind.AddComponent<Updraft>();

        var bits = new List<int>();
        for (int frame = 0; frame < 60; frame++)
        {
            s.Steps(10);
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                var q = b.Transform.Rotation;
                // Raw bits make the comparison exact: even 0 and -0 differ.
                bits.Add(BitConverter.SingleToInt32Bits(p.X));
                bits.Add(BitConverter.SingleToInt32Bits(p.Y));
                bits.Add(BitConverter.SingleToInt32Bits(p.Z));
                bits.Add(BitConverter.SingleToInt32Bits(q.W));
            }
        }
        // The scene must really move for the comparison to mean anything.
        Assert.True(Vector3.Distance(ball.Transform.Position, new Vector3(0, 0.5f, -3f)) > 1f);
        Assert.True(bob.Velocity.Length() > 0.1f || bob.Transform.Position.Y < 2.9f);
        return bits;
    }

    [Fact]
    public void Two_runs_of_the_same_scripted_scene_give_bit_identical_positions()
    {
        var first = RunScriptedScene();
        var second = RunScriptedScene();
        Assert.Equal(first.Count, second.Count);
        // The length of the equal prefix is the index of the first difference. Each frame adds 14
        // bodies × 4 values = 56, so index 57 is frame 1, Crate0, Y.
        int firstDifference = first.Zip(second).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(firstDifference == first.Count, $"runs differ from value {firstDifference} on");
    }
}
