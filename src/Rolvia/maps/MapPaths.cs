namespace Kelnort.Rolvia;

/// <summary>How the value of "TargetFilePath" names a file among the built-in resources.</summary>
public static class MapPaths
{
    public const string Extension = ".bytes";
    public const string MainMenu = "Level/MainMenu.bytes";

    /// <summary>
    /// The built-in resource path of a map: every ".bytes" is removed and one put back at the end. The
    /// chapter list forms a chapter-four path as "Level/{id}.bytes" and then appends ".bytes" again, so
    /// "Level/200001.bytes.bytes" must find the same file as "Level/20000{0}.bytes" with 1.
    /// </summary>
    public static string ResolveBuiltIn(string targetFilePath)
    {
        ArgumentNullException.ThrowIfNull(targetFilePath);
        return targetFilePath.Replace(Extension, "", StringComparison.Ordinal) + Extension;
    }

    /// <summary>"Level/Level{0}.bytes" (hard) or "Level/Level{0}EZ.bytes" (easy) of built-in level <paramref name="level"/> (the tutorial is -1).</summary>
    public static string BuiltInLevel(int level, bool easy) => $"Level/Level{level}{(easy ? "EZ" : "")}{Extension}";
}
