using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Platform.Storage;

/// <summary>
/// Reads of a small file are answered from memory only while the file on the disk is still the one
/// read: any change, from this process or from outside, is seen by the next read, and a document
/// handed to a caller to change never changes what others read.
/// </summary>
public sealed class KeyedFileReadCacheTests : IDisposable
{
    private const string F = "PersonalData/Settings.bdt";
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static byte[] Document(int n) => System.Text.Encoding.UTF8.GetBytes(
        $"{{\"format\":\"rolvia-keyed\",\"version\":1,\"entries\":{{\"n\":{{\"type\":\"int\",\"value\":{n}}}}}}}");

    public static TheoryData<string, Action<string>, int> Changes => new()
    {
        // Each changes the file after it was read (holding 1) and says what the next read gets.
        { "the same number of bytes written from outside", full => File.WriteAllBytes(full, Document(2)), 2 },
        { "a longer file written from outside", full => File.WriteAllBytes(full, Document(20)), 20 },
        { "the file deleted from outside", File.Delete, -1 },
        // This process's own writes are seen even where the disk's clock is too coarse to tell:
        // the file keeps its size and gets its old time back.
        { "a save of this process, same size and time", _ => KeyedFile.Save("n", 3, F), 3 },
        { "a save through the writer, same size and time", _ => { KeyedFileWriter.Save("n", 4, F); KeyedFileWriter.Flush(); }, 4 },
        { "a delete of this process", _ => KeyedFile.DeleteFile(F), -1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_read_after_the_file_changed_sees_the_change(string what, Action<string> change, int expected)
    {
        var full = folder.DataPath(F);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Document(1));
        Assert.Equal(1, KeyedFile.Load("n", F, -1));
        Assert.Equal(1, KeyedFile.Load("n", F, -1));
        long length = new FileInfo(full).Length;
        var written = File.GetLastWriteTimeUtc(full);
        change(full);
        if (what.Contains("same size and time"))
        {
            Assert.Equal(length, new FileInfo(full).Length);
            File.SetLastWriteTimeUtc(full, written);
        }
        Assert.Equal(expected, KeyedFile.Load("n", F, -1));
        Assert.Equal(expected >= 0, KeyedFile.KeyExists("n", F));
    }

    [Fact]
    public void A_file_gathered_and_changed_in_memory_leaves_every_other_read_as_the_disk_has_it()
    {
        KeyedFile.Save("n", 1, F);
        Assert.Equal(1, KeyedFile.Load<int>("n", F));
        var gathered = new KeyedFileCache(F);
        gathered.Save("n", 9);
        gathered.DeleteKey("m");
        gathered.Save("m", 5);
        Assert.Equal((1, false), (KeyedFile.Load<int>("n", F), KeyedFile.KeyExists("m", F)));
        Assert.Equal(1, new KeyedFileCache(F).Load<int>("n"));
        gathered.Sync();
        Assert.Equal((9, 5), (KeyedFile.Load<int>("n", F), KeyedFile.Load<int>("m", F)));
    }
}
