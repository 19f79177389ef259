/*
 * Covers whole-file work with KeyedFile: enciphered storage, raw conversion, the in-memory
 * KeyedFileCache, copies and backups, and images. The settings passed to a call decide how bytes
 * are read from or written to disk, so one document can be held plain or enciphered and converted
 * between the two. Most tests compare the bytes on disk as well as the loaded values. The Image
 * tests also fix the pixel layout that saving and loading rely on.
 */
using System.Numerics;
using System.Text;
using Rolvia.Platform;
using Rolvia.Platform.Imaging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Platform.Storage;

public class KeyedFileFileTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Enciphered_files_round_trip_and_their_bytes_are_not_the_plaintext()
    {
        var enc = KeyedFileSettings.Enciphered("correct horse");
        var transforms = Enumerable.Range(0, 50).Select(i => new TransformRecord(new Vector3(i, 2 * i, 3), Quaternion.Identity, Vector3.One)).ToArray();
        KeyedFile.Save("UserName", "SecretPlayerName", "PersonalData/UserData.bdt", enc);
        // The second save has to decipher the file, add its entry and encipher the whole again.
        // The key list below shows that both entries survive, in the order they were saved.
        KeyedFile.Save("Stones", transforms, "PersonalData/UserData.bdt", enc);

        Assert.Equal("SecretPlayerName", KeyedFile.Load<string>("UserName", "PersonalData/UserData.bdt", enc));
        Assert.Equal(transforms, KeyedFile.Load<TransformRecord[]>("Stones", "PersonalData/UserData.bdt", enc));
        Assert.Equal(["UserName", "Stones"], new KeyedFileCache("PersonalData/UserData.bdt", enc).GetKeys());

        var disk = File.ReadAllBytes(folder.DataPath("PersonalData/UserData.bdt"));
        // Latin-1 maps each byte to one character, so arbitrary bytes can be searched for readable
        // text without decoding errors.
        var diskText = Encoding.Latin1.GetString(disk);
        Assert.DoesNotContain("SecretPlayerName", diskText);
        Assert.DoesNotContain("rolvia-keyed", diskText);
        Assert.DoesNotContain("UserName", diskText);

        // Raw with no encipherment is the bytes on disk; raw with the password is the plain document.
        Assert.Equal(disk, KeyedFile.LoadRawBytes("PersonalData/UserData.bdt", KeyedFileSettings.Unencrypted));
        var plain = Encoding.UTF8.GetString(KeyedFile.LoadRawBytes("PersonalData/UserData.bdt", enc));
        Assert.StartsWith("{\"format\":\"rolvia-keyed\",\"version\":1,", plain);
        Assert.Contains("SecretPlayerName", plain);

        var wrong = Assert.Throws<KeyedFileCorruptException>(() => KeyedFile.Load<string>("UserName", "PersonalData/UserData.bdt", KeyedFileSettings.Enciphered("nope")));
        Assert.Contains("wrong password", wrong.Reason);
        // Without a password the file is recognised as enciphered and reported so, a different
        // reason from that of a wrong password.
        var asPlain = Assert.Throws<KeyedFileCorruptException>(() => KeyedFile.Load<string>("UserName", "PersonalData/UserData.bdt"));
        Assert.Contains("enciphered", asPlain.Reason);

        // Any changed byte is caught by the authentication tag.
        disk[^3] ^= 1;
        // One flipped bit near the end of the file is enough for the load to fail, even with the
        // right password.
        File.WriteAllBytes(folder.DataPath("PersonalData/UserData.bdt"), disk);
        Assert.Throws<KeyedFileCorruptException>(() => KeyedFile.Load<string>("UserName", "PersonalData/UserData.bdt", enc));
    }

    /// <summary>
    /// LoadRawBytes gives the plain document under the settings it is read with, and SaveRaw
    /// applies the settings of the target. Going plain to enciphered and back must therefore return
    /// the identical bytes.
    /// </summary>
    [Fact]
    public void Raw_conversion_between_default_and_enciphered_settings_gives_back_the_same_content()
    {
        var enc = KeyedFileSettings.Enciphered("tools");
        KeyedFile.Save("MapItem", "header", "XXX/1.bytes");
        KeyedFile.Save("LevelInfoTime", 1, "XXX/1.bytes");
        var original = File.ReadAllBytes(folder.DataPath("XXX/1.bytes"));

        KeyedFile.SaveRaw(KeyedFile.LoadRawBytes("XXX/1.bytes"), "XXX/1.rolviamap", enc);
        Assert.NotEqual(original, File.ReadAllBytes(folder.DataPath("XXX/1.rolviamap")));
        Assert.Equal(1, KeyedFile.Load<int>("LevelInfoTime", "XXX/1.rolviamap", enc));

        KeyedFile.SaveRaw(KeyedFile.LoadRawBytes("XXX/1.rolviamap", enc), "XXX/1.bytes", KeyedFileSettings.Default);
        Assert.Equal(original, File.ReadAllBytes(folder.DataPath("XXX/1.bytes")));

        // The third argument is for the source and the fourth for the destination, with null
        // standing for the defaults. The first copy enciphers and the second deciphers.
        KeyedFile.CopyFile("XXX/1.bytes", "XXX/2.bytes", null, enc);
        KeyedFile.CopyFile("XXX/2.bytes", "XXX/3.bytes", enc, KeyedFileSettings.Unencrypted);
        Assert.Equal(original, File.ReadAllBytes(folder.DataPath("XXX/3.bytes")));
    }

    /// <summary>
    /// Save, DeleteKey and Clear change only the copy in memory. Until Sync the file keeps its old
    /// entries, which is why "a" is still found on disk after its deletion from the cache.
    /// </summary>
    [Fact]
    public void The_cache_works_in_memory_until_it_is_synced()
    {
        KeyedFile.Save("a", 1, "c.bdt");
        var cache = new KeyedFileCache("c.bdt");
        var arr = new[] { 1, 2, 3 };
        cache.Save("b", arr);
        arr[0] = 99; // changing the array afterwards must not change what was set
        Assert.True(cache.DeleteKey("a"));
        Assert.False(KeyedFile.KeyExists("b", "c.bdt"));
        Assert.True(KeyedFile.KeyExists("a", "c.bdt"));

        cache.Sync();
        // Sync replaces the file's entries and does not merge them, so "a" disappears from the
        // file too.
        Assert.Equal(["b"], KeyedFile.GetKeys("c.bdt"));
        Assert.Equal([1, 2, 3], KeyedFile.Load<int[]>("b", "c.bdt"));

        cache.Clear();
        Assert.Equal(0, cache.Count);
        // After Clear the key is absent from the cache, so the default 7 is returned although the
        // file still holds "b".
        Assert.Equal(7, cache.Load("b", 7));
        Assert.True(KeyedFile.KeyExists("b", "c.bdt"));
        cache.Sync();
        Assert.Empty(KeyedFile.GetKeys("c.bdt"));

        // A cache on an absent file starts empty and does not create it. Sync creates the file
        // along with its Maps folder.
        var fresh = new KeyedFileCache("Maps/New.rolviamap");
        Assert.False(KeyedFile.FileExists("Maps/New.rolviamap"));
        fresh.Save("x", "y");
        fresh.Sync();
        Assert.Equal("y", KeyedFile.Load<string>("x", "Maps/New.rolviamap"));
        Assert.Equal(File.ReadAllBytes(folder.DataPath("Maps/New.rolviamap")), fresh.GetRawBytes());
    }

    [Fact]
    public void Files_can_be_copied_backed_up_and_deleted()
    {
        KeyedFile.Save("UserName", "Ada", "PersonalData/UserData.bdt");
        // The returned path is relative to the data folder, the original name with ".bak" added,
        // so it can be passed straight back to KeyedFile.
        var backup = KeyedFile.CreateBackup("PersonalData/UserData.bdt");
        Assert.Equal("PersonalData/UserData.bdt.bak", backup);
        KeyedFile.DeleteFile("PersonalData/UserData.bdt");
        Assert.False(KeyedFile.FileExists("PersonalData/UserData.bdt"));
        Assert.Equal("Ada", KeyedFile.Load<string>("UserName", backup));
        KeyedFile.DeleteFile("PersonalData/UserData.bdt"); // absent: nothing happens

        KeyedFile.CopyFile(backup, "Else/Copy.bdt");
        Assert.Equal("Ada", KeyedFile.Load<string>("UserName", "Else/Copy.bdt"));
        Assert.Throws<FileNotFoundException>(() => KeyedFile.CopyFile("nothing.bdt", "x.bdt"));
        Assert.Throws<FileNotFoundException>(() => KeyedFile.CreateBackup("nothing.bdt"));
        Assert.Throws<FileNotFoundException>(() => KeyedFile.LoadRawBytes("nothing.bdt"));
        // An absent file has no keys and is no error here, unlike copying, backing up or raw
        // loading, which throw.
        Assert.Empty(KeyedFile.GetKeys("nothing.bdt"));
    }

    [Fact]
    public void Images_load_from_png_and_jpeg_files_and_junk_is_a_clear_error()
    {
        var img = new Image(4, 3);
        // Alpha runs from 1 down to 0.4 across the row. PNG is lossless, so the pixels must come
        // back exactly, transparency included.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
                img.SetPixel(x, y, new Color(x / 3f, y / 2f, 0.5f, 1f - x * 0.2f));
        KeyedFile.SaveImage(img, "ScreenShots/m.png");
        var png = KeyedFile.LoadImage("ScreenShots/m.png");
        Assert.Equal((4, 3), (png.Width, png.Height));
        Assert.Equal(img.Pixels, png.Pixels);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(folder.DataPath("ScreenShots/m.png"))[..4]);

        // JPEG is lossy, so a single flat colour is used and each channel may be off by 0.05. The
        // leading bytes checked for both files show that the extension selects the format.
        var flat = new Image(8, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) flat.SetPixel(x, y, new Color(0.8f, 0.4f, 0.2f));
        KeyedFile.SaveImage(flat, "MapPackages/1001100.jpg");
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, File.ReadAllBytes(folder.DataPath("MapPackages/1001100.jpg"))[..2]);
        var jpg = KeyedFile.LoadImage("MapPackages/1001100.jpg");
        var c = jpg.GetPixel(4, 4);
        Assert.InRange(c.r, 0.75f, 0.85f);
        Assert.InRange(c.g, 0.35f, 0.45f);
        Assert.InRange(c.b, 0.15f, 0.25f);

        KeyedFile.SaveRaw(Encoding.UTF8.GetBytes("not a picture"), "Level/IMG/1.bytes");
        var e = Assert.Throws<KeyedFileCorruptException>(() => KeyedFile.LoadImage("Level/IMG/1.bytes"));
        Assert.Contains("Level/IMG/1.bytes", e.Message);
    }

    /// <summary>
    /// A pixel starts at byte (y * width + x) * 4. With width 2, (1, 0) starts at 4 and (0, 2) at
    /// 16; the flip swaps rows 0 and 2, so the latter moves to 0.
    /// </summary>
    [Fact]
    public void Image_pixels_are_addressed_from_the_top_row_and_flip_swaps_rows()
    {
        var img = new Image(2, 3);
        img.SetPixel(1, 0, Color.Red);
        img.SetPixel(0, 2, new Color(2f, -1f, 0.5f, 1f)); // out of range channels clamp
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, img.Pixels[4..8]);
        // Red 2 clamps to 255, green -1 to 0, and blue 0.5 * 255 = 127.5 is stored as 128.
        Assert.Equal(new byte[] { 255, 0, 128, 255 }, img.Pixels[16..20]);
        img.FlipVertically();
        Assert.Equal(Color.Red, img.GetPixel(1, 2));
        Assert.Equal(new byte[] { 255, 0, 128, 255 }, img.Pixels[0..4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => img.GetPixel(2, 0));
        // A 2 by 2 image needs 2 * 2 * 4 = 16 bytes, so an array of 15 is refused.
        Assert.Throws<ArgumentException>(() => new Image(2, 2, new byte[15]));
    }
}
