namespace Rolvia.Platform.Storage;

/// <summary>
/// The read-only built-in resources: the <c>assets/</c> folder shipped beside the executable
/// (level map files, level pictures, the experience table, fonts). Tests point it elsewhere with
/// <see cref="Override"/>. Paths follow the same safety rules as <see cref="DataFolder"/>.
/// </summary>
public static class BuiltInResources
{
    private static string? overridePath;

    /// <summary>Absolute path of the built-in resources folder in force now.</summary>
    public static string Root => overridePath ?? Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Reads built-in resources from <paramref name="path"/> (made absolute) until <see cref="ResetOverride"/>.</summary>
    public static void Override(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        overridePath = Path.GetFullPath(path);
    }

    /// <summary>Back to <c>AppContext.BaseDirectory/assets</c>.</summary>
    public static void ResetOverride() => overridePath = null;

    /// <summary>Absolute path of <paramref name="relativePath"/> among the built-in resources.</summary>
    /// <exception cref="UnsafePathException">the path would leave the resources folder.</exception>
    public static string GetFullPath(string relativePath) => SafePath.Resolve(Root, relativePath);

    /// <summary>Whether the built-in file <paramref name="relativePath"/> exists.</summary>
    public static bool FileExists(string relativePath) => File.Exists(GetFullPath(relativePath));

    /// <summary>Built-in files directly inside <paramref name="relativeDirectory"/>, relative, '/'-separated, sorted.</summary>
    public static string[] GetFiles(string relativeDirectory, string searchPattern = "*")
    {
        var root = Root;
        return DataFolder.ListRelative(root, SafePath.Resolve(root, relativeDirectory, allowRoot: true), searchPattern);
    }
}
