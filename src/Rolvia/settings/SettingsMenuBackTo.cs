using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The settings canvas: a main page with the four sub-pages data, audio, control and graphics.
/// Escape or B (or the close button) closes the open sub-page; with none open it leaves the canvas for
/// <see cref="FromCanvas"/>, the pause menu in a level or the menu it was opened from.
/// </summary>
public sealed class SettingsMenuBackTo : Component
{
    public SettingsSubPage? EventSysAndESCData;
    public SettingsSubPage? EventSysAndESCAudio;
    public SettingsSubPage? EventSysAndESCControl;
    public SettingsSubPage? EventSysAndESCGraphic;
    public SceneObject? FromCanvas;
    /// <summary>The canvas belongs to a level's pause screen.</summary>
    public bool inGameSettings;

    /// <summary>The frame in which the canvas was left with Escape: that Escape is spent, it must not also resume the level.</summary>
    public static int closedOnFrame = -1;

    /// <summary>Builds this canvas again, for a change of language while a level runs.</summary>
    public Func<SceneObject>? rebuild;

    /// <summary>The menu was rebuilt for a new language chosen here: its settings open again, as the player left them.</summary>
    public static bool reopenAfterLanguage;

    private SettingsSubPage?[] Pages => [EventSysAndESCData, EventSysAndESCAudio, EventSysAndESCControl, EventSysAndESCGraphic];

    protected override void Awake() => StaticSettings.RefreshAll();

    public void OpenSettingsCanvas()
    {
        FromCanvas?.SetActive(false);
        SceneObject.SetActive(true);
        foreach (var p in Pages) if (p is { IsActive: true }) p.OpenEventSys();
        if (inGameSettings) LevelStatus.disableESCkey = true;
    }

    /// <summary>Closes the first open sub-page (data, audio, control, graphics), or leaves the canvas.</summary>
    public void BackToFromCanvas()
    {
        foreach (var p in Pages)
            if (p is { IsActive: true })
            {
                p.OpenEventSys();
                return;
            }
        FromCanvas?.SetActive(true);
        SceneObject.SetActive(false);
        if (inGameSettings) LevelStatus.disableESCkey = false;
    }

    /// <summary>
    /// Makes <paramref name="lang"/> the language and keeps it. The menu is built again in it and
    /// these settings reopen; in a level the run goes on, so only this window is built again and
    /// the level's other texts follow from its next screen.
    /// </summary>
    public void ChooseLanguage(SwitchLanguage.language lang)
    {
        if (lang == SwitchLanguage.currentLanguage) return;
        SwitchLanguage.Choose(lang);
        if (!inGameSettings)
        {
            reopenAfterLanguage = true;
            ChapterList.RebuildInLanguage(SceneObject.Engine);
            return;
        }
        if (rebuild == null) return;
        var fresh = rebuild();
        if (FromCanvas?.GetComponent<PauseUI>() is { } pause && pause.settingsUIDesktop == SceneObject) pause.settingsUIDesktop = fresh;
        fresh.GetComponent<SettingsMenuBackTo>()!.OpenSettingsCanvas();
        SceneObject.Destroy(SceneObject);
    }

    protected override void Update()
    {
        // The touch layout editor above the canvas has the keys while it is open.
        if (GetComponentInChildren<TouchLayoutEditor>(includeInactive: true) is { } editor && (editor.IsOpen || editor.closedOnFrame == Time.FrameCount)) return;
        var open = Pages.FirstOrDefault(p => p is { IsActive: true });
        if (open != null && open.HandleKeys()) return;
        // Escape, or B on a gamepad, as everywhere in the menus.
        if (!MenuKeys.TakeBack()) return;
        bool leaving = open == null;
        BackToFromCanvas();
        if (leaving) closedOnFrame = Time.FrameCount;
    }

    /// <summary>Whether this frame's Escape was spent leaving the settings.</summary>
    public static bool EscapeSpent => closedOnFrame == Time.FrameCount;
}
