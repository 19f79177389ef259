using System.Diagnostics;

namespace Rolvia.Tests.Platform.Storage;

/// <summary>
/// A small file system of its own (a tmpfs mount) that a test can fill to the last byte and free
/// again. Needs Linux and the right to mount; <see cref="FullDiskFactAttribute"/> skips elsewhere.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    public string Root { get; }
    private string Filler => Path.Combine(Root, "filler");

    public SmallDisk(int kilobytes = 512)
    {
        Root = Path.Combine(Path.GetTempPath(), "rolvia-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Root))
        {
            Directory.Delete(Root);
            throw new InvalidOperationException("could not mount a small file system at " + Root);
        }
    }

    /// <summary>Fills every free byte; returns how many were written.</summary>
    public long Fill()
    {
        long written = 0;
        var chunk = new byte[4096];
        using var fs = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) { fs.Write(chunk); written += chunk.Length; }
        }
        catch (IOException)
        {
            // Then the odd bytes that are left of the last page.
            for (int n = 2048; n >= 1; n /= 2)
                try { fs.Write(chunk, 0, n); written += n; } catch (IOException) { }
        }
        return written;
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Root);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Whether a small file system can be mounted here (tried once per test run).</summary>
    public static readonly Lazy<string?> Unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "a small file system is mounted with Linux's tmpfs; this is not Linux";
        if (!Environment.IsPrivilegedProcess) return "mounting a small file system needs root";
        try { new SmallDisk(64).Dispose(); return null; }
        catch (InvalidOperationException e) { return e.Message + " (no permission to mount here)"; }
    });
}

/// <summary>A test on a small file system filled to the last byte: skipped, with the reason, where none can be mounted.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (SmallDisk.Unavailable.Value is { } why) Skip = why;
    }
}
