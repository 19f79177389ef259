using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The tutorial's tips panel and the triggers that turn its pages.</summary>
public static class TutorialTips
{
    // Page 0 shows nothing; the tips are pages 1 on, in the language of the scene's build.
    private static string[] Pages => ["", .. LevelTexts.TutorialPages.Select(w => w.Now)];

    /// <summary>The pages the course builder's marks call up, in the order the route passes them.</summary>
    private static readonly (string mark, int page)[] MarkedPages = [("tip-steer", 2), ("tip-view", 3), ("tip-board", 5)];
    private const int SavePointPage = 4;

    public static Tips Build(LevelStatus level, Transform? savePoint1, Transform? destination)
    {
        var root = new UiComponent("Tips") { Size = new Vector2(1280, 720), Touchable = false };
        var status = root.AddController("Status", "none", "roll", "brake", "view", "save", "board", "goal");
        // The top band between the title and the minimap: over the sky, never over the road ahead.
        const float x = 462, w = 570;
        var card = root.AddChild(new UiImage("Card") { Color = new Color(0.05f, 0.08f, 0.14f, 0.7f), CornerRadius = 14, Touchable = false, Anchor = UiAnchor.TopCenter });
        card.SetBounds(x, 14, w, 96);
        card.ShowOnPages(status, Enumerable.Range(1, Pages.Length - 1).ToArray());
        NoticeBanner.KeepClear(card);
        for (int i = 1; i < Pages.Length; i++)
        {
            var t = root.AddChild(new UiText("Page" + i, Pages[i]) { FontSize = 20, Color = Color.White, Touchable = false, AutoSize = UiAutoSize.Height, Anchor = UiAnchor.TopCenter });
            t.SetBounds(x + 18, 24, w - 36, 76);
            t.ShowOnPages(status, i);
        }
        root.AddTransition("Tips").Alpha(card, 0f, 1f, 0f, 0.35f).Scale(card, new Vector2(0.9f, 0.9f), Vector2.One, 0f, 0.35f);

        var o = new SceneObject("TipsPanel");
        var panel = o.AddComponent(new UiPanel { Ui = root });
        var tips = o.AddComponent(new Tips { mobilePanel = panel, levelStatus = level });
        if (savePoint1 != null) Trigger(tips, SavePointPage, savePoint1, new Vector3(3.4f, 2.5f, 3.4f));
        foreach (var (name, page) in MarkedPages)
        {
            if (Mark(name) is not { } at) continue;
            var spot = new SceneObject("Tip-" + name);
            spot.Transform.Position = at + new Vector3(0, 1f, 0);
            Trigger(tips, page, spot.Transform, new Vector3(3.4f, 2.5f, 3.4f));
        }
        if (destination != null) Trigger(tips, Tips.LastPage, destination, new Vector3(3f, 3f, 3f));
        return tips;
    }

    /// <summary>The course builder marks where the tips wait (the first bend, the first board …).</summary>
    public const string RoutePath = "Level/Routes/Level-1.route.json";

    internal static Vector3? Mark(string name)
    {
        try
        {
            if (!BuiltInResources.FileExists(RoutePath)) return null;
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(BuiltInResources.GetFullPath(RoutePath)));
            if (!doc.RootElement.TryGetProperty("marks", out var marks) || !marks.TryGetProperty(name, out var m) || m.GetArrayLength() != 3)
                return null;
            return new Vector3(m[0].GetSingle(), m[1].GetSingle(), m[2].GetSingle());
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            Log.Line($"Tutorial: no mark {name} in {RoutePath} ({e.Message})");
            return null;
        }
    }

    private static void Trigger(Tips tips, int page, Transform at, Vector3 size)
    {
        var o = new SceneObject("TipsTrigger" + page, at);
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = size * 1.6f });
        o.AddComponent(new TipsTrigger { targetPage = page, Tips = tips });
    }
}
