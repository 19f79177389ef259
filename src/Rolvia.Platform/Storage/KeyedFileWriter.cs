namespace Rolvia.Platform.Storage;

/// <summary>
/// Saves that leave the disk to one writer thread, so a save costs the game's frame no flush.
/// <para>
/// What is saved here is the file's content for every read in this process at once: the keyed file
/// facility (<see cref="KeyedFile"/>, <see cref="KeyedFileCache"/>) reads a file with writes still
/// pending from memory, not from the disk. The writer puts each file on the disk whole, with the same
/// atomic write as every save (temporary file, flush to disk, rename), so a crash leaves the old file
/// or the new one; and in the order the saves were made, so the disk only ever holds states the game
/// passed through. Saves of one file that follow each other while it waits are written once, as the
/// last of them.
/// </para>
/// <para>
/// An operation that handles the file itself (a direct save, a copy, a backup, a delete, its raw
/// bytes) first waits for that file's pending writes. <see cref="Flush"/> waits for them all: the
/// hosts call it when they stop, and the process's exit waits for it too.
/// </para>
/// <para>
/// A write that fails is told to <see cref="WriteFailed"/> (on the writer thread) before
/// <see cref="Flush"/> returns; the entries it carried are lost then, as those of a failed direct save
/// are, and reads see the file as it is on the disk again.
/// </para>
/// </summary>
public static class KeyedFileWriter
{
    /// <summary>
    /// A file with writes pending: its content as the game sees it (none for a file that is not a
    /// keyed file, which its owner holds), and how many writes of it wait.
    /// </summary>
    private sealed class PendingFile(string path, string full, KeyedFileSettings settings, KeyedDocument? doc, Action<Exception>? failed = null)
    {
        public readonly string Path = path;
        public readonly string Full = full;
        public readonly KeyedFileSettings Settings = settings;
        public KeyedDocument? Doc = doc;
        /// <summary>Told of a failed write instead of <see cref="WriteFailed"/>.</summary>
        public readonly Action<Exception>? Failed = failed;
        public int Writes;
    }

    /// <summary>One whole-file write: the plain bytes of the file at the moment it was saved.</summary>
    private sealed class Write(PendingFile file, byte[] bytes)
    {
        public readonly PendingFile File = file;
        public byte[] Bytes = bytes;
    }

    private static readonly object gate = new();
    /// <summary>By full path: a relative path names another file once the data folder changes.</summary>
    private static readonly Dictionary<string, PendingFile> pending = new(StringComparer.Ordinal);
    private static readonly Queue<Write> queue = new();
    /// <summary>The newest write not yet taken by the writer: a save of its file replaces its bytes.</summary>
    private static Write? newest;
    private static bool writing;
    private static Thread? writer;

    /// <summary>
    /// Raised on the writer thread when a file could not be written, with its relative path and the
    /// fault. A listener's own fault is swallowed: the writer goes on with the next file.
    /// </summary>
    public static event Action<string, Exception>? WriteFailed;

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/> as <see cref="KeyedFile.Save{T}"/>
    /// does, but the disk is written later. A damaged file met by the first save is kept aside at once,
    /// as every save does.
    /// </summary>
    /// <exception cref="KeyedFileReadOnlyException">the settings point at the built-in resources.</exception>
    /// <exception cref="ArgumentException">T is not a storable type.</exception>
    /// <exception cref="IOException">the file is not pending and cannot be read.</exception>
    public static void Save<T>(string key, T value, string path, KeyedFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = settings ?? KeyedFileSettings.Default;
        var full = KeyedFile.WritablePathNow(path, s, "save to");
        var entry = KeyedValueCodec.Encode(value); // an unstorable type fails before anything changes
        lock (gate)
        {
            var file = Pending(path, full, s, read: true);
            file.Doc!.Entries[key] = entry;
            Queue(file, file.Doc.Serialize());
        }
    }

    /// <summary>Writes every entry of <paramref name="cache"/> as <see cref="KeyedFileCache.Sync"/> does, but the disk is written later.</summary>
    /// <exception cref="KeyedFileReadOnlyException">the file is among the built-in resources.</exception>
    public static void Sync(KeyedFileCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        var full = KeyedFile.WritablePathNow(cache.Path, cache.Settings, "sync");
        lock (gate)
        {
            // Read only to keep a file that became unreadable aside before it is replaced.
            var file = Pending(cache.Path, full, cache.Settings, read: false);
            file.Doc = cache.Snapshot();
            Queue(file, file.Doc.Serialize());
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole file at <paramref name="full"/> later, in turn with
    /// every other save, for a store with a format of its own (the prefs store) that keeps its values in
    /// memory itself; <paramref name="failed"/> hears of a failure (on the writer thread) instead of
    /// <see cref="WriteFailed"/>.
    /// </summary>
    public static void WriteWhole(string full, byte[] bytes, Action<Exception> failed)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        lock (gate)
        {
            if (!pending.TryGetValue(full, out var file))
                pending[full] = file = new PendingFile(System.IO.Path.GetFileName(full), full, KeyedFileSettings.Unencrypted, null, failed);
            Queue(file, bytes);
        }
    }

    /// <summary>Waits until every write saved so far is on the disk (or has failed and been told).</summary>
    public static void Flush() => Flush(Timeout.InfiniteTimeSpan);

    /// <summary>
    /// As <see cref="Flush()"/>, for at most <paramref name="timeout"/>; false when writes still wait
    /// (and on the writer thread, which cannot wait for itself).
    /// </summary>
    public static bool Flush(TimeSpan timeout)
    {
        if (Thread.CurrentThread == writer) return false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        lock (gate)
        {
            while (queue.Count > 0 || writing)
            {
                if (timeout == Timeout.InfiniteTimeSpan) { Monitor.Wait(gate); continue; }
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return queue.Count == 0 && !writing;
            }
        }
        return true;
    }

    /// <summary>Whether writes of the file at <paramref name="full"/> still wait.</summary>
    public static bool IsPending(string full)
    {
        lock (gate) return pending.ContainsKey(full);
    }

    /// <summary>The file's content as saved here, while writes of it wait: a copy the caller may change.</summary>
    internal static bool TryRead(string full, out KeyedDocument doc)
    {
        lock (gate)
        {
            if (pending.TryGetValue(full, out var file) && file.Doc != null)
            {
                doc = file.Doc.Clone();
                return true;
            }
        }
        doc = null!;
        return false;
    }

    /// <summary>Waits until the file at <paramref name="full"/> has no write pending, before something handles it directly.</summary>
    public static void WaitFor(string full)
    {
        if (Thread.CurrentThread == writer) return;
        lock (gate)
        {
            while (pending.ContainsKey(full)) Monitor.Wait(gate);
        }
    }

    // Under the gate.
    private static PendingFile Pending(string path, string full, KeyedFileSettings s, bool read)
    {
        if (pending.TryGetValue(full, out var file))
            return file.Doc != null ? file : throw new InvalidOperationException($"'{path}' is being written whole in a format of its own");
        var doc = KeyedFile.ReadForUpdate(path, s, full);
        file = new PendingFile(path, full, s, read ? doc : new KeyedDocument());
        pending[full] = file;
        return file;
    }

    // Under the gate. The bytes are taken now, so a later save can never slip into an earlier write.
    private static void Queue(PendingFile file, byte[] bytes)
    {
        if (newest != null && newest.File == file)
        {
            newest.Bytes = bytes;
            return;
        }
        newest = new Write(file, bytes);
        queue.Enqueue(newest);
        file.Writes++;
        if (writer == null) Start();
        Monitor.PulseAll(gate);
    }

    private static void Start()
    {
        writer = new Thread(Run) { IsBackground = true, Name = "Save writer" };
        writer.Start();
        // The process does not end with a save half done: it waits, though not for ever on a hung disk.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(TimeSpan.FromSeconds(30));
    }

    private static void Run()
    {
        while (true)
        {
            Write job;
            lock (gate)
            {
                while (queue.Count == 0) Monitor.Wait(gate);
                job = queue.Dequeue();
                if (job == newest) newest = null;
                writing = true;
            }
            Exception? fault = null;
            try { KeyedFile.WriteBytes(job.File.Full, job.File.Settings, job.Bytes); }
            catch (Exception e) { fault = e; }
            if (fault != null)
            {
                try
                {
                    if (job.File.Failed != null) job.File.Failed(fault);
                    else WriteFailed?.Invoke(job.File.Path, fault);
                }
                catch (Exception) { /* a listener's fault must not stop the writer */ }
            }
            lock (gate)
            {
                writing = false;
                if (--job.File.Writes == 0 && pending.GetValueOrDefault(job.File.Full) == job.File) pending.Remove(job.File.Full);
                Monitor.PulseAll(gate);
            }
        }
    }
}
