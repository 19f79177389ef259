using System.Numerics;
using System.Security.Cryptography;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// A ghost record read once into arrays: sample n is the ball's pose at run time 10 × n hundredths,
/// with the ball type from the samples where it changed. Files are outside input once written, so
/// <see cref="Open"/> refuses anything it cannot trust (garbled, truncated, hand-edited into NaN,
/// another level's) with one log line, and the level then plays without a ghost.
/// </summary>
public sealed class GhostRecord
{
    /// <summary>The format written by this game; older files lack "GhostFormat" and read as 0.</summary>
    public const int FormatVersion = 1;
    public const string FormatKey = "GhostFormat";
    public const string FingerprintKey = "CourseFingerprint";
    public const string LevelKey = "LevelID";
    public const string PlayerKey = "PlayerID";
    public const string PlayerNameKey = "CurrentPlayerName";
    public const string TimeKey = "TimeMS";
    public const string ScoreKey = "Score";
    public const string SaveTimeKey = "SaveTime";
    public const string TransformPrefix = "Transform";
    public const string BallTypePrefix = "BallType";

    /// <summary>A 10-minute run has 6,000 samples; anything past an hour of samples is not a record we wrote.</summary>
    public const int MaxSamples = 36_000;

    public string Path { get; }
    public string LevelID { get; private set; } = "";
    public string PlayerID { get; private set; } = "";
    public string PlayerName { get; private set; } = "";
    public int TimeMS { get; private set; }
    public int Score { get; private set; }
    public string SaveTime { get; private set; } = "";
    public int Format { get; private set; }
    public string Fingerprint { get; private set; } = "";

    /// <summary>How many samples play: from 0 up to the first gap.</summary>
    public int SampleCount { get; private set; }
    private Vector3[] positions = Array.Empty<Vector3>();
    private Quaternion[] rotations = Array.Empty<Quaternion>();
    // -1 where the type did not change at that sample.
    private sbyte[] ballTypes = Array.Empty<sbyte>();

    private GhostRecord(string path) => Path = path;

    /// <summary>
    /// Reads the record at <paramref name="path"/> in the data folder, or null (and one log line) when it
    /// is missing, unreadable, of an unknown future format, or recorded on another level than <paramref name="levelId"/>.
    /// </summary>
    public static GhostRecord? Open(string path, string levelId)
    {
        try
        {
            if (!KeyedFile.FileExists(path)) return null;
            var file = new KeyedFileCache(path);
            var r = new GhostRecord(path);
            r.Format = file.Load(FormatKey, 0);
            if (r.Format > FormatVersion)
            {
                Log.Line($"Ghost '{path}' refused: format {r.Format} is newer than this game's {FormatVersion}");
                PlayerNotice.Once("ghost-format:" + path, "A ghost was recorded by a newer version of the game and cannot be played.",
                    "此幽灵记录来自更新版本的游戏，无法播放。");
                return null;
            }
            r.LevelID = file.Load(LevelKey, "");
            if (r.LevelID != levelId)
            {
                Log.Line($"Ghost '{path}' ignored: it was recorded on level '{Printable(r.LevelID)}', not '{levelId}'");
                return null;
            }
            if (!file.KeyExists(TimeKey) || !file.KeyExists(ScoreKey))
            {
                Log.Line($"Ghost '{path}' refused: it has no \"{TimeKey}\" or \"{ScoreKey}\" (an unfinished record)");
                return null;
            }
            r.TimeMS = file.Load<int>(TimeKey);
            r.Score = file.Load<int>(ScoreKey);
            r.SaveTime = file.Load(SaveTimeKey, "");
            r.PlayerID = file.Load(PlayerKey, "");
            r.PlayerName = file.Load(PlayerNameKey, "");
            r.Fingerprint = file.Load(FingerprintKey, "");
            if (r.TimeMS < 0) { Log.Line($"Ghost '{path}' refused: negative time {r.TimeMS}"); return null; }
            return r.ReadSamples(file) ? r : null;
        }
        catch (Exception e) when (e is KeyedFileException or IOException or UnauthorizedAccessException or UnsafePathException)
        {
            Log.Line($"Ghost '{path}' refused: {e.Message}");
            return null;
        }
    }

    private bool ReadSamples(KeyedFileCache file)
    {
        int n = 0;
        while (n < MaxSamples && file.KeyExists(TransformPrefix + n)) n++;
        if (n == 0)
        {
            Log.Line($"Ghost '{Path}' refused: it holds no samples");
            return false;
        }
        positions = new Vector3[n];
        rotations = new Quaternion[n];
        ballTypes = new sbyte[n];
        for (int i = 0; i < n; i++)
        {
            var t = file.Load<TransformRecord>(TransformPrefix + i);
            if (!Finite(t.Position) || !Finite(t.Rotation) || t.Position.Length() > 100_000f)
            {
                Log.Line($"Ghost '{Path}' refused: sample {i} is not a place on a course");
                return false;
            }
            positions[i] = t.Position;
            rotations[i] = t.Rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(t.Rotation) : Quaternion.Identity;
            string typeKey = BallTypePrefix + i;
            ballTypes[i] = file.KeyExists(typeKey) ? (sbyte)Math.Clamp(file.Load<int>(typeKey), -1, 7) : (sbyte)-1;
        }
        SampleCount = n;
        // A record with a gap plays up to the gap; say so, since the rest of the file is never seen.
        foreach (var key in file.GetKeys())
            if (key.StartsWith(TransformPrefix, StringComparison.Ordinal) && int.TryParse(key.AsSpan(TransformPrefix.Length), out int k) && k > n)
            {
                Log.Line($"Ghost '{Path}': samples stop at {n - 1} (a gap before sample {k}); it plays up to the gap");
                break;
            }
        return true;
    }

    /// <summary>
    /// The pose at level time <paramref name="t"/> (hundredths): sample t / 10 and the next, mixed by
    /// (t mod 10) / 10. False when either sample is missing — before the record or past its end.
    /// </summary>
    public bool TryPose(int t, out Vector3 position, out Quaternion rotation)
    {
        int n = t / 10;
        if (t < 0 || n + 1 >= SampleCount)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }
        float f = (t % 10) / 10f;
        position = Vector3.Lerp(positions[n], positions[n + 1], f);
        rotation = Quaternion.Normalize(Quaternion.Lerp(rotations[n], rotations[n + 1], f));
        return true;
    }

    /// <summary>
    /// Puts <paramref name="target"/> at run time <paramref name="t"/>, with the two samples around it
    /// in <paramref name="up"/> and <paramref name="down"/>, and gives the ball type that starts at that
    /// sample (-1 where none does). False, and nothing moved, before the record or past its end.
    /// </summary>
    public bool Place(int t, Transform target, Transform? up, Transform? down, out int ballType)
    {
        ballType = -1;
        if (!TryPose(t, out var pos, out var rot)) return false;
        int n = t / 10;
        if (up != null) (up.Position, up.Rotation) = Sample(n);
        if (down != null) (down.Position, down.Rotation) = Sample(n + 1);
        target.SetPositionAndRotation(pos, rot);
        ballType = BallTypeAt(n);
        return true;
    }

    /// <summary>The stored pose of sample <paramref name="n"/>.</summary>
    public (Vector3 position, Quaternion rotation) Sample(int n) => (positions[n], rotations[n]);

    /// <summary>The ball type that starts at sample <paramref name="n"/>, or -1 where it did not change.</summary>
    public int BallTypeAt(int n) => n >= 0 && n < SampleCount ? ballTypes[n] : -1;

    /// <summary>Whether the course file changed since the run was recorded (records without a fingerprint can't tell).</summary>
    public bool RecordedOnOtherCourse(string currentFingerprint) =>
        Fingerprint.Length > 0 && currentFingerprint.Length > 0 && Fingerprint != currentFingerprint;

    /// <summary>
    /// A short digest of the map file a run is played on, built-in or custom, so a ghost knows whether
    /// its course has changed since. Empty when the file cannot be read.
    /// </summary>
    public static string CourseFingerprint(string targetFilePath)
    {
        try
        {
            bool builtIn = BuiltInResources.FileExists(MapPaths.ResolveBuiltIn(targetFilePath));
            byte[] bytes = builtIn
                ? KeyedFile.LoadRawBytes(MapPaths.ResolveBuiltIn(targetFilePath), KeyedFileSettings.BuiltIn)
                : KeyedFile.LoadRawBytes(targetFilePath);
            return Convert.ToHexString(SHA256.HashData(bytes), 0, 12);
        }
        catch (Exception e) when (e is KeyedFileException or IOException or UnauthorizedAccessException or UnsafePathException or ArgumentException)
        {
            return "";
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static string Printable(string s) =>
        s.Length > 40 || s.Any(char.IsControl) ? new string(s.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray()) : s;
}
