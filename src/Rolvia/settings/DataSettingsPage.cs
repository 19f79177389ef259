/*
 * Shows the data folder and lets the player clear progress in two steps. The reset button only
 * opens a confirmation card; its confirm button runs ResetProgress, which hides the card, calls
 * Reset and reports the counts. Reset takes its names from ProgressFiles and handles each file
 * separately, so one failure does not stop the rest.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.Logging;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The data page: where the game keeps its files, a button that shows the folder, and "reset
/// progress" behind a confirmation. Resetting backs every progress file up first (the keyed file
/// facility's backup, beside the file), so nothing is lost for good; the settings are kept.
/// </summary>
public sealed class DataSettingsPage : SettingsSubPage
{
    private readonly UiText path, result;
    private readonly UiComponent confirm;

    public DataSettingsPage() : base("Page_Data", SettingsTexts.PageNames[0])
    {
        float y = UiKit.HeaderHeight + 28;
        Label("FolderLabel", SettingsTexts.DataFolder, y);
        path = Page.AddChild(UiKit.Paragraph("Text_Path", "", Width - 2 * Left, 18, T.Navy));
        path.Position = new Vector2(Left, y + 44);
        var open = Page.AddChild(UiKit.Button("Button_OpenFolder", SettingsTexts.OpenFolder, UiButtonStyle.Secondary, 220, 50));
        open.Position = new Vector2(Left, y + 110);
        open.Click.Set(OpenFolder);

        y += 200;
        Label("ResetLabel", SettingsTexts.Progress, y);
        var info = Page.AddChild(UiKit.Paragraph("Text_ResetInfo",
            SettingsTexts.ResetInfo,
            Width - 2 * Left, 18));
        info.Position = new Vector2(Left, y + 44);
        var reset = Page.AddChild(UiKit.Button("Button_ResetProgress", SettingsTexts.ResetProgress, UiButtonStyle.Danger, 220, 50));
        reset.Position = new Vector2(Left, y + 118);
        // Both fields are assigned further down, hence the null-forgiving marks; a click can only
        // come once the constructor has set them. The old result is cleared so it is not read as
        // the answer to the new question.
        reset.Click.Set(() => { confirm!.Visible = true; result!.Text = ""; });
        result = Page.AddChild(UiKit.Paragraph("Text_Result", "", Width - 2 * Left, 18, T.Navy));
        result.Position = new Vector2(Left, y + 184);

        confirm = Page.AddChild(UiKit.Card("Comp_Confirm", 460, 150));
        confirm.Position = new Vector2(Width - Left - 460, y + 80);
        var q = confirm.AddChild(UiKit.Paragraph("Text_Confirm", SettingsTexts.ResetQuestion, 420, 19, T.Ink));
        q.Position = new Vector2(20, 16);
        var yes = confirm.AddChild(UiKit.Button("Button_ConfirmReset", SettingsTexts.Reset, UiButtonStyle.Danger, 190, 48));
        yes.Position = new Vector2(20, 86);
        yes.Click.Set(ResetProgress);
        var no = confirm.AddChild(UiKit.Button("Button_CancelReset", SettingsTexts.KeepIt, UiButtonStyle.Ghost, 190, 48));
        no.Position = new Vector2(250, 86);
        no.Click.Set(() => confirm.Visible = false);
        confirm.Visible = false;
    }

    private void OpenFolder()
    {
        // Without a host window the result is null, which counts as a failure and shows the
        // not-opened message.
        bool ok = HostWindow.Current?.OpenFolder(DataFolder.Root) ?? false;
        result.Text = ok ? "" : SettingsTexts.FolderNotOpened;
    }

    /// <summary>The files that hold progress: the user record, every level's progress file, the rankings, the ghosts.</summary>
    public static IEnumerable<string> ProgressFiles()
    {
        // These three names are yielded without checking the disk; Reset skips those that do not
        // exist.
        yield return SaveData.UserData;
        yield return SaveData.CompactRecords;
        yield return SaveData.Rankings;
        var personal = Path.Combine(DataFolder.Root, SaveData.PersonalFolder);
        // Directory.GetFiles throws on a missing folder, so a folder not yet created has to be
        // ruled out first.
        if (Directory.Exists(personal))
            foreach (var f in Directory.GetFiles(personal, "*.bdt"))
            {
                // Rebuilt relative to the data root with a forward slash, the form compared with
                // the SaveData names on the next line.
                string rel = SaveData.PersonalFolder + "/" + Path.GetFileName(f);
                // The user record was already yielded above, and leaving out the settings file is
                // what lets the settings survive a reset.
                if (rel != SaveData.UserData && rel != SaveData.Settings) yield return rel;
            }
        var ghosts = Path.Combine(DataFolder.Root, SaveData.GhostsFolder);
        if (Directory.Exists(ghosts))
            foreach (var f in Directory.GetFiles(ghosts, "*.rolviarec")) yield return SaveData.GhostsFolder + "/" + Path.GetFileName(f);
    }

    /// <summary>Backs up, then removes, every progress file; a file that cannot be backed up is left alone.</summary>
    public static (int Reset, int Kept) Reset()
    {
        int reset = 0, kept = 0;
        // ToList finishes the lazy listing before the first deletion, so the folders are not read
        // while files are being removed. Distinct keeps a name listed twice from being handled
        // twice.
        foreach (var file in ProgressFiles().Distinct().ToList())
        {
            try
            {
                // A missing file enters neither count: of five names with one missing and one
                // failing, the result is (3, 1).
                if (!KeyedFile.FileExists(file)) continue;
                // The backup must come before the delete: if it throws, the delete is never
                // reached and the file stays.
                KeyedFile.CreateBackup(file);
                KeyedFile.DeleteFile(file);
                reset++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyedFileException)
            {
                // Failures of the listed kinds in the check, the backup or the delete end here,
                // and the loop goes on; other exceptions leave the method.
                Log.Line($"Reset progress: kept '{file}', it could not be backed up: {e.Message}");
                kept++;
            }
        }
        Log.Line($"Reset progress: {reset} files backed up and cleared, {kept} kept");
        return (reset, kept);
    }

    private void ResetProgress()
    {
        confirm.Visible = false;
        var (n, kept) = Reset();
        // The second message is used as soon as one file was kept, and takes both counts.
        result.Text = kept == 0
            ? SettingsTexts.ResetDone.Format(n)
            : SettingsTexts.ResetPartly.Format(n, kept);
    }

    public override void Refresh()
    {
        path.Text = DataFolder.Root;
        // A refresh also withdraws an unanswered reset question, but leaves the last result text
        // standing.
        confirm.Visible = false;
    }
}
