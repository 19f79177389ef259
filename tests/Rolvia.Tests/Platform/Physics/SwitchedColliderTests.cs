using System.Numerics;
using Rolvia.Platform;
using PhysicsApi = Rolvia.Platform.Physics.Physics;

namespace Rolvia.Tests.Platform.Physics;

/// <summary>
/// A collider switched off and on again (a laser door's beams, a jump board's trigger on its moving
/// deck) keeps its shapes while it is off; back on, it must act exactly as one made anew, and the
/// switching must make no garbage.
/// </summary>
public class SwitchedColliderTests
{
    private static (PhysicsScene Scene, SceneObject Wall, Rigidbody Ball) Lane()
    {
        var s = new PhysicsScene();
        s.Floor();
        var wall = s.Object("Wall", new Vector3(0, 1f, 6f));
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 0.4f), Center = new Vector3(0.2f, 0f, 0f) });
        var ball = s.Ball(new Vector3(0.7f, 0.5f, 0f));
        s.Steps(20);
        return (s, wall, ball);
    }

    /// <summary>The ball thrown at the wall, glancing off it and rolling away: its place afterwards, to the bit.</summary>
    private static Vector3 Throw(PhysicsScene s, Rigidbody ball)
    {
        ball.Velocity = new Vector3(0.4f, 0f, 7f);
        ball.AngularVelocity = new Vector3(3f, 0f, -1f);
        s.Steps(300);
        return ball.Position;
    }

    [Fact]
    public void A_wall_switched_off_and_on_acts_as_one_made_anew()
    {
        Vector3 switched, remade;
        var (a, wallA, ballA) = Lane();
        using (a)
        {
            wallA.SetActive(false);
            a.Steps(1);
            // Off, it is not there for the ball or for a ray.
            Assert.False(PhysicsApi.Raycast(new Vector3(0, 1f, 0f), Vector3.UnitZ, 20f));
            wallA.SetActive(true);
            Assert.True(PhysicsApi.Raycast(new Vector3(0, 1f, 0f), Vector3.UnitZ, 20f));
            switched = Throw(a, ballA);
        }
        var (b, wallB, ballB) = Lane();
        using (b)
        {
            var box = wallB.GetComponent<BoxCollider>()!;
            SceneObject.Destroy(box);
            b.Steps(1);
            wallB.AddComponent(new BoxCollider { Size = box.Size, Center = box.Center });
            remade = Throw(b, ballB);
        }
        Assert.True(switched.Z < 6f, $"the ball went through the wall: {switched}");
        Assert.Equal(remade, switched);
    }

    /// <summary>A kinematic deck with a trigger above it (off its centre), and a ball resting on the deck.</summary>
    private static (PhysicsScene Scene, BoxCollider Trigger, Rigidbody Ball) Deck()
    {
        var s = new PhysicsScene();
        s.Floor(-3f);
        var deck = s.Object("Deck", new Vector3(0, 0f, 0f));
        deck.AddComponent(new BoxCollider { Size = new Vector3(6f, 0.5f, 6f) });
        var trigger = deck.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 2f), Center = new Vector3(0.5f, 0.8f, 0f), IsTrigger = true });
        deck.AddComponent(new Rigidbody { IsKinematic = true });
        var ball = s.Ball(new Vector3(-1.3f, 0.76f, 0.4f));
        s.Steps(20);
        return (s, trigger, ball);
    }

    /// <summary>The ball sent across the deck and off its edge onto the floor below: its place afterwards, to the bit.</summary>
    private static Vector3 Roll(PhysicsScene s, Rigidbody ball)
    {
        ball.Velocity = new Vector3(3.1f, 0f, 0.7f);
        ball.AngularVelocity = new Vector3(0.5f, 0f, -6f);
        s.Steps(300);
        return ball.Position;
    }

    [Fact]
    public void A_trigger_on_a_moving_body_switched_off_and_on_acts_as_one_made_anew()
    {
        Vector3 switched, remade;
        var (a, triggerA, ballA) = Deck();
        using (a)
        {
            triggerA.Enabled = false;
            a.Steps(3);
            triggerA.Enabled = true;
            a.Steps(3);
            switched = Roll(a, ballA);
        }
        var (b, triggerB, ballB) = Deck();
        using (b)
        {
            var deck = triggerB.SceneObject;
            SceneObject.Destroy(triggerB);
            b.Steps(3);
            deck.AddComponent(new BoxCollider { Size = triggerB.Size, Center = triggerB.Center, IsTrigger = true });
            b.Steps(3);
            remade = Roll(b, ballB);
        }
        Assert.True(switched.Y < -1f, $"the ball never left the deck: {switched}");
        Assert.Equal(remade, switched);
    }

    [Fact]
    public void A_trigger_on_a_moving_body_changed_while_off_comes_back_changed()
    {
        var (s, trigger, _) = Deck();
        using (s)
        {
            trigger.Enabled = false;
            s.Steps(1);
            trigger.Size = new Vector3(2f, 3f, 2f);
            trigger.Enabled = true;
            s.Steps(1);
            var (min, max) = trigger.Bounds;
            Assert.InRange(max.Y - min.Y, 2.9f, 3.3f);
        }
    }

    [Fact]
    public void Switching_a_trigger_on_a_moving_body_off_and_on_makes_no_garbage()
    {
        var (s, trigger, _) = Deck();
        using (s)
        {
            void Cycle()
            {
                trigger.Enabled = false;
                s.Steps(3);
                trigger.Enabled = true;
                s.Steps(3);
            }
            Cycle();
            Cycle();
            Assert.Equal(0, SteadyGarbage.Of(() => { for (int i = 0; i < 10; i++) Cycle(); }));
        }
    }

    [Fact]
    public void A_wall_changed_while_off_comes_back_changed()
    {
        var (s, wall, ball) = Lane();
        using (s)
        {
            wall.SetActive(false);
            s.Steps(1);
            // Cut down to a sill while off (its object stays where it was): the ball rolls over it when it comes back.
            var box = wall.GetComponent<BoxCollider>()!;
            box.Size = new Vector3(4f, 0.05f, 0.4f);
            box.Center = new Vector3(0.2f, -0.97f, 0f);
            wall.SetActive(true);
            Assert.True(Throw(s, ball).Z > 6f);
        }
    }

    [Fact]
    public void Switching_a_static_collider_off_and_on_makes_no_garbage()
    {
        var (s, wall, _) = Lane();
        using (s)
        {
            void Cycle()
            {
                wall.SetActive(false);
                s.Steps(3);
                wall.SetActive(true);
                s.Steps(3);
            }
            Cycle();
            Cycle();
            Assert.Equal(0, SteadyGarbage.Of(() => { for (int i = 0; i < 10; i++) Cycle(); }));
        }
    }
}
