/*
 * Covers how KeyedFile and KeyedFileCache fail: absent keys, wrong types, damaged files,
 * interrupted saves, paths that leave their folder, and writes to built-in resources. Tests create
 * files through KeyedFile or write damaged bytes straight to disk, then check the exception type,
 * its message and what is left on disk. The rule behind most checks is that a refused or failed
 * operation leaves the existing bytes as they were. Relative paths resolve inside the fixture's
 * temporary data folder.
 */
using System.Text;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Platform.Storage;

public class KeyedFileErrorTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    private const string UserData = "PersonalData/UserData.bdt";

    /// <summary>
    /// One exception type serves both an absent file and an absent key. Only the message tells them
    /// apart: "does not exist" appears for the file case alone.
    /// </summary>
    [Fact]
    public void Absent_key_without_default_names_file_and_key_and_defaults_cover_it()
    {
        var missingFile = Assert.Throws<KeyedFileKeyNotFoundException>(() => KeyedFile.Load<int>("UserLevel", UserData));
        Assert.Contains(UserData, missingFile.Message);
        Assert.Contains("'UserLevel'", missingFile.Message);
        Assert.Contains("does not exist", missingFile.Message);

        KeyedFile.Save("UserName", "Default", UserData);
        var missingKey = Assert.Throws<KeyedFileKeyNotFoundException>(() => KeyedFile.Load<int>("UserLevel", UserData));
        Assert.Equal(("UserLevel", UserData), (missingKey.Key, missingKey.FilePath));
        Assert.Contains(UserData, missingKey.Message);
        Assert.DoesNotContain("does not exist", missingKey.Message);

        // A default covers both kinds of absence: the first call has the file but not the key, the
        // second has no file at all.
        Assert.Equal(0, KeyedFile.Load("Stat_DeathCount", UserData, 0));
        Assert.Equal(7, KeyedFile.Load("Stat_DeathCount", "PersonalData/None.bdt", 7));
        Assert.Throws<KeyedFileKeyNotFoundException>(() => new KeyedFileCache(UserData).Load<int>("UserLevel"));
    }

    /// <summary>
    /// A stored entry carries its type name, which is compared with the type asked for. int and
    /// enum convert both ways by number, so Weather.Snowy loads as 3 and the int 12 as (Weather)12,
    /// but one enum does not load as another.
    /// </summary>
    [Fact]
    public void Loading_as_another_type_names_both_types_but_int_and_enum_convert()
    {
        KeyedFile.Save("UserGem", 12, UserData);
        KeyedFile.Save("Weather", Weather.Snowy, UserData);

        var e = Assert.Throws<KeyedFileTypeMismatchException>(() => KeyedFile.Load<string>("UserGem", UserData));
        Assert.Equal(("int", "string"), (e.StoredType, e.RequestedType));
        Assert.Contains(UserData, e.Message);
        Assert.Contains("'UserGem'", e.Message);
        Assert.Contains("holds int, not string", e.Message);

        // A wrong type is an error even when a default is given: the default is for absence only.
        Assert.Throws<KeyedFileTypeMismatchException>(() => KeyedFile.Load("UserGem", UserData, 1.5f));
        var en = Assert.Throws<KeyedFileTypeMismatchException>(() => KeyedFile.Load<Rolvia.Platform.Input.KeyCode>("Weather", UserData));
        Assert.Equal(("enum Weather", "enum KeyCode"), (en.StoredType, en.RequestedType));

        Assert.Equal(3, KeyedFile.Load<int>("Weather", UserData));
        Assert.Equal((Weather)12, KeyedFile.Load<Weather>("UserGem", UserData));
    }

    /// <summary>
    /// The type is checked before the file is opened for writing, so a refused save does not leave
    /// even an empty f.bdt. The message points the caller to RegisterRecordType.
    /// </summary>
    [Fact]
    public void A_type_that_cannot_be_stored_is_refused_before_the_disk_is_touched()
    {
        var e = Assert.Throws<ArgumentException>(() => KeyedFile.Save("x", new Uri("http://localhost"), "f.bdt"));
        Assert.Contains("RegisterRecordType", e.Message);
        Assert.False(KeyedFile.FileExists("f.bdt"));
    }

    /// <summary>
    /// The hook is called with the name of each stage of a save, and throwing from it breaks the
    /// save off there. At both stages the target has not yet been replaced, so its bytes must equal
    /// those read beforehand.
    /// </summary>
    [Theory]
    [InlineData("half-written")]
    [InlineData("before-rename")]
    public void A_crash_during_a_save_leaves_the_old_file_readable(string stage)
    {
        KeyedFile.Save("TotalScore", 1000, UserData);
        KeyedFile.Save("UserName", "Ada", UserData);
        var before = File.ReadAllBytes(folder.DataPath(UserData));

        AtomicFile.FaultHook = s => { if (s == stage) throw new IOException("simulated power cut"); };
        Assert.Throws<IOException>(() => KeyedFile.Save("TotalScore", 2000, UserData));
        // The hook is static, so it is cleared before the saves further down, which have to
        // succeed.
        AtomicFile.FaultHook = null;

        Assert.Equal(before, File.ReadAllBytes(folder.DataPath(UserData)));
        Assert.Equal(1000, KeyedFile.Load<int>("TotalScore", UserData));
        // A save that fails by exception removes its own temporary file, leaving the target alone
        // in the folder.
        Assert.Equal(["UserData.bdt"], Directory.GetFiles(folder.DataPath("PersonalData")).Select(Path.GetFileName));

        // A process killed outright leaves its temporary file behind; it must not disturb anything.
        File.WriteAllText(folder.DataPath("PersonalData/.UserData.bdt.0123.tmp"), "{\"format\":\"rolvia-ke");
        KeyedFile.Save("TotalScore", 3000, UserData);
        Assert.Equal(3000, KeyedFile.Load<int>("TotalScore", UserData));
        Assert.Equal("Ada", KeyedFile.Load<string>("UserName", UserData));
    }

    /// <summary>
    /// Each row holds a label, the bytes of the file and a fragment expected in the exception's
    /// Reason. The last row starts with the bytes RKFE and is reported as enciphered, not as
    /// malformed text.
    /// </summary>
    public static TheoryData<string, byte[], string> Corruptions => new()
    {
        { "not json", Encoding.UTF8.GetBytes("HS100001=5000"), "not a well-formed document" },
        { "empty", [], "empty" },
        { "cut short", Encoding.UTF8.GetBytes("{\"format\":\"rolvia-keyed\",\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"val"), "not a well-formed document" },
        { "newer version", Encoding.UTF8.GetBytes("{\"format\":\"rolvia-keyed\",\"version\":2,\"entries\":{}}"), "unknown format version 2" },
        { "other format", Encoding.UTF8.GetBytes("{\"format\":\"something\",\"version\":1,\"entries\":{}}"), "format is 'something'" },
        { "entry without type", Encoding.UTF8.GetBytes("{\"format\":\"rolvia-keyed\",\"version\":1,\"entries\":{\"a\":{\"value\":1}}}"), "entry 'a' has no type" },
        { "trailing garbage", Encoding.UTF8.GetBytes("{\"format\":\"rolvia-keyed\",\"version\":1,\"entries\":{}}xx"), "not a well-formed document" },
        { "enciphered", [.. "RKFE"u8, 1, 0, 0, 0, 0], "enciphered" },
    };

    /// <summary>
    /// Reading, checking a key, opening a cache and deleting a key all throw and leave the damaged
    /// bytes alone. Only Save goes ahead, and it first copies the bytes to a .corrupt- file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_corrupt_file_is_reported_kept_and_backed_up_before_a_save_overwrites_it(string name, byte[] bytes, string reason)
    {
        _ = name;
        var full = folder.DataPath(UserData);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);

        // The default "none" is not returned: it stands in for an absent key, and must not hide a
        // damaged file.
        var e = Assert.Throws<KeyedFileCorruptException>(() => KeyedFile.Load("UserName", UserData, "none"));
        Assert.Contains(UserData, e.Message);
        Assert.Contains(reason, e.Reason);
        Assert.Throws<KeyedFileCorruptException>(() => KeyedFile.KeyExists("UserName", UserData));
        Assert.Throws<KeyedFileCorruptException>(() => new KeyedFileCache(UserData));
        Assert.Throws<KeyedFileCorruptException>(() => KeyedFile.DeleteKey("UserName", UserData));
        Assert.Equal(bytes, File.ReadAllBytes(full));

        using var log = Log.Capture();
        KeyedFile.Save("UserName", "Default", UserData);

        var backups = Directory.GetFiles(Path.GetDirectoryName(full)!, "UserData.bdt.corrupt-*");
        Assert.Single(backups);
        Assert.Equal(bytes, File.ReadAllBytes(backups[0]));
        // The log names the backup, so that a user can find the old content.
        Assert.True(log.Contains(Path.GetFileName(backups[0])), string.Join("\n", log.Lines));
        Assert.Equal("Default", KeyedFile.Load<string>("UserName", UserData));
        // Nothing is salvaged from the damaged file: the new document holds only the key just
        // saved.
        Assert.Equal(["UserName"], KeyedFile.GetKeys(UserData));
    }

    /// <summary>
    /// The document as a whole is well formed, so the damage shows only when the entry concerned is
    /// loaded, and the error names that entry.
    /// </summary>
    [Fact]
    public void A_damaged_value_is_reported_for_its_entry_and_the_others_still_load()
    {
        // "bad" has 3 numbers where a transform takes 10, and "rows" has a sound first row but a
        // second of 2. "big" is 3000000000, above the int limit of 2147483647. "spaced" is valid:
        // extra whitespace and exponents are accepted, so -3e-1 gives -0.3 and 6E2 gives 600.
        var full = folder.DataPath("m.bytes");
        File.WriteAllText(full, "{\"format\":\"rolvia-keyed\",\"version\":1,\"entries\":{"
            + "\"good\":{\"type\":\"int\",\"value\":5},"
            + "\"bad\":{\"type\":\"transform\",\"value\":[1,2,3]},"
            + "\"big\":{\"type\":\"int\",\"value\":3000000000},"
            + "\"rows\":{\"type\":\"transform[]\",\"value\":[[1,2,3,4,5,6,7,8,9,10],[1,2]]},"
            + "\"spaced\":{\"type\":\"vector3[]\",\"value\":[ [1, 2 ,-3e-1] ,\n [4,5.5,6E2] ]}}}");
        Assert.Equal(5, KeyedFile.Load<int>("good", "m.bytes"));
        var e = Assert.Throws<KeyedFileCorruptException>(() => KeyedFile.Load<TransformRecord>("bad", "m.bytes"));
        Assert.Contains("'bad'", e.Message);
        Assert.Contains("m.bytes", e.Message);
        Assert.Throws<KeyedFileCorruptException>(() => KeyedFile.Load<int>("big", "m.bytes"));
        Assert.Contains("'rows'", Assert.Throws<KeyedFileCorruptException>(() => KeyedFile.Load<TransformRecord[]>("rows", "m.bytes")).Message);
        Assert.Equal([new(1, 2, -0.3f), new(4, 5.5f, 600)], KeyedFile.Load<System.Numerics.Vector3[]>("spaced", "m.bytes"));
    }

    /// <summary>
    /// The cache read a = 1 before the file was damaged, and Sync writes from memory. Both a and b
    /// therefore reach the new file, while the damaged bytes go to the backup.
    /// </summary>
    [Fact]
    public void A_sync_onto_a_file_that_became_unreadable_backs_it_up_first()
    {
        KeyedFile.Save("a", 1, "c.bdt");
        var cache = new KeyedFileCache("c.bdt");
        File.WriteAllText(folder.DataPath("c.bdt"), "damaged");
        cache.Save("b", 2);
        cache.Sync();
        var backup = Assert.Single(Directory.GetFiles(folder.Data, "c.bdt.corrupt-*"));
        Assert.Equal("damaged", File.ReadAllText(backup));
        Assert.Equal((1, 2), (KeyedFile.Load<int>("a", "c.bdt"), KeyedFile.Load<int>("b", "c.bdt")));
    }

    /// <summary>
    /// Covers climbing out with either separator, rooted and drive paths, a stream suffix, a NUL
    /// character, and paths such as "" or "a/./.." that name the folder itself and no file in it.
    /// The backslash and drive forms are refused on every platform, also where they would be legal
    /// file names.
    /// </summary>
    public static TheoryData<string> EscapingPaths => new()
    {
        "../outside.bdt", "PersonalData/../../outside.bdt", "..\\outside.bdt", "a\\..\\..\\outside.bdt",
        "/tmp/outside.bdt", "\\outside.bdt", "C:\\outside.bdt", "C:outside.bdt", "file.bdt:stream", "a\0b.bdt", "", ".", "a/./..",
    };

    [Theory]
    [MemberData(nameof(EscapingPaths))]
    public void Paths_that_leave_their_folder_are_refused(string path)
    {
        Assert.Throws<UnsafePathException>(() => KeyedFile.Save("k", 1, path));
        Assert.Throws<UnsafePathException>(() => KeyedFile.Load("k", path, 0));
        Assert.Throws<UnsafePathException>(() => KeyedFile.FileExists(path));
        Assert.Throws<UnsafePathException>(() => KeyedFile.SaveRaw([1], path));
        // The source ok.bdt does not exist either. Getting UnsafePathException and not
        // FileNotFoundException shows that the destination is checked before the source is looked
        // up.
        Assert.Throws<UnsafePathException>(() => KeyedFile.CopyFile("ok.bdt", path));
        Assert.Throws<UnsafePathException>(() => KeyedFile.Load("k", path, 0, KeyedFileSettings.BuiltIn));
        Assert.Throws<UnsafePathException>(() => DataFolder.GetFullPath(path));
        // The refusal comes before anything is created: no file beside the data folder, and
        // neither file nor subfolder within it.
        Assert.Empty(Directory.GetFiles(folder.Base));
        Assert.Empty(Directory.GetFileSystemEntries(folder.Data));
    }

    [Fact]
    public void Harmless_relative_forms_resolve_inside_the_folder()
    {
        Assert.Equal(folder.DataPath(Path.Combine("Maps", "a.rolviamap")), DataFolder.GetFullPath("Maps\\./a.rolviamap"));
        Assert.Equal(folder.DataPath(Path.Combine("Maps", "a.rolviamap")), DataFolder.GetFullPath("Maps//a.rolviamap"));
        Assert.Throws<UnsafePathException>(() => DataFolder.GetFiles("Maps", "../*"));
    }

    [Fact]
    public void Built_in_resources_are_read_only()
    {
        // KeyedFile refuses to write to the built-in folder, so the file is made in the data
        // folder and put in place with File.Copy.
        KeyedFile.Save("MapItem", HeaderRecord.Sample("100001").MapName, "tmp.bytes");
        Directory.CreateDirectory(Path.Combine(folder.Assets, "Level"));
        var builtIn = Path.Combine(folder.Assets, "Level", "Level1.bytes");
        File.Copy(folder.DataPath("tmp.bytes"), builtIn);
        var bytes = File.ReadAllBytes(builtIn);
        var s = KeyedFileSettings.BuiltIn;

        Assert.True(KeyedFile.FileExists("Level/Level1.bytes", s));
        // The same relative path without the BuiltIn settings is looked up in the data folder,
        // where there is no such file.
        Assert.False(KeyedFile.FileExists("Level/Level1.bytes"));
        Assert.True(KeyedFile.KeyExists("MapItem", "Level/Level1.bytes", s));
        var cache = new KeyedFileCache("Level/Level1.bytes", s);
        Assert.Equal(HeaderRecord.Sample("1").MapName, cache.Load<string>("MapItem"));

        // Every way of writing is tried with the BuiltIn settings. CreateBackup belongs here
        // because it would put a new file beside the source, and in CopyFile the last argument
        // makes the destination the built-in one.
        var refusals = new Action[]
        {
            () => KeyedFile.Save("x", 1, "Level/Level1.bytes", s),
            () => KeyedFile.DeleteKey("MapItem", "Level/Level1.bytes", s),
            () => KeyedFile.DeleteFile("Level/Level1.bytes", s),
            () => KeyedFile.SaveRaw([1, 2], "Level/Level1.bytes", s),
            () => KeyedFile.CreateBackup("Level/Level1.bytes", s),
            () => KeyedFile.CopyFile("tmp.bytes", "Level/Level1.bytes", null, s),
            () => { cache.Save("x", 1); cache.Sync(); },
        };
        foreach (var refuse in refusals)
        {
            var e = Assert.Throws<KeyedFileReadOnlyException>(refuse);
            Assert.Contains("read only", e.Message);
        }
        Assert.Equal(bytes, File.ReadAllBytes(builtIn));
        // A single entry in the listing shows that no temporary or backup file was left behind by
        // the refused calls.
        Assert.Equal(["Level1.bytes"], Directory.GetFiles(Path.Combine(folder.Assets, "Level")).Select(Path.GetFileName));

        // Copying out of the built-in resources into the data folder is allowed.
        KeyedFile.CopyFile("Level/Level1.bytes", "Maps/Copy.bytes", s);
        Assert.Equal(bytes, File.ReadAllBytes(folder.DataPath("Maps/Copy.bytes")));
    }
}
