/*
 * Turns the text of a course script into a header dictionary and an ordered list of paths with
 * their steps. Load reads the file and passes its text to Parse, which works line by line:
 * Tokenise cuts a line into words, Options parts key=value words from plain ones, and Number and
 * Vector convert coordinates. Until the first path line, a line is a header entry; after it, a
 * line is a step of the latest path. A line that breaks a rule throws CourseScriptException, so
 * Parse returns a whole script or nothing.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Rolvia.CourseBuilder;

/// <summary>A line of a course script that the builder refuses, with where it is.</summary>
public sealed class CourseScriptException(string file, int line, string message)
    : Exception(line > 0 ? $"{file}:{line}: {message}" : $"{file}: {message}");

/// <summary>One instruction of a path: a verb, its words and its key=value options.</summary>
public sealed record ScriptStep(int Line, string Variant, string Verb, IReadOnlyList<string> Words, IReadOnlyDictionary<string, string> Options)
{
    /// <summary>
    /// An unmarked step has an empty Variant and applies everywhere; a marked one needs an exact
    /// match, without the colon: "easy", not "easy:".
    /// </summary>
    public bool AppliesTo(string variant) => Variant.Length == 0 || Variant == variant;
}

/// <summary>A run of pieces laid end to end from a starting frame.</summary>
public sealed class ScriptPath
{
    public required int Line { get; init; }
    public Vector3 Start { get; init; }
    public float Yaw { get; init; }
    /// <summary>A branch starts at this fork instead of at <see cref="Start"/>.</summary>
    public string? From { get; init; }
    /// <summary>A branch must end at this join.</summary>
    public string? To { get; init; }
    /// <summary>
    /// Steps of both variants sit here together in file order, so a reader has to filter them with
    /// AppliesTo.
    /// </summary>
    public List<ScriptStep> Steps { get; } = new();
}

/// <summary>
/// A course as written: a header of "key value" lines, then one or more "path" blocks of steps.
/// Lines may start with "easy:" or "hard:" to belong to one variant only; "#" starts a comment.
/// </summary>
/// <example>
/// <code>
/// id 100001
/// name "First Roll"
/// time Daytime
/// weather Sunny
/// scene 1
/// path
///   stone Start
///   stone Straight8
///   stone CurveR8 speed=5
///   easy: savepoint back=4
///   stone Finish
///   destination
/// </code>
/// </example>
public sealed class CourseScript
{
    public required string Name { get; init; }
    public required string FileName { get; init; }
    /// <summary>
    /// The line is kept beside the value so that a later complaint about the value can point to it.
    /// Keys are case-sensitive.
    /// </summary>
    public Dictionary<string, (string Value, int Line)> Header { get; } = new(StringComparer.Ordinal);
    public List<ScriptPath> Paths { get; } = new();

    /// <summary>
    /// Parse refuses a key that is not listed here, so a new header key must be added first.
    /// ParLines writes "botpar" and "botpar-easy" into scripts that are then parsed again, so both
    /// must stay.
    /// </summary>
    public static readonly string[] HeaderKeys =
    [
        "id", "authorid", "author", "name", "name-zh", "difficulty", "difficulty-easy", "scene", "time", "weather", "ball",
        "version", "date", "weight", "price", "description", "description-zh", "variants", "package", "botpar", "botpar-easy",
    ];

    public string? Get(string key) => Header.TryGetValue(key, out var v) ? v.Value : null;

    /// <summary>
    /// A missing key has no line, so 0 is passed and the message shows only the file name. A key
    /// given as "" counts as present.
    /// </summary>
    public string Require(string key) => Get(key) ?? throw new CourseScriptException(FileName, 0, $"the header has no '{key}'");

    /// <summary>
    /// Gives 0 for an absent key, which CourseScriptException takes as "no line".
    /// </summary>
    public int LineOf(string key) => Header.TryGetValue(key, out var v) ? v.Line : 0;

    public static CourseScript Load(string path) =>
        Parse(Path.GetFileNameWithoutExtension(path), Path.GetFileName(path), File.ReadAllText(path, Encoding.UTF8));

    public static CourseScript Parse(string name, string fileName, string text)
    {
        var script = new CourseScript { Name = name, FileName = fileName };
        ScriptPath? path = null;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            var words = Tokenise(lines[n], fileName, lineNo);
            if (words.Count == 0) continue;

            // The mark must stand as a word of its own: "easy: savepoint" gives variant "easy" and
            // verb "savepoint", while "easy:savepoint" is a single word and no mark.
            string variant = "";
            if (words[0] is "easy:" or "hard:")
            {
                variant = words[0][..^1];
                words.RemoveAt(0);
                if (words.Count == 0) throw new CourseScriptException(fileName, lineNo, "a variant mark with nothing after it");
            }

            // This opens a new path and ends the one before. The path variable never goes back to
            // null, so header lines must all come before the first path.
            if (words[0] == "path")
            {
                if (variant.Length > 0) throw new CourseScriptException(fileName, lineNo, "a path belongs to every variant");
                var opts = Options(words, 1, fileName, lineNo, out var rest);
                if (rest.Count > 0) throw new CourseScriptException(fileName, lineNo, $"unexpected '{rest[0]}' after path");
                foreach (var k in opts.Keys)
                    if (k is not ("at" or "yaw" or "from" or "to")) throw new CourseScriptException(fileName, lineNo, $"a path takes at=, yaw=, from= and to=, not {k}=");
                // Refused here because the position and heading of a branch come from its fork,
                // and a second start would contradict it.
                if (opts.ContainsKey("from") && (opts.ContainsKey("at") || opts.ContainsKey("yaw")))
                    throw new CourseScriptException(fileName, lineNo, "a branch starts at its fork: from= or at=/yaw=, not both");
                var at = opts.TryGetValue("at", out var a) ? Vector(a, fileName, lineNo) : Vector3.Zero;
                var yaw = opts.TryGetValue("yaw", out var y) ? Number(y, fileName, lineNo) : 0f;
                path = new ScriptPath { Line = lineNo, Start = at, Yaw = yaw, From = opts.GetValueOrDefault("from"), To = opts.GetValueOrDefault("to") };
                script.Paths.Add(path);
                continue;
            }

            if (path == null)
            {
                if (variant.Length > 0) throw new CourseScriptException(fileName, lineNo, "variant marks belong to path steps");
                var key = words[0];
                if (Array.IndexOf(HeaderKeys, key) < 0) throw new CourseScriptException(fileName, lineNo, $"unknown header key '{key}'");
                // The count includes the key, so an unquoted "name First Roll" has three words and
                // is refused, as is a key alone.
                if (words.Count != 2) throw new CourseScriptException(fileName, lineNo, $"'{key}' takes one value (quote text with spaces)");
                if (script.Header.ContainsKey(key)) throw new CourseScriptException(fileName, lineNo, $"'{key}' is given twice");
                script.Header[key] = (words[1], lineNo);
                continue;
            }

            // Verbs are not checked here. "stone CurveR8 speed=5" becomes verb "stone", words
            // ["CurveR8"] and options speed → "5".
            var options = Options(words, 1, fileName, lineNo, out var args);
            path.Steps.Add(new ScriptStep(lineNo, variant, words[0], args, options));
        }
        if (script.Paths.Count == 0) throw new CourseScriptException(fileName, 0, "the script has no path");
        return script;
    }

    private static Dictionary<string, string> Options(List<string> words, int from, string file, int line, out List<string> rest)
    {
        var opts = new Dictionary<string, string>(StringComparer.Ordinal);
        rest = new List<string>();
        for (int i = from; i < words.Count; i++)
        {
            int eq = words[i].IndexOf('=');
            // Only the first '=' splits, so "a=b=c" gives a → "b=c" and "a=" gives an empty value.
            // A word with no '=' or one at its very start stays a plain word.
            if (eq <= 0) { rest.Add(words[i]); continue; }
            var k = words[i][..eq];
            if (!opts.TryAdd(k, words[i][(eq + 1)..])) throw new CourseScriptException(file, line, $"option '{k}' given twice");
        }
        return opts;
    }

    /// <summary>Splits a line into words; "quoted text" is one word (with \" and \\ inside); # starts a comment.</summary>
    private static List<string> Tokenise(string line, string file, int lineNo)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            sb.Clear();
            bool quoted = false;
            // Quoted and bare pieces that touch build one word, so name="First Roll" comes out as
            // name=First Roll for Options to split.
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                if (line[i] == '"')
                {
                    quoted = true;
                    i++;
                    while (true)
                    {
                        if (i >= line.Length) throw new CourseScriptException(file, lineNo, "unterminated quoted text");
                        // A backslash takes the next character literally, so \" does not close the
                        // text.
                        if (line[i] == '\\' && i + 1 < line.Length) { sb.Append(line[i + 1]); i += 2; continue; }
                        if (line[i] == '"') { i++; break; }
                        sb.Append(line[i++]);
                    }
                    continue;
                }
                // "speed=5#fast" ends at "speed=5", but once a word has held a quoted piece, a
                // later '#' belongs to it.
                if (line[i] == '#' && !quoted) break;
                sb.Append(line[i++]);
            }
            // A bare "" is added as an empty word, which lets a header value be empty.
            words.Add(sb.ToString());
            if (i < line.Length && line[i] == '#') break;
        }
        return words;
    }

    /// <summary>
    /// The invariant culture makes "2.5" read alike on every machine. NaN and infinities parse as
    /// floats, so IsFinite is needed to keep them out of positions and angles.
    /// </summary>
    public static float Number(string text, string file, int line) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new CourseScriptException(file, line, $"'{text}' is not a number");

    /// <summary>
    /// "0,2.5,-8" gives X 0, Y 2.5 and Z -8; "0,2.5" has two parts and is refused.
    /// </summary>
    public static Vector3 Vector(string text, string file, int line)
    {
        var parts = text.Split(',');
        if (parts.Length != 3) throw new CourseScriptException(file, line, $"'{text}' is not x,y,z");
        return new Vector3(Number(parts[0], file, line), Number(parts[1], file, line), Number(parts[2], file, line));
    }
}
