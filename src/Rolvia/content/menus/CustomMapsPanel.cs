/*
 * Builds the custom maps window and connects its widgets to two components on the same scene
 * object. ListCustomLevel holds the page and the slots' entries; SaveAndOpenMapFile imports and
 * exports using the two input fields. The local function Refresh copies the list's state to the
 * buttons and is also the list's callback, while the import and export handlers write their
 * results to the status line. The class keeps no state of its own: it lives in the scene object
 * and in the handlers' captured variables.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The custom maps window of the main menu: the folder to import from, the ten slots of the list
/// with paging, and the export of one map by name, which asks before it replaces a file.
/// </summary>
public static class CustomMapsPanel
{
    public const string ObjectName = "CustomMapsUI";
    private const float W = 900, H = 650;

    /// <summary>The picture the minimap creator drew of a custom map, or null.</summary>
    public static UiTexture? MiniMapIcon(string name)
    {
        // The name becomes part of a file path, so it is checked before the path is made; a name
        // that fails gives null, and the slot then has no icon.
        if (!CustomMapName.IsSafe(name)) return null;
        return MapPicture.LoadTexture(SaveData.MiniMapPicture(name), "minimap://" + name);
    }

    /// <summary>
    /// Sets the look and the behaviour together, so that a grey button does not take clicks either.
    /// </summary>
    private static void Enable(UiButton b, bool on)
    {
        b.Grayed = !on;
        b.Touchable = on;
    }

    /// <summary>Opens the window (one at a time); its close button removes it.</summary>
    public static SceneObject Open()
    {
        // The object's name is what marks the window as open, so no other scene object may use it.
        if (SceneObject.Find(ObjectName) is { } open) return open;
        var root = new UiComponent("CustomMaps") { Size = new Vector2(1280, 720), ArrowNavigation = true };
        var shade = root.AddChild(new UiImage("Shade") { Color = new Color(0.02f, 0.05f, 0.1f, 0.45f), Anchor = UiAnchor.Stretch });
        shade.SetBounds(0, 0, 1280, 720);
        var win = root.AddChild(UiKit.Window("Comp_CustomMaps", MapTexts.CustomMaps, W, H));
        win.Position = new Vector2((1280 - W) / 2, (720 - H) / 2);
        NoticeBanner.KeepClear(win);
        // y is the top of the current row inside the window and grows as rows are added. The last
        // row's buttons end at HeaderHeight + 548, which has to stay within H.
        float y = UiKit.HeaderHeight + 18;

        var folderLabel = win.AddChild(UiKit.Label("Text_Folder", MapTexts.FolderLabel, 18, UiTheme.Default.Muted));
        folderLabel.Position = new Vector2(30, y);
        var folder = win.AddChild(UiKit.Input("Input_FolderPath", "/home/me/maps", 600));
        folder.Position = new Vector2(30, y + 28);
        var import = win.AddChild(UiKit.Button("Button_Import", MapTexts.Import, UiButtonStyle.Primary, 200, 48));
        import.Position = new Vector2(W - 230, y + 24);
        // Refresh tells a hint from a report by comparing the text with these two. A third hint
        // set here would count as a report and would not be replaced.
        var status = win.AddChild(UiKit.Label("Text_Status", CustomMapIndex.Count() == 0 ? MapTexts.EmptyHint : MapTexts.ImportHint, 17, UiTheme.Default.Muted));
        status.AutoSize = UiAutoSize.None;
        status.SetBounds(30, y + 82, W - 60, 24);

        y += 120;
        var slots = new UiButton[ListCustomLevel.Slots];
        for (int k = 0; k < slots.Length; k++)
        {
            var b = win.AddChild(UiKit.Button("Button_Custom" + (k + 1), ListCustomLevel.SlotLabel(k + 1), UiButtonStyle.Item, 405, 50));
            // Two columns, numbered across: k = 3, slot 4, lands at x = 465 in the second row. The
            // right column ends at 870, leaving the same margin of 30 as on the left.
            b.Position = new Vector2(30 + (k % 2) * 435, y + (k / 2) * 60);
            slots[k] = b;
        }
        // Five rows of 60 are room for ten slots; the figure does not follow
        // ListCustomLevel.Slots, so change them together.
        y += 5 * 60 + 6;
        var prev = win.AddChild(UiKit.Button("Button_PrevPage", MapTexts.Previous, UiButtonStyle.Ghost, 160, 44));
        prev.Position = new Vector2(30, y);
        var pageText = win.AddChild(UiKit.Label("Text_Page", "", 18, UiTheme.Default.Muted, UiAlign.Center));
        pageText.AutoSize = UiAutoSize.None;
        pageText.SetBounds(200, y + 10, W - 400, 26);
        var next = win.AddChild(UiKit.Button("Button_NextPage", MapTexts.Next, UiButtonStyle.Ghost, 160, 44));
        next.Position = new Vector2(W - 190, y);

        y += 60;
        // Map numbers start at 1. With no map in the collection Get(1) yields null and the example
        // falls back to "Meadow".
        var name = win.AddChild(UiKit.Input("Input_FileName", MapTexts.ExportNameExample.Format(CustomMapIndex.Get(1)?.PathName ?? "Meadow"), 380));
        name.Position = new Vector2(30, y);
        var export = win.AddChild(UiKit.Button("Check_Export", MapTexts.Export, UiButtonStyle.Secondary, 260, 48));
        export.Position = new Vector2(430, y - 4);
        var storeButton = win.AddChild(UiKit.Button("Button_Store", MapTexts.MapStore, UiButtonStyle.Primary, 170, 48));
        storeButton.Position = new Vector2(W - 200, y - 4);
        storeButton.Click.Set(() => MapStorePanel.Open());

        // Belongs to root, not to win, and has no close button: it is answered with one of the two
        // buttons below. It stays hidden until an export needs confirming.
        var confirm = root.AddChild(UiKit.Window("Comp_ConfirmReplace", MapTexts.ReplaceTitle, 520, 230, closeButton: false));
        confirm.Position = new Vector2((1280 - 520) / 2, (720 - 230) / 2);
        var question = confirm.AddChild(UiKit.Paragraph("Text_Question", "", 460, 18));
        question.Position = new Vector2(30, UiKit.HeaderHeight + 16);
        var yes = confirm.AddChild(UiKit.Button("Button_Replace", MapTexts.Replace, UiButtonStyle.Danger, 200, 50));
        yes.Position = new Vector2(40, 160);
        var no = confirm.AddChild(UiKit.Button("Button_Keep", MapTexts.KeepIt, UiButtonStyle.Secondary, 200, 50));
        no.Position = new Vector2(280, 160);
        confirm.Visible = false;

        var o = new SceneObject(ObjectName);
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 20;
        var jump = o.AddComponent<JumpToLoadingScene>();
        // The titles are passed in slot order, so index 0 belongs to slot 1.
        var list = o.AddComponent(new ListCustomLevel { customLevels = slots.Select(s => (UiText?)s.TitleText).ToArray() });
        // Receives the input fields themselves, not their text, which is why GetFiles and SaveFile
        // are called without a path or name.
        var panel = o.AddComponent(new SaveAndOpenMapFile { folderPath = folder, inputFieldFileName = name, listCustomLevel = list });

        void Refresh()
        {
            for (int k = 0; k < slots.Length; k++)
            {
                Enable(slots[k], list.IsEnabled(k + 1));
                // An empty slot has its icon cleared, or it would keep the picture from the page
                // shown before.
                slots[k].Icon = list.EntryAt(k + 1) is { } entry ? MiniMapIcon(entry.PathName) : null;
            }
            // list.page counts from 0 and is shown from 1. On the last of three pages it is 2, and
            // 2 + 1 < 3 fails, so Next is switched off.
            pageText.Text = MapTexts.Page.Format(list.page + 1, list.PageCount, CustomMapIndex.Count());
            Enable(prev, list.page > 0);
            Enable(next, list.page + 1 < list.PageCount);
            // The hint follows the collection (maps dropped onto the window come in behind it); a report stays.
            if (status.Text == MapTexts.EmptyHint || status.Text == MapTexts.ImportHint)
                status.Text = CustomMapIndex.Count() == 0 ? MapTexts.EmptyHint : MapTexts.ImportHint;
        }
        // The paging and import handlers below do not call Refresh; updates after this first fill
        // come through the list's callback.
        list.Refreshed = Refresh;
        Refresh();
        // Maps that came in before their pictures were drawn get them now.
        MinimapPainter.Paint(Enumerable.Range(1, CustomMapIndex.Count()).Select(k => CustomMapIndex.Get(k)?.PathName ?? "")
            .Where(n => CustomMapName.IsSafe(n) && !SaveData.FileExists(SaveData.MiniMapPicture(n))));
        for (int k = 0; k < slots.Length; k++)
        {
            // The copy is needed because a for loop has one k for all its rounds: handlers
            // capturing k itself would all see slots.Length when clicked.
            int slot = k + 1;
            slots[k].Click.Set(() => list.Click(slot));
        }
        prev.Click.Set(list.PreviousPage);
        next.Click.Set(list.NextPage);
        import.Click.Set(() =>
        {
            // Without a problem the status gives the count and names of the imported maps; the
            // refused count is added only when above zero.
            var report = panel.GetFiles();
            // The problem itself is told in the notice above, in both languages.
            status.Text = report.Problem != null ? MapTexts.NothingImported
                : MapTexts.Imported.Format(report.Imported.Count, string.Join(", ", report.Imported)) + (report.Refused.Count > 0 ? " " + MapTexts.FilesRefused.Format(report.Refused.Count) : "");
        });
        // Runs in up to two passes. The first, with overwrite false, may come back as
        // NeedsConfirmation and show the question; Replace then calls again with true. The
        // question is hidden at the start, so it is visible afterwards only if this pass asked for
        // it.
        void Export(bool overwrite)
        {
            confirm.Visible = false;
            switch (panel.SaveFile(overwrite))
            {
                case SaveAndOpenMapFile.ExportOutcome.NeedsConfirmation:
                    // Shows the name as ExportName gives it, not as typed, the same way the
                    // success line does.
                    question.Text = MapTexts.ReplaceQuestion.Format(SaveAndOpenMapFile.ExportName(name.Text), folder.Text);
                    status.Text = "";
                    confirm.Visible = true;
                    break;
                case SaveAndOpenMapFile.ExportOutcome.Written: status.Text = MapTexts.Exported.Format(SaveAndOpenMapFile.ExportName(name.Text)); break;
                case SaveAndOpenMapFile.ExportOutcome.EmptyPath: status.Text = MapTexts.TypeFolder; break;
                default: status.Text = MapTexts.NotExported; break;
            }
        }
        export.Click.Set(() => Export(false));
        yes.Click.Set(() => Export(true));
        no.Click.Set(() => confirm.Visible = false);
        // Looks the button up by name among the window's children and wires nothing if it is
        // absent. Destroying the object also frees its name, so a later Open builds a new window.
        if (win.GetChild("Button_Close") is UiButton close) close.Click.Set(() => SceneObject.Destroy(o));
        return o;
    }
}
