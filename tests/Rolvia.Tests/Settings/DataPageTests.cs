/*
 * Fills three progress files and one key binding, runs DataSettingsPage.Reset and checks that the
 * progress can then be read from the backup copies while the binding is still in the settings
 * file. A second reset finds nothing to do and must leave the first backups as they were.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Settings;

public sealed class DataPageTests : HeadlessFixture
{
    [Fact]
    public void Reset_progress_backs_up_every_progress_file_then_clears_it_and_keeps_the_settings()
    {
        KeyedFile.Save("TotalDeath", 12, SaveData.UserData);
        KeyedFile.Save("x", 1, SaveData.Progress("100001"));
        KeyedFile.Save("HS100001", 900, SaveData.CompactRecords);
        // The bindings are loaded before one is changed; W in the settings file is the value that
        // has to outlive the reset.
        StaticSettings.RefreshAll();
        StaticSettings.Rebind(SettingsKeys.UpKey, KeyCode.W);

        var (reset, kept) = DataSettingsPage.Reset();
        Assert.Equal((3, 0), (reset, kept));
        Assert.False(KeyedFile.FileExists(SaveData.UserData));
        Assert.False(KeyedFile.FileExists(SaveData.Progress("100001")));
        Assert.Equal(12, KeyedFile.Load<int>("TotalDeath", SaveData.UserData + KeyedFile.BackupSuffix));
        Assert.Equal(900, KeyedFile.Load<int>("HS100001", SaveData.CompactRecords + KeyedFile.BackupSuffix));
        Assert.Equal(KeyCode.W, KeyedFile.Load<KeyCode>(SettingsKeys.UpKey, SaveData.Settings));

        // Nothing left to reset: nothing backed up over the first backup.
        Assert.Equal((0, 0), DataSettingsPage.Reset());
        Assert.Equal(12, KeyedFile.Load<int>("TotalDeath", SaveData.UserData + KeyedFile.BackupSuffix));
    }
}
