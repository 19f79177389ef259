/*
 * Checks that a piece's name, its computed geometry and its spawned template agree with one
 * another. PieceLayout.Find turns a family and a name into a layout, or null, and the first tests
 * compare its exits and surface heights with fixed numbers. The later tests register the real
 * content in a headless engine, instantiate templates and probe them with rays, spheres and a
 * sliding ball. UsedTemplates feeds one of them with the resource paths that the courses and
 * catalogs name, so new entries there are tested without a change here.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.CourseBuilder;
using Rolvia.Platform;

namespace Rolvia.Tests.Maps;

public class TemplateTests
{
    /// <summary>
    /// The number in a name is a length, or a radius for curves. CurveR12 ends 12 to the right and
    /// 12 ahead at yaw 90, a left curve at yaw 270. Slopes rise or fall an eighth of their length:
    /// 8 gives 1, 16 gives 2 and 4 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(PieceFamily.Stone, "Straight8", PieceShape.Straight, 0f, 0f, 8f, 0f)]
    [InlineData(PieceFamily.Stone, "WideStraight64", PieceShape.Straight, 0f, 0f, 64f, 0f)]
    [InlineData(PieceFamily.Stone, "CurveR12", PieceShape.CurveRight, 12f, 0f, 12f, 90f)]
    [InlineData(PieceFamily.Stone, "CurveL6", PieceShape.CurveLeft, -6f, 0f, 6f, 270f)]
    [InlineData(PieceFamily.Stone, "SlopeUp8", PieceShape.SlopeUp, 0f, 1f, 8f, 0f)]
    [InlineData(PieceFamily.Stone, "WideSlopeDown16", PieceShape.SlopeDown, 0f, -2f, 16f, 0f)]
    [InlineData(PieceFamily.Stone, "Start", PieceShape.Start, 0f, 0f, 5f, 0f)]
    [InlineData(PieceFamily.Stone, "Plaza", PieceShape.Plaza, 0f, 0f, 12f, 0f)]
    [InlineData(PieceFamily.Wood, "Board6", PieceShape.Straight, 0f, 0f, 6f, 0f)]
    [InlineData(PieceFamily.Wood, "Bridge12", PieceShape.Bridge, 0f, 0f, 12f, 0f)]
    [InlineData(PieceFamily.Wood, "WideBoardCurveR8", PieceShape.CurveRight, 8f, 0f, 8f, 90f)]
    [InlineData(PieceFamily.Ice, "BoardSlopeUp4", PieceShape.SlopeUp, 0f, 0.5f, 4f, 0f)]
    [InlineData(PieceFamily.IronRail, "RailCurveL8", PieceShape.CurveLeft, -8f, 0f, 8f, 270f)]
    public void NamesDescribeTheirPieceAndWhereItEnds(PieceFamily family, string name, PieceShape shape, float x, float y, float z, float yaw)
    {
        var layout = PieceLayout.Find(family, name);
        Assert.NotNull(layout);
        Assert.Equal(shape, layout.Shape);
        var exit = layout.Exits[0];
        // This comparison has no tolerance, so a left curve must report yaw 270 and not -90.
        Assert.Equal((new Vector3(x, y, z), yaw), (exit.Position, exit.Yaw));
        // Pads are done here: their middle is not followed with Sample, as the collider test below
        // also shows.
        if (layout.IsPad) return;
        // The centre line ends on the exit, and the surface there is level with it.
        var end = layout.Sample(layout.PathLength);
        // Sampling at the full path length must land on the exit, or the next piece would not meet
        // this one.
        Assert.True(Vector3.Distance(end.Position, exit.Position) < 1e-4f);
        var local = new PieceFrame(Vector3.Zero, 0).Then(exit);
        // The height asked for is the ball's running surface, which for rails lies RailRideHeight
        // above the exit. The result is compared to four decimals.
        Assert.Equal(y + (family == PieceFamily.IronRail ? PieceLayout.RailRideHeight : 0f), layout.SurfaceHeight(local.Position.X, local.Position.Z, 0.01f)!.Value, 4);
    }

    /// <summary>
    /// Lengths stop at 64, have no leading zero and are not zero; names are case-sensitive, and
    /// each belongs to its own family. An unknown or empty name gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(PieceFamily.Stone, "Straight0")]
    [InlineData(PieceFamily.Stone, "Straight65")]
    [InlineData(PieceFamily.Stone, "Straight08")]
    [InlineData(PieceFamily.Stone, "straight8")]
    [InlineData(PieceFamily.Stone, "CurveL2")]       // tighter than the road is wide
    [InlineData(PieceFamily.Stone, "WideCurveR4")]
    [InlineData(PieceFamily.Stone, "SlopeUp3")]
    [InlineData(PieceFamily.Stone, "Board8")]        // another family's name
    [InlineData(PieceFamily.Ice, "Bridge8")]
    [InlineData(PieceFamily.Wood, "Rail8")]
    [InlineData(PieceFamily.IronRail, "WideRail8")]
    [InlineData(PieceFamily.Stone, "")]
    public void OtherNamesDescribeNoPiece(PieceFamily family, string name) => Assert.Null(PieceLayout.Find(family, name));

    [Fact]
    public void SlopesAreLevelWhereANeighboursSkirtReachesUnderThem()
    {
        // SlopeUp8 climbs from 0 to 1. The loop walks inward from both ends at once, comparing z
        // with 8 - z, and expects no climb yet within the run-out. The middle, at 4, must then be
        // at half the height.
        var layout = PieceLayout.Find(PieceFamily.Stone, "SlopeUp8")!;
        for (float z = 0; z <= PieceLayout.SlopeRunOut; z += 0.1f)
        {
            Assert.Equal(0f, layout.SurfaceHeight(0, z)!.Value, 5);
            Assert.Equal(1f, layout.SurfaceHeight(0, 8f - z)!.Value, 5);
        }
        Assert.Equal(0.5f, layout.SurfaceHeight(0, 4f)!.Value, 4);
    }

    /// <summary>Every piece and extra the built-in courses name, built in a physics world.</summary>
    public static TheoryData<string> UsedTemplates()
    {
        // The courses are read from the source tree, so the test output has to lie inside the
        // repository for the root to be found.
        var root = CourseBuild.FindRepositoryRoot(AppContext.BaseDirectory)!;
        // The set drops templates that several courses share, and ordinal order keeps the list of
        // cases the same under any culture.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var course in CourseBuild.CompileAll(Path.Combine(root, "tools", "courses")))
            foreach (var p in course.Pieces) names.Add(p.Layout.ResourcePath);
        foreach (var e in ExtrasCatalog.All()) names.Add("Extras/" + e);
        // Effects are left out, since the test that uses these paths asks for renderers with
        // meshes.
        foreach (var m in MachineryCatalog.All().Where(m => !m.Path.StartsWith("Effects/", StringComparison.Ordinal))) names.Add(m.Path);
        var data = new TheoryData<string>();
        foreach (var n in names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(UsedTemplates))]
    public void TemplatesHaveTheirLookCollidersAndTag(string path)
    {
        using var host = new HeadlessHost();
        Content.RegisterAll(host.Engine);
        var template = host.Engine.Resources.Load(path);
        Assert.NotNull(template);
        var o = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        // Renderers are gathered from the children as well, because a template may be built from
        // several objects.
        var renderers = o.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            // Validate answers null when it finds nothing wrong, otherwise the failure shows what
            // it returned.
            Assert.Null(r.Mesh!.Validate());
            // Sub-meshes take their materials by position, so fewer materials would leave some
            // without one; spare ones are allowed.
            Assert.True(r.Materials.Length >= r.Mesh.SubMeshCount, $"{path}: {r.Mesh.SubMeshCount} sub-meshes, {r.Materials.Length} materials");
        }
        if (path.StartsWith("Static/", StringComparison.Ordinal))
        {
            // The second part of a path such as "Static/Stone/Straight8" names the family. A
            // folder other than the three named is taken as iron rail and must then carry the tag
            // "Rail".
            var family = path.Split('/')[1] switch { "Stone" => PieceFamily.Stone, "Wood" => PieceFamily.Wood, "Ice" => PieceFamily.Ice, _ => PieceFamily.IronRail };
            string tag = family switch { PieceFamily.Stone => "StoneFloor", PieceFamily.Wood => "WoodenFloor", PieceFamily.Ice => "IceFloor", _ => "Rail" };
            Assert.Equal(tag, o.Tag);
            Assert.True(o.GetComponent<MeshRenderer>()!.IsStatic);
            var colliders = o.GetComponentsInChildren<Collider>();
            Assert.NotEmpty(colliders);
            // Child colliders must carry the tag themselves, as a tag set on the root object alone
            // does not reach them.
            Assert.All(colliders, c => Assert.Equal(tag, c.SceneObject.Tag));
            Assert.All(colliders, c => Assert.False(c.IsTrigger));
        }
    }

    [Theory]
    [InlineData(PieceFamily.Stone, "Straight8")]
    [InlineData(PieceFamily.Stone, "WideCurveL10")]
    [InlineData(PieceFamily.Stone, "SlopeDown12")]
    [InlineData(PieceFamily.Stone, "Plaza")]
    [InlineData(PieceFamily.Wood, "BoardCurveR6")]
    [InlineData(PieceFamily.Wood, "Bridge10")]
    [InlineData(PieceFamily.Ice, "WideBoardSlopeUp8")]
    [InlineData(PieceFamily.IronRail, "RailCurveR8")]
    public void CollidersLieWhereTheFloorIs(PieceFamily family, string name)
    {
        using var host = new HeadlessHost();
        Content.RegisterAll(host.Engine);
        var layout = PieceLayout.Find(family, name)!;
        // The piece is moved off the origin and turned a quarter, so a collider that fits only an
        // unmoved piece fails. With yaw 90 a point s along a straight piece lies at (3 + s, 2,
        // -4).
        var frame = new PieceFrame(new Vector3(3, 2, -4), 90f);
        host.Engine.Resources.Load(layout.ResourcePath)!.Instantiate(frame.Position, frame.Rotation);
        var placed = new PlacedPiece(layout, frame);
        // Down the centre line, and for roads and boards a little to each side: the ray meets the surface the geometry promises.
        for (float s = 0.25f; s < layout.PathLength - 0.25f; s += 0.5f)
        {
            var along = layout.IsPad ? new PieceFrame(new Vector3(0, 0, s), 0) : layout.Sample(s);
            // (On pads, within the openings: elsewhere along their edges stand curbs.)
            float side = layout.IsPad ? 2.8f : layout.HalfWidth * 0.8f;
            foreach (var x in family == PieceFamily.IronRail ? new[] { 0f } : [-side, 0f, side])
            {
                // The offset is applied in the frame of the path at this point, so in a curve it
                // stays square to the centre line.
                var p = frame.Then(along).ToWorld(new Vector3(x, 0, 0));
                var expected = placed.SurfaceHeight(p)!.Value;
                if (family == PieceFamily.IronRail)
                {
                    // A ball between the rails rests within a centimetre of the riding height: clear above it, on both rails below it.
                    var centre = p with { Y = expected + PieceLayout.BallRadius };
                    // One centimetre up nothing may touch the ball, one centimetre down both rails
                    // must. Together the two probes pin the resting height to within that
                    // centimetre.
                    Assert.Empty(Physics.OverlapSphere(centre + new Vector3(0, 0.01f, 0), PieceLayout.BallRadius));
                    var touching = Physics.OverlapSphere(centre - new Vector3(0, 0.01f, 0), PieceLayout.BallRadius);
                    var right = frame.Then(along).Right;
                    // The dot product with the path's right-hand direction tells the sides apart,
                    // so two contacts on the same rail would not pass.
                    Assert.Contains(touching, c => Vector3.Dot(c.Transform.Position - centre, right) > 0.1f);
                    Assert.Contains(touching, c => Vector3.Dot(c.Transform.Position - centre, right) < -0.1f);
                    continue;
                }
                // The ray starts 3 above the centre line and is 10 long, so it also finds a floor
                // that lies too low, and the height check can then say by how much.
                Assert.True(Physics.Raycast(p + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10f), $"nothing under {p}");
                Assert.InRange(hit.Point.Y, expected - 0.01f, expected + 0.01f); // chords of a slope stay within a centimetre
                // A normal with Y above 0.9 leans less than about 26 degrees, which rules out a
                // hit on the side of a piece.
                Assert.True(hit.Normal.Y > 0.9f, $"the floor at {p} faces {hit.Normal}");
            }
        }
    }

    [Fact]
    public void IceLetsASlidingBallSlideWhereStoneGripsIt()
    {
        // Sets a ball sliding without spin on one piece and returns how far friction has brought
        // it to rolling. Each call uses a host of its own, so the surfaces do not affect each
        // other.
        float SpinAfterSliding(PieceFamily family, string name)
        {
            using var host = new HeadlessHost();
            Content.RegisterAll(host.Engine);
            Physics.Gravity = MapLoader.NormalGravity;
            host.Engine.Resources.Load(PieceLayout.Find(family, name)!.ResourcePath)!.Instantiate(Vector3.Zero, Quaternion.Identity);
            var ball = new SceneObject("Ball") { Tag = "Ball" };
            ball.Transform.Position = new Vector3(0, PieceLayout.BallRadius, 2);
            ball.AddComponent(new SphereCollider { Radius = PieceLayout.BallRadius });
            var rb = ball.AddComponent(new Rigidbody { Mass = 1, AngularDrag = 0, MaxAngularVelocity = 100 });
            // The ball comes to rest on the floor first, so that the push starts from steady
            // contact.
            host.FixedSteps(5);
            rb.Velocity = new Vector3(0, 0, 5);
            host.FixedSteps(30);
            // The current speed is the divisor, not the starting 5, because friction slows the
            // ball while spinning it up. At speed 4 and radius 0.5 a rolling ball turns at 8,
            // which gives 1.
            return rb.AngularVelocity.X / (rb.Velocity.Z / PieceLayout.BallRadius); // 1 when rolling, 0 when sliding
        }
        Assert.True(SpinAfterSliding(PieceFamily.Stone, "Straight16") > 0.9f);
        Assert.True(SpinAfterSliding(PieceFamily.Wood, "Board16") > 0.9f);
        Assert.True(SpinAfterSliding(PieceFamily.Ice, "Board16") < 0.3f);
    }

    [Fact]
    public void SwitchPadsAndMarkersCarryWhatTheirComponentsLookFor()
    {
        using var host = new HeadlessHost();
        Content.RegisterAll(host.Engine);
        // Going through the enum means that a ball type added later fails here until it has a pad.
        foreach (var t in Enum.GetValues<GE.BallType>())
        {
            var pad = host.Engine.Resources.Load("Extras/" + ExtrasCatalog.SwitchPadName(t))!.Instantiate();
            Assert.Equal(t, pad.GetComponent<SwitchBallStage>()!.switchBallType);
            Assert.True(pad.GetComponent<BoxCollider>()!.IsTrigger);
            // Both children must exist but start switched off; Find has to return them although
            // they are inactive.
            foreach (var child in new[] { "Up", "Explode" }) Assert.False(pad.Transform.Find(child)!.SceneObject.ActiveSelf);
            Assert.NotNull(pad.Transform.Find("MoveTo"));
        }
        var root = LevelMarkers.CreateRoot();
        var points = root.GetComponentsInChildren<SavePoints>(includeInactive: true);
        // The numbers must also come in hierarchy order, from 1 to 10, since the sequence is
        // compared and not just its content.
        Assert.Equal(Enumerable.Range(1, 10), points.Select(p => p.csp));
        // Ten different types are needed because other code picks a point by its type, as the
        // picture test does with SavePoint1.
        Assert.Equal(10, points.Select(p => p.GetType()).Distinct().Count());
        // The Destination joins the list because it has the same trigger and the same pair of
        // stage objects as the save points.
        var markers = points.Select(p => p.SceneObject).Append(root.GetComponentInChildren<Destination>()!.SceneObject);
        foreach (var m in markers)
        {
            Assert.True(m.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.True(m.Transform.Find("stageOff")!.SceneObject.ActiveSelf);
            Assert.False(m.Transform.Find("stageOn")!.SceneObject.ActiveSelf);
        }
    }
}
