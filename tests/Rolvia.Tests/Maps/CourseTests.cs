/*
 * Checks the shipped courses against their scripts and tries the course compiler on small scripts
 * written in the tests. The tests over shipped maps open each one with its route file and compare
 * the route with the floor computed from the layout, with the physics colliders, and with the
 * other pieces. The compiler tests put a few steps after a shared header, then inspect the
 * compiled pieces, route and JSON, the map read back from its bytes, or the message of a refusal.
 * Resource override and language are static state, so code that changes them restores them in a
 * finally.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kelnort.Rolvia;
using Rolvia.CourseBuilder;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Maps;

/// <summary>The built-in courses as shipped: built from their scripts, finishable as far as geometry can tell.</summary>
public class CourseTests
{
    /// <summary>
    /// Found by searching from the test's output folder; outside the repository the class fails to
    /// initialise, with this message as the cause.
    /// </summary>
    private static readonly string Root = CourseBuild.FindRepositoryRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the tests run inside the repository");

    private static string Assets => Path.Combine(Root, "assets");

    /// <summary>
    /// Gives the maps lying directly in Level, as names relative to the assets folder with a
    /// forward slash, the form the loaders take. Ordinal sorting keeps the order of the cases the
    /// same on different machines.
    /// </summary>
    public static TheoryData<string> Courses()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Root, "assets", "Level"), "*.bytes").Order(StringComparer.Ordinal))
            data.Add("Level/" + Path.GetFileName(f));
        return data;
    }

    [Fact]
    public void CommittedFilesAreWhatTheScriptsBuild()
    {
        // Each output pairs a path relative to the assets folder with the bytes that belong there;
        // nothing is written to disk here.
        var outputs = CourseBuild.BuildAll(Path.Combine(Root, "tools", "courses"));
        // A file counts as differing when it is missing or when a single byte is different, so a
        // changed script without a rebuild is caught here.
        var differing = outputs
            .Where(o => !File.Exists(Path.Combine(Assets, o.RelativePath)) || !File.ReadAllBytes(Path.Combine(Assets, o.RelativePath)).AsSpan().SequenceEqual(o.Bytes))
            .Select(o => o.RelativePath)
            .ToList();
        Assert.True(differing.Count == 0, "rebuild with 'dotnet run --project tools/Rolvia.CourseBuilder': " + string.Join(", ", differing));
        // And nothing is shipped that no script makes (the level pictures are painted from the built
        // courses by the game itself, and checked by their own test).
        var made = outputs.Select(o => o.RelativePath).ToHashSet();
        // Backslashes are turned into forward slashes so that paths listed on Windows can be
        // compared with the builder's.
        var shipped = Directory.GetFiles(Path.Combine(Assets, "Level"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Assets, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("Level/IMG/", StringComparison.Ordinal));
        Assert.DoesNotContain(shipped, f => !made.Contains(f));
        // Building twice gives the same bytes.
        Assert.Equal(outputs.Select(o => o.Bytes), CourseBuild.BuildAll(Path.Combine(Root, "tools", "courses")).Select(o => o.Bytes));
    }

    /// <summary><c>OffRoad</c>: a point no laid piece carries (the air, a moving road, a machine laid as floor).</summary>
    private sealed record Route(Vector3[] Points, float[] Speeds, bool[] OffRoad, Vector3[] SavePoints, Vector3 Destination);

    /// <summary>
    /// Reads the route file that goes with a map. A point is an array of x, y, z and speed, with an
    /// optional fifth number for what carries the ball there. An entry ending ", 4, 1]" is crossed
    /// at speed 4 through the air; one with only four numbers counts as road.
    /// </summary>
    private static Route ReadRoute(string mapPath)
    {
        var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, CourseBuild.RoutePathOf(mapPath))));
        static Vector3 V(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
        var pts = json.RootElement.GetProperty("points").EnumerateArray().ToArray();
        return new Route(
            pts.Select(V).ToArray(),
            pts.Select(p => p[3].GetSingle()).ToArray(),
            pts.Select(p => p.GetArrayLength() > 4 && p[4].GetInt32() != (int)RouteCarrier.Road).ToArray(),
            json.RootElement.GetProperty("savePoints").EnumerateArray().Select(V).ToArray(),
            V(json.RootElement.GetProperty("destination")));
    }

    /// <summary>
    /// Opens a map from the repository's assets. Types are registered before the open, and the
    /// override lasts only as long as the open itself; callers go on reading from the returned map
    /// after it has been reset.
    /// </summary>
    private static MapFile Open(string mapPath)
    {
        GameTypes.Register();
        BuiltInResources.Override(Assets);
        try { return MapFile.Open(mapPath, KeyedFileSettings.BuiltIn) ?? throw new InvalidOperationException(mapPath); }
        finally { BuiltInResources.ResetOverride(); }
    }

    /// <summary>
    /// Walks the route point by point and gathers the faults in a list, so one run reports up to
    /// twenty of them instead of stopping at the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Courses))]
    public void RouteRunsOverFloorWithoutGaps(string mapPath)
    {
        if (mapPath == MapPaths.MainMenu) return; // a backdrop: no route to finish
        var file = Open(mapPath);
        var unplaced = new List<string>();
        // Names of pieces that could not be laid land in the list; it has to be empty, or the
        // floor would have holes that the route test blames on the route.
        var floor = CourseFloor.FromMap(file, unplaced);
        Assert.Empty(unplaced);
        var route = ReadRoute(mapPath);
        Assert.True(route.Points.Length > 10);

        var problems = new List<string>();
        for (int i = 0; i < route.Points.Length; i++)
        {
            var p = route.Points[i];
            // The distance is measured in three dimensions and before off-road points are skipped,
            // so jumps and rides must be sampled closely as well.
            if (i > 0 && Vector3.Distance(route.Points[i - 1], p) > 0.75f) problems.Add($"gap of {Vector3.Distance(route.Points[i - 1], p):F2} before point {i} {p}");
            if (route.OffRoad[i]) continue;   // a jump, a drop or a machine: no laid piece is meant to carry it there
            // Route points are ball centres; one radius lower is where the ball touches the floor.
            var contact = p - new Vector3(0, PieceLayout.BallRadius, 0);
            // The search begins 0.05 above the contact point, so a floor slightly higher than
            // expected is still found and then judged by the 0.02 tolerance.
            if (floor.FloorUnder(contact, above: 0.05f) is not { } h) problems.Add($"no floor under point {i} {p}");
            else if (MathF.Abs(h - contact.Y) > 0.02f) problems.Add($"point {i} {p} floats {contact.Y - h:F3} above the floor");
            // Reached only for points on the road, because off-road points have left the loop body
            // by now.
            if (route.Speeds[i] <= 0) problems.Add($"point {i} asks for speed {route.Speeds[i]}");
        }
        // The ball ends where the destination is, and every save point and the destination stand on floor.
        Assert.True(Vector3.Distance(route.Points[^1] - new Vector3(0, PieceLayout.BallRadius, 0), route.Destination) < 0.01f, "the route ends at the destination");
        // Save points and the destination are given at floor level, not at ball height, so no
        // radius is taken off.
        foreach (var s in route.SavePoints.Append(route.Destination))
            if (floor.FloorUnder(s, above: 0.05f) is not { } h || MathF.Abs(h - s.Y) > 0.02f) problems.Add($"{s} is not on the floor");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    /// <summary>
    /// Repeats the floor check with the physics engine: the colliders are loaded as the game loads
    /// them, and a ball-sized sphere is tested at each road point.
    /// </summary>
    [Theory]
    [MemberData(nameof(Courses))]
    public void TheCollidersCarryTheBallAlongTheRoute(string mapPath)
    {
        if (mapPath == MapPaths.MainMenu) return;
        var route = ReadRoute(mapPath);
        using var host = new Rolvia.Platform.Hosting.HeadlessHost();
        Content.RegisterAll(host.Engine);
        BuiltInResources.Override(Assets);
        // Only the loading needs the assets override; the overlap queries afterwards work on
        // colliders already in the scene.
        try { StaticPieceLoader.PreLoadNow(mapPath); }
        finally { BuiltInResources.ResetOverride(); }
        var problems = new List<string>();
        float r = PieceLayout.BallRadius;
        // Points in the air, on a moving road or on a machine are left out, since no laid piece
        // carries the ball there.
        foreach (var p in route.Points.Where((_, i) => !route.OffRoad[i]))
        {
            // A ball at the route point rests on the floor: clear a centimetre higher, touching a centimetre lower.
            var above = Rolvia.Platform.Physics.Physics.OverlapSphere(p + new Vector3(0, 0.01f, 0), r);
            // The two spheres bracket the resting height to within a centimetre: a collider sunk
            // deeper leaves the lower one empty, and one standing higher touches the upper one.
            var below = Rolvia.Platform.Physics.Physics.OverlapSphere(p - new Vector3(0, 0.01f, 0), r);
            // The cases go from worst to mildest, and a point reports only the first that applies.
            // A point passes when the upper sphere is free and what the lower one touches is
            // tagged as floor or rail.
            if (above.Length > 0) problems.Add($"{p} is inside {above[0].SceneObject.Name}");
            else if (below.Length == 0) problems.Add($"nothing carries the ball at {p}");
            else if (below.Any(c => c.SceneObject.Tag is not ("StoneFloor" or "WoodenFloor" or "IceFloor" or "Rail"))) problems.Add($"{p} rests on something that is no floor");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    /// <summary>
    /// Compares each piece with the others at points inside its outline. Neighbours joined end to
    /// end are not reported for their shared edge, because the samples keep 0.6 away from it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Courses))]
    public void NoPieceRunsThroughAnother(string mapPath)
    {
        var floor = CourseFloor.FromMap(Open(mapPath));
        const float clearance = 2.5f; // headroom a rolling ball needs under a piece above
        var problems = new List<string>();
        var pieces = floor.Pieces;
        for (int a = 0; a < pieces.Count; a++)
        {
            foreach (var sample in InteriorSamples(pieces[a]))
            {
                // The sample was taken from this same piece, so a surface is expected under it; a
                // sample beside the piece would throw here.
                float ha = pieces[a].SurfaceHeight(sample)!.Value;
                for (int b = 0; b < pieces.Count; b++)
                {
                    // Pieces with no surface at that spot cannot collide there and are skipped.
                    if (b == a || pieces[b].SurfaceHeight(sample) is not { } hb) continue;
                    // Surfaces 2 apart are reported and surfaces 3 apart pass. The break leaves
                    // only the inner loop, so a sample names one partner at most and the next
                    // sample is still tried.
                    if (MathF.Abs(hb - ha) < clearance) { problems.Add($"{pieces[a].Layout.Name} #{a} and {pieces[b].Layout.Name} #{b} meet at {sample}"); break; }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(10)));
    }

    /// <summary>Points of a piece's surface at least 0.6 inside its edges (the centre line for narrow pieces), in world terms.</summary>
    private static IEnumerable<Vector3> InteriorSamples(PlacedPiece p)
    {
        const float inset = 0.6f;
        var layout = p.Layout;
        // Comes out zero or negative for a piece no wider than twice the inset; such a piece is
        // sampled along its centre line only.
        float hw = layout.HalfWidth - inset;
        var lateral = hw > 0 ? new[] { -hw, 0f, hw } : [0f];
        // A Finish and a Plaza are squares as long as twice their half size, while a road is as
        // long as its path, measured along the curve.
        float len = layout.Shape == PieceShape.Finish ? 2 * PieceLayout.FinishHalfSize : layout.Shape == PieceShape.Plaza ? 2 * PieceLayout.PlazaHalfSize : layout.PathLength;
        // A Start has its origin in the middle, so its samples run from minus to plus the half
        // size both ways. The other shapes begin at their entry and are walked from 0 to their
        // length.
        if (layout.Shape == PieceShape.Start)
        {
            for (float x = -PieceLayout.StartHalfSize + inset; x <= PieceLayout.StartHalfSize - inset; x += 1f)
                for (float z = -PieceLayout.StartHalfSize + inset; z <= PieceLayout.StartHalfSize - inset; z += 1f)
                    yield return Lift(p, p.Frame.ToWorld(new Vector3(x, 0, z)));
            yield break;
        }
        for (float s = inset; s <= len - inset; s += 0.5f)
        {
            // On a pad the walk goes straight ahead; on a road the layout supplies the position
            // and heading at that distance, so samples follow bends and slopes.
            var along = layout.IsPad ? new PieceFrame(new Vector3(0, 0, s), 0f) : layout.Sample(s);
            // Pads get eleven evenly spaced offsets: i = 0 is the left-hand limit, i = 5 the
            // middle and i = 10 the opposite limit. Roads get three, or only the middle.
            var width = layout.IsPad ? Enumerable.Range(0, 11).Select(i => -(layout.HalfWidth - inset) + i * (layout.HalfWidth - inset) / 5f).ToArray() : lateral;
            foreach (var x in width)
                yield return Lift(p, p.Frame.Then(along).ToWorld(new Vector3(x, 0, 0)));
        }
    }

    /// <summary>
    /// Puts a point on the piece's surface, and leaves its height as it is where the piece has no
    /// surface.
    /// </summary>
    private static Vector3 Lift(PlacedPiece p, Vector3 w) => w with { Y = p.SurfaceHeight(w) ?? w.Y };

    /// <summary>
    /// Compares what the header says with what the map holds: required keys, number of save points,
    /// scene, version and date.
    /// </summary>
    [Theory]
    [MemberData(nameof(Courses))]
    public void HeaderTellsTheTruthAboutTheFile(string mapPath)
    {
        var file = Open(mapPath);
        Assert.Null(file.FirstUnusableRequiredKey(out _));
        var item = file.ReadMapItem();
        foreach (var field in new[] { item.AuthorID, item.AuthorName, item.Version, item.Date, item.Difficulty, item.SavePoints, item.Scene, item.Weight, item.MapID, item.MapName, item.Price, item.Description })
            Assert.False(string.IsNullOrWhiteSpace(field));
        int n = int.Parse(item.SavePoints, CultureInfo.InvariantCulture);
        // Tests the keys in both directions: with a count of 4, SavePoint1 to SavePoint4 must
        // exist and SavePoint5 to SavePoint10 must not.
        for (int k = 1; k <= 10; k++) Assert.Equal(k <= n, file.Has("SavePoint" + k));
        var time = file.ReadEnum("LevelInfoTime", Levelnfo.LevelTime.Pink);
        var weather = file.ReadEnum("LevelInfoWeather", Levelnfo.LevelWeather.Sunny);
        // The scene follows from time of day and weather. A pair with no scene gives null here,
        // which cannot equal the header's value, already shown to be filled in.
        Assert.Equal(CourseCompiler.SceneFor(time, weather)?.ToString(CultureInfo.InvariantCulture), item.Scene);
        Assert.Equal(3, item.Version.Length);
        Assert.True(DateTime.TryParseExact(item.Date, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
    }

    /// <summary>
    /// The chapter index starts at 0. The next two numbers are the least difficulty of the first
    /// course and the exact difficulty of the last; the flag asks for a real rise at each step.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 6, true)]
    [InlineData(1, 5, 8, false)]
    [InlineData(2, 7, 9, false)]
    public void EachChapterRisesCourseByCourseAndItsEasyVariantsForgiveMore(int chapter, int lowest, int highest, bool strictly)
    {
        // A chapter is played in order, so no course may be easier than the one before it; chapter
        // one, a course per new kind of floor, rises at every step.
        if (chapter == 0) Assert.Equal("99999", Open("Level/Level-1.bytes").ReadMapItem().MapID);
        // Holds the hard difficulties so far; its last entry is what the next course is compared
        // with.
        var seen = new List<int>();
        foreach (var level in Chapters.Levels(chapter))
        {
            var (hardFile, easyFile) = (Open(level.HardPath), Open(level.EasyPath));
            var (hard, easy) = (hardFile.ReadMapItem(), easyFile.ReadMapItem());
            // Level 1 has the identifier 100001, level 2 has 100002, and so on. Both variants
            // carry the same one.
            Assert.Equal((100000 + level.Number).ToString(CultureInfo.InvariantCulture), hard.MapID);
            Assert.Equal(hard.MapID, easy.MapID);
            int d = int.Parse(hard.Difficulty, CultureInfo.InvariantCulture);
            // Must be worked out before d is added to the list, or d would be compared with
            // itself. After a 6, another 6 passes in chapters two and three but fails in chapter
            // one.
            bool rises = seen.Count == 0 ? d >= lowest : strictly ? d > seen[^1] : d >= seen[^1];
            seen.Add(d);
            Assert.True(rises && d <= highest, $"chapter {chapter + 1} runs {string.Join(", ", seen)}: each course should be "
                + $"{(strictly ? "harder than" : "at least as hard as")} the one before, from {lowest} up to {highest}");
            int e = int.Parse(easy.Difficulty, CultureInfo.InvariantCulture);
            // A hard course of difficulty 1 leaves no room below it, so its easy variant may be 1
            // too.
            Assert.True(e < d || e == 1, $"level {level.Number}'s easy variant is as hard");
            Assert.InRange(int.Parse(hard.SavePoints, CultureInfo.InvariantCulture), 3, 10);
            Assert.True(int.Parse(easy.SavePoints, CultureInfo.InvariantCulture) > int.Parse(hard.SavePoints, CultureInfo.InvariantCulture));
            // Fewer of what knocks a ball off or lets it fall: sweepers, laser doors, falling boards, and
            // moving roads smaller than the wide six-long one.
            static string[] Names(MapFile f, MapSection section) => f.TryRead<string[]>(section.NameKey, out var v) ? v : [];
            // A map without the section's key counts as having no hazards of that kind. Moving
            // roads named Stone6 are not counted.
            int Hazards(MapFile f) => Names(f, MapSection.Machinery).Count(x => x is "Sweeper" or "LaserDoor" or "FallDownBoard")
                + Names(f, MapSection.MovingRoad).Count(x => x != "Stone6");
            // Chapter three is the first built on them; before it only what is there can be fewer.
            if (chapter == 2 || Hazards(hardFile) > 0) Assert.True(Hazards(easyFile) < Hazards(hardFile), $"level {level.Number}'s easy variant has as many hazards");
            // Sums half width times length, which is half the road's area. The missing factor of
            // two is the same for both variants and drops out when they are compared.
            static float Width(MapFile f) => CourseFloor.FromMap(f).Pieces.Sum(p => p.Layout.HalfWidth * p.Layout.PathLength);
            Assert.True(Width(easyFile) > Width(hardFile) * 1.1f, $"level {level.Number}'s easy variant is not wider");
        }
        // Together with the upper limit inside the loop, this makes the chapter end exactly at its
        // highest difficulty.
        Assert.Equal(highest, seen[^1]);
    }

    /// <summary>
    /// The difficulty to start from is the highest among the hard files of levels 13 to 17 that
    /// exist, or 8 if none does. The bar then moves up with each chapter-four course.
    /// </summary>
    [Fact]
    public void ChapterFourStartsWhereChapterThreeEndsRisesToTenAndHasNoEasyFiles()
    {
        // Chapter four is "everything at the highest difficulty": from where chapter three ends up to 10,
        // never falling back, one file each.
        int last = Enumerable.Range(13, 5).Select(n => MapPaths.BuiltInLevel(n, easy: false)).Where(p => File.Exists(Path.Combine(Assets, p)))
            .Select(p => int.Parse(Open(p).ReadMapItem().Difficulty, CultureInfo.InvariantCulture)).DefaultIfEmpty(8).Max();
        var ids = new List<string>();
        for (int id = MapPaths.ChapterFourFirst; id <= MapPaths.ChapterFourLast; id++)
        {
            string path = MapPaths.BuiltInLevel(id, easy: false);
            Assert.Equal($"Level/{id}.bytes", path);
            // Identifiers without a file are passed over here; the count after the loop catches a
            // course that has gone missing.
            if (!File.Exists(Path.Combine(Assets, path))) continue;
            Assert.False(File.Exists(Path.Combine(Assets, MapPaths.BuiltInLevel(id, easy: true))), $"{id} has an easy file");
            var item = Open(path).ReadMapItem();
            Assert.Equal(id.ToString(CultureInfo.InvariantCulture), item.MapID);
            int d = int.Parse(item.Difficulty, CultureInfo.InvariantCulture);
            // The previous course's difficulty is the lower limit, so 9 may follow 9 but 8 may
            // not.
            Assert.InRange(d, last, 10);
            last = d;
            Assert.InRange(int.Parse(item.SavePoints, CultureInfo.InvariantCulture), 3, 10);
            ids.Add(item.MapID);
        }
        Assert.Equal(7, ids.Count);
        // A chapter-four script may not ask for an easy variant, and its id is its name.
        var four = CourseScript.Parse("200003", "200003.course", "variants hard,easy\n" + Header + "path\n  stone Start\n  stone Finish\n  destination\n");
        // The refusal comes from listing the variants, before anything is compiled.
        Assert.Contains("no easy variant", Assert.Throws<CourseScriptException>(() => CourseCompiler.Variants(four)).Message);
        // The shared header says id 100009 while the script is called 200003, and that mismatch is
        // what must be refused.
        var misnamed = CourseScript.Parse("200003", "200003.course", Header + "path\n  stone Start\n  stone Finish\n  destination\n");
        Assert.Contains("file name", Assert.Throws<CourseScriptException>(() => CourseCompiler.Compile(misnamed, CourseCompiler.Hard)).Message);
    }

    /// <summary>
    /// Collects the scenes used by campaign courses and reports which of the numbers 1 to 12 are
    /// missing. A map for which the checker names no campaign course is left out.
    /// </summary>
    [Fact]
    public void EveryGameSceneIsTheSkyOfSomeCampaignCourse()
    {
        // The campaign's courses (chapters one to four, either variant), not the tutorial or the menu.
        var used = Directory.GetFiles(Path.Combine(Assets, "Level"), "*.bytes")
            .Select(f => "Level/" + Path.GetFileName(f))
            .Where(p => CourseCheck.CourseOf(p) != null)
            .Select(p => Open(p).ReadMapItem().Scene)
            .ToHashSet();
        var unused = Enumerable.Range(1, 12).Select(n => n.ToString(CultureInfo.InvariantCulture)).Where(n => !used.Contains(n)).ToList();
        Assert.True(unused.Count == 0, "no course is set in scene " + string.Join(", ", unused));
    }

    [Fact]
    public void ExperienceTableHasItsFortyNineLevels()
    {
        GameTypes.Register();
        BuiltInResources.Override(Assets);
        try
        {
            // The keys are compared as a sequence, so they must be exactly 1 to 49 and in that
            // order.
            var keys = KeyedFile.GetKeys("Value/EXPList.bytes", KeyedFileSettings.BuiltIn);
            Assert.Equal(Enumerable.Range(1, 49).Select(i => i.ToString(CultureInfo.InvariantCulture)), keys);
            // Each call loads one key from the table through the resource override, so the
            // function may only be used inside the try.
            int Exp(int level) => KeyedFile.Load<int>(level.ToString(CultureInfo.InvariantCulture), "Value/EXPList.bytes", KeyedFileSettings.BuiltIn);
            Assert.Equal(1913, Enumerable.Range(1, 9).Sum(Exp)); // what reaching level 10 takes
            Assert.Equal((100, 888, 123456, 282057), (Exp(1), Exp(14), Exp(44), Exp(49)));
            // Each level must cost strictly more than the one before.
            for (int l = 2; l <= 49; l++) Assert.True(Exp(l) > Exp(l - 1));
        }
        finally { BuiltInResources.ResetOverride(); }
    }

    [Fact]
    public void ScriptMistakesAreReportedWithTheirLine()
    {
        var cases = new (string Body, string Expected)[]
        {
            ("path\n  stone Start\n  stone Straight99\n", ":17: 'Straight99' names no stone piece"),
            ("path\n  stone Start\n  stone Finish\n  stone Straight4\n", ":18: nothing can follow a Finish"),
            ("path\n  stone Start\n  stone Straight4 exit=left\n", ":17: Straight4 has no exit 'left'"),
            ("path\n  stone Start\n  extra Teapot\n", ":17: no extra named 'Teapot'"),
            ("path\n  stone Start\n  savepoint back=50\n", ":17: back=50 goes before the start"),
            ("path\n  stone Start\n  stone Finish\n", "the course has no destination"),
        };
        foreach (var (body, expected) in cases)
        {
            var text = Header + body;
            // Parsing and compiling share one lambda, so the test does not depend on which of them
            // reports the mistake.
            var e = Assert.Throws<CourseScriptException>(() =>
            {
                var script = CourseScript.Parse("Level9", "Level9.course", text);
                CourseCompiler.Compile(script, CourseCompiler.Hard);
            });
            Assert.Contains(expected, e.Message);
        }
        // The header keeps Daytime and Sunny while only the scene number changes, so the two
        // disagree.
        var wrongScene = Assert.Throws<CourseScriptException>(() =>
            CourseCompiler.Compile(CourseScript.Parse("L", "L.course", Header.Replace("scene 1", "scene 6") + "path\n  stone Start\n  stone Finish\n  destination\n"), CourseCompiler.Hard));
        Assert.Contains("scene 6 does not match Daytime Sunny", wrongScene.Message);
    }

    [Fact]
    public void AGapLeavesOpenAirTheRouteCrossesAndTheNextPieceStartsBeyondIt()
    {
        // The steps under test go between a Start with a Straight8 and the Finish. Piece 0 is the
        // Start, piece 1 the Straight8, and piece 2 the first piece after the gap.
        CompiledCourse Build(string steps) => CourseCompiler.Compile(CourseScript.Parse("G", "G.course", Header + "path\n  stone Start\n  stone Straight8\n" + steps + "  stone Finish\n  destination\n"), CourseCompiler.Hard);
        var drop = Build("  gap 3 down=4 speed=4\n  stone Straight8\n");
        // A piece's frame sits at its entry, so the next frame lies the road's own 8 plus the
        // gap's 3 further on, and 4 lower.
        var before = drop.Pieces[1].Frame.Position;
        var after = drop.Pieces[2].Frame.Position;
        Assert.Equal(before + new Vector3(0, -4, 8 + 3), after);

        var air = drop.Route.Where(p => p.Air).ToList();
        Assert.NotEmpty(air);
        // Between the two edges, falling all the way, at the crossing's speed.
        Assert.All(air, p => Assert.InRange(p.Position.Z, before.Z + 8, after.Z));
        Assert.All(air, p => Assert.Equal(4f, p.Speed));
        // Pairs each point with its successor; equal heights are allowed, a rise is not.
        Assert.True(air.Zip(air.Skip(1)).All(w => w.Second.Position.Y <= w.First.Position.Y), "a drop never rises");
        // The first road point at or past the far edge must have the ball resting on the lower
        // road, its centre one radius above the surface.
        Assert.Equal(after.Y + PieceLayout.BallRadius, drop.Route.First(p => p.Position.Z >= after.Z && !p.Air).Position.Y, 3);
        Assert.Contains("\"lowestFloor\": -4,", drop.RouteJson);
        // The tail of a route point in the JSON: speed 4, then 1 for a point in the air. The route
        // reader takes the second number as the carrier.
        Assert.Contains(", 4, 1],", drop.RouteJson);

        // A jump over a level gap climbs to its arch in the middle.
        var jump = Build("  gap 6 arch=2\n  stone Straight8\n").Route.Where(p => p.Air).ToList();
        // Measured from the height of the ball's centre on the road. The lower limit is 1.9
        // because the samples need not fall exactly on the top of the arch.
        Assert.InRange(jump.Max(p => p.Position.Y) - (before.Y + PieceLayout.BallRadius), 1.9f, 2.01f);
        // A steep end is sampled as finely as a flat one.
        var steep = Build("  gap 3 down=2 arch=4\n  stone Straight8\n").Route;
        // The limit of 0.6 is tighter than the 0.75 allowed between the points of a shipped route.
        Assert.All(steep.Zip(steep.Skip(1)), w => Assert.True(Vector3.Distance(w.First.Position, w.Second.Position) < 0.6f, $"{w.First.Position} to {w.Second.Position}"));

        // Each of these gaps contradicts itself or uses a value that makes no sense; the message
        // must say which rule was broken.
        foreach (var (steps, message) in new[]
        {
            ("  gap 0\n", "more than 0"),
            ("  gap 4 down=1 up=1\n", "not both"),
            ("  gap 4 down=-1\n", "cannot be negative"),
            ("  gap 4 side=1\n", "not side="),
        })
            Assert.Contains(message, Assert.Throws<CourseScriptException>(() => Build(steps)).Message);
    }

    [Fact]
    public void TheBotsParReachesEachVariantsRouteFileAndTheRecorderRewritesItsLine()
    {
        // A temporary folder is used because the recorder rewrites the script in place; the
        // finally removes it even after a failure.
        var dir = Directory.CreateTempSubdirectory("rolvia-par-").FullName;
        try
        {
            var script = Path.Combine(dir, "L.course");
            File.WriteAllText(script, Header + "variants hard,easy\nbotpar 12.5\n\npath\n  stone Start\n  stone Finish\n  destination\n");
            ParLines.Write(script, "botpar", 40.04f);      // replaces its line
            ParLines.Write(script, "botpar-easy", 51.26f); // added among the header lines, before the path
            var text = File.ReadAllText(script);
            // The space in "botpar " keeps the botpar-easy line out of the count, so this shows
            // that the old 12.5 line was replaced and not joined by a second.
            Assert.Single(text.Split('\n'), l => l.StartsWith("botpar ", StringComparison.Ordinal));
            Assert.True(text.IndexOf("botpar-easy 51.3", StringComparison.Ordinal) < text.IndexOf("path", StringComparison.Ordinal));

            // Loaded only after both writes, so the compiled routes show what the recorder left in
            // the script.
            var parsed = CourseScript.Load(script);
            string Route(string variant) => CourseCompiler.Compile(parsed, variant).RouteJson!;
            // Times are kept to one decimal: 40.04 becomes 40 and 51.26 becomes 51.3. Each variant
            // gets its own value.
            Assert.Contains("\"botParSeconds\": 40,", Route(CourseCompiler.Hard));
            Assert.Contains("\"botParSeconds\": 51.3,", Route(CourseCompiler.Easy));
            // A script that gives no par leaves the key out of the route file.
            Assert.DoesNotContain("botParSeconds", CourseCompiler.Compile(CourseScript.Parse("M", "M.course", Header + "path\n  stone Start\n  stone Finish\n  destination\n"), CourseCompiler.Hard).RouteJson!);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void EveryBuiltInCourseIsTitledInBothLanguagesAndACopyUnderItsIdentifierKeepsItsOwnName()
    {
        // Index 0 is the course numbered -1, and the chapters follow in order. Index 1, used for
        // the title checks below, is therefore the first course of chapter one.
        var courses = new List<MapItem> { MapFile.OpenBuiltIn(MapPaths.BuiltInLevel(-1, easy: false))!.ReadMapItem() };
        for (int c = 0; c < Chapters.Count; c++)
            courses.AddRange(Chapters.Levels(c).Select(l => MapFile.OpenBuiltIn(l.HardPath)!.ReadMapItem()));
        var problems = new List<string>();
        try
        {
            foreach (var item in courses)
            {
                SwitchLanguage.currentLanguage = SwitchLanguage.language.English;
                // In English, title and description must be the map's own words. In Chinese both
                // must differ from them, which is how a missing translation is noticed.
                if (CourseTitle.Name(item) != item.MapName || CourseTitle.Description(item) != item.Description) problems.Add(item.MapID + ": English is not the map's own");
                SwitchLanguage.currentLanguage = SwitchLanguage.language.Chinese;
                string name = CourseTitle.Name(item), description = CourseTitle.Description(item);
                if (name == item.MapName || description == item.Description) problems.Add(item.MapID + ": no name-zh / description-zh in its script");
                // Looks for characters the UI fonts cannot draw and reports each by its code
                // point.
                foreach (var cp in global::Rolvia.Platform.UI.Fonts.UiFonts.Uncovered(name + description)) problems.Add($"{item.MapID}: no font draws U+{cp:X4}");
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));

            // The copy keeps the course's identifier but has another name. The title must use that
            // name and not the translation that belongs to the identifier. The language is still
            // Chinese from the loop, hence the Chinese mode suffix.
            var copy = courses[1].Clone();
            copy.MapName = "My Own";
            Assert.Equal("Rolvia - My Own（简单）", CourseTitle.Full(copy, PlayMode.Easy));
            SwitchLanguage.currentLanguage = SwitchLanguage.language.English;
            Assert.Equal(courses[1].AuthorName + " - " + courses[1].MapName + " (Hard)", CourseTitle.Full(courses[1], PlayMode.Hard));
            // Bounce adds no suffix to the title, unlike Easy and Hard.
            Assert.Equal(courses[1].AuthorName + " - " + courses[1].MapName, CourseTitle.Full(courses[1], PlayMode.Bounce));
        }
        finally { SwitchLanguage.currentLanguage = SwitchLanguage.language.English; }
    }

    [Fact]
    public void TheChineseHeaderKeysGoIntoTheRouteFileEscapedAndTheMapHeaderStaysEnglish()
    {
        // One value is quoted and contains an escaped quotation mark, the other is bare, so both
        // ways of writing a header value are covered.
        var script = CourseScript.Parse("M", "M.course", Header.Replace("name B\n", "name B\nname-zh \"云\\\"端\"\ndescription-zh 说明\n")
            + "path\n  stone Start\n  stone Finish\n  destination\n");
        var course = CourseCompiler.Compile(script, CourseCompiler.Hard);
        // Reading the text back with a JSON parser shows that the quotation mark was escaped
        // correctly; a bare one would end the string early and fail to parse.
        using var route = JsonDocument.Parse(course.RouteJson!);
        Assert.Equal(("B", "云\"端", "x", "说明"), (route.RootElement.GetProperty("name").GetString(), route.RootElement.GetProperty("nameZh").GetString(),
            route.RootElement.GetProperty("description").GetString(), route.RootElement.GetProperty("descriptionZh").GetString()));
        Assert.Equal(("B", "x"), (course.Header.MapName, course.Header.Description));
        var plain = CourseCompiler.Compile(CourseScript.Parse("M", "M.course", Header + "path\n  stone Start\n  stone Finish\n  destination\n"), CourseCompiler.Hard);
        // Without the header key the property is absent, not empty.
        Assert.DoesNotContain("nameZh", plain.RouteJson!);
    }

    /// <summary>
    /// Puts the steps after a Start and a Straight8, so they begin at z = 13: 5 from the middle of
    /// the Start to its edge, then 8 of road. The steps must bring their own Finish and destination
    /// if the course is to compile.
    /// </summary>
    private static CompiledCourse BuildSteps(string steps) =>
        CourseCompiler.Compile(CourseScript.Parse("F", "F.course", Header + "path\n  stone Start\n  stone Straight8\n" + steps), CourseCompiler.Hard);

    /// <summary>
    /// Gives the message of the refusal and fails if the steps compile. Callers check the text, so
    /// a refusal for some other reason, such as the missing destination, does not pass.
    /// </summary>
    private static string Refusal(string steps) => Assert.Throws<CourseScriptException>(() => BuildSteps(steps)).Message;

    [Fact]
    public void ARideShuttlesAMovingRoadAcrossTheGapAndTheRouteCrossesOnIt()
    {
        var c = BuildSteps("  ride Stone6 14 up=2 speed=2.5 stay=3\n  stone Straight8\n  stone Finish\n  destination\n");
        // The next road starts 14 on and 2 up; the platform rests at both ends, a hair clear of each road.
        Assert.Equal(new Vector3(0, 2, 13 + 14), c.Pieces[2].Frame.Position);
        var map = ReadBack(c);
        // Each way point is the platform's middle at rest: half its length of 6 plus a 0.05 gap
        // from the road's end. That gives 13 + 3.05 at the near side and 27 - 3.05 at the far
        // side.
        var ways = Entries<TransformRecord>(map, MapSection.WayPoint.TransformKey);
        Assert.Equal([new Vector3(0, 0, 13 + 3.05f), new Vector3(0, 2, 27 - 3.05f)], ways.Select(w => w.Position));
        Assert.Equal(new[] { 3f, 3f }, Entries<float>(map, "WayPointStayTime"));
        Assert.Equal(new[] { 2.5f }, Entries<float>(map, "MovingRoadSpeed"));
        // The road refers to its way points by number, and generated ones count up from a fixed
        // base in the order they are stored.
        Assert.Equal(ways.Select((_, i) => CourseCompiler.AutoWayPointBase + i), Entries<int[]>(map, "MovingRoadIndex").Single());
        var ridden = c.Route.Where(p => p.Carrier == RouteCarrier.MovingRoad).ToList();
        // The ridden part must begin within half a unit of the near edge at 13 and reach the far
        // edge at 27, leaving no stretch without a carrier.
        Assert.InRange(ridden.Min(p => p.Position.Z), 13f, 13.5f);
        Assert.Equal(27f, ridden.Max(p => p.Position.Z), 2);
        // The tail of a ridden point: speed 2.5, then 2 for a moving road.
        Assert.Contains(", 2.5, 2],", c.RouteJson);
        // A crossing of 5 is shorter than the platform's own 6 and is refused; so is a stay of
        // half a second in the next check.
        Assert.Contains("crosses", Refusal("  ride Stone6 5\n"));
        Assert.Contains("stay=", Refusal("  ride Wood4 10 stay=0.5\n"));
    }

    [Fact]
    public void ConveyorsFallingBoardsAndTurntablesAreLaidAsRoadTheRouteRunsOver()
    {
        // Laid from z = 13, the belts take up 13 to 21 and 21 to 33, the three boards 33 to 42 and
        // the turntable 42 to 49, where the Finish begins.
        var c = BuildSteps("  conveyor 8\n  conveyor 12 against\n  fallboards 3\n  turntable\n  stone Finish\n  destination\n");
        var map = ReadBack(c);
        var names = Entries<string>(map, MapSection.Machinery.NameKey);
        var at = Entries<TransformRecord>(map, MapSection.Machinery.TransformKey);
        Assert.Equal(["Conveyor8", "Conveyor12", "FallDownBoard", "FallDownBoard", "FallDownBoard", "Turntable"], names);
        // A belt pulls toward its own +z: the one against the ball starts at the far end, turned round.
        Assert.Equal(new Vector3(0, 0, 13), at[0].Position);
        Assert.Equal(new Vector3(0, 0, 33), at[1].Position);
        Assert.True(Vector3.Transform(Vector3.UnitZ, at[1].Rotation).Z < -0.99f);
        // Boards and turntable are placed by their middles: boards 3 long at 34.5, 37.5 and 40.5,
        // then a turntable 7 long at 45.5.
        Assert.Equal(new[] { 34.5f, 37.5f, 40.5f, 45.5f }, at.Skip(2).Select(t => t.Position.Z));
        Assert.Equal(new Vector3(0, 0, 49), c.Pieces[2].Frame.Position);
        // The ends at 13 and 49 are left out by a margin of 0.2, where a point may still belong to
        // the road on either side.
        Assert.All(c.Route.Where(p => p.Position.Z is > 13.2f and < 48.8f), p => Assert.Equal(RouteCarrier.Machine, p.Carrier));
        Assert.Contains("(6, 8 or 12)", Refusal("  conveyor 7\n"));
    }

    [Fact]
    public void ABranchLeavesAForkAndMustComeBackToItsJoin()
    {
        // Out of a plaza's right side, round three bends and back into the second plaza's right side.
        const string main = "  stone Plaza\n  fork short exit=right\n  stone Straight16\n  stone Plaza\n  join short exit=right\n  stone Finish\n  destination\n";
        // The main way stays the same in each case, so only the branch decides whether the course
        // compiles.
        string Course(string branch) => Header + "path\n  stone Start\n" + main + branch;
        // Five pieces on the main way and three on the branch make the eight counted below. The
        // straight of 16 matches the one between the plazas, so the branch ends at the second
        // plaza's side.
        var ok = CourseCompiler.Compile(CourseScript.Parse("B", "B.course", Course("path from=short to=short\n  stone CurveL6\n  stone Straight16\n  stone CurveL6\n")), CourseCompiler.Hard);
        // The bot's route is the main way; the branch's pieces are laid all the same.
        Assert.Equal(8, ok.Pieces.Count);
        // The branch leaves to the right while the main way runs along x = 0, so a route that
        // followed the branch would show up as a larger x.
        Assert.True(ok.Route.Max(p => p.Position.X) < 0.01f);
        // The same branch with a straight of 12 stops 4 short of the join, and the compiler must
        // refuse it instead of leaving a hole.
        var e = Assert.Throws<CourseScriptException>(() => CourseCompiler.Compile(CourseScript.Parse("B", "B.course", Course("path from=short to=short\n  stone CurveL6\n  stone Straight12\n  stone CurveL6\n")), CourseCompiler.Hard));
        Assert.Contains("the branch to 'short' ends at", e.Message);
        Assert.Contains("no fork named 'long'", Assert.Throws<CourseScriptException>(() => CourseCompiler.Compile(CourseScript.Parse("B", "B.course", Course("path from=long\n  stone Straight4\n")), CourseCompiler.Hard)).Message);
        // The piece before this fork is a Straight8, which has no side exits to name.
        Assert.Contains("names a way out of a Plaza", Refusal("  fork x\n"));
    }

    [Fact]
    public void ARoadPassingOverAnotherNeedsHeadroom()
    {
        // A loop that climbs 2 and crosses its own start: too low to roll under; a second path at 3 above clears it.
        var low = Refusal("  stone SlopeUp16\n  stone CurveR6\n  stone CurveR6\n  stone Straight16\n  stone CurveR6\n  stone CurveR6\n  stone Straight8\n");
        // The loop comes back over its own start only 2 higher, and the message must give that
        // height.
        Assert.Contains("cross 2 apart in height", low);
        // The second path starts at x = -8, height 3 and z = 8, turned by 90 degrees, so its 16
        // units cross above the first road. Being 3 higher it is accepted, and the four pieces are
        // the three of the main way and this one.
        var over = CourseCompiler.Compile(CourseScript.Parse("O", "O.course", Header + "path\n  stone Start\n  stone Straight16\n  stone Finish\n  destination\npath at=-8,3,8 yaw=90\n  stone Straight16\n"), CourseCompiler.Hard);
        Assert.Equal(4, over.Pieces.Count);
    }

    /// <summary>
    /// Reads an array from the map and fails with the key's name if it is missing or has another
    /// type, so the caller can use the result directly.
    /// </summary>
    private static T[] Entries<T>(MapFile map, string key)
    {
        Assert.True(map.TryRead<T[]>(key, out var v), key);
        return v;
    }

    /// <summary>
    /// Writes the compiled bytes to a temporary folder and opens them as a built-in map, so the
    /// tests see what a loader would. The folder is deleted before the method returns; callers read
    /// their entries from the map object afterwards.
    /// </summary>
    private static MapFile ReadBack(CompiledCourse c)
    {
        var dir = Directory.CreateTempSubdirectory("rolvia-course-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Level"));
        File.WriteAllBytes(Path.Combine(dir, "Level", "F.bytes"), c.MapBytes);
        GameTypes.Register();
        BuiltInResources.Override(dir);
        try { return MapFile.Open("Level/F.bytes", KeyedFileSettings.BuiltIn) ?? throw new InvalidOperationException(dir); }
        finally
        {
            BuiltInResources.ResetOverride();
            Directory.Delete(dir, recursive: true);
        }
    }

    private const string Header =
        "id 100009\nauthor A\nname B\ndifficulty 1\nscene 1\ntime Daytime\nweather Sunny\nversion 100\ndate 20250301\nweight 1\nprice 0\n" +
        "description x\n# a comment\n\n";
}
