/*
 * Holds the course checker to its exit code and its report. The first test points the built-in
 * resources at the repository's assets, runs the checker over them and expects one "ok" line per
 * map and a summary. The second feeds it three maps, each broken in its own way, and expects a
 * failure for each. The last compiles a script with machines and jump boxes, passes the bytes
 * through the checker, then loads them in a fresh kit and looks at the objects that result.
 */
using Kelnort.Rolvia;
using Rolvia.CourseBuilder;
using System.Numerics;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Maps;

public class CourseCheckTests
{
    [Fact]
    public void EveryBuiltInCourseLoadsThroughTheRealLoadersAndRuns()
    {
        // The search starts from the test's output folder, so the test has to run from inside the
        // repository.
        var root = CourseBuild.FindRepositoryRoot(AppContext.BaseDirectory)!;
        // The override is static state that outlives this call, so the finally below undoes it
        // even when an assertion throws.
        BuiltInResources.Override(Path.Combine(root, "assets"));
        try
        {
            var output = new StringWriter();
            int code = CourseCheck.Run(output);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(code == 0, output.ToString());
            var files = BuiltInResources.GetFiles("Level", "*.bytes");
            // One line per map file plus the summary, so a map the checker passed over would show
            // up here as a missing line.
            Assert.Equal(files.Length + 1, lines.Length);
            Assert.All(lines.SkipLast(1), l => Assert.Contains(": ok: ", l));
            Assert.Equal($"courses: {files.Length} checked, {files.Length} ok, 0 failed", lines[^1]);
        }
        finally { BuiltInResources.ResetOverride(); }
    }

    [Fact]
    public void ABrokenCourseFailsTheCheck()
    {
        using var kit = new MapTestKit(registerTemplates: false);
        // Three different faults: a piece name that does not exist, a missing required key, and a
        // road of one piece that lacks the save points its header declares.
        kit.WriteMap("Level/Level1.bytes", d => MapTestKit.Section(d, MapSection.StoneRoad, ["Straight8", "NoSuchPiece"]));
        kit.WriteMap("Level/Level2.bytes", d => d.DeleteKey("Destination"));
        kit.WriteMap("Level/Level3.bytes", d => MapTestKit.Section(d, MapSection.StoneRoad, ["Start"]));
        var output = new StringWriter();
        Assert.Equal(1, CourseCheck.Run(output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The lines are matched by position, so this also requires the maps to be reported in the
        // order Level1, Level2, Level3.
        Assert.Contains("Level/Level1.bytes: FAILED", lines[0]);
        Assert.Contains("NoSuchPiece", lines[0]);
        Assert.Contains("Level/Level2.bytes: FAILED", lines[1]);
        Assert.Contains("'Destination'", lines[1]);
        Assert.StartsWith("Level/Level3.bytes: FAILED", lines[2]); // it declares 2 save points and has none
        Assert.Equal("courses: 3 checked, 0 ok, 3 failed", lines[3]);
    }

    /// <summary>
    /// The replacements at the end of the test match exact text in this script: "machinery TNT" and
    /// " force=12" each occur once, so each replacement breaks a single step.
    /// </summary>
    private const string MachineryCourse =
        "id 100009\nauthor A\nname B\ndifficulty 1\nscene 1\ntime Daytime\nweather Sunny\nversion 100\ndate 20250301\nweight 1\nprice 0\n" +
        "path\n  stone Start\n  stone Straight16\n  machinery TNT back=4 side=1.5\n  machinery WindZone back=10 scale=1.5\n" +
        "  jumpbox JumpBox back=8 force=30 tilt=40\n  jumpbox JumpBox back=12 force=12\n  stone Finish\n  destination\n";

    [Fact]
    public void TheBuilderWritesMachineryAndJumpBoxesThatTheCheckAndTheLoaderTake()
    {
        var course = CourseCompiler.Compile(CourseScript.Parse("Level1", "Level1.course", MachineryCourse), CourseCompiler.Hard);
        // Each call makes a new kit whose only map is the compiled one. The checker's kit is
        // disposed before the loader's is made, so the second half starts from nothing the checker
        // loaded.
        MapTestKit Kit()
        {
            var k = new MapTestKit(registerTemplates: false);
            Directory.CreateDirectory(Path.Combine(k.Assets, "Level"));
            File.WriteAllBytes(Path.Combine(k.Assets, "Level", "Level1.bytes"), course.MapBytes);
            return k;
        }
        using (Kit())
        {
            var output = new StringWriter();
            Assert.True(CourseCheck.Run(output) == 0, output.ToString());
        }

        using var kit = Kit();
        Content.RegisterAll(kit.Host.Engine);
        StaticPieceLoader.PreLoadNow("Level/Level1.bytes");
        kit.LoadLevel("Level/Level1.bytes");
        kit.Host.Frames(2);
        // Sorting by z puts the box with back=12 first, since it stands further back along the
        // road than the one with back=8. Index 0 is therefore the upright box with force 12, index
        // 1 the leaning one with force 30.
        var boxes = kit.Host.Engine.FindObjectsOfType<JumpBox>().OrderBy(b => b.Transform.Position.Z).ToArray();
        Assert.Equal([12f, 30f], boxes.Select(b => b.jumpForce));
        // The leaning box pushes forward and up along its markers; the other straight up.
        Assert.Equal(Vector3.UnitY, boxes[0].pushVector);
        // The tilt is measured from straight up, so a unit push leaning 40 degrees has a forward
        // part of sin 40°, about 0.643.
        Assert.Equal(MathF.Sin(40f * MathF.PI / 180f), boxes[1].pushVector.Z, 4);
        Assert.Single(kit.Host.Engine.FindObjectsOfType<TNT>());
        Assert.Equal(1.5f, kit.Host.Engine.FindObjectOfType<WindZone>()!.Transform.LocalScale.X);

        var wrong = Assert.Throws<CourseScriptException>(() =>
            CourseCompiler.Compile(CourseScript.Parse("Level1", "Level1.course", MachineryCourse.Replace("machinery TNT", "machinery Teapot")), CourseCompiler.Hard));
        Assert.Contains("no machinery named 'Teapot'", wrong.Message);
        // Only the second jump box loses its force; " force=30" does not match the replaced text.
        var noForce = Assert.Throws<CourseScriptException>(() =>
            CourseCompiler.Compile(CourseScript.Parse("Level1", "Level1.course", MachineryCourse.Replace(" force=12", "")), CourseCompiler.Hard));
        Assert.Contains("a jump box needs force=", noForce.Message);
    }
}
