using Rolvia.Platform.Hosting;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Platform.Storage;

/// <summary>
/// Saves handed to the writer thread: the process reads them back at once, the disk gets them whole
/// and in order, a failed write costs only its values, and the host's end waits for them. The writer is
/// held inside a write with the atomic write's test hook, so nothing here depends on how fast it is.
/// </summary>
public sealed class KeyedFileWriterTests : IDisposable
{
    private const string A = "PersonalData/A.bdt", B = "PersonalData/B.bdt";
    private readonly TempDataFolder folder = new();

    public void Dispose()
    {
        AtomicFile.FaultHook = null;
        folder.Dispose();
    }

    /// <summary>
    /// Holds every write just before its rename until <see cref="Next"/>, noting at each one what the
    /// disk held then: the states the disk went through, in order.
    /// </summary>
    private sealed class HeldWriter : IDisposable
    {
        private readonly SemaphoreSlim reached = new(0), release = new(0);
        private readonly Func<string> disk;
        public readonly List<string> Seen = [];

        public HeldWriter(Func<string> disk)
        {
            this.disk = disk;
            AtomicFile.FaultHook = stage =>
            {
                // Only the writer's own writes: a direct save goes straight through.
                if (stage != "before-rename" || Thread.CurrentThread.Name != "Save writer") return;
                lock (Seen) Seen.Add(this.disk());
                reached.Release();
                if (!release.Wait(TimeSpan.FromSeconds(30))) throw new IOException("the test never let the write go");
            };
        }

        /// <summary>Waits until the writer is inside a write.</summary>
        public void Reached() => Assert.True(reached.Wait(TimeSpan.FromSeconds(30)), "the writer never wrote");

        public void Next() => release.Release();

        public void Dispose()
        {
            AtomicFile.FaultHook = null;
            release.Release(100);
        }
    }

    private string OnDisk(string path, string key)
    {
        var full = folder.DataPath(path);
        if (!File.Exists(full)) return "-";
        var text = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(full));
        var at = text.IndexOf("\"" + key + "\"", StringComparison.Ordinal);
        if (at < 0) return "-";
        var value = text.IndexOf("\"value\":", at, StringComparison.Ordinal) + 8;
        return text[value..text.IndexOfAny([',', '}'], value)];
    }

    [Fact]
    public void Saves_are_read_back_at_once_and_reach_the_disk_in_order_each_file_whole()
    {
        KeyedFile.Save("n", 0, A);
        using var held = new HeldWriter(() => OnDisk(A, "n") + " " + OnDisk(B, "n"));
        KeyedFileWriter.Save("n", 1, A);
        held.Reached();                          // A1 is being written; what follows waits behind it
        KeyedFileWriter.Save("n", 1, B);
        KeyedFileWriter.Save("m", "b", B);       // joins B's waiting write
        KeyedFileWriter.Save("n", 2, A);
        KeyedFileWriter.Save("n", 3, B);

        // Every read of this process sees the saves, though the disk has none of them yet.
        Assert.Equal("0 -", OnDisk(A, "n") + " " + OnDisk(B, "n"));
        Assert.Equal((2, 3, "b"), (KeyedFile.Load<int>("n", A), KeyedFile.Load<int>("n", B), KeyedFile.Load("m", B, "")));
        Assert.True(KeyedFile.FileExists(B));
        Assert.True(KeyedFile.KeyExists("m", B));
        Assert.Equal(["n", "m"], new KeyedFileCache(B).GetKeys());

        for (int i = 0; i < 4; i++) held.Next();
        KeyedFileWriter.Flush();
        // The disk only ever held states the game went through: A1, then B with both of its first
        // saves, then A2, then B3; never B's first save alone, never A2 before B.
        Assert.Equal(["0 -", "1 -", "1 1", "2 1"], held.Seen);
        Assert.Equal("2 3", OnDisk(A, "n") + " " + OnDisk(B, "n"));
        Assert.Equal("\"b\"", OnDisk(B, "m"));
    }

    [Fact]
    public async Task A_gathered_file_is_written_as_one_save_and_a_direct_operation_waits_for_it()
    {
        var cache = new KeyedFileCache(A);
        for (int i = 0; i < 8; i++) cache.Save("k" + i, i);
        using (var held = new HeldWriter(() => OnDisk(A, "k7")))
        {
            KeyedFileWriter.Sync(cache);
            held.Reached();
            cache.Save("k7", 70);               // the cache goes on changing in memory only
            Assert.Equal(7, KeyedFile.Load<int>("k7", A));
            var backup = Task.Run(() => KeyedFile.CreateBackup(A));
            held.Next();
            await backup;
            Assert.Equal(["-"], held.Seen);
        }
        // The backup was taken from the file as the save left it, not from what the disk held before.
        Assert.Equal(7, KeyedFile.Load<int>("k7", A + KeyedFile.BackupSuffix));
        Assert.Equal(Enumerable.Range(0, 8), Enumerable.Range(0, 8).Select(i => KeyedFile.Load<int>("k" + i, A)));
    }

    [Fact]
    public void A_write_cut_off_half_way_leaves_the_old_file_and_is_told_once_with_its_path()
    {
        KeyedFile.Save("n", 1, A);
        var before = File.ReadAllBytes(folder.DataPath(A));
        var failed = new List<(string, string)>();
        void Heard(string path, Exception e) { lock (failed) failed.Add((path, e.Message)); }
        KeyedFileWriter.WriteFailed += Heard;
        try
        {
            AtomicFile.FaultHook = s => { if (s == "half-written") throw new IOException("power cut"); };
            KeyedFileWriter.Save("n", 2, A);
            KeyedFileWriter.Flush();
            AtomicFile.FaultHook = null;
        }
        finally { KeyedFileWriter.WriteFailed -= Heard; }

        Assert.Equal([(A, "power cut")], failed);
        Assert.Equal(before, File.ReadAllBytes(folder.DataPath(A)));
        Assert.Equal(["A.bdt"], Directory.GetFiles(folder.DataPath("PersonalData")).Select(Path.GetFileName));
        // The value the disk refused is the one lost: reads see the file as it is on the disk again.
        Assert.Equal(1, KeyedFile.Load<int>("n", A));
        KeyedFileWriter.Save("n", 3, A);
        KeyedFileWriter.Flush();
        Assert.Equal("3", OnDisk(A, "n"));
    }

    [Fact]
    public async Task The_host_does_not_end_before_its_saves_are_on_the_disk()
    {
        var host = new HeadlessHost(dataDir: folder.Data);
        using var held = new HeldWriter(() => OnDisk(A, "n"));
        KeyedFileWriter.Save("n", 5, A);
        held.Reached();
        // Let the write go only a while after the host has started to end: a host that did not wait
        // would be gone with the file still unwritten.
        var late = Task.Run(async () => { await Task.Delay(300); held.Next(); });
        host.Dispose();
        Assert.Equal("5", OnDisk(A, "n"));
        await late;
    }
}
