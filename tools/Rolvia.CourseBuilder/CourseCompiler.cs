using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kelnort.Rolvia;
using Rolvia.Platform.Storage;

namespace Rolvia.CourseBuilder;

/// <summary>
/// One point of a course's intended route: where the ball's centre passes and how fast it should go
/// there, and what carries it there when it is not the laid road (<see cref="RouteCarrier"/>).
/// </summary>
public readonly record struct RoutePoint(Vector3 Position, float Yaw, float Speed, RouteCarrier Carrier = RouteCarrier.Road)
{
    /// <summary>No floor carries the ball there (a jump or a drop).</summary>
    public bool Air => Carrier == RouteCarrier.Air;
}

/// <summary>What one variant of a course compiles to.</summary>
public sealed class CompiledCourse
{
    public required string ResourcePath { get; init; }
    public required string Variant { get; init; }
    public required MapItem Header { get; init; }
    public required byte[] MapBytes { get; init; }
    /// <summary>The route file, or null for a course without a destination (the menu's background).</summary>
    public required string? RouteJson { get; init; }
    public required IReadOnlyList<PlacedPiece> Pieces { get; init; }
    public required IReadOnlyList<RoutePoint> Route { get; init; }
    public required int SavePointCount { get; init; }
}

/// <summary>
/// Turns a course script into map files: pieces laid end to end along each path, save points,
/// destination and extras placed along the way, and the intended route beside it. The output depends
/// only on the script, so building twice gives the same bytes.
/// </summary>
public static class CourseCompiler
{
    public const string Hard = "hard", Easy = "easy";

    /// <summary>Way point numbers the builder gives the moving roads of <c>ride</c> steps, clear of those a script writes.</summary>
    public const int AutoWayPointBase = 900;

    /// <summary>Headroom a rolling ball needs where one road passes over another.</summary>
    public const float Headroom = 2.5f;

    /// <summary>Spacing of route points along a piece's centre line.</summary>
    public const float RouteSpacing = 0.5f;

    private static readonly string[] Families = ["stone", "wood", "ice", "rail"];

    /// <summary>The variants a script produces: "hard" always, "easy" too when its header says "variants hard,easy".</summary>
    public static IReadOnlyList<string> Variants(CourseScript script)
    {
        var v = script.Get("variants") ?? Hard;
        var list = v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var x in list)
            if (x is not (Hard or Easy)) throw new CourseScriptException(script.FileName, script.LineOf("variants"), $"unknown variant '{x}'");
        if (IsChapterFour(script) && list.Contains(Easy))
            throw new CourseScriptException(script.FileName, script.LineOf("variants"), "chapter four has no easy variant");
        return list;
    }

    /// <summary>
    /// "Level/" + the script's name (+ "EZ" for the easy variant) + ".bytes"; a map of the sample
    /// package ("package yes") is "MapPack/" + its name + ".bm".
    /// </summary>
    public static string ResourcePathOf(CourseScript script, string variant) =>
        IsPackage(script) ? $"{SaveData.MapPackFolder}/{script.Name}{MapPackage.PackageExtension}"
        : $"Level/{script.Name}{(variant == Easy ? "EZ" : "")}.bytes";

    /// <summary>A chapter-four course: its script is named by its identifier, 200001 to 200007 ("Level/200001.bytes").</summary>
    public static bool IsChapterFour(CourseScript script) =>
        int.TryParse(script.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && MapPaths.IsChapterFour(id);

    /// <summary>Whether the script is a map of the sample package: it carries the entries a custom map has.</summary>
    public static bool IsPackage(CourseScript script) => script.Get("package") == "yes";

    public static CompiledCourse Compile(CourseScript script, string variant)
    {
        GameTypes.Register();
        var c = new Compilation(script, variant);
        c.Run();
        return c.Result();
    }

    /// <summary>The name a piece takes in the easy variant: roads and boards come in their wide form.</summary>
    public static string EasyName(PieceFamily family, string name)
    {
        if (family == PieceFamily.IronRail || name.StartsWith("Wide", StringComparison.Ordinal)) return name;
        if (family == PieceFamily.Stone && name is "Start" or "Plaza" or "Finish") return name;
        if (family == PieceFamily.Wood && name.StartsWith("Bridge", StringComparison.Ordinal)) return name;
        return PieceLayout.Find(family, "Wide" + name) != null ? "Wide" + name : name;
    }

    /// <summary>The speed a piece asks for unless the script says otherwise, in units per second.</summary>
    public static float DefaultSpeed(PieceLayout layout)
    {
        float top = layout.Family switch
        {
            PieceFamily.Stone => 8f,
            PieceFamily.Wood => 6f,
            PieceFamily.Ice => 4f,
            _ => 4f,
        };
        if (layout.IsPad) return MathF.Min(top, 5f);
        if (layout.Shape == PieceShape.Bridge) return 5f;
        if (layout.IsCurve)
        {
            // What the ball holds in a turn without curbs to lean on: slipperier floors ask for less.
            float grip = layout.Family switch { PieceFamily.Stone => 4f, PieceFamily.Wood => 3f, PieceFamily.Ice => 0.5f, _ => 2f };
            return MathF.Round(MathF.Min(top, MathF.Sqrt(grip * layout.Radius)), 1);
        }
        if (layout.Shape == PieceShape.SlopeUp) return MathF.Min(top, 7f);
        if (layout.Shape == PieceShape.SlopeDown) return MathF.Min(top, 5f);
        return top;
    }

    private sealed class Compilation(CourseScript script, string variant)
    {
        private readonly List<PlacedPiece> pieces = new();
        private readonly List<(string Family, string Name, TransformRecord T)> statics = new();
        private readonly List<(string Name, TransformRecord T)> extras = new();
        private readonly List<(string Name, TransformRecord T)> machinery = new();
        private readonly List<(string Name, TransformRecord T, string Text, int Size, Color Colour)> signs = new();
        private readonly List<(string Name, TransformRecord T, string Tag)> triggers = new();
        private readonly List<(string Name, TransformRecord T, string Tag)> walls = new();
        private readonly List<(string Name, TransformRecord T, int Index, float Stay)> wayPoints = new();
        private readonly List<(string Name, TransformRecord T, int[] Loop, float Speed)> movingRoads = new();
        private readonly List<(string Name, TransformRecord T)> jumpBoxes = new();
        private readonly List<float> jumpBoxForces = new();
        private readonly List<TransformRecord> savePoints = new();
        private readonly List<(string Name, Vector3 P)> marks = new();
        private readonly List<RoutePoint> route = new();
        private TransformRecord? destination;
        private List<RoutePoint> pathRoute = new();
        private int destinationPath = -1;
        private int pathIndex;
        /// <summary>Named ways out of plazas: where a branch starts (forks) and where one must end (joins).</summary>
        private readonly Dictionary<string, (PieceFrame Frame, int Line)> forks = new(StringComparer.Ordinal), joins = new(StringComparer.Ordinal);
        /// <summary>Every path's route with the script line of each point, for the crossing check.</summary>
        private readonly List<(RoutePoint P, int Line, int Path)> allPoints = new();
        private PlacedPiece? lastPiece;
        private int autoWayPoint = AutoWayPointBase;

        private string File => script.FileName;

        public void Run()
        {
            foreach (var path in script.Paths)
            {
                pathRoute = new List<RoutePoint>();
                lastPiece = null;
                var cursor = new PieceFrame(path.Start, PieceFrame.Wrap(path.Yaw));
                if (path.From != null)
                {
                    if (!forks.TryGetValue(path.From, out var fork)) throw new CourseScriptException(File, path.Line, $"no fork named '{path.From}' on an earlier path");
                    cursor = fork.Frame;
                }
                bool finished = false;
                foreach (var step in path.Steps)
                {
                    if (!step.AppliesTo(variant)) continue;
                    int before = pathRoute.Count;
                    if (Array.IndexOf(Families, step.Verb) >= 0)
                    {
                        if (finished) throw new CourseScriptException(File, step.Line, "nothing can follow a Finish on the same path");
                        cursor = LayPiece(step, cursor, out finished);
                        Note(step, before);
                        continue;
                    }
                    switch (step.Verb)
                    {
                        case "savepoint":
                            Words(step, 0);
                            if (savePoints.Count == 10) throw new CourseScriptException(File, step.Line, "a course has at most 10 save points");
                            savePoints.Add(Record(At(step, snap: true)));
                            break;
                        case "destination":
                            Words(step, 0);
                            if (destination != null) throw new CourseScriptException(File, step.Line, "a course has one destination");
                            destination = Record(At(step, snap: true));
                            destinationPath = pathIndex;
                            break;
                        case "extra":
                        {
                            var name = Words(step, 1)[0];
                            if (!ExtrasCatalog.IsKnown(name)) throw new CourseScriptException(File, step.Line, $"no extra named '{name}' (known: {string.Join(", ", ExtrasCatalog.All())})");
                            extras.Add((name, Record(At(step, snap: false))));
                            break;
                        }
                        case "machinery":
                        {
                            var name = Words(step, 1)[0];
                            if (!MachineryCatalog.Knows(MapSection.Machinery, name))
                                throw new CourseScriptException(File, step.Line, $"no machinery named '{name}' (known: {string.Join(", ", MachineryCatalog.NamesFor(MapSection.Machinery))})");
                            machinery.Add((name, Placed(step)));
                            break;
                        }
                        case "jumpbox":
                        {
                            var name = Words(step, 1)[0];
                            if (!MachineryCatalog.Knows(MapSection.JumpBox, name))
                                throw new CourseScriptException(File, step.Line, $"no jump box named '{name}'");
                            if (!step.Options.TryGetValue("force", out var force)) throw new CourseScriptException(File, step.Line, "a jump box needs force=");
                            jumpBoxes.Add((name, Placed(step)));
                            jumpBoxForces.Add(CourseScript.Number(force, File, step.Line));
                            break;
                        }
                        case "gap":
                            if (finished) throw new CourseScriptException(File, step.Line, "nothing can follow a Finish on the same path");
                            cursor = Gap(step, cursor);
                            Note(step, before);
                            break;
                        case "mark":
                            marks.Add((Words(step, 1)[0], At(step, snap: false).Position));
                            break;
                        case "sign":
                        {
                            var text = Words(step, 1)[0];
                            int size = (int)OptOr(step, "size", 3f);
                            if (size <= 0) throw new CourseScriptException(File, step.Line, "size= must be positive");
                            signs.Add(("Sign", Record(At(step, snap: false, "size", "color")), text, size, Colour(step)));
                            break;
                        }
                        case "trigger":
                            triggers.Add(("Trigger", Record(At(step, snap: false)), Tag(step)));
                            break;
                        case "wall":
                            walls.Add(("DisappearWall", Record(At(step, snap: false)), Tag(step)));
                            break;
                        case "waypoint":
                        {
                            var number = Words(step, 1)[0];
                            if (!int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index))
                                throw new CourseScriptException(File, step.Line, $"'{number}' is no way point number");
                            if (wayPoints.Any(w => w.Index == index)) throw new CourseScriptException(File, step.Line, $"way point {index} is placed twice");
                            wayPoints.Add((MovingRoadTemplates.WayPointName, Record(At(step, snap: false, "stay")), index, OptOr(step, "stay", 0f)));
                            break;
                        }
                        case "movingroad":
                            MovingRoadStep(step);
                            break;
                        case "ride":
                            if (finished) throw new CourseScriptException(File, step.Line, "nothing can follow a Finish on the same path");
                            cursor = Ride(step, cursor);
                            Note(step, before);
                            break;
                        case "conveyor":
                            if (finished) throw new CourseScriptException(File, step.Line, "nothing can follow a Finish on the same path");
                            cursor = Conveyor(step, cursor);
                            Note(step, before);
                            break;
                        case "fallboards":
                            if (finished) throw new CourseScriptException(File, step.Line, "nothing can follow a Finish on the same path");
                            cursor = FallBoards(step, cursor);
                            Note(step, before);
                            break;
                        case "turntable":
                            if (finished) throw new CourseScriptException(File, step.Line, "nothing can follow a Finish on the same path");
                            cursor = Turntable(step, cursor);
                            Note(step, before);
                            break;
                        case "fork":
                        case "join":
                            NameExit(step, step.Verb == "fork" ? forks : joins);
                            break;
                        default:
                            throw new CourseScriptException(File, step.Line, $"unknown step '{step.Verb}'");
                    }
                }
                if (path.To != null) CheckJoin(path, cursor);
                if (pathIndex == 0 || destinationPath == pathIndex) { route.Clear(); route.AddRange(pathRoute); }
                pathIndex++;
            }
            CheckCrossings();
        }

        /// <summary>Keeps the route points a step added, with its line, for the crossing check.</summary>
        private void Note(ScriptStep step, int from)
        {
            for (int i = from; i < pathRoute.Count; i++) allPoints.Add((pathRoute[i], step.Line, pathIndex));
        }

        private IReadOnlyList<string> Words(ScriptStep step, int count)
        {
            if (step.Words.Count != count)
                throw new CourseScriptException(File, step.Line, $"'{step.Verb}' takes {count} word{(count == 1 ? "" : "s")} before its options");
            return step.Words;
        }

        private PieceFrame LayPiece(ScriptStep step, PieceFrame cursor, out bool finished)
        {
            var family = step.Verb switch
            {
                "stone" => PieceFamily.Stone,
                "wood" => PieceFamily.Wood,
                "ice" => PieceFamily.Ice,
                _ => PieceFamily.IronRail,
            };
            var written = Words(step, 1)[0];
            var name = variant == Easy ? EasyName(family, written) : written;
            var layout = PieceLayout.Find(family, name) ?? throw new CourseScriptException(File, step.Line, $"'{written}' names no {step.Verb} piece");
            foreach (var k in step.Options.Keys)
                if (k is not ("speed" or "exit")) throw new CourseScriptException(File, step.Line, $"pieces take speed= and exit=, not {k}=");

            float speed = step.Options.TryGetValue("speed", out var sp) ? CourseScript.Number(sp, File, step.Line) : DefaultSpeed(layout);
            int exit = 0;
            if (step.Options.TryGetValue("exit", out var e))
            {
                exit = e switch { "ahead" => 0, "left" => 1, "right" => 2, _ => -1 };
                if (exit < 0 || exit >= layout.Exits.Count) throw new CourseScriptException(File, step.Line, $"{name} has no exit '{e}'");
            }

            var placed = new PieceFrame(Round(cursor.Position), cursor.Yaw);
            pieces.Add(new PlacedPiece(layout, placed));
            lastPiece = pieces[^1];
            statics.Add((step.Verb, name, new TransformRecord(placed.Position, placed.Rotation, Vector3.One)));

            foreach (var local in CentreLine(layout, exit))
            {
                var w = placed.Then(local);
                float lift = layout.Family == PieceFamily.IronRail ? PieceLayout.RailRideHeight : 0f;
                // On a slope the ball's centre stands off the surface along its normal, higher than straight up.
                float grade = layout.IsSlope ? layout.SlopeGradient(local.Position.Z / layout.Length) : 0f;
                var p = w.Position + new Vector3(0f, lift + PieceLayout.BallRadius * MathF.Sqrt(1f + grade * grade), 0f);
                if (pathRoute.Count > 0 && Vector3.DistanceSquared(pathRoute[^1].Position, p) < 1e-6f)
                {
                    pathRoute[^1] = pathRoute[^1] with { Speed = MathF.Min(pathRoute[^1].Speed, speed) };
                    continue;
                }
                pathRoute.Add(new RoutePoint(Round(p), w.Yaw, speed));
            }

            finished = layout.Shape == PieceShape.Finish;
            if (finished) return placed.Then(new PieceFrame(new Vector3(0f, 0f, PieceLayout.FinishHalfSize), 0f));
            return placed.Then(layout.Exits[exit]);
        }

        /// <summary>
        /// Open air of <c>L</c> units ahead: the next piece starts beyond it, <c>down=</c> lower or
        /// <c>up=</c> higher. The route crosses it on a curve that leaves the edge level, rises
        /// <c>arch=</c> above the straight line at the middle (what a jump board or box must throw
        /// the ball to) and falls to the far side, at <c>speed=</c> (5 by default).
        /// </summary>
        private PieceFrame Gap(ScriptStep step, PieceFrame cursor)
        {
            foreach (var k in step.Options.Keys)
                if (k is not ("down" or "up" or "arch" or "speed")) throw new CourseScriptException(File, step.Line, $"'gap' takes down=, up=, arch= and speed=, not {k}=");
            var words = Words(step, 1);
            float length = CourseScript.Number(words[0], File, step.Line);
            if (!(length is > 0f and <= 32f)) throw new CourseScriptException(File, step.Line, "a gap is more than 0 and at most 32 units long");
            if (pathRoute.Count == 0) throw new CourseScriptException(File, step.Line, "a gap needs a piece before it");
            float down = Opt(step, "down"), up = Opt(step, "up"), arch = Opt(step, "arch");
            if (down < 0 || up < 0 || arch < 0) throw new CourseScriptException(File, step.Line, "down=, up= and arch= cannot be negative");
            if (down > 0 && up > 0) throw new CourseScriptException(File, step.Line, "a gap goes down or up, not both");
            float rise = up - down;
            float speed = step.Options.ContainsKey("speed") ? Opt(step, "speed") : 5f;
            var start = pathRoute[^1];
            pathRoute[^1] = start with { Speed = speed };   // the bot comes to the edge at the crossing's speed
            // Level at the edge, then the fall (or the climb) bending in: a thrown ball's path, roughly.
            float Y(float t) => rise * t * t + 4f * arch * t * (1f - t);
            // Spaced evenly along the curve itself: its steep parts would stretch even steps of t.
            const int Fine = 512;
            var along = new float[Fine + 1];
            for (int i = 1; i <= Fine; i++)
                along[i] = along[i - 1] + new Vector2(length / Fine, Y(i / (float)Fine) - Y((i - 1) / (float)Fine)).Length();
            float span = along[Fine];
            int n = Math.Max(2, (int)MathF.Ceiling(span / (RouteSpacing * 0.9f)));
            int j = 0;
            for (int i = 1; i < n; i++)
            {
                float target = span * i / n;
                while (along[j + 1] < target) j++;
                float t = (j + (target - along[j]) / MathF.Max(along[j + 1] - along[j], 1e-6f)) / Fine;
                var p = cursor.ToWorld(new Vector3(0f, Y(t), length * t)) + new Vector3(0f, start.Position.Y - cursor.Position.Y, 0f);
                pathRoute.Add(new RoutePoint(Round(p), cursor.Yaw, speed, RouteCarrier.Air));
            }
            return cursor.Then(new PieceFrame(new Vector3(0f, rise, length), 0f));
        }

        /// <summary>
        /// Route points along a straight line <paramref name="length"/> ahead of <paramref name="cursor"/>,
        /// rising <paramref name="rise"/>, every <see cref="RouteSpacing"/>; the cursor's own point is the
        /// path's last one already, so it is not repeated.
        /// </summary>
        private void StraightRoute(PieceFrame cursor, float length, float rise, float speed, RouteCarrier carrier)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(length / RouteSpacing - 1e-4f));
            // A branch may start with one: its first point is the fork's.
            if (pathRoute.Count == 0) pathRoute.Add(new RoutePoint(Round(cursor.ToWorld(new Vector3(0f, PieceLayout.BallRadius, 0f))), cursor.Yaw, speed, carrier));
            float y0 = pathRoute[^1].Position.Y - cursor.Position.Y;
            for (int i = 1; i <= n; i++)
            {
                float t = (float)i / n;
                var p = cursor.ToWorld(new Vector3(0f, y0 + rise * t, length * t));
                pathRoute.Add(new RoutePoint(Round(p), cursor.Yaw, speed, carrier));
            }
        }

        private void OnlyOptions(ScriptStep step, params string[] allowed)
        {
            foreach (var k in step.Options.Keys)
                if (Array.IndexOf(allowed, k) < 0)
                    throw new CourseScriptException(File, step.Line, $"'{step.Verb}' takes {string.Join(", ", allowed.Select(a => a + "="))}, not {k}=");
        }

        /// <summary>
        /// ride NAME L: a moving road that shuttles across <c>L</c> units of open air ahead (<c>up=</c>
        /// or <c>down=</c> to a higher or lower road), resting <c>stay=</c> seconds at each end, at
        /// <c>speed=</c> units per second. Its two way points are numbered by the builder. The route
        /// crosses on the platform: the ball boards at this end and rolls off at the far one.
        /// </summary>
        private PieceFrame Ride(ScriptStep step, PieceFrame cursor)
        {
            OnlyOptions(step, "up", "down", "speed", "stay");
            var words = Words(step, 2);
            var name = words[0];
            var platform = MovingRoadTemplates.Platforms.FirstOrDefault(x => x.Name == name);
            if (platform.Name == null) throw new CourseScriptException(File, step.Line, $"no moving road named '{name}' (known: {string.Join(", ", MovingRoadTemplates.Platforms.Select(x => x.Name))})");
            if (pathRoute.Count == 0) throw new CourseScriptException(File, step.Line, "a ride needs a piece before it to board from");
            float length = CourseScript.Number(words[1], File, step.Line);
            // The platform rests with a hair of air to each road so it never scrapes one.
            const float Clear = 0.05f;
            if (!(length >= platform.Length + 2 * Clear && length <= 64f))
                throw new CourseScriptException(File, step.Line, $"a ride on {name} crosses {platform.Length + 2 * Clear:0.##} to 64 units");
            float up = Opt(step, "up"), down = Opt(step, "down");
            if (up < 0 || down < 0 || (up > 0 && down > 0)) throw new CourseScriptException(File, step.Line, "a ride goes up= or down=, by a positive height");
            float rise = up - down;
            float speed = OptOr(step, "speed", 2f), stay = OptOr(step, "stay", 2f);
            if (!(speed > 0f)) throw new CourseScriptException(File, step.Line, "a ride needs a positive speed=");
            if (stay < 1f) throw new CourseScriptException(File, step.Line, "stay= is a second at least: the ball needs time to board");

            float half = platform.Length / 2f + Clear;
            var near = cursor.Then(new PieceFrame(new Vector3(0f, 0f, half), 0f));
            var far = cursor.Then(new PieceFrame(new Vector3(0f, rise, length - half), 0f));
            int a = autoWayPoint++, b = autoWayPoint++;
            wayPoints.Add((MovingRoadTemplates.WayPointName, Record(Rounded(near)), a, stay));
            wayPoints.Add((MovingRoadTemplates.WayPointName, Record(Rounded(far)), b, stay));
            movingRoads.Add((name, Record(Rounded(near)), [a, b], speed));
            // Boarding and leaving at a walking pace; on the platform the speed is the road's own.
            pathRoute[^1] = pathRoute[^1] with { Speed = MathF.Min(pathRoute[^1].Speed, 3f) };
            StraightRoute(cursor, half, 0f, 3f, RouteCarrier.MovingRoad);
            StraightRoute(near, length - 2 * half, rise, speed, RouteCarrier.MovingRoad);
            StraightRoute(far, half, 0f, 3f, RouteCarrier.MovingRoad);
            return cursor.Then(new PieceFrame(new Vector3(0f, rise, length), 0f));
        }

        private static PieceFrame Rounded(PieceFrame f) => new(Round(f.Position), f.Yaw);

        /// <summary>
        /// conveyor L: a belt (6, 8 or 12 long) laid as a piece of road, pulling the way the path goes,
        /// or back toward the ball with <c>against</c> (rolled up with the speed gathered before it: a ball cannot climb
        /// one from rest); <c>speed=</c> is the route's speed over it.
        /// </summary>
        private PieceFrame Conveyor(ScriptStep step, PieceFrame cursor)
        {
            OnlyOptions(step, "speed");
            if (step.Words.Count is not (1 or 2) || (step.Words.Count == 2 && step.Words[1] != "against"))
                throw new CourseScriptException(File, step.Line, "'conveyor' takes its length and, to pull back, 'against'");
            var length = step.Words[0];
            var name = "Conveyor" + length;
            if (!MachineryCatalog.Knows(MapSection.Machinery, name)) throw new CourseScriptException(File, step.Line, $"no conveyor {length} long (6, 8 or 12)");
            float l = CourseScript.Number(length, File, step.Line);
            bool against = step.Words.Count == 2;
            // The belt starts at its origin and pulls toward +z: turned round, it starts at the far end.
            var frame = against ? cursor.Then(new PieceFrame(new Vector3(0f, 0f, l), 180f)) : cursor;
            machinery.Add((name, Record(Rounded(frame))));
            StraightRoute(cursor, l, 0f, OptOr(step, "speed", against ? 7f : 5f), RouteCarrier.Machine);
            return cursor.Then(new PieceFrame(new Vector3(0f, 0f, l), 0f));
        }

        /// <summary>fallboards N: N falling boards end to end across open air; each drops half a second after the ball touches it, so the route crosses at <c>speed=</c> 7 unless told.</summary>
        private PieceFrame FallBoards(ScriptStep step, PieceFrame cursor)
        {
            OnlyOptions(step, "speed");
            var count = Words(step, 1)[0];
            if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 1 or > 12)
                throw new CourseScriptException(File, step.Line, "fallboards takes a count of 1 to 12 boards");
            const float l = PlatformTuning.FallingBoardLength;
            for (int i = 0; i < n; i++)
                machinery.Add(("FallDownBoard", Record(Rounded(cursor.Then(new PieceFrame(new Vector3(0f, 0f, l * (i + 0.5f)), 0f))))));
            // A board holds the ball for half a second: slower than 6 units a second, it drops with the ball still on it.
            StraightRoute(cursor, l * n, 0f, OptOr(step, "speed", 7f), RouteCarrier.Machine);
            return cursor.Then(new PieceFrame(new Vector3(0f, 0f, l * n), 0f));
        }

        /// <summary>
        /// turntable: a turning deck across open air as wide as it is (7 units), the road going on at
        /// its far side; the route crosses its middle at <c>speed=</c> (4 by default) while it carries
        /// the ball round.
        /// </summary>
        private PieceFrame Turntable(ScriptStep step, PieceFrame cursor)
        {
            OnlyOptions(step, "speed");
            Words(step, 0);
            const float r = PlatformTuning.TurntableRadius;
            machinery.Add(("Turntable", Record(Rounded(cursor.Then(new PieceFrame(new Vector3(0f, 0f, r), 0f))))));
            StraightRoute(cursor, 2 * r, 0f, OptOr(step, "speed", 4f), RouteCarrier.Machine);
            return cursor.Then(new PieceFrame(new Vector3(0f, 0f, 2 * r), 0f));
        }

        /// <summary>fork NAME / join NAME exit=…: names a way out of the plaza just laid, where a branch starts or must end.</summary>
        private void NameExit(ScriptStep step, Dictionary<string, (PieceFrame Frame, int Line)> names)
        {
            OnlyOptions(step, "exit");
            var name = Words(step, 1)[0];
            if (lastPiece is not { } piece || piece.Layout.Shape != PieceShape.Plaza)
                throw new CourseScriptException(File, step.Line, $"'{step.Verb}' names a way out of a Plaza: lay one just before it");
            if (names.ContainsKey(name)) throw new CourseScriptException(File, step.Line, $"'{name}' is named twice");
            var e = step.Options.TryGetValue("exit", out var x) ? x : "ahead";
            int exit = e switch { "ahead" => 0, "left" => 1, "right" => 2, _ => -1 };
            if (exit < 0 || exit >= piece.Layout.Exits.Count) throw new CourseScriptException(File, step.Line, $"a Plaza has no exit '{e}'");
            names[name] = (Rounded(piece.Frame.Then(piece.Layout.Exits[exit])), step.Line);
        }

        /// <summary>A branch must end at its join's way out, coming in: where it ends and where the join is, when not.</summary>
        private void CheckJoin(ScriptPath path, PieceFrame end)
        {
            if (!joins.TryGetValue(path.To!, out var join)) throw new CourseScriptException(File, path.Line, $"no join named '{path.To}' on an earlier path");
            float facing = PieceFrame.Wrap(join.Frame.Yaw + 180f);
            float turn = MathF.Abs(PieceFrame.Wrap(end.Yaw - facing + 180f) - 180f);
            float miss = Vector3.Distance(end.Position, join.Frame.Position);
            if (miss > 0.01f || turn > 0.1f)
                throw new CourseScriptException(File, path.Line, FormattableString.Invariant(
                    $"the branch to '{path.To}' ends at ({end.Position.X:0.##}, {end.Position.Y:0.##}, {end.Position.Z:0.##}) heading {end.Yaw:0.#}°, the join (line {join.Line}) is at ({join.Frame.Position.X:0.##}, {join.Frame.Position.Y:0.##}, {join.Frame.Position.Z:0.##}) heading in at {facing:0.#}°"));
        }

        /// <summary>
        /// Where one stretch of road passes over another, the ball under it needs <see cref="Headroom"/>:
        /// any two route points on floor within two units of each other across, and further apart
        /// along the way than a piece, must be level (a join) or that far apart in height.
        /// </summary>
        private void CheckCrossings()
        {
            const float Cell = 2f;
            var grid = new Dictionary<(int, int), List<int>>();
            var pts = allPoints.Select((x, k) => (x.P, x.Line, x.Path, K: k)).Where(x => x.P.Carrier is RouteCarrier.Road or RouteCarrier.Machine).ToList();
            (int, int) CellOf(Vector3 v) => ((int)MathF.Floor(v.X / Cell), (int)MathF.Floor(v.Z / Cell));
            for (int i = 0; i < pts.Count; i++)
            {
                var c = CellOf(pts[i].P.Position);
                if (!grid.TryGetValue(c, out var list)) grid[c] = list = new List<int>();
                list.Add(i);
            }
            for (int i = 0; i < pts.Count; i++)
            {
                var (cx, cz) = CellOf(pts[i].P.Position);
                for (int dx = -1; dx <= 1; dx++)
                    for (int dz = -1; dz <= 1; dz++)
                    {
                        if (!grid.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                        foreach (int j in list)
                        {
                            if (j <= i) continue;
                            var a = pts[i];
                            var b = pts[j];
                            // Neighbours along one path are one piece: a slope's own points differ in height.
                            if (a.Path == b.Path && (b.K - a.K) * RouteSpacing < 16f) continue;
                            var d = b.P.Position - a.P.Position;
                            if (d.X * d.X + d.Z * d.Z > Cell * Cell) continue;
                            float h = MathF.Abs(d.Y);
                            if (h > 0.3f && h < Headroom)
                                throw new CourseScriptException(File, Math.Max(a.Line, b.Line), FormattableString.Invariant(
                                    $"the road of line {a.Line} and the road of line {b.Line} cross {h:0.##} apart in height at ({a.P.Position.X:0.#}, {a.P.Position.Z:0.#}): a ball needs {Headroom} under a road"));
                        }
                    }
            }
        }

        /// <summary>The centre-line frames of a piece toward exit <paramref name="exit"/>, every <see cref="RouteSpacing"/> and at both ends.</summary>
        private static IEnumerable<PieceFrame> CentreLine(PieceLayout layout, int exit)
        {
            if (layout.Shape == PieceShape.Plaza)
            {
                var mid = new Vector3(0f, 0f, PieceLayout.PlazaHalfSize);
                foreach (var f in Segment(Vector3.Zero, mid, 0f)) yield return f;
                var end = layout.Exits[exit];
                foreach (var f in Segment(mid, end.Position, end.Yaw).Skip(1)) yield return f;
                yield break;
            }
            if (layout.Shape == PieceShape.Finish)
            {
                foreach (var f in Segment(Vector3.Zero, new Vector3(0f, 0f, PieceLayout.FinishHalfSize), 0f)) yield return f;
                yield break;
            }
            float len = layout.PathLength;
            int n = Math.Max(1, (int)MathF.Ceiling(len / RouteSpacing - 1e-4f));
            for (int i = 0; i <= n; i++) yield return layout.Sample(len * i / n);
        }

        private static IEnumerable<PieceFrame> Segment(Vector3 a, Vector3 b, float yaw)
        {
            float len = Vector3.Distance(a, b);
            int n = Math.Max(1, (int)MathF.Ceiling(len / RouteSpacing - 1e-4f));
            for (int i = 0; i <= n; i++) yield return new PieceFrame(Vector3.Lerp(a, b, (float)i / n), yaw);
        }

        /// <summary>
        /// A placement on the route: <c>back=</c> units before the end of the path laid so far, moved
        /// <c>side=</c> to the right and <c>up=</c> up, facing along the route (turned by <c>turn=</c>);
        /// save points and the destination face the nearest quarter turn.
        /// </summary>
        private PieceFrame At(ScriptStep step, bool snap, params string[] more)
        {
            foreach (var k in step.Options.Keys)
                if (k is not ("back" or "side" or "up" or "turn") && Array.IndexOf(more, k) < 0)
                    throw new CourseScriptException(File, step.Line, $"'{step.Verb}' takes back=, side=, up=, turn={string.Concat(more.Select(m => $", {m}="))}, not {k}=");
            if (pathRoute.Count == 0) throw new CourseScriptException(File, step.Line, $"'{step.Verb}' before any piece of its path");
            float back = Opt(step, "back");
            float side = Opt(step, "side");
            float up = Opt(step, "up");
            float turn = Opt(step, "turn");
            var (pos, yaw) = PointBack(back, step);
            if (snap) yaw = PieceFrame.Wrap(MathF.Round(yaw / 90f) * 90f);
            var frame = new PieceFrame(pos - new Vector3(0f, PieceLayout.BallRadius, 0f), PieceFrame.Wrap(yaw + turn));
            var at = frame.ToWorld(new Vector3(side, up, 0f));
            return new PieceFrame(Round(at), frame.Yaw);
        }

        private float Opt(ScriptStep step, string key) => OptOr(step, key, 0f);

        private float OptOr(ScriptStep step, string key, float fallback) =>
            step.Options.TryGetValue(key, out var v) ? CourseScript.Number(v, File, step.Line) : fallback;

        private string Tag(ScriptStep step)
        {
            var tag = Words(step, 1)[0];
            return tag.Length > 0 ? tag : throw new CourseScriptException(File, step.Line, $"'{step.Verb}' needs a tag");
        }

        /// <summary>color=RRGGBB or RRGGBBAA in hex; white when left out.</summary>
        private Color Colour(ScriptStep step)
        {
            if (!step.Options.TryGetValue("color", out var hex)) return Color.White;
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
                throw new CourseScriptException(File, step.Line, $"color={hex} is not RRGGBB or RRGGBBAA");
            if (hex.Length == 6) v = v << 8 | 0xFF;
            return new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        }

        /// <summary>movingroad NAME loop=a,b,… speed=S: a road that travels the loop's way points (placed by waypoint steps anywhere in the course).</summary>
        private void MovingRoadStep(ScriptStep step)
        {
            var name = Words(step, 1)[0];
            if (!MovingMachinery.MovingRoadNames().Contains(name))
                throw new CourseScriptException(File, step.Line, $"no moving road named '{name}' (known: {string.Join(", ", MovingMachinery.MovingRoadNames())})");
            if (!step.Options.TryGetValue("loop", out var loopText)) throw new CourseScriptException(File, step.Line, "a moving road needs loop=");
            var loop = new List<int>();
            foreach (var part in loopText.Split(','))
            {
                if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                    throw new CourseScriptException(File, step.Line, $"loop={loopText}: '{part}' is no way point number");
                loop.Add(n);
            }
            if (loop.Count < 2) throw new CourseScriptException(File, step.Line, "a loop needs two way points at least");
            float speed = OptOr(step, "speed", 0f);
            if (!(speed > 0f)) throw new CourseScriptException(File, step.Line, "a moving road needs a positive speed=");
            movingRoads.Add((name, Record(At(step, snap: false, "loop", "speed")), loop.ToArray(), speed));
        }

        private (Vector3 Position, float Yaw) PointBack(float back, ScriptStep step)
        {
            if (back < 0) throw new CourseScriptException(File, step.Line, "back= cannot be negative");
            float left = back;
            for (int i = pathRoute.Count - 1; i > 0; i--)
            {
                var a = pathRoute[i - 1];
                var b = pathRoute[i];
                float seg = Vector3.Distance(a.Position, b.Position);
                if (left <= seg)
                {
                    float t = seg <= 0 ? 0 : left / seg;
                    return (Vector3.Lerp(b.Position, a.Position, t), t < 0.5f ? b.Yaw : a.Yaw);
                }
                left -= seg;
            }
            if (left > 1e-3f) throw new CourseScriptException(File, step.Line, $"back={back} goes before the start of the path");
            return (pathRoute[0].Position, pathRoute[0].Yaw);
        }

        private static Vector3 Round(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

        private static float Round(float f)
        {
            var r = (float)Math.Round(f, 4, MidpointRounding.AwayFromZero);
            return r == 0f ? 0f : r; // no negative zero in the files
        }

        private static TransformRecord Record(PieceFrame f) => new(f.Position, f.Rotation, Vector3.One);

        /// <summary>
        /// A machine's placement: as <see cref="At"/>, leant forward by <c>tilt=</c> degrees about its own
        /// side axis (a jump box throwing ahead) and sized by <c>scale=</c>.
        /// </summary>
        private TransformRecord Placed(ScriptStep step)
        {
            var f = At(step, snap: false, "tilt", "scale", "force");
            float tilt = Opt(step, "tilt");
            float scale = step.Options.ContainsKey("scale") ? Opt(step, "scale") : 1f;
            if (!(scale > 0f)) throw new CourseScriptException(File, step.Line, "scale= must be above 0");
            var rotation = Quaternion.Normalize(f.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180f));
            return new TransformRecord(f.Position, rotation, new Vector3(scale));
        }

        public CompiledCourse Result()
        {
            var header = Header();
            var bytes = MapBytes(header);
            return new CompiledCourse
            {
                ResourcePath = ResourcePathOf(script, variant),
                Variant = variant,
                Header = header,
                MapBytes = bytes,
                RouteJson = destination == null ? null : RouteJson(),
                Pieces = pieces,
                Route = route,
                SavePointCount = savePoints.Count,
            };
        }

        private MapItem Header()
        {
            var time = ParseEnum<Levelnfo.LevelTime>("time");
            var weather = ParseEnum<Levelnfo.LevelWeather>("weather");
            var scene = script.Require("scene");
            var expected = SceneFor(time, weather);
            if (expected == null || expected.Value.ToString(CultureInfo.InvariantCulture) != scene)
                throw new CourseScriptException(File, script.LineOf("scene"), $"scene {scene} does not match {time} {weather} (expected {expected?.ToString(CultureInfo.InvariantCulture) ?? "none"})");
            var difficulty = variant == Easy ? script.Get("difficulty-easy") ?? script.Require("difficulty") : script.Require("difficulty");
            var version = script.Require("version");
            if (version.Length != 3) throw new CourseScriptException(File, script.LineOf("version"), "version is three characters");
            var date = script.Require("date");
            if (date.Length != 8 || !date.All(char.IsAsciiDigit)) throw new CourseScriptException(File, script.LineOf("date"), "date is eight digits, year month day");
            // The menu finds a chapter-four course by its identifier alone.
            if (IsChapterFour(script) && script.Require("id") != script.Name)
                throw new CourseScriptException(File, script.LineOf("id"), $"a chapter-four course's id is its file name, {script.Name}");
            foreach (var k in new[] { "id", "difficulty", "weight", "price" })
                if (!int.TryParse(script.Require(k), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                    throw new CourseScriptException(File, script.LineOf(k), $"{k} is a whole number");
            return new MapItem
            {
                AuthorID = script.Get("authorid") ?? "100001",
                AuthorName = script.Require("author"),
                Version = version,
                Date = date,
                Difficulty = difficulty,
                SavePoints = savePoints.Count.ToString(CultureInfo.InvariantCulture),
                Scene = scene,
                Weight = script.Require("weight"),
                MapID = script.Require("id"),
                MapName = script.Require("name"),
                Price = script.Require("price"),
                Description = script.Get("description") ?? "",
            };
        }

        private T ParseEnum<T>(string key) where T : struct, Enum
        {
            var text = script.Require(key);
            return Enum.TryParse<T>(text, ignoreCase: false, out var v) && Enum.IsDefined(v)
                ? v
                : throw new CourseScriptException(File, script.LineOf(key), $"'{text}' is no {typeof(T).Name} ({string.Join(", ", Enum.GetNames<T>())})");
        }

        private byte[] MapBytes(MapItem header)
        {
            var map = NewDocument();
            map.Save("MapItem", header);
            map.Save("LevelInfoTime", ParseEnum<Levelnfo.LevelTime>("time"));
            map.Save("LevelInfoWeather", ParseEnum<Levelnfo.LevelWeather>("weather"));
            if (IsPackage(script))
            {
                map.Save("LevelInfoAuthorName", header.AuthorName);
                map.Save("LevelInfoMapName", header.MapName);
            }
            if (script.Get("ball") != null) map.Save("InitialBallType", ParseEnum<GE.BallType>("ball"));
            for (int i = 0; i < savePoints.Count; i++) map.Save("SavePoint" + (i + 1).ToString(CultureInfo.InvariantCulture), savePoints[i]);
            if (destination is { } d) map.Save("Destination", d);
            else if (script.Get("id") != null && !IsBackdrop) throw new CourseScriptException(File, 0, "the course has no destination");
            SaveSection(map, MapSection.StoneRoad, "stone");
            SaveSection(map, MapSection.WoodenBoard, "wood");
            SaveSection(map, MapSection.IceBoard, "ice");
            SaveSection(map, MapSection.IronRail, "rail");
            SaveList(map, MapSection.Extras, extras);
            SaveList(map, MapSection.Machinery, machinery);
            SaveList(map, MapSection.CustomText, signs.Select(x => (x.Name, x.T)).ToList());
            if (signs.Count > 0)
            {
                map.Save("CustomTextContent", signs.Select(x => x.Text).ToArray());
                map.Save("CustomTextSize", signs.Select(x => x.Size).ToArray());
                map.Save("CustomTextColor", signs.Select(x => x.Colour).ToArray());
            }
            SaveList(map, MapSection.Trigger, triggers.Select(x => (x.Name, x.T)).ToList());
            if (triggers.Count > 0) map.Save("TriggerTag", triggers.Select(x => x.Tag).ToArray());
            SaveList(map, MapSection.TriggerEnterDisappear, walls.Select(x => (x.Name, x.T)).ToList());
            if (walls.Count > 0) map.Save("TriggerEnterDisappearTag", walls.Select(x => x.Tag).ToArray());
            foreach (var road in movingRoads)
                foreach (var n in road.Loop)
                    if (!wayPoints.Any(w => w.Index == n)) throw new CourseScriptException(File, 0, $"moving road '{road.Name}' loops through way point {n}, which the course does not place");
            SaveList(map, MapSection.WayPoint, wayPoints.Select(x => (x.Name, x.T)).ToList());
            if (wayPoints.Count > 0)
            {
                map.Save("WayPointIndex", wayPoints.Select(x => x.Index).ToArray());
                map.Save("WayPointStayTime", wayPoints.Select(x => x.Stay).ToArray());
            }
            SaveList(map, MapSection.MovingRoad, movingRoads.Select(x => (x.Name, x.T)).ToList());
            if (movingRoads.Count > 0)
            {
                map.Save("MovingRoadIndex", movingRoads.Select(x => x.Loop).ToArray());
                map.Save("MovingRoadSpeed", movingRoads.Select(x => x.Speed).ToArray());
            }
            SaveList(map, MapSection.JumpBox, jumpBoxes);
            if (jumpBoxForces.Count > 0) map.Save("JumpBoxForce", jumpBoxForces.ToArray());
            return map.GetRawBytes();
        }

        /// <summary>The menu's background course has no destination: it is only looked at.</summary>
        private bool IsBackdrop => script.Name == "MainMenu";

        private void SaveSection(KeyedFileCache map, MapSection section, string family)
        {
            var entries = statics.Where(s => s.Family == family).Select(s => (s.Name, s.T)).ToList();
            SaveList(map, section, entries);
        }

        private static void SaveList(KeyedFileCache map, MapSection section, List<(string Name, TransformRecord T)> entries)
        {
            if (entries.Count == 0) return;
            map.Save(section.NameKey, entries.Select(e => e.Name).ToArray());
            map.Save(section.TransformKey, entries.Select(e => e.T).ToArray());
        }

        private string RouteJson()
        {
            var sb = new StringBuilder();
            sb.Append("{\n");
            sb.Append($"  \"course\": \"{script.Name}{(variant == Easy ? "EZ" : "")}\",\n");
            sb.Append($"  \"map\": \"{ResourcePathOf(script, variant)}\",\n");
            // The menus show a built-in course's title from here in Chinese; the map file's header is
            // English only and its format is shared with every custom map, so it stays as it is.
            sb.Append($"  \"name\": {Text(script.Require("name"))},\n");
            if (script.Get("name-zh") is { } nameZh) sb.Append($"  \"nameZh\": {Text(nameZh)},\n");
            if (script.Get("description") is { } description) sb.Append($"  \"description\": {Text(description)},\n");
            if (script.Get("description-zh") is { } descriptionZh) sb.Append($"  \"descriptionZh\": {Text(descriptionZh)},\n");
            sb.Append("  \"note\": \"points are where the ball's centre should pass, with the speed (units per second) to aim for there\",\n");
            sb.Append($"  \"ballRadius\": {F(PieceLayout.BallRadius)},\n");
            // The route bot's time, as --record-par last wrote it into the script: a length for the
            // course's authors, not a record to beat.
            var par = script.Get(variant == Easy ? "botpar-easy" : "botpar");
            if (par != null) sb.Append($"  \"botParSeconds\": {F(CourseScript.Number(par, File, script.LineOf(variant == Easy ? "botpar-easy" : "botpar")))},\n");
            sb.Append($"  \"lowestFloor\": {F(route.Where(p => !p.Air).Min(p => p.Position.Y) - PieceLayout.BallRadius)},\n");
            sb.Append($"  \"savePoints\": [{string.Join(", ", savePoints.Select(s => V(s.Position)))}],\n");
            sb.Append($"  \"destination\": {V(destination!.Value.Position)},\n");
            sb.Append($"  \"marks\": {{{string.Join(", ", marks.Select(m => $"\"{m.Name}\": {V(m.P)}"))}}},\n");
            sb.Append("  \"points\": [\n");
            for (int i = 0; i < route.Count; i++)
            {
                var p = route[i];
                sb.Append($"    [{F(p.Position.X)}, {F(p.Position.Y)}, {F(p.Position.Z)}, {F(p.Speed)}{(p.Carrier != RouteCarrier.Road ? ", " + ((int)p.Carrier).ToString(CultureInfo.InvariantCulture) : "")}]");
                sb.Append(i + 1 < route.Count ? ",\n" : "\n");
            }
            sb.Append("  ]\n}\n");
            return sb.ToString();
        }

        // Chinese stays readable in the file; quotes and control characters are escaped.
        private static readonly JsonSerializerOptions TextOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        private static string Text(string s) => JsonSerializer.Serialize(s, TextOptions);

        private static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

        private static string F(float f)
        {
            var s = Math.Round(f, 3, MidpointRounding.AwayFromZero).ToString("0.###", CultureInfo.InvariantCulture);
            return s == "-0" ? "0" : s;
        }
    }

    /// <summary>The game scene number of a sky: daytime 1–5, night 6–10 (sunny, cloudy, rainy, thunderstorm, snowy), over the earth 11, universe 12.</summary>
    public static int? SceneFor(Levelnfo.LevelTime time, Levelnfo.LevelWeather weather)
    {
        int w = weather switch
        {
            Levelnfo.LevelWeather.Sunny => 1,
            Levelnfo.LevelWeather.Cloudy => 2,
            Levelnfo.LevelWeather.Rainy => 3,
            Levelnfo.LevelWeather.ThunderStorm => 4,
            _ => 5,
        };
        return time switch
        {
            Levelnfo.LevelTime.Daytime => w,
            Levelnfo.LevelTime.Night => 5 + w,
            Levelnfo.LevelTime.OverEarth => 11,
            Levelnfo.LevelTime.Universe => 12,
            _ => null,
        };
    }

    /// <summary>An empty keyed document in memory; nothing is read from or written to disk.</summary>
    internal static KeyedFileCache NewDocument() =>
        new("course-builder/does-not-exist/" + Guid.NewGuid().ToString("N") + ".bytes", KeyedFileSettings.BuiltIn);
}
