/*
 * Turns a command line into one operation on map files and an exit code, with results on one
 * writer and complaints on the other. Run picks the command; its handler checks the arguments, has
 * Locate turn the typed path into a ToolFile, and does the work through MapFileTools inside
 * ToolFile.Run. That wrapper matters because names are resolved against DataFolder's root, which
 * is shared static state and points at the file's own folder only while the wrapped work runs.
 * Paths typed by the user are therefore made absolute with Path.GetFullPath before the root comes
 * into play.
 */
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// "--map-tool header|encode|decode|strip ARGS": the map preparation tools for a map author's
/// scripts, with no window. Files are the author's own paths (relative to the current folder or
/// absolute); "header" also finds a built-in map by its resource path ("Level/Level1.bytes").
/// Exit codes: 0 done, 1 a file could not be read or written, 2 a bad command line.
/// </summary>
public static class MapToolCommand
{
    public const int Done = 0, FileFailed = 1, BadCommandLine = 2;

    public static readonly string Usage = string.Join('\n',
        "usage: Rolvia.Desktop --map-tool COMMAND ARGS",
        "  header FILE                      print the twelve header fields of a map file (built-in ones too)",
        "  header FILE FIELD=VALUE ...      change header fields (AuthorID, AuthorName, Version, Date, Difficulty,",
        "                                   SavePoints, Scene, Weight, MapID, MapName, Price, Description)",
        "  encode IN OUT [--force]          unencrypted map file IN to the game's default form OUT",
        "  decode IN OUT [--force]          the game's default form IN to an unencrypted map file OUT",
        "  strip FILE ...                   remove the stone road, wooden and ice board sections (rails stay)",
        "  --help                           show this text",
        "OUT is never overwritten unless --force is given. Exit codes: 0 done, 1 a file failed, 2 bad arguments.");

    /// <summary>
    /// The order must match ConvertMapFile.Values and FromValues, because a name's index here is
    /// used directly as the index into their arrays: "Price" is 10 here and v[10] there.
    /// </summary>
    private static readonly string[] FieldNames =
        ["AuthorID", "AuthorName", "Version", "Date", "Difficulty", "SavePoints", "Scene", "Weight", "MapID", "MapName", "Price", "Description"];

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // The tools run before, and without, the game's boot: the header record type must be known.
        GameTypes.Register();
        if (args.Count == 0) return Bad(error, "--map-tool needs a command");
        // A fresh list, so Convert can take "--force" out of it without changing the caller's
        // arguments.
        var rest = args.Skip(1).ToList();
        switch (args[0])
        {
            case "--help" or "-h" or "help":
                output.WriteLine(Usage);
                return Done;
            case "header": return Header(rest, output, error);
            case "encode": return Convert(rest, KeyedFileSettings.Unencrypted, KeyedFileSettings.Default, output, error);
            case "decode": return Convert(rest, KeyedFileSettings.Default, KeyedFileSettings.Unencrypted, output, error);
            case "strip": return Strip(rest, output, error);
            default: return Bad(error, $"unknown map tool command '{args[0]}'");
        }
    }

    private static int Bad(TextWriter error, string message)
    {
        error.WriteLine("Rolvia: " + message);
        error.WriteLine(Usage);
        return BadCommandLine;
    }

    private static int Failed(TextWriter error, string message)
    {
        error.WriteLine("Rolvia: " + message);
        return FileFailed;
    }

    /// <summary>
    /// Every FIELD=VALUE is parsed before the file is looked up, so one bad argument ends the
    /// command with nothing changed. With no changes it only prints; after a change it prints the
    /// values it handed to SaveHeader, not a second read of the file.
    /// </summary>
    private static int Header(List<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0) return Bad(error, "header needs a FILE");
        var changes = new List<(int field, string value)>();
        foreach (var a in args.Skip(1))
        {
            int eq = a.IndexOf('=');
            // Covers both a missing '=' (-1) and an empty name (0). The split is at the first '=',
            // so "Description=a=b" gives field 11 with the value "a=b", and "Price=" sets an empty
            // value. Names must match in case.
            int field = eq <= 0 ? -1 : Array.IndexOf(FieldNames, a[..eq]);
            if (field < 0) return Bad(error, $"'{a}' is not FIELD=VALUE with one of {string.Join(", ", FieldNames)}");
            changes.Add((field, a[(eq + 1)..]));
        }
        // Built-in maps are accepted only for printing; a header change needs a file on disk.
        if (Locate(args[0], allowBuiltIn: changes.Count == 0) is not { } file) return Failed(error, $"{args[0]}: no such file");
        return file.Run(() =>
        {
            var item = MapFileTools.LoadHeader(file.Name, file.Settings);
            if (item == null) return Failed(error, $"{args[0]}: not a map file with a header (\"MapItem\")");
            if (changes.Count > 0)
            {
                var values = ConvertMapFile.Values(item);
                // Applied in the order typed, so the last value wins when a field is given twice.
                foreach (var (field, value) in changes) values[field] = value;
                item = ConvertMapFile.FromValues(values);
                if (!MapFileTools.SaveHeader(file.Name, file.Settings, item)) return Failed(error, $"{args[0]}: the header could not be written");
            }
            var v = ConvertMapFile.Values(item);
            for (int i = 0; i < FieldNames.Length; i++) output.WriteLine($"{FieldNames[i]}: {v[i]}");
            return Done;
        });
    }

    private static int Convert(List<string> args, KeyedFileSettings from, KeyedFileSettings to, TextWriter output, TextWriter error)
    {
        // The flag may stand anywhere, but only its first occurrence is removed; a second one
        // counts as a path and fails the check for two arguments.
        bool force = args.Remove("--force");
        if (args.Count != 2) return Bad(error, "encode and decode take IN and OUT");
        if (Locate(args[0], allowBuiltIn: false) is not { } input) return Failed(error, $"{args[0]}: no such file");
        var target = Path.GetFullPath(args[1]);
        if (string.Equals(target, input.FullPath, StringComparison.Ordinal)) return Failed(error, "IN and OUT are the same file");
        if (Directory.Exists(target)) return Failed(error, $"{args[1]}: is a folder");
        if (File.Exists(target) && !force) return Failed(error, $"{args[1]} exists; give --force to replace it");
        byte[]? bytes = null;
        // The result is read into memory inside the wrapper because the scratch name resolves to
        // the input's folder only there. OUT is written after this has succeeded, so a refused
        // input leaves an existing OUT as it was, even with "--force".
        string? problem = input.Run(() =>
        {
            // Through the facility's converter into a scratch copy beside the input, so the
            // size cap and the keyed-file check are the game's own.
            string scratch = ".rolvia-map-tool-" + Guid.NewGuid().ToString("N");
            try
            {
                var p = MapFileTools.Convert(input.Name, from, scratch, to);
                if (p == null) bytes = File.ReadAllBytes(DataFolder.GetFullPath(scratch));
                return p;
            }
            finally
            {
                // Runs after a failed conversion too; an IOException here is swallowed so that it
                // can't replace the conversion's own outcome.
                try { File.Delete(DataFolder.GetFullPath(scratch)); } catch (IOException) { }
            }
        });
        if (problem != null || bytes == null) return Failed(error, $"{args[0]}: {problem}");
        try
        {
            var dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(target, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(error, $"{args[1]}: {e.Message}");
        }
        output.WriteLine($"wrote {args[1]} ({bytes.Length} bytes)");
        return Done;
    }

    private static int Strip(List<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0) return Bad(error, "strip needs at least one FILE");
        // Success never resets this, so one failed file makes the exit code 1 while the remaining
        // files are still stripped. A count of 0 is a success; only -1 means failure.
        int code = Done;
        foreach (var a in args)
        {
            if (Locate(a, allowBuiltIn: false) is not { } file) { code = Failed(error, $"{a}: no such file"); continue; }
            int removed = file.Run(() => MapFileTools.Strip(file.Name, file.Settings));
            if (removed < 0) code = Failed(error, $"{a}: could not be stripped (see the log)");
            else output.WriteLine($"{a}: {removed} entries removed");
        }
        return code;
    }

    /// <summary>
    /// One of the author's files: the keyed file facility addresses files by a relative path inside a
    /// root, so the tool roots it at the file's own folder while it works on it.
    /// </summary>
    private sealed record ToolFile(string Folder, string Name, KeyedFileSettings Settings, string FullPath)
    {
        /// <summary>
        /// Name is valid for the facility only inside work. The previous root is put back even when
        /// work throws; otherwise later relative paths would resolve in this folder. Built-in files
        /// skip the switch, since their Folder is empty.
        /// </summary>
        public T Run<T>(Func<T> work)
        {
            if (Settings.Location == KeyedFileLocation.BuiltIn) return work();
            var before = DataFolder.Root;
            DataFolder.Override(Folder);
            try { return work(); }
            finally { DataFolder.Override(before); }
        }
    }

    /// <summary>
    /// A file on disk wins over a built-in one of the same relative path. Disk files get the
    /// default settings, which header and strip use; Convert passes its own pair instead. Blank,
    /// missing and unsafe paths all come back as null, which callers report as "no such file".
    /// </summary>
    private static ToolFile? Locate(string userPath, bool allowBuiltIn)
    {
        if (string.IsNullOrWhiteSpace(userPath)) return null;
        var full = Path.GetFullPath(userPath);
        if (File.Exists(full)) return new ToolFile(Path.GetDirectoryName(full)!, Path.GetFileName(full), KeyedFileSettings.Default, full);
        try
        {
            if (allowBuiltIn && BuiltInResources.FileExists(userPath))
                return new ToolFile("", userPath, KeyedFileSettings.BuiltIn, BuiltInResources.GetFullPath(userPath));
        }
        catch (UnsafePathException e) { Log.Line("Map tool: " + e.Message); }
        return null;
    }
}
