using Kelnort.Rolvia;
using Rolvia.CourseBuilder;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Maps;

public class CourseCheckTests
{
    [Fact]
    public void EveryBuiltInCourseLoadsThroughTheRealLoadersAndRuns()
    {
        var root = CourseBuild.FindRepositoryRoot(AppContext.BaseDirectory)!;
        BuiltInResources.Override(Path.Combine(root, "assets"));
        try
        {
            var output = new StringWriter();
            int code = CourseCheck.Run(output);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(code == 0, output.ToString());
            var files = BuiltInResources.GetFiles("Level", "*.bytes");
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
        kit.WriteMap("Level/Level1.bytes", d => MapTestKit.Section(d, MapSection.StoneRoad, ["Straight8", "NoSuchPiece"]));
        kit.WriteMap("Level/Level2.bytes", d => d.DeleteKey("Destination"));
        kit.WriteMap("Level/Level3.bytes", d => MapTestKit.Section(d, MapSection.StoneRoad, ["Start"]));
        var output = new StringWriter();
        Assert.Equal(1, CourseCheck.Run(output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("Level/Level1.bytes: FAILED", lines[0]);
        Assert.Contains("NoSuchPiece", lines[0]);
        Assert.Contains("Level/Level2.bytes: FAILED", lines[1]);
        Assert.Contains("'Destination'", lines[1]);
        Assert.StartsWith("Level/Level3.bytes: FAILED", lines[2]); // it declares 2 save points and has none
        Assert.Equal("courses: 3 checked, 0 ok, 3 failed", lines[3]);
    }
}
