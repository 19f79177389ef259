/*
 * Takes short course scripts through the whole chain: script text is parsed and compiled, the
 * resulting bytes are written to a temporary folder, and that folder then stands in for the
 * built-in resources. From there the tests read single values back by key or run the course check
 * over the folder. Build joins the shared Header to a body, and the tests that need a mistake
 * derive it from Body by string replacement. The resource override, the log flag and the class
 * state are static, so each test that sets the override undoes it in a finally block.
 */
using Kelnort.Rolvia;
using Rolvia.CourseBuilder;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Machinery;

/// <summary>The course builder writes signs, triggers, walls, way points and moving roads, and the course check loads them.</summary>
public class CourseSectionTests
{
    private const string Header =
        "id 100009\nauthor A\nname B\ndifficulty 1\nscene 1\ntime Daytime\nweather Sunny\nversion 100\ndate 20250301\nweight 1\nprice 0\ndescription x\n";

    /// <summary>
    /// Way points 5 and 7 lie on different paths, and the moving road's loop uses both; trigger A
    /// and wall A share a tag. The sign's four backslashes are two in the script, which the course
    /// stores as one backslash followed by the letter n.
    /// </summary>
    private const string Body =
        "path\n" +
        "  stone Start\n" +
        "  sign \"Hold on\\\\n抓紧\" size=2 color=FF8000 back=2 side=-3\n" +
        "  stone Straight8\n" +
        "  trigger A back=4\n" +
        "  waypoint 5 stay=1.5 back=1\n" +
        "path at=0,0,25\n" +
        "  stone Straight8\n" +
        "  waypoint 7 back=7\n" +
        "  wall A back=4\n" +
        "  movingroad Stone4 loop=5,7 speed=2.5 back=7\n" +
        "  stone Finish\n" +
        "  destination\n";

    private static CompiledCourse Build(string body) =>
        CourseCompiler.Compile(CourseScript.Parse("Level9", "Level9.course", Header + body), CourseCompiler.Hard);

    [Fact]
    public void Every_section_is_written_with_its_values_and_the_course_check_loads_it_clean()
    {
        var course = Build(Body);
        var dir = Path.Combine(Path.GetTempPath(), "rolvia-sections-" + Guid.NewGuid().ToString("N"));
        // WriteAllBytes creates no folders, so Level has to exist before the course is written
        // into it.
        Directory.CreateDirectory(Path.Combine(dir, "Level"));
        File.WriteAllBytes(Path.Combine(dir, course.ResourcePath), course.MapBytes);
        GameTypes.Register();
        BuiltInResources.Override(dir);
        try
        {
            T[] Read<T>(string key) => KeyedFile.Load<T[]>(key, course.ResourcePath, KeyedFileSettings.BuiltIn);
            Assert.Equal(new[] { "Hold on\\n抓紧" }, Read<string>("CustomTextContent"));
            Assert.Equal(new[] { 2 }, Read<int>("CustomTextSize"));
            // FF8000 is read as two hex digits a channel: FF gives 1, 80 gives 128 / 255 and 00
            // gives 0, with alpha at 1.
            Assert.Equal(new[] { new Color(1f, 128 / 255f, 0f, 1f) }, Read<Color>("CustomTextColor"));
            Assert.Equal(new[] { "Sign" }, Read<string>("CustomTextName"));
            Assert.Equal(new[] { "A" }, Read<string>("TriggerTag"));
            Assert.Equal(new[] { "A" }, Read<string>("TriggerEnterDisappearTag"));
            Assert.Equal(new[] { 5, 7 }, Read<int>("WayPointIndex"));
            // Way point 7 has no stay= and so gets 0; the values stand in the same order as the
            // indices above.
            Assert.Equal(new[] { 1.5f, 0f }, Read<float>("WayPointStayTime"));
            Assert.Equal(new[] { new[] { 5, 7 } }, Read<int[]>("MovingRoadIndex"));
            Assert.Equal(new[] { 2.5f }, Read<float>("MovingRoadSpeed"));
            Assert.Equal(new[] { "Stone4" }, Read<string>("MovingRoadName"));

            var output = new StringWriter();
            int code = CourseCheck.Run(output);
            Assert.True(code == 0, output.ToString());
            Assert.Contains("Level/Level9.bytes: ok", output.ToString());
        }
        finally
        {
            // Runs even after a failed assertion, as a left-over override would point later tests
            // at this folder. The folder is deleted only once nothing is directed to it.
            BuiltInResources.ResetOverride();
            Log.WriteToConsole = true;
            ClassState.ResetAll();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("  movingroad Raft loop=5,7 speed=2\n", "no moving road named 'Raft'")]
    [InlineData("  movingroad Stone4 loop=5 speed=2\n", "two way points at least")]
    [InlineData("  movingroad Stone4 loop=5,7 speed=0\n", "positive speed=")]
    [InlineData("  movingroad Stone4 loop=5,x speed=2\n", "'x' is no way point number")]
    [InlineData("  movingroad Stone4 loop=5,9 speed=2\n", "way point 9, which the course does not place")]
    [InlineData("  waypoint 5\n", "way point 5 is placed twice")]
    [InlineData("  sign Hi color=red\n", "color=red is not RRGGBB")]
    [InlineData("  trigger A speed=2\n", "not speed=")]
    public void Mistakes_in_the_new_steps_are_reported(string extra, string expected)
    {
        // Replace returns the body unchanged if it does not find the Finish line. The script would
        // then compile and Throws would fail, so this text must match Body exactly.
        var body = Body.Replace("  stone Finish\n", extra + "  stone Finish\n");
        var e = Assert.Throws<CourseScriptException>(() => Build(body));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_course_check_complains_of_a_trigger_whose_tag_no_wall_carries()
    {
        // The renamed wall leaves trigger A without a partner. The compiler accepts that, and the
        // course check is what returns 1 for it.
        var course = Build(Body.Replace("  wall A back=4\n", "  wall B back=4\n"));
        var dir = Path.Combine(Path.GetTempPath(), "rolvia-sections-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Level"));
        File.WriteAllBytes(Path.Combine(dir, course.ResourcePath), course.MapBytes);
        BuiltInResources.Override(dir);
        try
        {
            var output = new StringWriter();
            Assert.Equal(1, CourseCheck.Run(output));
            Assert.Contains("finds no wall", output.ToString());
        }
        finally
        {
            BuiltInResources.ResetOverride();
            Log.WriteToConsole = true;
            ClassState.ResetAll();
            Directory.Delete(dir, recursive: true);
        }
    }
}
