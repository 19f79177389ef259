using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A cooling volume: half a second after a ball hotter than 200 degrees enters it, the ball's
/// temperature is set to <see cref="targetTemp"/> (put out, for a burning ball) and a puff of smoke rises
/// where the ball is then, even if it has rolled on.
/// </summary>
public sealed class DownTempTo : Component
{
    public const float Delay = 0.5f;
    public const float HotterThan = 200f;

    public int targetTemp = 25;
    /// <summary>The smoke puff.</summary>
    public Template? DownTempParticle;
    public UIController? UIController;

    protected override void Start() =>
        UIController ??= SceneObject.Find(UIController.ObjectName)?.GetComponent<UIController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Ball") && !other.CompareTag("IronBall")) return;
        if (BallStatus.temperature > HotterThan) Invoke(nameof(SmokeUp), Delay);
    }

    public void SmokeUp()
    {
        BallStatus.temperature = targetTemp;
        UIController?.UIChangeTemperature();
        var ball = BallSwitcher.currentBallObject;
        if (ball != null) DownTempParticle?.Instantiate(ball.Transform.Position, MathUtil.Euler(-90f, 0f, 0f));
    }
}
