using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The touch layout editor's canvas: the seven buttons of the arrow-key touch scheme, dragged with the
/// mouse (or a finger), then applied, cancelled or reset. Closing it copies the stored layout onto the
/// level's buttons.
/// </summary>
public sealed class TouchLayoutEditor : Component
{
    public static readonly Vector2 CanvasSize = new(1280, 720);

    public DragUI[] buttons = [];
    public UiText? status;
    private ControlSettingsPage? returnTo;
    private Action? onClosed;

    /// <summary>The frame the editor was closed with Escape: the settings canvas must not spend that Escape again.</summary>
    public int closedOnFrame = -1;

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Open(ControlSettingsPage? from, Action? closed = null)
    {
        returnTo = from;
        onClosed = closed;
        if (from != null) from.Page.Visible = false;
        SceneObject.SetActive(true);
        foreach (var b in buttons) DragUI.Place(b.rectTransform, DragUI.DefaultLayout[(int)b.uiType], CanvasSize);
        DragUI.isStart = false;
        DragUI.StartEditor(CanvasSize);
        Say(SettingsTexts.EditorStart);
    }

    public void Apply()
    {
        DragUI.ApplyAllButton();
        DragUI.StartEditor(CanvasSize);
        Say(SettingsTexts.EditorSaved);
    }

    public void Cancel()
    {
        DragUI.Cancel(CanvasSize);
        DragUI.StartEditor(CanvasSize);
        Say(SettingsTexts.EditorReverted);
    }

    public void ResetLayout()
    {
        DragUI.ResetAllButton(CanvasSize);
        Say(SettingsTexts.EditorDefault);
    }

    /// <summary>Closes the editor and copies the stored layout onto the level's buttons.</summary>
    public void ExitControlSettings()
    {
        SceneObject.SetActive(false);
        if (returnTo != null) returnTo.Page.Visible = true;
        StaticSettings.RefreshMobileControllerSettingsFromFile();
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        closedOnFrame = Time.FrameCount;
        ExitControlSettings();
    }

    private void Say(string text)
    {
        if (status != null) status.Text = text;
    }
}
