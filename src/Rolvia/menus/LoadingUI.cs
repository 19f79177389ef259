using System.Collections;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The level loading screen ("2_LoadingGame"): the level's picture and name, and a bar that follows
/// both the game scene's load and the placing of the level's static pieces (a new run starts here,
/// so the last level's pieces go first). The music fades with the bar; at the end a black cover
/// is left over the game scene and lifts by itself.
/// </summary>
public sealed class LoadingUI : SceneLoader
{
    public const string SceneName = "2_LoadingGame";

    public int loadProgress;
    public UiProgressBar? loadingProgressSlider;
    public bool loadFromPlayerprefs = true;
    public string loadToScene = "";
    public UiText? levelName;
    public BGMManager? BGMManager;
    public UiLoader? mapBGLoader;
    /// <summary>The cover left over the game scene (made when the scene is let in).</summary>
    public AutoBlackTo? blackToCanvas;

    protected override float Step => 1f;
    protected override float FinalStep => 0.5f;

    protected override void Awake() => LevelStatus.startCloseLight = false;

    protected override void Start()
    {
        if (loadingProgressSlider != null) loadingProgressSlider.Value = 0;
        string mapId = Prefs.GetString(PrefsKeys.NextMapID);
        if (mapBGLoader != null) mapBGLoader.Texture = LevelPictures.Icon(mapId);
        targetScene = loadFromPlayerprefs ? Prefs.GetString(PrefsKeys.TargetScene) : loadToScene;
        if (levelName != null) levelName.Text = Prefs.GetString(PrefsKeys.NextLevelName);
        BGMManager = BGMManager.Ensure();
        // Whatever led here (the menu, the next level, a save point), this is a new run of a course.
        StaticPieceLoader.DestroyAll();
        ClassState.ResetRun();
        StartCoroutine(PreLoadItems());
        LoadGame();
    }

    public IEnumerator PreLoadItems() =>
        StaticPieceLoader.PreLoadItems(Prefs.GetString(PrefsKeys.TargetFilePath), p => loadProgress = Math.Max(loadProgress, p));

    protected override int Target(SceneLoad load) => (int)(load.Progress * loadProgress);

    protected override bool Ready(SceneLoad load) => load.Progress >= 0.9f && loadProgress >= 100;

    protected override void Show()
    {
        if (loadingProgressSlider != null) loadingProgressSlider.Value = displayProgress;
        BGMManager?.SetBGMVolume((100f - displayProgress) * StaticSettings.BGMAudioValue * 0.01f);
    }


    protected override IEnumerator Finish()
    {
        ClearRunKeys();
        MapLoader.isRestarted = false;
        isFinishedLoading = true;
        BGMManager?.SwitchBGM(0);
        Prefs.Save();
        blackToCanvas = AutoBlackTo.Make();
        yield break;
    }
}
