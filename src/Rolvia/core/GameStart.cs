using System.Globalization;
using System.Reflection;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// What every run of the game does first, once the data folder is settled: the start line at the top
/// of this run's part of the log, the leftovers of saves a kill interrupted removed, and the player
/// told at once when nothing can be kept in the data folder (rather than after an hour of play).
/// </summary>
public static class GameStart
{
    /// <summary>Runs the start-up checks; returns whether the data folder can be written.</summary>
    public static bool Begin(IReadOnlyList<string> commandLine)
    {
        Log.Line(StartLine(commandLine));
        int removed = DataFolder.RemoveStaleTemporaries();
        if (removed > 0) Log.Line($"Start: removed {removed} temporary file(s) left by interrupted saves");
        if (DataFolder.WriteProblem() is not { } problem) return true;
        Log.Line($"Start: the data folder '{DataFolder.Root}' cannot be written: {problem}");
        PlayerNotice.Once("unwritable-folder",
            $"Nothing you do will be kept: the data folder {DataFolder.Root} cannot be written ({problem}).",
            $"你的进度不会被保存：数据文件夹 {DataFolder.Root} 无法写入（{problem}）。");
        return false;
    }

    /// <summary>The game's version as the player reads it ("1.0.0").</summary>
    public static string Version
    {
        get
        {
            var asm = typeof(GameStart).Assembly;
            var version = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? asm.GetName().Version?.ToString() ?? "?";
            int plus = version.IndexOf('+');
            return plus >= 0 ? version[..plus] : version;
        }
    }

    /// <summary>"Rolvia 1.0.0 started 2026-12-24T21:00:00+00:00; data folder /…; command line --level 1".</summary>
    public static string StartLine(IReadOnlyList<string> commandLine)
    {
        var version = Version;
        var args = commandLine.Count == 0 ? "(none)" : string.Join(" ", commandLine.Select(Quote));
        return $"Rolvia {version} started {DateTimeOffset.Now.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture)}; data folder {DataFolder.Root}; command line {args}";
    }

    private static string Quote(string a) => a.Length > 0 && !a.Any(char.IsWhiteSpace) && !a.Contains('"') ? a : "\"" + a.Replace("\"", "\\\"") + "\"";
}
