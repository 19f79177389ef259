using System.Collections;
using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The map store: the maps of the local catalogue "MapPackages/Index.midx" the player does not own yet,
/// in two lists (by weight and by date, largest first), a details page, and buying a map with gems.
/// A bought map is installed into the custom collection at once; a map already owned is never
/// charged again (its details page offers to play it). The online catalogue has no behaviour.
/// </summary>
public sealed class MapStore : Component
{
    public const int PageMain = 0, PageStore = 5, PageDetails = 6;
    /// <summary>Hostile catalogues could ask for any number of stars; the row stops here.</summary>
    public const int MaxStars = 40;

    public UiComponent? mapStoreComp;
    public UiButton? mapStoreButton, exitMapStoreButton;
    public UiController? mainController, mapStoreController, purchaseStatusController;
    public UiComponent? mapInfoComp;
    public UiList? toplist, latest;
    public UiItemTemplate? mapButtonURL;
    public SceneObject? waitingUI;
    public List<UiList> starLists = new();
    /// <summary>Fills the scene picture of the details page for a scene number 1 to 12.</summary>
    public Action<UiLoader, int>? scenePicture;
    /// <summary>Told after a purchase or a refusal, with the outcome (the panel shows a word).</summary>
    public Action<PurchaseOutcome>? purchased;
    /// <summary>Told when the details page shows a map (the panel explains a greyed purchase).</summary>
    public Action<MapItem>? shown;

    public enum PurchaseOutcome { Bought, AlreadyOwned, NotEnoughGems, NotForSale }

    // ---- formats ----

    public static string FormatVersion(string v) => v.Length >= 3 ? string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", v[0], v[1], v[2]) : v;

    public static string FormatDate(string d) => d.Length >= 8
        ? string.Format(CultureInfo.InvariantCulture, "{0}{1}.{2}{3},{4}{5}{6}{7}", d[4], d[5], d[6], d[7], d[0], d[1], d[2], d[3])
        : d;

    public static long Number(string text) => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public static bool Owns(MapItem item) => item.MapID.Length > 0 && SaveData.Has(SaveData.BestScoreKey(item.MapID, easy: false));

    /// <summary>The catalogue's maps not yet owned, by weight and by date, both largest first.</summary>
    public static (List<MapItem> ByWeight, List<MapItem> ByDate) Lists(IEnumerable<MapItem> catalogue)
    {
        var open = catalogue.Where(i => !Owns(i)).ToList();
        return (open.OrderByDescending(i => Number(i.Weight)).ToList(), open.OrderByDescending(i => Number(i.Date)).ToList());
    }

    // ---- wiring ----

    public void OpenStore(UiComponent component, UiButton? button, UiButton? exitButton, UiController controller, UiComponent mainUI)
    {
        mapStoreComp = component;
        mapStoreButton = button;
        exitMapStoreButton = exitButton;
        mainController = controller;
        mapInfoComp = mainUI.GetChild<UiComponent>("Comp_MapInfo");
        toplist = component.GetChild<UiList>("List_TopList");
        latest = component.GetChild<UiList>("List_Latest");
        mapStoreController = component.GetController("RankMode");
        purchaseStatusController = mapInfoComp?.GetController("ButtonStatus");
        mapStoreButton?.Click.Set(OnClickMapStoreButton);
        exitMapStoreButton?.Click.Set(OnClickExitMapStoreButton);
    }

    public void OnClickMapStoreButton()
    {
        RemoveStarPool();
        waitingUI?.SetActive(true);
        GetTitleData();
        ShowMapItems();
    }

    public void OnClickExitMapStoreButton()
    {
        toplist?.RemoveChildrenToPool();
        latest?.RemoveChildrenToPool();
        if (mainController != null) mainController.SelectedIndex = PageMain;
    }

    /// <summary>Asking a service for its catalogue: there is none.</summary>
    public void GetTitleData() { }

    /// <summary>Fills both lists from the local catalogue.</summary>
    public void ShowMapItems()
    {
        waitingUI?.SetActive(false);
        if (!SaveData.FileExists(SaveData.MapPackagesIndex)) return;
        var catalogue = MapPackage.ReadCatalogue(SaveData.MapPackagesIndex);
        if (catalogue.Count == 0) return;
        var (byWeight, byDate) = Lists(catalogue);
        Fill(byWeight, byDate);
    }

    /// <summary>A fetched catalogue would fill the lists here; with none they stay empty.</summary>
    public void LogSuccess() => waitingUI?.SetActive(false);

    private void Fill(List<MapItem> byWeight, List<MapItem> byDate)
    {
        var loaders = new List<UiLoader>();
        var names = new List<string>();
        toplist?.RemoveChildrenToPool();
        latest?.RemoveChildrenToPool();
        for (int i = 0; i < byWeight.Count; i++)
        {
            AddItem(toplist, byWeight[i], loaders, names);
            AddItem(latest, byDate[i], loaders, names);
        }
        StartCoroutine(LoadImage(loaders, names));
        if (mainController != null) mainController.SelectedIndex = PageStore;
    }

    private void AddItem(UiList? list, MapItem item, List<UiLoader> loaders, List<string> names)
    {
        if (list == null) return;
        var node = list.AddItemFromPool(mapButtonURL);
        if (node is not UiComponent c) return;
        if (c.GetChild<UiText>("Name") is { } name) name.Text = item.MapName;
        if (c.GetChild<UiButton>("Name") is { } nameButton) nameButton.Title = item.MapName;
        if (c.GetChild<UiList>("List_Stars") is { } stars) SetStarCount(stars, (int)Math.Clamp(Number(item.Difficulty), 0, MaxStars));
        if (c.GetChild<UiImage>("IMG_IsClear") is { } clear) clear.Color = clear.Color.WithAlpha(0f);
        if (c.GetChild<UiLoader>("Icon") is { } icon) { loaders.Add(icon); names.Add(item.MapID); }
        if (c is UiButton b) b.Click.Set(() => OnClickMapButton(item));
    }

    /// <summary>Difficulty counts half stars: d/2 full, d%2 half, then empty ones up to five (none past ten).</summary>
    public void SetStarCount(UiList starList, int difficulty)
    {
        starList.RemoveChildrenToPool();
        difficulty = Math.Clamp(difficulty, 0, MaxStars);
        int full = difficulty / 2, half = difficulty % 2;
        for (int i = 0; i < full; i++) starList.AddItemFromPool(UiKit.FullStar);
        for (int i = 0; i < half; i++) starList.AddItemFromPool(UiKit.HalfStar);
        for (int i = full + half; i < 5; i++) starList.AddItemFromPool(UiKit.BlankStar);
        starLists.Add(starList);
    }

    public void RemoveStarPool()
    {
        foreach (var row in starLists) row.RemoveChildrenToPool();
        starLists.Clear();
    }

    /// <summary>One picture per frame: "MapPackages/{name}.jpg" into loader i when the file is there.</summary>
    public IEnumerator LoadImage(List<UiLoader> loaders, List<string> fileNames)
    {
        for (int i = 0; i < loaders.Count; i++)
        {
            if (Picture(fileNames[i]) is { } t) loaders[i].Texture = t;
            yield return null;
        }
    }

    /// <summary>The store's picture of a map, or null when there is none (or it cannot be read: logged).</summary>
    public static UiTexture? Picture(string mapId)
    {
        if (!CustomMapName.IsSafe(mapId)) return null;
        return MapPicture.LoadTexture(SaveData.MapPicture(mapId), "store://" + mapId);
    }

    // ---- details and purchase ----

    public MapItem? shownItem;

    public void OnClickMapButton(MapItem mapItem)
    {
        shownItem = mapItem;
        var info = mapInfoComp;
        if (info != null)
        {
            SetText(info, "Text_AuthorName", mapItem.AuthorName);
            SetText(info, "Text_MapExp", mapItem.Description);
            if (info.GetChild<UiLoader>("Loader_Scene") is { } scene && int.TryParse(mapItem.Scene, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 12)
                scenePicture?.Invoke(scene, n);
            SetText(info, "Text_SavePoints", mapItem.SavePoints);
            SetText(info, "Text_Version", FormatVersion(mapItem.Version));
            SetText(info, "Text_Date", FormatDate(mapItem.Date));
            SetText(info, "Gem", Gems().ToString(CultureInfo.InvariantCulture));
            if (info.GetChild<UiComponent>("Button_MapIcon") is { } icon)
            {
                if (icon.GetChild<UiLoader>("Icon") is { } loader) loader.Texture = Picture(mapItem.MapID);
                if (icon.GetChild<UiList>("List_Stars") is { } stars) SetStarCount(stars, (int)Math.Clamp(Number(mapItem.Difficulty), 0, MaxStars));
                SetText(icon, "Name", mapItem.MapName);
                if (icon.GetChild<UiImage>("IMG_IsClear") is { } clear) clear.Color = clear.Color.WithAlpha(0f);
            }
            if (info.GetChild<UiButton>("Button_Purchase") is { } buy)
            {
                SetText(buy, "Text_Price", mapItem.Price);
                bool affordable = Gems() >= Number(mapItem.Price) && Number(mapItem.Price) >= 0;
                buy.Grayed = !affordable;
                buy.Touchable = affordable;
                if (affordable) buy.Click.Set(() => OnClickPurchaseButton(mapItem));
            }
        }
        if (mainController != null) mainController.SelectedIndex = PageDetails;
        if (purchaseStatusController != null) purchaseStatusController.SelectedIndex = Owns(mapItem) ? 1 : 0;
        shown?.Invoke(mapItem);
    }

    private static void SetText(UiComponent parent, string child, string text)
    {
        if (parent.GetChild<UiText>(child) is { } t) t.Text = text;
    }

    public static int Gems() => SaveData.Read(SaveData.User.Gem, 0);

    public PurchaseOutcome OnClickPurchaseButton(MapItem mapItem)
    {
        var now = DateTime.Now;
        string stamp = string.Format(CultureInfo.InvariantCulture, "{0:0000}{1:00}{2:00}{3:00}{4:00}{5:00}", now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);
        var outcome = Purchase(mapItem, stamp);
        if (outcome == PurchaseOutcome.Bought || outcome == PurchaseOutcome.AlreadyOwned)
        {
            waitingUI?.SetActive(false);
            if (purchaseStatusController != null) purchaseStatusController.SelectedIndex = 1;
        }
        if (mapInfoComp != null) SetText(mapInfoComp, "Gem", Gems().ToString(CultureInfo.InvariantCulture));
        purchased?.Invoke(outcome);
        return outcome;
    }

    /// <summary>Buys the map: gems paid once, the map marked owned and installed into the custom collection.</summary>
    public static PurchaseOutcome Purchase(MapItem mapItem, string timestamp)
    {
        long price = Number(mapItem.Price);
        if (mapItem.MapID.Length == 0 || price < 0) return PurchaseOutcome.NotForSale;
        if (Owns(mapItem))
        {
            // Owned but not in the collection (an import replaced it): install it again, free.
            if (!SaveData.FileExists(SaveData.CustomMap(InstalledName(mapItem)))) MapPackage.Install(mapItem.MapID);
            return PurchaseOutcome.AlreadyOwned;
        }
        int gems = Gems();
        if (gems < price) return PurchaseOutcome.NotEnoughGems;
        if (MapPackage.Packages().All(p => p.Item.MapID != mapItem.MapID))
        {
            Log.Line($"Map store: map {mapItem.MapID} has no package here; not sold");
            return PurchaseOutcome.NotForSale;
        }
        SaveData.Write(SaveData.User.Gem, (int)(gems - price));
        SaveData.Write(SaveData.BestScoreKey(mapItem.MapID, easy: false), 0);
        SaveData.Write(SaveData.User.RefreshDate, timestamp);
        MapPackage.Install(mapItem.MapID);
        return PurchaseOutcome.Bought;
    }

    /// <summary>The custom map name an owned map was installed under, or "" when its package is gone.</summary>
    public static string InstalledName(MapItem mapItem) =>
        MapPackage.Packages().Where(p => p.Item.MapID == mapItem.MapID).Select(p => Path.GetFileNameWithoutExtension(p.Path)).FirstOrDefault() ?? "";
}
