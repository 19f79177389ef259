/*
 * Checks that InterpolatedTransform evens out the drawn motion of a physics body without changing
 * the pose that game logic reads. Roll runs one scene with or without the component and returns,
 * frame by frame, how far the drawn matrix and the stepped position moved in X. Two tests compare
 * those lists, and the third builds its own scene to cover a teleport.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Rolvia.Tests.Platform.Rendering;

public class InterpolationTests
{
    /// <summary>Per-frame distance a body at 6 units a second is drawn moving, over a second at 60 frames a second.</summary>
    private static (List<float> drawn, List<float> stepped) Roll(bool smoothed)
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        Rigidbody body = null!;
        host.Engine.Scenes.Register("Roll", _ =>
        {
            var o = new SceneObject("Ball");
            o.AddComponent(new SphereCollider { Radius = 0.5f });
            body = o.AddComponent(new Rigidbody { UseGravity = false, Drag = 0, AngularDrag = 0 });
            if (smoothed) o.AddComponent<InterpolatedTransform>();
            new SceneObject("Look", o.Transform).AddComponent(new MeshRenderer(Mesh.Sphere(0.5f), new Material("Ball")));
        });
        // The load runs the builder above, which assigns body, so the velocity can only be set
        // afterwards.
        host.Load("Roll");
        host.Frames(3);
        body.Velocity = new Vector3(6, 0, 0);
        // Half a second of rolling before the first sample keeps the start of the motion out of
        // the measured deltas.
        host.Frames(30, 1 / 60.0);
        var look = SceneObject.Find("Ball")!.Transform.GetChild(0);
        float lastDrawn = RenderWorld.DrawnMatrix(look).Translation.X, lastStepped = look.Position.X;
        var drawn = new List<float>();
        var stepped = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Frames(1, 1 / 60.0);
            float d = RenderWorld.DrawnMatrix(look).Translation.X, s = look.Position.X;
            drawn.Add(d - lastDrawn); stepped.Add(s - lastStepped);
            lastDrawn = d; lastStepped = s;
        }
        return (drawn, stepped);
    }

    [Fact]
    public void A_body_rolling_at_constant_speed_is_drawn_moving_evenly_at_60_frames_a_second()
    {
        var (drawn, stepped) = Roll(smoothed: true);
        float mean = drawn.Average();
        Assert.Equal(0.1f, mean, 0.005f);   // 6 units a second over 60 frames
        // Around a mean of 0.1 this allows roughly 0.095 to 0.105 in each frame, so an uneven
        // frame cannot hide in the average.
        Assert.All(drawn, d => Assert.InRange(d, mean * 0.95f, mean * 1.05f));
        // The stepped pose itself moves one step in some frames and two in others.
        Assert.True(stepped.Max() / stepped.Min() > 1.5f, $"steps {string.Join(", ", stepped.Take(6))}");
    }

    [Fact]
    public void Without_smoothing_the_drawn_pose_is_the_stepped_one()
    {
        var (drawn, stepped) = Roll(smoothed: false);
        // Compared with no tolerance: without the component both poses must give identical floats.
        Assert.Equal(stepped, drawn);
    }

    [Fact]
    public void A_teleport_is_drawn_where_it_lands_and_game_logic_sees_the_stepped_pose()
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        Rigidbody body = null!;
        host.Engine.Scenes.Register("Jump", _ =>
        {
            var o = new SceneObject("Ball");
            o.AddComponent(new SphereCollider { Radius = 0.5f });
            body = o.AddComponent(new Rigidbody { UseGravity = false, Drag = 0 });
            o.AddComponent<InterpolatedTransform>();
        });
        host.Load("Jump");
        body.Velocity = new Vector3(3, 0, 0);
        host.Frames(20, 1 / 60.0);
        var t = body.Transform;
        // Drawn behind the stepped pose (between the last two steps), never ahead of it.
        Assert.True(RenderWorld.DrawnMatrix(t).Translation.X <= t.Position.X + 1e-5f);
        t.Position = new Vector3(100, 0, 0);
        host.Frames(1, 1 / 60.0);
        // At 3 units a second a frame covers about 0.05, so 0.1 leaves room for the usual lag,
        // while a blend over the jump of some 99 units would normally miss by far more.
        Assert.True(Vector3.Distance(RenderWorld.DrawnMatrix(t).Translation, t.Position) < 0.1f, "a teleport was smoothed across the jump");
    }
}
