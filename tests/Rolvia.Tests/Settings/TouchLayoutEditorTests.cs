/*
 * Builds a touch layout editor in a headless scene and drives it through simulated drags,
 * comparing two copies of the button positions: the live list in DragUI.currentPosList and the
 * array kept in the settings file. Drags and resets touch the live list, Apply writes it to the
 * file, and Cancel goes back from the file to the live list. The last test works without the
 * editor's own calls and checks when DragUIApply hands a stored layout to on-screen buttons.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Settings;

/// <summary>The touch layout editor: first use, drag, apply, cancel and reset.</summary>
public sealed class TouchLayoutEditorTests : HeadlessFixture
{
    private readonly TouchLayoutEditor editor;

    public TouchLayoutEditorTests()
    {
        editor = TouchLayoutScreens.BuildEditor(new SceneObject("Parent").Transform).GetComponent<TouchLayoutEditor>()!;
    }

    /// <summary>
    /// Reads the settings file again on each use, so an assertion sees what was really saved and
    /// not a list held in memory.
    /// </summary>
    private static Vector3[] Stored => KeyedFile.Load<Vector3[]>(SettingsKeys.ButtonPositionList, SaveData.Settings);

    /// <summary>
    /// Grab and drop carry the same 0.01 offset, so the button lands on the target only if the
    /// editor keeps the distance between pointer and centre. For a target of (0.4, 0.3) the pointer
    /// ends at (0.41, 0.31), yet the button must end at (0.4, 0.3) within 0.001.
    /// </summary>
    private void Drag(DragUIType kind, Vector3 to)
    {
        var b = editor.buttons.First(x => x.uiType == kind);
        var from = DragUI.PositionOf(b.rectTransform, TouchLayoutEditor.CanvasSize);
        b.OnBeginDrag(from + new Vector3(0.01f, 0.01f, 0));   // grabbed a little off its centre
        b.OnDrag(to + new Vector3(0.01f, 0.01f, 0));
        b.OnEndDrag();
    }

    private static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-3f, $"{want} != {got}");

    [Fact]
    public void First_use_stores_the_editor_layout_and_apply_saves_a_drag()
    {
        Assert.False(KeyedFile.KeyExists(SettingsKeys.ButtonPositionList, SaveData.Settings));
        editor.Open(null);
        Assert.Equal(7, Stored.Length);
        for (int i = 0; i < 7; i++) Near(DragUI.DefaultLayout[i], Stored[i]);

        var to = new Vector3(0.4f, 0.3f, 0);
        Drag(DragUIType.Left, to);
        Near(to, DragUI.currentPosList[(int)DragUIType.Left]);
        Near(DragUI.DefaultLayout[(int)DragUIType.Left], Stored[(int)DragUIType.Left]); // nothing saved before apply
        editor.Apply();
        Near(to, Stored[(int)DragUIType.Left]);

        // Opened again, the editor shows the saved layout.
        editor.ExitControlSettings();
        editor.Open(null);
        Near(to, DragUI.PositionOf(editor.buttons[(int)DragUIType.Left].rectTransform, TouchLayoutEditor.CanvasSize));
    }

    [Fact]
    public void Cancel_returns_to_the_saved_layout_and_reset_to_the_default_until_applied()
    {
        editor.Open(null);
        var saved = new Vector3(0.6f, 0.4f, 0);
        Drag(DragUIType.Up, saved);
        editor.Apply();

        // This drag is not applied, so Cancel must return to the applied (0.6, 0.4), neither to
        // (0.2, 0.2) nor to the default.
        Drag(DragUIType.Up, new Vector3(0.2f, 0.2f, 0));
        editor.Cancel();
        Near(saved, DragUI.currentPosList[0]);
        Near(saved, DragUI.PositionOf(editor.buttons[0].rectTransform, TouchLayoutEditor.CanvasSize));

        editor.ResetLayout();
        Near(DragUI.DefaultLayout[0], DragUI.currentPosList[0]);
        editor.Cancel();
        Near(saved, DragUI.currentPosList[0]);

        editor.ResetLayout();
        editor.Apply();
        Near(DragUI.DefaultLayout[0], Stored[0]);
    }

    [Fact]
    public void Without_an_up_button_the_layout_is_not_applied()
    {
        // The stored centre differs from the button's own anchor (0.1, 0.9), so it shows at once
        // whether the layout was applied.
        var layout = Enumerable.Repeat(new Vector3(0.5f, 0.5f, 0), 7).ToArray();
        KeyedFile.Save(SettingsKeys.ButtonPositionList, layout, SaveData.Settings);
        var down = new SceneObject("Down");
        var button = down.AddComponent(new OnScreenButton { anchor = new Vector2(0.1f, 0.9f) });
        down.AddComponent(new DragUIApply { uiType = DragUIType.Down });
        Host.Frames(1);
        Assert.Same(button, DragUIApply.AllDragApplyUIList[(int)DragUIType.Down]);
        DragUIApply.UpdateButtonPos();
        Assert.Equal(new Vector2(0.1f, 0.9f), button.anchor);

        // With an Up button registered after one more frame, the same call now moves the Down
        // button.
        var up = new SceneObject("Up");
        up.AddComponent(new OnScreenButton());
        up.AddComponent(new DragUIApply { uiType = DragUIType.Up });
        Host.Frames(1);
        DragUIApply.UpdateButtonPos();
        Assert.Equal(new Vector2(0.5f, 0.5f), button.anchor);
    }
}
