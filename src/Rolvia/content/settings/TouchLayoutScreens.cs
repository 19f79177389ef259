/*
 * Builds the canvas on which the player drags the touch buttons into place. BuildEditor adds a
 * backdrop, a bar with four actions and a status line, then one draggable button per entry of the
 * Buttons table, each wrapped in a DragUI. These go to a TouchLayoutEditor, whose methods the bar
 * calls. The object is returned inactive, and the settings screens that build it keep it as a
 * child until it is opened.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The touch layout editor's canvas: a dimmed screen, the seven buttons, and a bar of actions.</summary>
public static class TouchLayoutScreens
{
    private static readonly (DragUIType Kind, string Icon, float Size)[] Buttons =
    [
        (DragUIType.Up, "up", 104), (DragUIType.Down, "down", 104), (DragUIType.Left, "left", 104), (DragUIType.Right, "right", 104),
        (DragUIType.TurnLeft, "cw", 92), (DragUIType.TurnRight, "ccw", 92), (DragUIType.OverLook, "overlook", 92),
    ];

    public static SceneObject BuildEditor(Transform parent)
    {
        var root = new UiComponent("TouchLayout") { Size = TouchLayoutEditor.CanvasSize, Opaque = true };
        var bg = root.AddChild(new UiImage("Backdrop") { Color = new Color(0.16f, 0.33f, 0.52f), GradientBottom = new Color(0.36f, 0.62f, 0.84f), Anchor = UiAnchor.Stretch });
        bg.SetBounds(0, 0, 1280, 720);

        var bar = root.AddChild(UiKit.Card("Comp_Bar", 760, 132));
        bar.Position = new Vector2((1280 - 760) / 2, 24);
        var title = bar.AddChild(UiKit.Label("Title", SettingsTexts.TouchLayout, 26, UiTheme.Default.Navy));
        title.Bold = true;
        title.Position = new Vector2(24, 12);
        var status = bar.AddChild(UiKit.Label("Text_Status", "", 18, UiTheme.Default.Muted));
        status.Position = new Vector2(220, 20);
        // Names, titles, styles and the click handlers set further down are matched by index:
        // apply, cancel, reset, done. Reordering one means reordering all four, EditorButtons
        // included.
        string[] names = ["Button_Apply", "Button_Cancel", "Button_Reset", "Button_Done"];
        string[] titles = Words.Each(SettingsTexts.EditorButtons);
        UiButtonStyle[] styles = [UiButtonStyle.Success, UiButtonStyle.Ghost, UiButtonStyle.Secondary, UiButtonStyle.Primary];
        var actions = new UiButton[4];
        // Buttons of 170 at steps of 180 start at 24, 204, 384 and 564; the last ends at 734,
        // inside the bar's 760.
        for (int i = 0; i < 4; i++)
        {
            actions[i] = bar.AddChild(UiKit.Button(names[i], titles[i], styles[i], 170, 52));
            actions[i].Position = new Vector2(24 + i * 180, 62);
        }

        var drag = new List<DragUI>();
        // The starting place is looked up by the kind's enum value, not by its row in the table,
        // so rows may be reordered, but a new kind needs an entry in DefaultLayout.
        foreach (var (kind, icon, size) in Buttons)
        {
            var b = root.AddChild(new UiButton("Drag_" + kind, "", UiButtonStyle.Secondary) { Size = new Vector2(size, size), Icon = TouchIcons.Get(icon), Alpha = 0.95f });
            drag.Add(new DragUI(kind, b, TouchLayoutEditor.CanvasSize));
            DragUI.Place(b, DragUI.DefaultLayout[(int)kind], TouchLayoutEditor.CanvasSize);
        }

        var o = new SceneObject("TouchLayoutEditor", parent);
        // Above the settings panels, which sort at 30, so the editor covers the window it was
        // opened from.
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 40;
        var editor = o.AddComponent(new TouchLayoutEditor { buttons = drag.ToArray(), status = status });
        actions[0].Click.Set(editor.Apply);
        actions[1].Click.Set(editor.Cancel);
        actions[2].Click.Set(editor.ResetLayout);
        actions[3].Click.Set(editor.ExitControlSettings);
        o.SetActive(false);
        return o;
    }
}
