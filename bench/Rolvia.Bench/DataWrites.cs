namespace Rolvia.Bench;

/// <summary>
/// Tells whether the game wrote a save file since it was last asked: the files of the data folder,
/// their sizes and times of writing. The log is left out: it is ours, not the player's.
/// </summary>
internal sealed class DataWrites(string folder)
{
    private long signature;

    public bool Changed()
    {
        long now = 17;
        if (Directory.Exists(folder))
            foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories))
            {
                if (f.DirectoryName?.EndsWith("Logs", StringComparison.Ordinal) == true) continue;
                now = unchecked(now * 31 + f.LastWriteTimeUtc.Ticks) * 31 + f.Length + f.FullName.GetHashCode(StringComparison.Ordinal);
            }
        bool changed = now != signature;
        signature = now;
        return changed;
    }
}
