namespace Kelnort.Rolvia;

/// <summary>
/// Which file names a custom map may have. The name becomes part of a path in the data folder and a
/// key of the index, and it comes from outside (a folder the player picked, a prefs value), so only
/// plain names pass: no separators, no drive or stream colons, no control characters, nothing that
/// starts with a dot or a space.
/// </summary>
public static class CustomMapName
{
    public const int MaxLength = 100;

    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        if (name[0] is '.' or ' ' || name[^1] is '.' or ' ') return false;
        foreach (char c in name)
            if (c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' || char.IsControl(c)) return false;
        return true;
    }

    /// <summary>The map's name when <paramref name="fileName"/> is a custom map file name with a safe name, else null.</summary>
    public static string? FromFileName(string fileName)
    {
        if (!fileName.EndsWith(SaveData.CustomMapExtension, StringComparison.Ordinal)) return null;
        var name = fileName[..^SaveData.CustomMapExtension.Length];
        return IsSafe(name) ? name : null;
    }
}
