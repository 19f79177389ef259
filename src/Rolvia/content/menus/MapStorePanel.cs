/*
 * Assembles the map store window and connects it to a MapStore component, which is handed the
 * built tree and reports back through callbacks. Open builds two windows in the same place, the
 * lists and the details, and the Main controller shows one of them at a time. It then creates the
 * scene object, passes the parts to OpenStore, sets the click handlers and callbacks, and only
 * then calls OnClickMapStoreButton to start the store. Messages to the player all go through the
 * one text, Text_Word, on the details window.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The map store window: the catalogue's maps by rank and by date, and a details page with the map's
/// picture, stars, scene, save points, version and date, the player's gems and the purchase button
/// (or, for a map already owned, a button that plays it).
/// </summary>
public static class MapStorePanel
{
    public const string ObjectName = "MapStoreUI";
    private const float W = 960, H = 600;

    /// <summary>
    /// Serves both as the entry of the two lists and as the heading of the details window, so a
    /// change of size or child names affects both.
    /// </summary>
    public static readonly UiItemTemplate MapButton = new("StoreMap", () =>
    {
        var b = new UiButton("MapButton", "", UiButtonStyle.Item) { Size = new Vector2(420, 96) };
        var icon = b.AddChild(new UiLoader("Icon") { Touchable = false });
        icon.SetBounds(10, 8, 80, 80);
        var name = b.AddChild(UiKit.Label("Name", "", 21));
        name.Touchable = false;
        name.Position = new Vector2(104, 16);
        var stars = b.AddChild(UiKit.StarRow("List_Stars"));
        stars.Position = new Vector2(104, 54);
        var clear = b.AddChild(new UiImage("IMG_IsClear") { Texture = UiKit.CheckTexture(), Touchable = false });
        clear.SetBounds(370, 30, 36, 36);
        return b;
    });

    /// <summary>Opens the store (one at a time) on its lists.</summary>
    public static SceneObject Open()
    {
        // An open window is returned as it stands, without going back to the lists or clearing its
        // message.
        if (SceneObject.Find(ObjectName) is { } open) return open;
        var root = new UiComponent("MapStore") { Size = new Vector2(1280, 720), ArrowNavigation = true };
        var main = root.AddController("Main", 7);
        var shade = root.AddChild(new UiImage("Shade") { Color = new Color(0.02f, 0.05f, 0.1f, 0.45f), Anchor = UiAnchor.Stretch });
        shade.SetBounds(0, 0, 1280, 720);

        var store = root.AddChild(UiKit.Window("Comp_MapStore", MapTexts.MapStore, W, H));
        store.Position = new Vector2((1280 - W) / 2, (720 - H) / 2);
        store.ShowOnPages(main, MapStore.PageStore);
        var rank = store.AddController("RankMode", "top", "latest");
        var topTab = store.AddChild(UiKit.Button("Button_Top", MapTexts.MostPopular, UiButtonStyle.Tab, 200, 44));
        topTab.Position = new Vector2(30, UiKit.HeaderHeight + 14);
        topTab.LinkTo(rank, 0);
        var latestTab = store.AddChild(UiKit.Button("Button_Latest", MapTexts.Newest, UiButtonStyle.Tab, 200, 44));
        latestTab.Position = new Vector2(240, UiKit.HeaderHeight + 14);
        latestTab.LinkTo(rank, 1);
        var empty = store.AddChild(UiKit.Label("Text_Empty", MapTexts.AllOwned, 19, UiTheme.Default.Muted));
        empty.Position = new Vector2(30, UiKit.HeaderHeight + 80);
        // Both lists share one rectangle and the RankMode page decides which shows. The height
        // takes off the header and 90, and the top is 70 below the header, so the list ends 20
        // above the window's bottom whatever the header's height.
        UiList List(string name, int page)
        {
            var l = store.AddChild(UiKit.List(name, W - 60, H - UiKit.HeaderHeight - 90, MapButton));
            l.Position = new Vector2(30, UiKit.HeaderHeight + 70);
            l.Layout = UiListLayout.FlowHorizontal;
            l.StretchItems = false;
            l.Selection = UiListSelection.None;
            l.ShowOnPages(rank, page);
            return l;
        }
        var top = List("List_TopList", 0);
        var latest = List("List_Latest", 1);

        var info = root.AddChild(UiKit.Window("Comp_MapInfo", MapTexts.Map, W, H, closeButton: false));
        info.Position = store.Position;
        NoticeBanner.KeepClear(store);
        NoticeBanner.KeepClear(info);
        info.ShowOnPages(main, MapStore.PageDetails);
        var status = info.AddController("ButtonStatus", "buy", "owned");
        var back = info.AddChild(UiKit.Button("Button_Back", MapTexts.Back, UiButtonStyle.Ghost, 130, 44));
        back.Position = new Vector2(14, 10);
        // Reuses the list entry, so the details can be filled through the same child names. It is
        // renamed to tell it apart and made untouchable, because here it is only a heading.
        var icon = info.AddChild((UiComponent)MapButton.Create());
        icon.Name = "Button_MapIcon";
        icon.Touchable = false;
        icon.Position = new Vector2(30, UiKit.HeaderHeight + 20);
        var scene = info.AddChild(new UiLoader("Loader_Scene"));
        scene.SetBounds(480, UiKit.HeaderHeight + 20, 450, 200);
        float y = UiKit.HeaderHeight + 130;
        // Adds a muted label and, 120 to its right, an empty value that carries the bare name for
        // later lookup. The value sits 2 higher to line its larger type up with the label.
        UiText Field(string name, string title, float x, float at)
        {
            var label = info.AddChild(UiKit.Label("Label_" + name, title, 17, UiTheme.Default.Muted));
            label.Position = new Vector2(x, at);
            var value = info.AddChild(UiKit.Label(name, "", 20));
            value.Position = new Vector2(x + 120, at - 2);
            return value;
        }
        Field("Text_AuthorName", MapTexts.Author, 30, y);
        Field("Text_SavePoints", MapTexts.SavePoints, 30, y + 36);
        Field("Text_Version", MapTexts.Version, 30, y + 72);
        Field("Text_Date", MapTexts.Date, 30, y + 108);
        Field("Gem", MapTexts.YourGems, 30, y + 144);
        var desc = info.AddChild(UiKit.Paragraph("Text_MapExp", "", 440, 18));
        desc.Position = new Vector2(480, UiKit.HeaderHeight + 240);
        var buy = info.AddChild(UiKit.Button("Button_Purchase", MapTexts.Buy, UiButtonStyle.Primary, 260, 60));
        buy.Position = new Vector2(480, H - 100);
        buy.ShowOnPages(status, 0);
        var price = buy.AddChild(UiKit.Label("Text_Price", "", 18, Color.FromHex("#7A4A00")));
        price.Touchable = false;
        price.Position = new Vector2(190, 18);
        var play = info.AddChild(UiKit.Button("Button_Play", MapTexts.OwnedPlay, UiButtonStyle.Primary, 260, 60));
        // Exactly where the purchase button is; ButtonStatus shows that one on page 0 and this one
        // on page 1.
        play.Position = new Vector2(480, H - 100);
        play.ShowOnPages(status, 1);
        // Above the button, wrapped to the column: a longer word never runs off the window.
        var word = info.AddChild(UiKit.Paragraph("Text_Word", "", 440, 18, UiTheme.Default.Ink));
        word.Position = new Vector2(480, H - 140);

        var o = new SceneObject(ObjectName);
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 21;
        var jump = o.AddComponent<JumpToLoadingScene>();
        var mapStore = o.AddComponent(new MapStore { mapButtonURL = MapButton, scenePicture = (loader, n) => loader.Texture = ScenePicture(n) });
        var exit = store.GetChild<UiButton>("Button_Close");
        mapStore.OpenStore(store, null, exit, main, root);
        // The store's own closing step runs first, while its object still exists. The custom list
        // is refreshed only if that window is open, which the null checks allow for.
        exit?.Click.Set(() =>
        {
            mapStore.OnClickExitMapStoreButton();
            SceneObject.Destroy(o);
            // A map bought here shows in the custom list at once.
            SceneObject.Find(CustomMapsPanel.ObjectName)?.GetComponent<ListCustomLevel>()?.GenerateList();
        });
        // Clears the message too, so one map's outcome is not left standing when the player goes
        // back.
        back.Click.Set(() => { main.SelectedIndex = MapStore.PageStore; word.Text = ""; });
        mapStore.purchased = outcome => word.Text = outcome switch
        {
            MapStore.PurchaseOutcome.Bought => MapTexts.Bought,
            MapStore.PurchaseOutcome.AlreadyOwned => MapTexts.AlreadyOwned,
            MapStore.PurchaseOutcome.NotEnoughGems => MapTexts.NotEnoughGems,
            _ => MapTexts.NotForSale.Now,
        };
        // Runs when a map is shown and replaces any earlier message. The warning needs a map not
        // yet owned and fewer gems than its price: 20 gems against a price of 30 warns, 30 against
        // 30 does not.
        mapStore.shown = item => word.Text = !MapStore.Owns(item) && MapStore.Gems() < MapStore.Number(item.Price)
            ? MapTexts.FewGems.Format(MapStore.Gems()) : "";
        // Does nothing while no map is shown. The level name must be set before the jump, which
        // reads its target from it; a jump that returns false leaves the window open with a
        // message.
        play.Click.Set(() =>
        {
            if (mapStore.shownItem is not { } item) return;
            jump.targetLevelName = MapStore.InstalledName(item);
            if (!jump.JumpToTargetSceneWithLoading()) word.Text = MapTexts.NotOpened;
        });
        mapStore.OnClickMapStoreButton();
        // An empty catalogue leaves the main page: show the lists anyway, with their word.
        main.SelectedIndex = MapStore.PageStore;
        // Comes after OnClickMapStoreButton, since the count means something only once the lists
        // are filled. It is taken once per opening and from the top list alone.
        empty.Visible = top.NumItems == 0;
        return o;
    }

    /// <summary>The sky of scene layout <paramref name="n"/> as a picture.</summary>
    public static UiTexture ScenePicture(int n)
    {
        // Layouts count from 1 here and from 0 in SkyLooks, so layout 1 takes entry 0.
        var sky = SkyLooks.Get(n - 1).Look;
        // Blends from top to horizon over the first 0.7 of the height and from horizon to bottom
        // over the rest: v = 0.35 and v = 0.85 are the two halfway points. The size of 225 by 100
        // has the same proportions as the 450 by 200 loader on the details window.
        return UiTexture.Generate(225, 100, (u, v) => v < 0.7f ? Color.Lerp(sky.SkyTop, sky.SkyHorizon, v / 0.7f) : Color.Lerp(sky.SkyHorizon, sky.SkyBottom, (v - 0.7f) / 0.3f), "ui://scene/" + n);
    }
}
