using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The strip at the top of the screen that shows the messages posted with <see cref="PlayerNotice"/>,
/// one after another, each for a few seconds, in the interface language. It runs on real time, so it
/// still shows and leaves while the game is paused, and it outlives scene loads so a message posted
/// just before a reload (a death that met a damaged records file) is read to its end.
/// </summary>
public sealed class NoticeBanner : Component
{
    public const string ObjectName = "NoticeBanner";

    /// <summary>Fade in and out, in seconds.</summary>
    public const float FadeSeconds = 0.35f;

    // Over a level the strip keeps to the free band at the top, between the HUD's title strip and the
    // minimap (the middle of the screen is the ball's, and the count-in's); elsewhere it is centred.
    private const float BandLeft = 462f, BandWidth = 572f, BandTop = 14f;
    private const float CentredWidth = 760f, CentredTop = 24f;
    private const float TextLeft = 70f;
    private const float PadY = 16f;
    // The accent stripe keeps clear of the card's rounded corners.
    private const float AccentInset = 12f;
    private const float BottomGap = 18f;

    public UiComponent? root;
    public UiImage? card;
    public UiText? text;

    private PlayerNotice.Message? current;
    private float shownFor;
    private float duration;
    private float left, top, width, height, upTop;
    private bool atBottom;
    // What the strip must not cover, held weakly: a panel that went with its scene is let go.
    private readonly List<WeakReference<UiNode>> keepClear = new();

    /// <summary>Where the strip stands now (design pixels), for as long as a message shows.</summary>
    public UiRect Placed => new(left, top, width, height);

    /// <summary>
    /// Marks a screen element the strip must leave readable (a tip card, a result's title, a menu's
    /// buttons at the top, a window over the menu): while one is on screen under the strip's place at
    /// the top, the strip moves to the bottom of the screen, unless one is there too (a window that
    /// fills the screen), where it stays at the top.
    /// </summary>
    public static void KeepClear(UiNode node)
    {
        var banner = Ensure();
        banner.keepClear.RemoveAll(w => !w.TryGetTarget(out _));
        banner.keepClear.Add(new WeakReference<UiNode>(node));
    }

    private bool Taken(float y)
    {
        var strip = new UiRect(left, y, width, height);
        foreach (var w in keepClear)
            if (w.TryGetTarget(out var n) && n.Stage != null && n.IsShownInHierarchy && !n.GlobalRect.Intersect(strip).IsEmpty) return true;
        return false;
    }

    private bool BelongsAtBottom() => Taken(upTop) && !Taken(TopFor(bottom: true));

    private float TopFor(bool bottom) => bottom ? 720f - BottomGap - height : upTop;

    private static bool OverLevel => SceneObject.Find(UIController.ObjectName)?.ActiveInHierarchy == true;

    /// <summary>The text on screen now, or null when no message is showing.</summary>
    public string? ShownText => current == null ? null : text?.Text;

    /// <summary>The banner of the running game, made (and kept across scene loads) when the scene has none.</summary>
    public static NoticeBanner Ensure()
    {
        if (SceneObject.Find(ObjectName)?.GetComponent<NoticeBanner>() is { } existing) return existing;
        var o = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(o);
        var ui = BuildLook();
        // Above every other panel: the HUD, the pause menu and the score panel.
        o.AddComponent(new UiPanel { SortingOrder = 10_000, Ui = ui });
        return o.AddComponent(new NoticeBanner
        {
            root = ui,
            card = ui.GetChild("Card") as UiImage,
            text = ui.GetChild("Text") as UiText,
        });
    }

    /// <summary>How long a message stays: longer texts stay longer, within 4 to 10 seconds.</summary>
    public static float SecondsFor(string message) => Math.Clamp(3.5f + message.Length / 18f, 4f, 10f);

    protected override void Update()
    {
        if (current == null)
        {
            if (!PlayerNotice.TryTake(out var next)) return;
            Show(next);
        }
        shownFor += Time.UnscaledDeltaTime;
        // Something that appeared under the strip (a tip, a result's title) sends it down, and back up when it went.
        bool down = BelongsAtBottom();
        if (down != atBottom) PlaceAt(down);
        float fadeIn = Math.Clamp(shownFor / FadeSeconds, 0f, 1f);
        float fadeOut = Math.Clamp((duration - shownFor) / FadeSeconds, 0f, 1f);
        if (root != null)
        {
            root.Alpha = MathF.Min(fadeIn, fadeOut);
            // Slides down a little as it appears.
            root.Y = -12f * (1f - fadeIn);
        }
        if (shownFor >= duration)
        {
            current = null;
            if (root != null) root.Visible = false;
        }
    }

    private void Show(PlayerNotice.Message message)
    {
        current = message;
        shownFor = 0f;
        var words = message.In(SwitchLanguage.currentLanguage);
        duration = SecondsFor(words);
        bool overLevel = OverLevel;
        width = overLevel ? BandWidth : CentredWidth;
        left = overLevel ? BandLeft : (1280 - width) / 2;
        if (text != null)
        {
            text.Width = width - TextLeft - 24;
            text.Text = words;
        }
        height = MathF.Max(text?.Height ?? 0f, 26f) + PadY * 2;
        upTop = overLevel ? BandTop : CentredTop;
        PlaceAt(BelongsAtBottom());
        if (root != null)
        {
            root.Visible = true;
            root.Alpha = 0f;
        }
    }

    private void PlaceAt(bool bottom)
    {
        atBottom = bottom;
        top = TopFor(bottom);
        float h = height;
        Place("Card", left, top, width, h);
        Place("Accent", left + 7, top + AccentInset, 5, h - 2 * AccentInset);
        Place("Mark", left + 24, top + h / 2 - 16, 32, 32);
        Place("MarkText", left + 24, top + h / 2 - 16, 32, 32);
        if (text != null) { text.X = left + TextLeft; text.Y = top + PadY; }
    }

    private void Place(string child, float x, float y, float w, float h) => root?.GetChild(child)?.SetBounds(x, y, w, h);

    private static UiComponent BuildLook()
    {
        // Placed for each message by Show.
        var ui = new UiComponent(ObjectName) { Size = new Vector2(1280, 720), Touchable = false, Visible = false };
        ui.AddChild(new UiImage("Card")
        {
            Color = new Color(0.07f, 0.09f, 0.15f, 0.92f), GradientBottom = new Color(0.04f, 0.06f, 0.11f, 0.92f), CornerRadius = 14,
            ShadowColor = new Color(0f, 0f, 0f, 0.35f), ShadowOffset = new Vector2(0, 6), ShadowBlur = 18,
            BorderWidth = 1, BorderColor = new Color(1f, 0.78f, 0.3f, 0.55f), Touchable = false, Anchor = UiAnchor.TopCenter,
        });
        ui.AddChild(new UiImage("Accent") { Color = new Color(1f, 0.72f, 0.22f), CornerRadius = 2.5f, Touchable = false, Anchor = UiAnchor.TopCenter });
        ui.AddChild(new UiImage("Mark") { Color = new Color(1f, 0.72f, 0.22f), Shape = UiShape.Ellipse, Touchable = false, Anchor = UiAnchor.TopCenter });
        ui.AddChild(new UiText("MarkText", "!")
        {
            FontSize = 24, Bold = true, Color = new Color(0.1f, 0.08f, 0.04f), Align = UiAlign.Center, VerticalAlign = UiVerticalAlign.Middle,
            AutoSize = UiAutoSize.None, Touchable = false, Anchor = UiAnchor.TopCenter,
        });
        var text = ui.AddChild(UiKit.Paragraph("Text", "", CentredWidth - TextLeft - 24, 19, Color.White));
        text.Touchable = false;
        text.Anchor = UiAnchor.TopCenter;
        return ui;
    }
}
