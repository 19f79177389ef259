using System.Collections;
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The compact score panel shown at the end of a run: run score, life and durability bonuses, the
/// total and the clear time, with its own best score and best time per level.
/// </summary>
public sealed class CalculateScore : Component
{
    public const string RecordPath = SaveData.CompactRecords;

    public UiText? currentScoreText;
    public UiText? timeText;
    public UiText? lifeScoreText;
    public UiComponent? lifeList;
    public UiImage?[] lifeImages = new UiImage?[10];
    public UiText? durabilityScoreText;
    public UiText? totalScoreText;
    public UiSlider? durabilitySlider;
    public UiText? levelName;
    public MapLoader? mapLoader;
    public SceneObject? NewScore, NewSpeed;
    public int currentLifeCount;
    public Color lifeNotActiveColor;
    public int lifeConvertToScoreRate = 400;
    public float lifeScore, durabilityScore;
    public int totalScore;
    public int finalTimeMS;
    public string MapID = "";
    public bool isAlreadyHaveHS;

    /// <summary>The compact rule: added in single precision, then cut once.</summary>
    public static (float life, float durability, int total) Compact(int lives, float runScore, float durability)
    {
        float l = lives * 400f;
        float d = durability * 4.0f;
        float sum = runScore + l;
        sum += d;
        return (l, d, (int)sum);
    }

    // Each activation is one showing: the run has ended and its numbers are final.
    protected override void OnEnable()
    {
        isAlreadyHaveHS = false;
        mapLoader ??= SceneObject.Find(MapLoader.ObjectName)?.GetComponent<MapLoader>();
        MapID = mapLoader?.MapID ?? "";
        LevelStatus.disableESCkey = true;
        if (levelName != null) levelName.Text = mapLoader?.LevelName ?? "";
        lifeConvertToScoreRate = 400;
        // Written as bytes would be; components above 1 saturate, so the held lives show opaque white.
        lifeNotActiveColor = new Color(255f, 255f, 255f, 50f);
        if (timeText != null) timeText.Text = UIController.TimeText(LevelStatus.levelTimeMinutes, LevelStatus.levelTimeSeconds, LevelStatus.levelTimeMS);
        if (lifeList != null)
            for (int i = 0; i < 10; i++) lifeImages[i] = lifeList.GetChild((i + 1).ToString()) as UiImage;
        currentLifeCount = LevelStatus.life;
        for (int i = 0; i < Math.Min(currentLifeCount, 10); i++)
            if (lifeImages[i] is { } img) img.Color = Saturate(lifeNotActiveColor);
        if (durabilitySlider != null) durabilitySlider.Value = BallStatus.durability / 100f;

        (lifeScore, durabilityScore, totalScore) = Compact(LevelStatus.life, LevelStatus.score, BallStatus.durability);
        if (lifeScoreText != null) lifeScoreText.Text = string.Format("SCORE: {0:F0}", lifeScore);
        if (durabilityScoreText != null) durabilityScoreText.Text = string.Format("SCORE: {0:F0}", durabilityScore);
        if (currentScoreText != null) currentScoreText.Text = string.Format("SCORE: {0:F0}", LevelStatus.score);
        if (totalScoreText != null) totalScoreText.Text = totalScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        finalTimeMS = LevelStatus.levelFullTimeMS;
        Recorder.RunEnded(finalTimeMS, totalScore);

        // A record that cannot be read counts as none: the run's numbers become the record.
        if (!SaveData.TryRead(SaveData.CompactBestScoreKey(MapID), out int bestScore, RecordPath) || bestScore < totalScore) AddToLocalHSRanking();
        if (SaveData.TryRead(SaveData.CompactBestTimeKey(MapID), out int bestTime, RecordPath) && finalTimeMS >= bestTime) return;
        AddToLocalSRRanking();
    }

    private static Color Saturate(Color c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f));

    public void AddToLocalHSRanking()
    {
        NewScore?.SetActive(true);
        SaveData.Write(SaveData.CompactBestScoreKey(MapID), totalScore, RecordPath);
        Log.Line("NewScore!" + totalScore);
        isAlreadyHaveHS = true;
    }

    public void AddToLocalSRRanking()
    {
        if (!isAlreadyHaveHS) NewSpeed?.SetActive(true);
        SaveData.Write(SaveData.CompactBestTimeKey(MapID), finalTimeMS, RecordPath);
        Log.Line("NewSpeed!" + finalTimeMS);
    }

    public void ExitToMenu() => LevelExit.ToMainMenu(1f);
}

/// <summary>A new-record badge: fades in over twenty frames while it scales up to its full size.</summary>
public sealed class NewScoreAnim : Component
{
    public UiImage? newScoreImage;

    /// <summary>The badge's look lives in a UI panel; the image is its root's "Badge" child.</summary>
    protected override void Awake() => newScoreImage ??= GetComponent<UiPanel>()?.Ui.FindDescendant("Badge") as UiImage;

    protected override void Start()
    {
        Transparent();
        Scale();
    }

    public void Transparent() => StartCoroutine(Fade());

    public void Scale() => Tween.ScaleTo(SceneObject, Vector3.One, 0.6f);

    private IEnumerator Fade()
    {
        for (int i = 1; i <= 20; i++)
        {
            if (newScoreImage != null) newScoreImage.Color = Color.White.WithAlpha(i * 0.05f);
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
