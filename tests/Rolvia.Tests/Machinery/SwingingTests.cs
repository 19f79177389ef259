using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Machinery;

public class SwingingTests
{
    /// <summary>
    /// One step of the pump on a free body with gravity off, turned to <paramref name="theta"/> about
    /// z: the push (an impulse of magnitude × 0.01 on 1 kg) shows in its velocity.
    /// </summary>
    [Theory]
    [InlineData(0f, -30f, 1f)]       // the rest position: the full first push
    [InlineData(15f, -30f, 0.5f)]    // half way out of the near zone
    [InlineData(30f, -30f, 0f)]      // the zone's edge: none
    [InlineData(359.9f, -30f, 1f)]   // just short of 360, the far zone: almost all of it
    [InlineData(345f, -30f, 0.5f)]
    [InlineData(330f, -30f, 0f)]
    [InlineData(90f, -30f, 0f)]      // outside both zones
    [InlineData(350f, 30f, 0f)]      // a positive far extent: the far zone never applies
    public void The_pendulum_pump_pushes_hardest_at_the_bottom_and_not_at_its_zone_edges(float theta, float dim, float share)
    {
        using var kit = new MovingKit();
        Rolvia.Platform.Physics.Physics.Gravity = Vector3.Zero;
        var o = kit.Object("Bob", Vector3.Zero);
        o.Transform.EulerAngles = new Vector3(0, 0, theta);
        o.AddComponent(new SphereCollider { Radius = 0.5f });
        var body = o.AddComponent(new Rigidbody { Mass = 1f, UseGravity = false, Drag = 0f });
        var pump = o.AddComponent(new HingeJointRotate { augThresholdAngle = 30f, dimThresholdAngle = dim, pushForce = 10f });
        kit.Steps(1);
        // The first push (0.8 × share) acts in its own step; the body starts at rest, so it goes along +x.
        Assert.Equal(0.8f * share * 0.01f, body.Velocity.X, 4);
        Assert.Equal(share > 0f ? share : pump.powerDownPoint, pump.powerDownPoint, 2);
    }

    [Fact]
    public void The_near_zone_push_builds_to_its_ceiling_and_the_far_zone_clears_it()
    {
        using var kit = new MovingKit();
        Rolvia.Platform.Physics.Physics.Gravity = Vector3.Zero;
        var o = kit.Object("Bob", Vector3.Zero);
        o.AddComponent(new SphereCollider { Radius = 0.5f });
        o.AddComponent(new Rigidbody { Mass = 1f, UseGravity = false, Constraints = RigidbodyConstraints.FreezeAll });
        var pump = o.AddComponent(new HingeJointRotate { augThresholdAngle = 30f, dimThresholdAngle = -30f, pushForce = 2f });
        kit.Steps(10);
        // 0.8 per step up to the first value not below the ceiling: 0.8, 1.6, 2.4, then it stops.
        Assert.Equal(2.4f, pump.augPoint, 4);
        o.Transform.EulerAngles = new Vector3(0, 0, 350f);
        kit.Steps(1);
        Assert.Equal((0f, 0.8f), (pump.augPoint, pump.dimPoint));
    }

    [Theory]
    [InlineData("Machinery/Pendulum", true)]
    [InlineData("Machinery/PendulumX", false)]
    public void A_pendulum_keeps_swinging_within_bounds_for_a_minute(string template, bool zAxis)
    {
        using var kit = new MovingKit();
        var root = kit.Place(template, Vector3.Zero);
        var bob = root.GetComponentInChildren<HingeJointRotate>()!;
        Assert.Equal(zAxis, bob.isZAxis);
        float Swing()
        {
            float a = bob.Angle;
            return a > 180f ? a - 360f : a;
        }
        // Let it get going, then watch each ten seconds' widest swing.
        kit.Steps(1500);
        var widest = new List<float>();
        for (int w = 0; w < 6; w++)
        {
            float most = 0f;
            for (int i = 0; i < 1000; i++)
            {
                kit.Steps(1);
                most = MathF.Max(most, MathF.Abs(Swing()));
            }
            widest.Add(most);
        }
        foreach (var most in widest) Assert.InRange(most, 25f, 80f);
        // Held, not growing or dying: every window within a few degrees of the first.
        Assert.InRange(widest.Max() - widest.Min(), 0f, 6f);
    }

    [Theory]
    [InlineData("Machinery/SandBag")]
    [InlineData("Machinery/Swing")]
    public void The_sand_bag_and_the_swing_keep_moving(string template)
    {
        using var kit = new MovingKit();
        var root = kit.Place(template, Vector3.Zero);
        var body = root.GetComponentsInChildren<Rigidbody>().Single();
        float rest = body.Transform.Position.Y;
        kit.Steps(1500);
        float farthest = 0f, highest = float.MinValue;
        for (int i = 0; i < 3000; i++)
        {
            kit.Steps(1);
            farthest = MathF.Max(farthest, MathF.Abs(body.Transform.Position.X));
            highest = MathF.Max(highest, body.Transform.Position.Y - rest);
        }
        Assert.InRange(farthest, 1f, 4f);
        Assert.InRange(highest, 0.1f, 2.5f);
    }
}
