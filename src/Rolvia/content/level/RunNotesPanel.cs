/*
 * Builds the overlay in code, two empty text fields under one root that takes no touches, and
 * hands both to a RunNotes component for it to fill.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The look of the run's notes: a large count-in in the middle, a save point's note below the ball.</summary>
public static class RunNotesPanel
{
    public static RunNotes Build()
    {
        var root = new UiComponent(RunNotes.ObjectName) { Size = new Vector2(1280, 720), Touchable = false };
        var count = root.AddChild(new UiText("CountIn", "")
        {
            FontSize = 96, Bold = true, Color = Color.White, Align = UiAlign.Center, AutoSize = UiAutoSize.None, SingleLine = true,
            OutlineColor = new Color(0.05f, 0.08f, 0.14f, 0.8f), OutlineWidth = 3, ShadowColor = new Color(0, 0, 0, 0.35f), Touchable = false, Anchor = UiAnchor.Center,
        });
        // The text is centred inside its box, so the box itself must be centred: 1280 / 2 - 200 =
        // 440, and 440 + 400 = 840 leaves 440 on either side.
        count.SetBounds(1280 / 2 - 200, 150, 400, 120);
        var note = root.AddChild(new UiText("Note", "")
        {
            FontSize = 30, Bold = true, Color = new Color(1f, 0.9f, 0.55f), Align = UiAlign.Center, AutoSize = UiAutoSize.None, SingleLine = true,
            OutlineColor = new Color(0.05f, 0.08f, 0.14f, 0.8f), OutlineWidth = 2, Touchable = false, Anchor = UiAnchor.Center,
        });
        note.SetBounds(1280 / 2 - 200, 470, 400, 44);
        var o = new SceneObject(RunNotes.ObjectName);
        o.AddComponent(new UiPanel { Ui = root });
        // RunNotes gets both text references here, so replacing a field above means passing the
        // new one on.
        return o.AddComponent(new RunNotes { countText = count, noteText = note });
    }
}
