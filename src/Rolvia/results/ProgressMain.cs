using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The save-point progress list of a level: the start, one entry per save point (dated when the
/// level's progress file holds it, locked otherwise) and the destination. Picking an entry starts
/// the level there; a run from a save point earns a third of the rewards.
/// </summary>
public sealed class ProgressMain : Component
{
    public const string ListName = "List_Progress";
    public const string DestinationIcon = "ui://progress/destination";

    public MapItem? currentMapItem;
    /// <summary>The panel's own controller: page 1 shown, page 0 hidden.</summary>
    public UiController? controller;
    /// <summary>"MainMenuPage" of the main menu, when there is one.</summary>
    public UiController? chapterListController;
    public UiList? list;
    public int savePointsCount;
    public bool alreadyClickProgress;
    public UiComponent? ChapterList;

    protected override void Start()
    {
        var ui = GetComponent<UiPanel>()?.Ui;
        if (ui != null)
        {
            controller = ui.Controllers.Count > 0 ? ui.GetControllerAt(0) : null;
            list = ui.FindDescendant(ListName) as UiList;
            if (ui.FindDescendant("Button_Back") is { } back)
            {
                back.Click.Set(Hide);
                back.Visible = false;
            }
        }
        if (ChapterList != null && ChapterList.Controllers.Count > 0) chapterListController = ChapterList.GetControllerAt(0);
        alreadyClickProgress = false;
        if (currentMapItem == null) SceneObject.SetActive(false);
    }

    /// <summary>Chapter selection calls this when the chosen level has a stored save point 1.</summary>
    public void InitialItem(MapItem mapItem)
    {
        currentMapItem = mapItem;
        savePointsCount = int.TryParse(mapItem.SavePoints, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, 0, 10) : 0;
        Show();
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        if (list == null) Start();
        if (list == null || currentMapItem == null) return;
        list.RemoveChildrenToPool();
        bool easy = PlayMode.UsesEasyKeys(Prefs.GetInt(PrefsKeys.GhostMode));
        string mapId = currentMapItem.MapID;

        var start = Entry(0, LevelTexts.StartEntry);
        SetLine(start, false);

        string progress = SaveData.Progress(Prefs.GetString(PrefsKeys.NextMapID));
        for (int n = 1; n <= savePointsCount; n++)
        {
            var e = Entry(n, "");
            if (SaveData.Has(SaveData.SnapshotKey(mapId, n, "Score", easy), progress))
            {
                var at = SaveData.Read(SaveData.SnapshotKey(mapId, n, "SaveTime", easy), DateTime.Now, progress);
                e.Title = SavedOn(at);
                SetLine(e, true);
                e.Grayed = false;
                e.Touchable = true;
            }
            else
            {
                e.Title = LevelTexts.Locked;
                SetLine(e, true);
                e.Grayed = true;
                e.Touchable = false;
            }
        }
        list.ItemClicked.Add(ClickProgress);

        var end = Entry(11, LevelTexts.Destination);
        SetLine(end, true);
        end.Grayed = !SaveData.Has(SaveData.ClearKey("HS", mapId, easy));
        end.Touchable = false;

        CentreEntries();

        if (chapterListController is { PageCount: > 9 }) chapterListController.SelectedIndex = 9;
        if (controller is { PageCount: > 1 }) controller.SelectedIndex = 1;
    }

    // A short list sits in the middle of its window; a long one starts at the left edge and scrolls.
    private void CentreEntries()
    {
        if (list?.Parent is not { } window) return;
        list.EnsureLayout();
        float content = list.ContentSize.X;
        float margin = (window.Width - list.Width) / 2;
        list.X = content < list.Width ? margin + (list.Width - content) / 2 : margin;
    }

    /// <summary>"Saved On\n{month}/{day} {year}".</summary>
    public static string SavedOn(DateTime at) => LevelTexts.SavedOn.Format(at.Month, at.Day, at.Year);

    private UiButton Entry(int icon, string title)
    {
        var e = (UiButton)list!.AddItemFromPool();
        e.Title = title;
        e.IconUrl = GetIconURL(icon);
        e.Grayed = false;
        e.Touchable = true;
        return e;
    }

    private static void SetLine(UiButton entry, bool shown)
    {
        if (entry.GetChild("Line") is { } line) line.Visible = shown;
    }

    public void ClickProgress(UiNode item)
    {
        if (alreadyClickProgress || list == null) return;
        alreadyClickProgress = true;
        int k = list.GetIndexOf(item);
        Prefs.SetInt(PrefsKeys.TargetProgress, k);
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, k);
        Prefs.Save();
        Engine.Current.Scenes.FadeAndLoad(LoadingUI.SceneName, Color.Black, 1.2f);
    }

    public void Hide()
    {
        if (chapterListController is { PageCount: > 7 }) chapterListController.SelectedIndex = 7;
        if (controller != null) controller.SelectedIndex = 0;
        Invoke(nameof(Close), 0.3f);
    }

    public void Close()
    {
        list?.RemoveChildrenToPool();
        SceneObject.SetActive(false);
    }

    /// <summary>The icon of an entry: 0 to 5 six distinct save-point icons, 11 the destination, anything else none.</summary>
    public static string? GetIconURL(int iconIndex) => iconIndex switch
    {
        >= 0 and <= 5 => "ui://progress/" + iconIndex.ToString(CultureInfo.InvariantCulture),
        11 => DestinationIcon,
        _ => null,
    };
}
