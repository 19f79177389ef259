using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The list the picture tool writes beside the pictures, "Level/IMG/sources.txt": for every level it
/// painted, the course file and a SHA-256 of its bytes. A course changed after its pictures no longer
/// matches its line, whatever the files' times say (a checkout writes them all at one moment).
/// </summary>
public static class LevelPictureSources
{
    public const string File = "Level/IMG/sources.txt";

    private const string Heading = "# Written by --write-level-pictures: each level's id, the course file its pictures were painted from, and that file's SHA-256.";

    public static string Hash(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();

    /// <summary>The built-in course file's hash, or null when it cannot be read.</summary>
    public static string? HashOf(string builtInPath)
    {
        try { return Hash(System.IO.File.ReadAllBytes(BuiltInResources.GetFullPath(builtInPath))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The list's text for <paramref name="painted"/> (id, course file, hash), one line each in id order.</summary>
    public static string Write(IEnumerable<(string id, string path, string hash)> painted)
    {
        var sb = new StringBuilder(Heading).Append('\n');
        foreach (var (id, path, hash) in painted.OrderBy(p => p.id, StringComparer.Ordinal))
            sb.Append(CultureInfo.InvariantCulture, $"{id} {path} {hash}\n");
        return sb.ToString();
    }

    /// <summary>
    /// What is wrong between the levels and the list: a level with no line, a line for another course
    /// file, or a hash that is not its course file's now. Empty when every picture is current.
    /// </summary>
    public static List<string> Problems(IEnumerable<(string id, string path)> levels, string listText, Func<string, string?> hashOf)
    {
        var lines = new Dictionary<string, (string path, string hash)>(StringComparer.Ordinal);
        foreach (var raw in listText.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3) lines[parts[0]] = (parts[1], parts[2]);
        }
        var problems = new List<string>();
        foreach (var (id, path) in levels)
        {
            if (!lines.TryGetValue(id, out var entry)) problems.Add($"{id}: its pictures were never painted from {path}");
            else if (entry.path != path) problems.Add($"{id}: its pictures were painted from {entry.path}, not {path}");
            else if (hashOf(path) != entry.hash) problems.Add($"{id}: {path} changed after its pictures were painted");
        }
        return problems;
    }
}
