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
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { /* best effort; a stray temp file is harmless */ }
            throw;
        }
    }

    /// <summary>
    /// Copies an unreadable file to "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" (with a counter if taken)
    /// so the bytes survive the overwrite that follows. Returns the backup's full path.
    /// </summary>
    public static string BackupCorrupt(string fullPath)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var backup = $"{fullPath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(backup); n++) backup = $"{fullPath}.corrupt-{stamp}-{n}";
        File.Copy(fullPath, backup, overwrite: false);
        return backup;
    }
}
