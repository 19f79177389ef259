/*
 * Builds the widget tree of the replay screen once and hands back the nodes that change while a
 * run plays. Build lays everything out in a 1280×720 design space, with a card and a bar that both
 * get their backing from Glassy. Nothing here reads a run or a clock: the caller fills and updates
 * the texts and slider through the returned Parts.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The replay theatre's screen: the run's read-outs at the top left, the time bar along the bottom.</summary>
public static class ReplayPanel
{
    /// <summary>
    /// The title, kind and help labels are missing from this record because Build gives them their
    /// final text; a label that must change later has to be added here.
    /// </summary>
    public sealed record Parts(UiComponent Root, UiText FinalTime, UiText FinalScore, UiText FinalDate, UiText FinalPlayer,
        UiSlider Slider, UiText Percent, UiText Time, UiText Speed, UiText State, UiText Note);

    private static readonly Color Glass = new(0.04f, 0.07f, 0.13f, 0.62f);
    private static readonly Color Soft = new(0.78f, 0.86f, 0.95f, 1f);

    public static Parts Build(string levelName, string kindName)
    {
        var root = new UiComponent("ReplayUI") { Size = new Vector2(1280, 720) };

        var card = root.AddChild(Glassy("Card", 360, 196));
        card.Position = new Vector2(24, 24);
        var title = card.AddChild(UiKit.Label("Title", ReplayTexts.Title.Format(levelName), 24, Color.White));
        title.Bold = true;
        // A long course name is drawn smaller rather than past the card's edge.
        title.AutoSize = UiAutoSize.Shrink;
        title.Size = new Vector2(320, 30);
        title.Position = new Vector2(20, 14);
        var kind = card.AddChild(UiKit.Label("Kind", kindName, 18, new Color(1f, 0.82f, 0.4f)));
        kind.Position = new Vector2(20, 48);
        var lines = new UiText[4];
        // Same order as the first four texts of Parts. They are passed by position and share one
        // type, so a swap compiles and shows values on the wrong rows. Rows sit at y 80, 107, 134
        // and 161 in the 196-high card.
        string[] names = ["finalTime", "finalScore", "finalDate", "finalPlayer"];
        for (int i = 0; i < 4; i++)
        {
            lines[i] = card.AddChild(UiKit.Label(names[i], "", 19, Soft));
            lines[i].Position = new Vector2(20, 80 + i * 27);
        }

        var bar = root.AddChild(Glassy("Bar", 1232, 118));
        // 720 - 24 - 118 = 578, which leaves the card's 24 margin below the bar; 1232 is 1280 less
        // that margin on both sides.
        bar.Position = new Vector2(24, 720 - 24 - 118);
        bar.Anchor = UiAnchor.BottomLeft;
        var time = bar.AddChild(UiKit.Label("Text_Time", "00:00:00", 26, Color.White));
        time.Bold = true;
        time.Position = new Vector2(22, 16);
        var slider = bar.AddChild(UiKit.Slider("Slider_Time", 0, 1, 0, 940));
        slider.Position = new Vector2(150, 22);
        var percent = bar.AddChild(UiKit.Label("Text_Percent", "0%", 24, Color.White, UiAlign.Right));
        percent.Position = new Vector2(1110, 16);
        var state = bar.AddChild(UiKit.Label("Text_State", ReplayTexts.Playing, 20, new Color(0.55f, 0.9f, 0.6f)));
        state.Position = new Vector2(22, 70);
        var speed = bar.AddChild(UiKit.Label("Text_Speed", "1×", 20, new Color(1f, 0.82f, 0.4f)));
        speed.Position = new Vector2(140, 70);
        var help = bar.AddChild(UiKit.Label("Text_Help", ReplayTexts.Help, 18, Soft));
        help.Position = new Vector2(240, 72);

        // Starts empty, so nothing shows until the caller sets a message. The 700 width at x 290
        // leaves 290 on the right, which centres it.
        var note = root.AddChild(UiKit.Paragraph("Text_Note", "", 700, 20, new Color(1f, 0.85f, 0.5f)));
        note.Position = new Vector2(290, 250);
        return new Parts(root, lines[0], lines[1], lines[2], lines[3], slider, percent, time, speed, state, note);
    }

    private static UiComponent Glassy(string name, float w, float h)
    {
        var c = new UiComponent(name) { Size = new Vector2(w, h) };
        // Added before any other child, so the glass lies behind the labels that Build adds
        // afterwards.
        c.AddChild(new UiImage("bg") { Size = c.Size, Anchor = UiAnchor.Stretch, Color = Glass, CornerRadius = 18, BorderWidth = 1.5f, BorderColor = new Color(1, 1, 1, 0.12f) });
        return c;
    }
}
