using System.Text;
using Rolvia.Platform.Storage;

namespace Rolvia.Platform.Logging;

/// <summary>
/// The game's diagnostic log: plain lines, no levels. Each line goes to standard output, to
/// <c>Logs/rolvia.log</c> in the data folder (rotated at <see cref="RotateAtBytes"/>, keeping
/// <c>rolvia.1.log</c> to <c>rolvia.3.log</c>), and to <see cref="LineLogged"/> listeners.
/// Logging never throws: a log file that cannot be written is given up on until the data folder changes.
/// </summary>
public static class Log
{
    /// <summary>Path of the current log file, relative to the data folder.</summary>
    public const string FileName = "Logs/rolvia.log";

    /// <summary>Size at which the current file is moved to <c>rolvia.1.log</c> and a new one begun.</summary>
    public const long RotateAtBytes = 1024 * 1024;

    /// <summary>How many older files are kept (<c>rolvia.1.log</c> is the newest of them).</summary>
    public const int KeptFiles = 3;

    private static readonly object gate = new();
    private static FileStream? file;
    private static string? filePath;
    private static string? failedPath;

    /// <summary>Whether lines are echoed to standard output (on by default).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Raised with every line, as given (tests listen here; see <see cref="Capture"/>).</summary>
    public static event Action<string>? LineLogged;

    /// <summary>Logs one plain line.</summary>
    public static void Line(string text)
    {
        text ??= "";
        lock (gate)
        {
            if (WriteToConsole)
            {
                try { Console.Out.WriteLine(text); } catch (IOException) { }
            }
            WriteToFile(text);
        }
        try { LineLogged?.Invoke(text); }
        catch (Exception) { /* a broken listener must not break the caller */ }
    }

    /// <summary>Starts collecting logged lines in memory until the returned object is disposed.</summary>
    public static LogCapture Capture() => new();

    /// <summary>Closes the log file; the next line opens it again (where the data folder is then).</summary>
    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
            failedPath = null;
        }
    }

    private static void WriteToFile(string text)
    {
        string path;
        try { path = DataFolder.GetFullPath(FileName); }
        catch (Exception) { return; }
        if (path == failedPath) return;
        try
        {
            if (file == null || filePath != path)
            {
                file?.Dispose();
                file = null;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = Open(path);
                filePath = path;
            }
            var bytes = Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}\n");
            if (file.Length > 0 && file.Length + bytes.Length > RotateAtBytes)
            {
                file.Dispose();
                file = null;
                Rotate(path);
                file = Open(path);
            }
            file.Write(bytes);
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            file?.Dispose();
            file = null;
            filePath = null;
            failedPath = path;
            try { Console.Error.WriteLine($"log: cannot write '{path}' ({e.Message}); logging to standard output only"); }
            catch (IOException) { }
        }
    }

    private static FileStream Open(string path)
    {
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return fs;
    }

    private static void Rotate(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        string Old(int n) => Path.Combine(dir, $"rolvia.{n}.log");
        File.Delete(Old(KeptFiles));
        for (int n = KeptFiles - 1; n >= 1; n--)
            if (File.Exists(Old(n))) File.Move(Old(n), Old(n + 1));
        File.Move(path, Old(1));
    }
}

/// <summary>Collects the lines logged while it is alive (a test helper, also handy for diagnostics).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = [];
    private readonly object gate = new();

    internal LogCapture() => Log.LineLogged += OnLine;

    /// <summary>Lines logged so far, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>Whether some logged line contains <paramref name="fragment"/> (ordinal comparison).</summary>
    public bool Contains(string fragment)
    {
        lock (gate) return lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    private void OnLine(string line)
    {
        lock (gate) lines.Add(line);
    }

    /// <summary>Stops collecting.</summary>
    public void Dispose() => Log.LineLogged -= OnLine;
}
