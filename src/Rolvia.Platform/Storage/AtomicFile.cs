namespace Rolvia.Platform.Storage;

/// <summary>
/// Whole-file writes that never leave half a file: the bytes go to a temporary file in the same
/// folder, are flushed to the disk, and the temporary file is renamed over the target. A crash at
/// any point leaves either the old file or the new one.
/// </summary>
internal static class AtomicFile
{
    /// <summary>
    /// Test hook: called with "half-written" (half the bytes are in the temporary file) and
    /// "before-rename" (all flushed, target not yet replaced). Throwing here simulates a crash.
    /// </summary>
    internal static Action<string>? FaultHook;

    public static void Write(string fullPath, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                int half = bytes.Length / 2;
                fs.Write(bytes[..half]);
                FaultHook?.Invoke("half-written");
                fs.Write(bytes[half..]);
                fs.Flush(flushToDisk: true);
            }
            FaultHook?.Invoke("before-rename");
            File.Move(tmp, fullPath, overwrite: true);
            KeyedFileReadCache.Forget(fullPath);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { /* best effort; a stray temp file is harmless */ }
            throw;
        }
    }

    /// <summary>
    /// Copies (or with <paramref name="move"/> renames) an unreadable file to
    /// "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" (with a counter if taken) so the bytes survive the
    /// overwrite that follows. Returns the backup's full path.
    /// </summary>
    public static string BackupCorrupt(string fullPath, bool move = false)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var backup = $"{fullPath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(backup); n++) backup = $"{fullPath}.corrupt-{stamp}-{n}";
        if (move)
        {
            File.Move(fullPath, backup, overwrite: false);
            KeyedFileReadCache.Forget(fullPath);
        }
        else File.Copy(fullPath, backup, overwrite: false);
        return backup;
    }

    /// <summary>
    /// Removes the temporary files <see cref="Write"/> leaves when the process is killed mid-save
    /// (".&lt;name&gt;.&lt;32 hex digits&gt;.tmp"), in <paramref name="root"/> and its folders, when they are
    /// older than <paramref name="olderThan"/> (a younger one may belong to a save in progress).
    /// Nothing else is touched. Returns how many were removed; never throws.
    /// </summary>
    public static int RemoveStaleTemporaries(string root, TimeSpan olderThan)
    {
        int removed = 0;
        var cutoff = DateTime.UtcNow - olderThan;
        IEnumerable<string> files;
        try
        {
            if (!Directory.Exists(root)) return 0;
            files = Directory.EnumerateFiles(root, ".*.tmp", new EnumerationOptions
            {
                RecurseSubdirectories = true,
                MaxRecursionDepth = 8,
                IgnoreInaccessible = true,
                AttributesToSkip = FileAttributes.ReparsePoint,
            }).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var f in files)
        {
            if (!IsOurTemporary(Path.GetFileName(f))) continue;
            try
            {
                if (File.GetLastWriteTimeUtc(f) > cutoff) continue;
                File.Delete(f);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>Whether a file name has the shape of <see cref="Write"/>'s temporary files.</summary>
    internal static bool IsOurTemporary(string name)
    {
        // "." + target name + "." + Guid "N" (32 lowercase hex digits) + ".tmp"
        const int tail = 1 + 32 + 4;
        if (name.Length < 1 + 1 + tail || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        int dot = name.Length - tail;
        if (name[dot] != '.') return false;
        for (int i = dot + 1; i < dot + 33; i++)
            if (!char.IsAsciiHexDigitLower(name[i]) && !char.IsAsciiDigit(name[i])) return false;
        return true;
    }
}
