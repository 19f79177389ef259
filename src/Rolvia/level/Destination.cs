using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The end of the course, placed by the map loader. It accepts the ball only once every save point
/// was taken; then it pulls the ball up, stops the timer and hands the run to the score panel.
/// </summary>
public sealed class Destination : Component
{
    /// <summary>From the ball's acceptance until the next life start: deaths are ignored, chasing score balls pay out.</summary>
    public static bool isInDestination;

    public LevelStatus? LevelStatus;
    public Template? lifeStartParticle;
    public Vector3 targetPosition;
    /// <summary>The arrival plays but the run is never completed (showcase destinations).</summary>
    public bool shouldDoNotArrive;
    /// <summary>How many times this destination accepted the ball.</summary>
    public int arrivals;

    protected override void Start()
    {
        LevelStatus ??= SceneObject.Find(global::Kelnort.Rolvia.LevelStatus.ObjectName)?.GetComponent<LevelStatus>();
        targetPosition = Transform.Position + new Vector3(0, 2, 0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // One arrival per life: the ball held in the volume may be reported again (a change of its
        // size or a bump of the tween), and each report would restart the arrival and end the run anew.
        if (isInDestination) return;
        if (Prefs.GetInt(PrefsKeys.AlreadyDeath) == 1 || global::Kelnort.Rolvia.LevelStatus.isGameOver) return;
        // A course that lets the ball fall straight in at the start is broken: end it rather than award it.
        if (global::Kelnort.Rolvia.LevelStatus.levelFullTimeMS <= 10)
        {
            LevelStatus?.GameOver();
            return;
        }
        if (Prefs.GetInt(PrefsKeys.CurrentSavePoint) != global::Kelnort.Rolvia.LevelStatus.savePointCount) return;
        if (!other.CompareTag("Ball") && !other.CompareTag("IronBall")) return;
        Arrive();
    }

    private void Arrive()
    {
        arrivals++;
        BGMManager.BGMManagerStatic?.GetComponent<AudioSource>()?.Stop();
        isInDestination = true;
        global::Kelnort.Rolvia.LevelStatus.canCameraRotate = false;
        if (BallStatus.temperature >= 200f) BallStatus.temperature = 195f;
        Transform.Find("stageOff")?.SceneObject.SetActive(false);
        Transform.Find("stageOn")?.SceneObject.SetActive(true);
        if (LevelStatus != null) LevelStatus.IsStartTimer = false;
        global::Kelnort.Rolvia.LevelStatus.canGamePausing = false;
        var ball = BallSwitcher.currentBallObject;
        if (ball != null)
        {
            var body = ball.GetComponent<Rigidbody>();
            if (body != null) body.IsKinematic = true;
            Tween.MoveTo(ball, targetPosition, 2f);
        }
        GetComponent<AudioSource>()?.Play();
        Invoke(nameof(InstantiateStartLifeParticle), 1f);
        Invoke(nameof(GameEnd), 3f);
        Invoke(nameof(BallScale), 3.08f);
    }

    public void InstantiateStartLifeParticle() => lifeStartParticle?.Instantiate(targetPosition, Transform.Rotation);

    public void GameEnd()
    {
        if (!shouldDoNotArrive) LevelStatus?.GameEnd();
    }

    public void BallScale()
    {
        var ball = BallSwitcher.currentBallObject;
        if (ball != null) Tween.ScaleTo(ball, new Vector3(0.01f), 0.3f);
    }
}
