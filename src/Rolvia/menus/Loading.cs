using System.Collections;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The plain loading screen: loads "TargetScene" (or the scene set on it) half a point a frame,
/// shows the percentage and the level's name, and fades the music out as the bar fills.
/// </summary>
public sealed class Loading : SceneLoader
{
    public UiSlider? slider;
    public UiText? text;
    public bool loadFromPlayerprefs = true;
    public string loadToScene = "";
    public UiText? levelNameText;
    public BGMManager? BGMManager;

    protected override float Step => 0.5f;
    protected override float FinalStep => 0.5f;

    protected override void Awake()
    {
        slider ??= GetComponentInChildren<UiPanel>()?.Ui.FindDescendant("Slider") as UiSlider;
        targetScene = loadFromPlayerprefs ? Prefs.GetString(PrefsKeys.TargetScene) : loadToScene;
        if (levelNameText != null) levelNameText.Text = Prefs.GetString(PrefsKeys.NextLevelName);
        BGMManager = BGMManager.Ensure();
    }

    protected override void Start() => LoadGame();

    protected override void Show()
    {
        if (slider != null) slider.Value = displayProgress / 100f;
        if (text != null) text.Text = displayProgress.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "%";
        BGMManager?.SetBGMVolume(100f - displayProgress);
    }

    protected override IEnumerator Finish()
    {
        ClearRunKeys();
        MapLoader.isRestarted = false;
        isFinishedLoading = true;
        BGMManager?.SwitchBGM(0);
        yield break;
    }
}
