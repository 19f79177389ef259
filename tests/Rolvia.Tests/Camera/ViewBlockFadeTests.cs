/*
 * Checks that objects blocking the view of the ball turn transparent and recover once the sight
 * line is clear. Two tests register a small scene, load it, name the ball through BallSwitcher and
 * run 60 frames for each state, because the fade is gradual. The last one calls SegmentDistance
 * directly, the geometry for how near the line from camera to ball passes to an upright axis.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Rolvia.Tests.Cameras;

public class ViewBlockFadeTests
{
    [Fact]
    public void A_post_between_the_camera_and_the_ball_fades_and_comes_back_when_the_view_is_clear()
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        ClassState.ResetAll();
        SceneObject ball = null!;
        ViewBlockFade fade = null!;
        MeshRenderer post = null!;
        var steel = new Material("Steel", new Color(0.7f, 0.7f, 0.7f));
        host.Engine.Scenes.Register("Post", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            // Halfway to the ball, at z = -3.5, the sight line is 1.35 high and passes 0.2 beside
            // the lamp's position, close enough to count as blocked.
            cam.Transform.Position = new Vector3(0, 2.7f, -7f);
            cam.AddComponent<Rolvia.Platform.Rendering.Camera>();
            ball = new SceneObject("Ball");
            var lamp = new SceneObject("Lamp");
            lamp.Transform.Position = new Vector3(0.2f, 0, -3.5f);
            post = lamp.AddComponent(new MeshRenderer(Mesh.Box(0.2f, 3f, 0.2f), steel));
            fade = lamp.AddComponent(new ViewBlockFade { renderers = [post] });
        });
        // currentBallObject is static, so it is cleared even when an assertion fails; otherwise
        // later tests would inherit this scene's ball.
        try
        {
            host.Load("Post");
            // Set after loading, because the scene callback creates the ball only then.
            BallSwitcher.currentBallObject = ball;
            host.Frames(60);
            Assert.True(fade.Alpha < 0.3f, $"alpha {fade.Alpha}");
            Assert.True(post.Material!.IsTransparent);
            Assert.NotSame(steel, post.Material);   // a faded copy: the shared material is never changed
            Assert.Equal(1f, steel.Color.a);

            ball.Transform.Position = new Vector3(6, 0, 0);   // the line of sight passes far from the post
            host.Frames(60);
            Assert.Equal(1f, fade.Alpha);
            // The very same shared material must be back, not an opaque copy of it.
            Assert.Same(steel, post.Material);
        }
        finally { BallSwitcher.currentBallObject = null; }
    }

    [Fact]
    public void A_save_point_crystal_fades_while_the_ball_rolls_on_beyond_it()
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        ClassState.ResetAll();
        SceneObject ball = null!, marker = null!;
        host.Engine.Scenes.Register("Marker", _ =>
        {
            // The follow camera's usual place: 6.5 behind and 2.7 above the ball, the ball 2 past the ring.
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 3.2f, -4.5f);
            cam.AddComponent<Rolvia.Platform.Rendering.Camera>();
            ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0, 0.5f, 2f);
            marker = LevelMarkers.CreateRoot().Transform.Find("SavePoint1")!.SceneObject;
            // Above the marker, at z = 0, the sight line is about 1.33 high, so it passes 0.33
            // over this position.
            marker.Transform.Position = new Vector3(0, 1f, 0);
            marker.GetComponent<SavePoints>()!.isEnable = true;   // as the map loader does for the points it places
        });
        try
        {
            host.Load("Marker");
            BallSwitcher.currentBallObject = ball;
            host.Frames(60);
            var crystals = marker.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name == "Crystal").ToList();
            // Assert.All passes on an empty list, so the count has to be checked first.
            Assert.Equal(2, crystals.Count);
            Assert.All(crystals, c => Assert.True(c.Material!.IsTransparent, c.Material.Name));

            // The sight line now crosses z = 0 at about x = 3.5, well beside the marker.
            ball.Transform.Position = new Vector3(5f, 0.5f, 2f);   // off to the side: the view is clear
            host.Frames(60);
            Assert.All(crystals, c => Assert.False(c.Material!.IsTransparent, c.Material.Name));
        }
        finally { BallSwitcher.currentBallObject = null; }
    }

    [Fact]
    public void Segment_distance()
    {
        // The fixed segment is one unit long, from the origin straight up. The third case
        // therefore measures from (2, 3, 0) to its top at (0, 1, 0), the square root of 4 + 4. The
        // last case is a segment of zero length, which must still give a plain distance, 5 - 1 =
        // 4.
        var axis = (r: Vector3.Zero, s: Vector3.UnitY);
        (Vector3 p, Vector3 q, float d)[] cases =
        [
            (new(-1, 0, 1), new(1, 0, 1), 1f),              // passes one unit in front
            (new(-1, 0.5f, 0), new(1, 0.5f, 0), 0f),        // crosses the axis
            (new(2, 3, 0), new(4, 3, 0), MathF.Sqrt(8f)),   // beyond both ends: corner to corner
            (new(0, 5, 0), new(0, 5, 0), 4f),               // a point above the top
        ];
        foreach (var (p, q, d) in cases) Assert.Equal(d, ViewBlockFade.SegmentDistance(p, q, axis.r, axis.s), 3);
    }
}
