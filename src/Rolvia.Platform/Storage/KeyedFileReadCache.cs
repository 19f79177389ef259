namespace Rolvia.Platform.Storage;

/// <summary>
/// The parsed documents of small files in the data folder, kept while the file on the disk is the one
/// they were read from (the same size and the same time of last writing). A lost life rebuilds the
/// level and its settings read the settings file a few dozen times, entry by entry; each of those was
/// a file opened, read and parsed on the game thread, and an open can wait on a busy disk. Now it is
/// one look at the file's size and time. Every write of this process forgets the file's entry, so a
/// file system with coarse times never serves what this process replaced; a file changed from
/// outside is read again as soon as its size or time differs.
/// </summary>
internal static class KeyedFileReadCache
{
    /// <summary>Larger files (ghost records, custom maps) are read each time, as before: they are read rarely and would cost memory.</summary>
    public const long MaxBytes = 256 * 1024;

    private readonly record struct Stamp(long Length, DateTime WrittenUtc);
    private sealed record Held(Stamp Stamp, KeyedDocument Doc);

    private static readonly object gate = new();
    private static readonly Dictionary<string, Held> held = new(StringComparer.Ordinal);

    /// <summary>
    /// The document of the file at <paramref name="full"/>: held, or read by <paramref name="read"/>
    /// (which returns null for no file and throws as a read does) and held when the file is small.
    /// The document returned is shared: the caller must not change it.
    /// </summary>
    public static KeyedDocument? Read(string full, Func<KeyedDocument?> read)
    {
        var info = new FileInfo(full);
        Stamp? stamp = null;
        try
        {
            if (info.Exists && info.Length <= MaxBytes) stamp = new Stamp(info.Length, info.LastWriteTimeUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (stamp is { } now)
        {
            lock (gate)
            {
                if (held.TryGetValue(full, out var h) && h.Stamp == now) return h.Doc;
            }
        }
        var doc = read();
        lock (gate)
        {
            // Taken before the read: a file changed while it was read has a newer time and is read again.
            if (doc != null && stamp is { } before) held[full] = new Held(before, doc);
            else held.Remove(full);
        }
        return doc;
    }

    /// <summary>The file at <paramref name="full"/> was written, moved or deleted by this process.</summary>
    public static void Forget(string full)
    {
        lock (gate) held.Remove(full);
    }
}
