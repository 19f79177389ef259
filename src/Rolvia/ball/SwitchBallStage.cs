using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A switch pad: a ball of another type rolling onto it is held, drawn to the pad's centre, changed
/// into the pad's type with a burst and a camera shake, and let go. Its own type's ball passes untouched.
/// </summary>
public sealed class SwitchBallStage : Component
{
    public const string SwitcherPath = "BallController/BallSwitcher";

    public GE.BallType switchBallType;
    /// <summary>The pad's look per target type, indexed by <see cref="GE.BallType"/>.</summary>
    public Material?[] materials = new Material?[7];
    public MeshRenderer? MeshRenderer;
    /// <summary>Where the ball is drawn to.</summary>
    public Transform? moveTo;
    public SceneObject? up, explode;
    public SceneObject? collisionObject;
    public BallSwitcher? ballSwitcher;
    /// <summary>The pad's own sound.</summary>
    public AudioSource? AudioSource;

    protected override void Awake()
    {
        MeshRenderer ??= GetComponent<MeshRenderer>();
        var look = materials[(int)switchBallType];
        if (MeshRenderer != null && look != null) MeshRenderer.Material = look;
        up = Transform.Find("Up")?.SceneObject;
        explode = Transform.Find("Explode")?.SceneObject;
        ballSwitcher = SceneObject.Find(SwitcherPath)?.GetComponent<BallSwitcher>();
        AudioSource ??= GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        if (!ball.CompareTag("Ball") && !ball.CompareTag("IronBall")) return;
        if (switchBallType == BallSwitcher.currentBall) return;

        collisionObject = ball;
        if (BallStatus.temperature >= 200f) BallStatus.temperature = 195f;
        var body = ball.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        Tween.MoveTo(ball, moveTo != null ? moveTo.Position : Transform.Position, 1f);
        up?.SetActive(true);

        Invoke(nameof(SetExplodeActive), 1f);
        Invoke(nameof(SwitchBallType), 1f);
        Invoke(nameof(SetBallCloseKinematic), 1f);
        Invoke(nameof(ShakeCamera), 1f);
        Invoke(nameof(ResetParticleAnimation), 3f);
        AudioSource?.Play();
    }

    private void SetExplodeActive() => explode?.SetActive(true);

    private void SwitchBallType() => ballSwitcher?.SwitchBall(switchBallType);

    /// <summary>The old ball, already put away by the switch, moves freely again when next used.</summary>
    private void SetBallCloseKinematic()
    {
        var body = collisionObject?.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
    }

    private void ShakeCamera() => CameraPivot.shakeSwitch = true;

    private void ResetParticleAnimation()
    {
        explode?.SetActive(false);
        up?.SetActive(false);
    }
}
