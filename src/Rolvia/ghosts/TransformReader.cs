using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The ghost ball that races the player: it follows the level's stored run of the chosen kind
/// (speed-run, bounce or 45-degree) by the player's own run timer, so both start together and the
/// gap between them is the gap in time. It has no clock of its own.
/// </summary>
public sealed partial class TransformReader : Component
{
    public KeyedFileCache? recordFile;
    public string levelID = "";
    public Transform? up, down;
    public GE.BallType currentBalltype, preBalltype;
    public SceneObject?[] Balls = new SceneObject?[7];
    public GhostType ghostType;

    /// <summary>The record played, read once at start; null when no ghost plays.</summary>
    public GhostRecord? Record { get; private set; }
    /// <summary>The course changed since the ghost was recorded.</summary>
    public bool FromOlderCourse { get; private set; }

    protected override void Start()
    {
        levelID = SceneObject.Find(MapLoader.ObjectName)?.GetComponent<MapLoader>()?.MapID ?? levelID;
        int mode = Prefs.GetInt(PrefsKeys.GhostMode);
        ghostType = mode < 5 ? (GhostType)Math.Max(mode, -1) : GhostType.none;
        currentBalltype = preBalltype = MapLoader.initialBallType;
        switch (mode)
        {
            case 0 or >= 5:
                Log.Line("NONE");
                SceneObject.SetActive(false);
                return;
            case 1 or < 0:
                Log.Line("CloseAll");
                SceneObject.SetActive(false);
                return;
        }
        (string prefix, string line) = ghostType switch
        {
            GhostType.sr => ("SR", "SR"),
            GhostType.bo => ("BO", "BO"),
            _ => ("45", "45"),
        };
        var path = SaveData.Ghost(prefix, levelID);
        Record = KeyedFile.FileExists(path) ? GhostRecord.Open(path, levelID) : null;
        if (Record == null)
        {
            Log.Line(line + "-");
            // Chosen to race a ghost, a player who sees none would think the mode broken.
            PlayerNotice.Hint("ghost-none:" + path, "No ghost to race on this course yet: reach the goal once and your best run rolls beside you.",
                "此赛道没有幽灵记录：到达终点后，最快的记录会与你比赛。");
            SceneObject.SetActive(false);
            return;
        }
        Log.Line(line);
        recordFile = null; // read once into the record's arrays; nothing more is loaded while playing
        string course = Prefs.GetString(PrefsKeys.TargetFilePath);
        FromOlderCourse = Record.RecordedOnOtherCourse(GhostRecord.CourseFingerprint(course));
        // Easy and hard runs share the ghost files, so a mismatch may only mean the other variant of the course.
        string other = course.Contains("EZ", StringComparison.Ordinal) ? course.Replace("EZ", "", StringComparison.Ordinal) : course.Replace(MapPaths.Extension, "EZ" + MapPaths.Extension, StringComparison.Ordinal);
        if (FromOlderCourse && GhostRecord.CourseFingerprint(other) == Record.Fingerprint)
            PlayerNotice.Hint("ghost-variant:" + path, "This ghost was recorded on the other difficulty of this course.",
                "此幽灵记录于该赛道的另一难度。");
        else if (FromOlderCourse)
            PlayerNotice.Hint("ghost-older:" + path, "This ghost was recorded on an older version of this course.",
                "此幽灵记录于该赛道的旧版本。");
        ShowType(currentBalltype);
        PlaceAt(LevelStatus.levelFullTimeMS);
    }

    protected override void FixedUpdate() => PlaceAt(LevelStatus.levelFullTimeMS);

    /// <summary>Moves the ghost to run time <paramref name="t"/>; before the record or past its end it stays where it was.</summary>
    public void PlaceAt(int t)
    {
        if (Record == null || !Record.Place(t, Transform, up, down, out int type)) return;
        if (type >= 0)
        {
            currentBalltype = (GE.BallType)Math.Min(type, 7);
            if (type <= 6 && currentBalltype != preBalltype) ShowType(currentBalltype);
        }
    }

    private void ShowType(GE.BallType t)
    {
        for (int i = 0; i < Balls.Length; i++) Balls[i]?.SetActive(i == (int)t);
        preBalltype = t;
    }
}
