/*
 * Steps small physics scenes and checks which enter, stay and exit calls a trigger and the body
 * inside it receive. Trigger builds the volume and hands back the recorder whose counts the tests
 * read; some tests put a second recorder on the body to check both sides. Each test makes its own
 * scene and disposes of it. Counts change only as the scene is stepped, so every change is
 * followed by steps before the asserts.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Physics;

public class TriggerTests
{
    /// <summary>
    /// Adds no Rigidbody, so the volume is static, and the recorder sits on the collider's own
    /// object.
    /// </summary>
    private static HookRecorder Trigger(PhysicsScene s, string name, Vector3 position, Vector3 size)
    {
        var o = s.Object(name, position);
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return o.AddComponent<HookRecorder>();
    }

    [Fact]
    public void A_ball_crossing_a_row_of_triggers_enters_stays_every_step_and_exits_each_once_without_being_pushed()
    {
        using var s = new PhysicsScene();
        var gates = new List<HookRecorder>();
        // Gates are centred at x = 3, 6, 9, 12 and 15 and are 1 wide, leaving gaps of 2, so the
        // ball of diameter 1 is never in two at once.
        for (int i = 0; i < 5; i++) gates.Add(Trigger(s, $"Gate{i}", new Vector3(3f + 3f * i, 0, 0), new Vector3(1f, 4f, 4f)));
        var ball = s.Ball(new Vector3(0, 0, 0));
        ball.UseGravity = false;
        ball.Drag = 0f;
        ball.Velocity = new Vector3(5f, 0, 0);
        var onBall = ball.SceneObject.AddComponent<HookRecorder>();
        // At 5 m/s, 400 steps of 0.01 s carry the ball 20 m, past x = 16 where it clears the last
        // gate.
        s.Steps(400);

        // The ball (diameter 1) overlaps a 1 m gate over 2 m of travel: 0.4 s at 5 m/s, about 40 steps.
        foreach (var g in gates)
        {
            Assert.Equal(1, g.TriggerEnters);
            Assert.Equal(1, g.TriggerExits);
            Assert.InRange(g.TriggerStays, 37, 41);
            Assert.Equal(new[] { "tenter Ball", "texit Ball" }, g.Log);
        }
        Assert.Equal(5, onBall.TriggerEnters);
        Assert.Equal(5, onBall.TriggerExits);
        Assert.Equal(gates.Sum(g => g.TriggerStays), onBall.TriggerStays);
        Assert.Equal(0, onBall.CollisionEnters);
        Assert.Equal(new Vector3(5f, 0, 0), ball.Velocity);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside_until_it_is_taken_away()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = Trigger(s, "Zone", new Vector3(0, 1f, 0), new Vector3(3f, 2f, 3f));
        var box = s.BoxBody(new Vector3(0, 0.5f, 0), Vector3.One);
        Assert.True(s.Host.Until(() => box.IsSleeping(), 1000));
        // Counted from once the box sleeps, so the 300 further stays can only come from a sleeping
        // body.
        int stays = zone.TriggerStays;
        s.Steps(300);
        Assert.True(box.IsSleeping());
        Assert.Equal(1, zone.TriggerEnters);
        Assert.Equal(0, zone.TriggerExits);
        Assert.Equal(stays + 300, zone.TriggerStays);

        box.Position = new Vector3(10f, 0.5f, 0);
        s.Steps(2);
        Assert.Equal(1, zone.TriggerExits);
    }

    [Fact]
    public void A_trigger_switched_off_while_occupied_says_nothing_and_greets_the_body_again_when_back()
    {
        using var s = new PhysicsScene();
        var zone = Trigger(s, "Zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        var ball = s.Ball(Vector3.Zero);
        ball.UseGravity = false;
        var onBall = ball.SceneObject.AddComponent<HookRecorder>();
        s.Steps(5);
        zone.SceneObject.SetActive(false);
        s.Steps(5);
        Assert.Equal(0, zone.TriggerExits);
        Assert.Equal(0, onBall.TriggerExits);
        int stays = onBall.TriggerStays;
        s.Steps(5);
        Assert.Equal(stays, onBall.TriggerStays);

        zone.SceneObject.SetActive(true);
        s.Steps(5);
        // The second enter comes with no exit between.
        Assert.Equal(2, zone.TriggerEnters);
        Assert.Equal(2, onBall.TriggerEnters);
    }

    [Fact]
    public void A_moved_static_trigger_finds_the_body_it_was_moved_onto()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = Trigger(s, "Zone", new Vector3(10f, 1f, 0), new Vector3(2f, 2f, 2f));
        var box = s.BoxBody(new Vector3(0, 0.5f, 0), Vector3.One);
        // The box must be asleep first, so that only the trigger's move can bring about the enter.
        Assert.True(s.Host.Until(() => box.IsSleeping(), 1000));
        zone.Transform.Position = new Vector3(0, 1f, 0);
        s.Steps(3);
        Assert.Equal(1, zone.TriggerEnters);
    }
}
