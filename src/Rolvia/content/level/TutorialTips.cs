using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The tutorial's tips panel and the triggers that turn its pages.</summary>
public static class TutorialTips
{
    private static readonly string[] Pages =
    [
        "",
        "Roll the ball with the arrow keys. A and D turn the view; Space looks from above.",
        "A save point: lose the ball from here on and the next life starts on it.",
        "Keep an eye on the card at the bottom left: knocks, fire and water wear the ball down.",
        "The goal! Every save point taken, the run is scored. Off to the main menu shortly.",
    ];

    public static Tips Build(LevelStatus level, Transform? savePoint1, Transform? destination)
    {
        var root = new UiComponent("Tips") { Size = new Vector2(1280, 720), Touchable = false };
        var status = root.AddController("Status", "none", "move", "save", "wear", "goal");
        var card = root.AddChild(new UiImage("Card") { Color = new Color(0.05f, 0.08f, 0.14f, 0.7f), CornerRadius = 14, Touchable = false, Anchor = UiAnchor.TopCenter });
        card.SetBounds(1280 / 2 - 300, 150, 600, 90);
        card.ShowOnPages(status, 1, 2, 3, 4);
        for (int i = 1; i < Pages.Length; i++)
        {
            var t = root.AddChild(new UiText("Page" + i, Pages[i]) { FontSize = 22, Color = Color.White, Touchable = false, AutoSize = UiAutoSize.Height, Anchor = UiAnchor.TopCenter });
            t.SetBounds(1280 / 2 - 280, 170, 560, 50);
            t.ShowOnPages(status, i);
        }
        root.AddTransition("Tips").Alpha(card, 0f, 1f, 0f, 0.35f).Scale(card, new Vector2(0.9f, 0.9f), Vector2.One, 0f, 0.35f);

        var o = new SceneObject("TipsPanel");
        var panel = o.AddComponent(new UiPanel { Ui = root });
        var tips = o.AddComponent(new Tips { mobilePanel = panel, levelStatus = level });
        if (savePoint1 != null) Trigger(tips, 2, savePoint1, new Vector3(3.4f, 2.5f, 3.4f));
        if (BoardMark() is { } board)
        {
            var at = new SceneObject("BoardTip");
            at.Transform.Position = board + new Vector3(0, 1f, 0);
            Trigger(tips, 3, at.Transform, new Vector3(3.4f, 2.5f, 3.4f));
        }
        if (destination != null) Trigger(tips, 4, destination, new Vector3(3f, 3f, 3f));
        return tips;
    }

    /// <summary>The course builder marks where the first board begins; the wear tip waits there.</summary>
    public const string RoutePath = "Level/Routes/Level-1.route.json";

    internal static Vector3? BoardMark()
    {
        try
        {
            if (!BuiltInResources.FileExists(RoutePath)) return null;
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(BuiltInResources.GetFullPath(RoutePath)));
            if (!doc.RootElement.TryGetProperty("marks", out var marks) || !marks.TryGetProperty("tip-board", out var m) || m.GetArrayLength() != 3)
                return null;
            return new Vector3(m[0].GetSingle(), m[1].GetSingle(), m[2].GetSingle());
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            Log.Line($"Tutorial: no board mark in {RoutePath} ({e.Message})");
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
