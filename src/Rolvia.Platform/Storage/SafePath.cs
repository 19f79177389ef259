namespace Rolvia.Platform.Storage;

/// <summary>
/// Thrown when a relative path handed to the data folder, the built-in resources or the keyed file
/// facility would leave its root (absolute or rooted paths, "..", drive letters, NUL characters).
/// Paths come from outside input too (custom map files, catalogues), so this is a hard refusal.
/// </summary>
public sealed class UnsafePathException : ArgumentException
{
    /// <summary>The path as it was given.</summary>
    public string RequestedPath { get; }

    internal UnsafePathException(string requestedPath, string reason)
        : base($"path '{Printable(requestedPath)}' is refused: {reason}")
    {
        RequestedPath = requestedPath;
    }

    private static string Printable(string s) => s.Replace("\0", "\\0");
}

/// <summary>Resolves relative paths inside a root folder and refuses every way out of it.</summary>
internal static class SafePath
{
    /// <summary>
    /// Returns the full path of <paramref name="relativePath"/> under <paramref name="root"/>.
    /// Both '/' and '\' count as separators whatever the platform, so a path written on one system
    /// means the same on another and a backslash can never smuggle a ".." through.
    /// </summary>
    public static string Resolve(string root, string relativePath, bool allowRoot = false)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (relativePath.Contains('\0')) throw new UnsafePathException(relativePath, "it contains a NUL character");
        if (relativePath.Length == 0 && !allowRoot) throw new UnsafePathException(relativePath, "it is empty");
        if (Path.IsPathRooted(relativePath) || Path.IsPathFullyQualified(relativePath)
            || relativePath.StartsWith('/') || relativePath.StartsWith('\\'))
            throw new UnsafePathException(relativePath, "it is absolute or rooted; give a path relative to the folder");

        var parts = relativePath.Split('/', '\\');
        var kept = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") throw new UnsafePathException(relativePath, "it contains '..'");
            if (part.Contains(':')) throw new UnsafePathException(relativePath, "it contains ':' (drive letter or stream name)");
            if (part.Trim().Length == 0) throw new UnsafePathException(relativePath, "it has a segment made only of spaces");
            kept.Add(part);
        }
        if (kept.Count == 0 && !allowRoot) throw new UnsafePathException(relativePath, "it names the folder itself, not a file in it");

        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine([fullRoot, .. kept]));
        // Belt and braces: whatever the checks above missed, the result must still lie under the root.
        var rootWithSep = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!(full.StartsWith(rootWithSep, comparison) || (allowRoot && string.Equals(full.TrimEnd(Path.DirectorySeparatorChar), fullRoot.TrimEnd(Path.DirectorySeparatorChar), comparison))))
            throw new UnsafePathException(relativePath, "it resolves outside the folder");
        return full;
    }
}
