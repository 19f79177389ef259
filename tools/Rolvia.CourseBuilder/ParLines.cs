namespace Rolvia.CourseBuilder;

/// <summary>Writes the route bot's time into a script's header, in place of the line it had.</summary>
internal static class ParLines
{
    public static void Write(string scriptPath, string key, float seconds)
    {
        var lines = File.ReadAllLines(scriptPath).ToList();
        string line = FormattableString.Invariant($"{key} {seconds:0.0}");
        int at = lines.FindIndex(l => l.StartsWith(key + " ", StringComparison.Ordinal));
        if (at >= 0) lines[at] = line;
        else
        {
            // Beside the other header lines: after the last one before the first path.
            int path = lines.FindIndex(l => l.TrimStart().StartsWith("path", StringComparison.Ordinal));
            int insert = path < 0 ? lines.Count : path;
            while (insert > 0 && string.IsNullOrWhiteSpace(lines[insert - 1])) insert--;
            lines.Insert(insert, line);
        }
        File.WriteAllText(scriptPath, string.Join("\n", lines) + "\n");
    }
}
