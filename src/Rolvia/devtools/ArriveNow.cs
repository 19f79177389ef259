using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// A developer's way to the result screen without playing: once the life has started, every save
/// point counts as taken and the ball is set down on the destination. The run is scored as it stands.
/// </summary>
public sealed class ArriveNow : Component
{
    private bool placed;

    /// <summary>Opens built-in course <paramref name="course"/> and sends its ball to the end.</summary>
    public static void Open(int course)
    {
        var engine = Engine.Current;
        string scene = LevelLauncher.Prepare(course, easy: false);
        void Loaded(Scene s)
        {
            engine.Scenes.SceneLoaded -= Loaded;
            new SceneObject("ArriveNow").AddComponent<ArriveNow>();
        }
        engine.Scenes.SceneLoaded += Loaded;
        engine.Scenes.FadeAndLoad(scene, Color.Black, 2f);
    }

    protected override void Update()
    {
        if (placed || !LevelStatus.canMove) return;
        var destination = SceneObject.FindObjectOfType<Destination>();
        var ball = BallSwitcher.currentBallObject?.GetComponent<Rigidbody>();
        if (destination == null || ball == null) return;
        placed = true;
        // A moment of rolling first, so the run has a time.
        LevelStatus.levelFullTimeMS = Math.Max(LevelStatus.levelFullTimeMS, 4321);
        LevelStatus.SplitTime();
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, LevelStatus.savePointCount);
        ball.Velocity = Vector3.Zero;
        ball.Position = destination.Transform.Position + new Vector3(0, 0.6f, 0);
    }
}
