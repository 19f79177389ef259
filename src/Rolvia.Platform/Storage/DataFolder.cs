namespace Rolvia.Platform.Storage;

/// <summary>
/// The persistent data folder: where the user's records, settings, ghosts, imported maps, the prefs
/// store and the log live. Resolution order: an explicit <see cref="Override"/> (the host sets it from
/// <c>--data-dir DIR</c>), then the <see cref="EnvironmentVariable"/>, then the platform's usual place
/// (<c>$XDG_DATA_HOME/Rolvia</c> or <c>~/.local/share/Rolvia</c> on Linux, <c>%APPDATA%\Rolvia</c> on
/// Windows, <c>~/Library/Application Support/Rolvia</c> on macOS).
/// </summary>
/// <remarks>
/// Every relative path given here is checked with the same rules as the keyed file facility: it must
/// stay inside the folder, otherwise <see cref="UnsafePathException"/> is thrown.
/// </remarks>
public static class DataFolder
{
    /// <summary>Environment variable that moves the data folder (tests and portable installs use it).</summary>
    public const string EnvironmentVariable = "ROLVIA_DATA_DIR";

    private const string AppFolderName = "Rolvia";
    private static string? overridePath;

    /// <summary>Absolute path of the data folder in force now. The folder is not created by asking.</summary>
    public static string Root
    {
        get
        {
            if (overridePath != null) return overridePath;
            var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
            return PlatformDefault;
        }
    }

    /// <summary>The platform's usual data folder, ignoring overrides.</summary>
    public static string PlatformDefault
    {
        get
        {
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (OperatingSystem.IsMacOS())
                return Path.Combine(home, "Library", "Application Support", AppFolderName);
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(dataHome, AppFolderName);
        }
    }

    /// <summary>Puts the data folder at <paramref name="path"/> (made absolute) until <see cref="ResetOverride"/>.</summary>
    public static void Override(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        overridePath = Path.GetFullPath(path);
    }

    /// <summary>Drops the explicit override; the environment variable or the platform default applies again.</summary>
    public static void ResetOverride() => overridePath = null;

    /// <summary>
    /// Removes what saves interrupted by a kill left behind (their temporary files, older than a
    /// minute) from the data folder; the game calls it once at start. Never throws.
    /// </summary>
    public static int RemoveStaleTemporaries() => AtomicFile.RemoveStaleTemporaries(Root, TimeSpan.FromMinutes(1));

    /// <summary>
    /// Why nothing could be kept in the data folder (it cannot be made, is a file, is read only, or the
    /// disk is full), or null when a small file can be written there and removed again. Never throws.
    /// </summary>
    public static string? WriteProblem()
    {
        string root;
        try { root = Root; }
        catch (Exception e) when (e is ArgumentException or IOException or System.Security.SecurityException) { return e.Message; }
        var probe = Path.Combine(root, $".write-check.{Guid.NewGuid():N}.tmp");
        if (File.Exists(root)) return "a file of that name is in the way";
        try
        {
            Directory.CreateDirectory(root);
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                // A few pages, flushed: on a full disk creating the name can succeed where data cannot.
                fs.Write(new byte[16 * 1024]);
                fs.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return e.Message;
        }
        finally
        {
            try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Absolute path of <paramref name="relativePath"/> inside the data folder.</summary>
    /// <exception cref="UnsafePathException">the path would leave the data folder.</exception>
    public static string GetFullPath(string relativePath) => SafePath.Resolve(Root, relativePath);

    /// <summary>Whether the folder <paramref name="relativePath"/> exists ("" or "." is the data folder itself).</summary>
    public static bool DirectoryExists(string relativePath) => Directory.Exists(SafePath.Resolve(Root, relativePath, allowRoot: true));

    /// <summary>Creates the folder <paramref name="relativePath"/> and its parents when missing.</summary>
    public static void CreateDirectory(string relativePath) => Directory.CreateDirectory(SafePath.Resolve(Root, relativePath, allowRoot: true));

    /// <summary>Whether the file <paramref name="relativePath"/> exists.</summary>
    public static bool FileExists(string relativePath) => File.Exists(GetFullPath(relativePath));

    /// <summary>
    /// Files directly inside <paramref name="relativeDirectory"/> matching <paramref name="searchPattern"/>,
    /// as paths relative to the data folder with '/' separators, sorted ordinally; empty when the folder is missing.
    /// </summary>
    public static string[] GetFiles(string relativeDirectory, string searchPattern = "*")
    {
        var root = Root;
        var dir = SafePath.Resolve(root, relativeDirectory, allowRoot: true);
        return ListRelative(root, dir, searchPattern);
    }

    internal static string[] ListRelative(string root, string dir, string searchPattern)
    {
        if (searchPattern.Contains('/') || searchPattern.Contains('\\') || searchPattern.Contains("..") || searchPattern.Contains('\0'))
            throw new UnsafePathException(searchPattern, "a search pattern names files in one folder only");
        if (!Directory.Exists(dir)) return [];
        var fullRoot = Path.GetFullPath(root);
        var files = Directory.GetFiles(dir, searchPattern)
            .Select(f => Path.GetRelativePath(fullRoot, f).Replace(Path.DirectorySeparatorChar, '/'))
            .ToArray();
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
