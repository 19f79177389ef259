using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The full replay of a level's stored run: the replay ball goes where the record says at the level
/// timer's count, and becomes the current ball so the camera follows it. Writing the timer's count
/// (the slider, the theatre's keys) moves the replay there.
/// </summary>
public sealed partial class RecordFullReader : Component
{
    public KeyedFileCache? recordFile;
    public string levelID = "";
    public Transform? up, down;
    public GE.BallType currentBalltype, preBalltype;
    public SceneObject?[] Balls = new SceneObject?[7];
    public BallSwitcher? BallSwitcher;
    public int timeMS;
    public int timeM, timeS, timeMs;
    public bool playEnd;
    public int FinalTimeMS, FinalScore;
    public string date = "";
    public string playerID = "";
    public UiText? finalTime, finalScore, finalDate, finalPlayer;

    /// <summary>Which stored run plays: "SR" (the fastest, as the level information page offers), "HS", "BO" or "45".</summary>
    public string ghostPrefix = "SR";

    public GhostRecord? Record { get; private set; }

    public static int ExchangeMStoM(int Ms) => Ms / 6000;
    public static int ExchangeMStoS(int Ms) => Ms % 6000 / 100;
    public static int ExchangeMStoMS(int Ms) => Ms % 6000 % 100;

    protected override void Start()
    {
        levelID = SceneObject.Find(MapLoader.ObjectName)?.GetComponent<MapLoader>()?.MapID ?? levelID;
        var path = SaveData.Ghost(ghostPrefix, levelID);
        Record = KeyedFile.FileExists(path) ? GhostRecord.Open(path, levelID) : null;
        if (Record == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        currentBalltype = preBalltype = MapLoader.initialBallType;
        BallSwitcher ??= GetComponent<BallSwitcher>();
        timeMS = FinalTimeMS = Record.TimeMS;
        FinalScore = Record.Score;
        date = Record.SaveTime;
        playerID = Record.PlayerID;
        if (finalTime != null) finalTime.Text = ReplayTexts.RunTime.Format(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", ExchangeMStoM(FinalTimeMS), ExchangeMStoS(FinalTimeMS), ExchangeMStoMS(FinalTimeMS)));
        if (finalDate != null) finalDate.Text = ReplayTexts.RunDate.Format(date);
        if (finalPlayer != null) finalPlayer.Text = ReplayTexts.RunPlayer.Format(playerID);
        if (finalScore != null) finalScore.Text = ReplayTexts.RunScore.Format(FinalScore);
        Show(currentBalltype);
        Step();
    }

    protected override void FixedUpdate() => Step();

    /// <summary>Places the replay at the level timer's count.</summary>
    public void Step()
    {
        int t = LevelStatus.levelFullTimeMS;
        timeM = ExchangeMStoM(t);
        timeS = ExchangeMStoS(t);
        timeMs = ExchangeMStoMS(t);
        int type = -1;
        playEnd = Record == null || !Record.Place(t, Transform, up, down, out type);
        if (type is >= 0 and <= 6) Show((GE.BallType)type);
    }

    private void Show(GE.BallType t)
    {
        currentBalltype = t;
        for (int i = 0; i < Balls.Length; i++) Balls[i]?.SetActive(i == (int)t);
        var look = Balls[(int)t];
        if (look != null && t == GE.BallType.IceBall) look.Transform.LocalScale = System.Numerics.Vector3.One;
        BallSwitcher.currentBall = t;
        BallSwitcher.currentBallObject = look;
        preBalltype = t;
    }
}
