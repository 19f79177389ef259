using System.Collections;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The boot loader: makes the data folders, picks the first real scene ("1_MainMenu" when the user
/// data file holds a player, "0_Start" otherwise), waits five seconds on the title (a key or a click
/// goes on at once), starts the menu music, fills its bar two points a frame and turns the screen
/// white before the scene appears.
/// </summary>
public sealed class LoadingToMainMenu : SceneLoader
{
    public const float WaitSeconds = 5f, MusicSeconds = 5.5f;

    public UiSlider? slider;
    public UiImage? whiteImage;
    public bool isLoading, canLoading;
    public BGMManager? BGMManager;
    public SceneObject? FinishedAudio;

    protected override float Step => 2f;
    protected override float FinalStep => 2f;

    protected override void Awake() => CreateFolders();

    protected override void Start()
    {
        Time.TimeScale = 1f;
        StaticSettings.RefreshAll();
        targetScene = UserRecord.Exists ? LevelExit.MainMenuScene : StartUI.SceneName;
        Invoke(nameof(OpenLoading), WaitSeconds);
        Invoke(nameof(StartBGM), MusicSeconds);
    }

    public static void CreateFolders() => SaveData.CreateFolders();

    public void OpenLoading() => canLoading = true;

    public void StartBGM() => (BGMManager ?? BGMManager.BGMManagerStatic)?.ChangeBGMType((int)BGMManager.BGMType.MainMenu);

    protected override void Update()
    {
        // Nobody has to sit through the title: a key or a click goes on.
        if (!canLoading && SceneObject.Engine.Input.AnyKeyDown)
        {
            CancelInvoke(nameof(OpenLoading));
            OpenLoading();
        }
        if (!canLoading || isLoading) return;
        if (slider != null) slider.Visible = true;
        isLoading = true;
        LoadGame();
    }

    protected override void Show()
    {
        if (slider != null) slider.Value = displayProgress / 100f;
    }

    protected override IEnumerator Finish()
    {
        ClearRunKeys();
        FinishedAudio?.SetActive(true);
        isFinishedLoading = true;
        if (IsInvoking(nameof(StartBGM))) { CancelInvoke(nameof(StartBGM)); StartBGM(); }
        if (whiteImage == null) yield break;
        whiteImage.Visible = true;
        for (int i = 1; i <= 20; i++)
        {
            whiteImage.Color = Color.White.WithAlpha(i * 0.05f);
            yield return null;
        }
    }
}
