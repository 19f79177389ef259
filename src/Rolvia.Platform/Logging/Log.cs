using System.Text;
using Rolvia.Platform.Storage;

namespace Rolvia.Platform.Logging;

/// <summary>
/// The game's diagnostic log: plain lines, no levels. Each line goes to <c>Logs/rolvia.log</c> in the
/// data folder (rotated at <see cref="RotateAtBytes"/>, keeping <c>rolvia.1.log</c> to
/// <c>rolvia.3.log</c>) and to <see cref="LineLogged"/> listeners; standard output gets it only when
/// <see cref="WriteToConsole"/> is on. What a person at the terminal needs goes through
/// <see cref="Tell"/>, which prints it and logs it too.
/// </summary>
/// <remarks>
/// Logging never throws. A log file that cannot be written (a full disk, a read-only folder) is
/// closed, and opening it is tried again <see cref="RetryAfter"/> later, so writing resumes when
/// space returns; the lines in between reach the listeners only. Control characters in a line are
/// escaped, so text from outside (map paths and names) cannot forge or garble lines.
/// </remarks>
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
    private static long failedAt;
    private static bool toldFailure;

    /// <summary>Whether every line is echoed to standard output too (off: the console is the player's).</summary>
    public static bool WriteToConsole { get; set; }

    /// <summary>How long after a failed write the log file is tried again.</summary>
    public static TimeSpan RetryAfter { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Raised with every line, as given (tests listen here; see <see cref="Capture"/>).</summary>
    public static event Action<string>? LineLogged;

    /// <summary>Logs one plain line (to the log file; to standard output as well with <see cref="WriteToConsole"/>).</summary>
    public static void Line(string text) => Write(text, console: WriteToConsole);

    /// <summary>A line for the person at the terminal: printed on standard output and logged.</summary>
    public static void Tell(string text) => Write(text, console: true);

    private static void Write(string? text, bool console)
    {
        text ??= "";
        var safe = Escape(text);
        lock (gate)
        {
            if (console)
            {
                try { Console.Out.WriteLine(safe); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            }
            WriteToFile(safe);
        }
        try { LineLogged?.Invoke(text); }
        catch (Exception) { /* a broken listener must not break the caller */ }
    }

    /// <summary>
    /// The text with every control character (line breaks included) and the Unicode line separators
    /// written as escapes (<c>\n</c>, <c>\r</c>, <c>\t</c>, or <c>\uXXXX</c>), so one call is always one line.
    /// </summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    /// <summary>Starts collecting logged lines in memory until the returned object is disposed.</summary>
    public static LogCapture Capture() => new();

    /// <summary>Closes the log file; the next line opens it again (where the data folder is then).</summary>
    public static void CloseFile()
    {
        lock (gate)
        {
            DropFile();
            failedPath = null;
            toldFailure = false;
        }
    }

    private static void DropFile()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { /* unbuffered: nothing is lost */ }
        file = null;
        filePath = null;
    }

    private static void WriteToFile(string text)
    {
        string path;
        try { path = DataFolder.GetFullPath(FileName); }
        catch (Exception) { return; }
        if (path == failedPath)
        {
            if (Environment.TickCount64 - failedAt < RetryAfter.TotalMilliseconds) return;
            failedPath = null;
        }
        try
        {
            if (file == null || filePath != path)
            {
                DropFile();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = Open(path);
                filePath = path;
            }
            var bytes = Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}\n");
            long length = file.Length;
            if (length > 0 && length + bytes.Length > RotateAtBytes)
            {
                DropFile();
                Rotate(path);
                file = Open(path);
                filePath = path;
            }
            file.Write(bytes);
            toldFailure = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ObjectDisposedException)
        {
            DropFile();
            failedPath = path;
            failedAt = Environment.TickCount64;
            if (toldFailure) return;
            toldFailure = true;
            try { Console.Error.WriteLine($"log: cannot write '{Escape(path)}' ({Escape(e.Message)}); trying again later"); }
            catch (Exception ce) when (ce is IOException or ObjectDisposedException) { }
        }
    }

    // Unbuffered: every line is handed to the system at once, so a failed write leaves nothing behind
    // that a later dispose would try (and fail) to flush.
    private static FileStream Open(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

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
