using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// Free flight for trying a map: toggled, it switches the current ball's gravity off, and while it
/// is on W lifts the ball and S pushes it down with the ball's own move power. Inert in normal play:
/// it switches its object off unless the level allows it.
/// </summary>
public sealed class MapTestMode : Component
{
    public bool isUsingGua;
    /// <summary>The key that toggles free flight.</summary>
    public KeyCode toggleKey = KeyCode.G;

    // Custom maps are where an author tries a course out, so free flight is offered there too.
    protected override void Start()
    {
        if (!LevelStatus.isUsingGravityGua && !MapFile.IsCustomTarget(Prefs.GetString(PrefsKeys.TargetFilePath))) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey) && !LevelStatus.isGamePausing) UseGua();
    }

    public void UseGua()
    {
        isUsingGua = !isUsingGua;
        Log.Line(isUsingGua.ToString());
        if (isUsingGua) GuaStart(); else GuaEnd();
    }

    public void GuaStart() => SetGravity(false);
    public void GuaEnd() => SetGravity(true);

    private static void SetGravity(bool on)
    {
        if (BallSwitcher.currentBallObject?.GetComponent<Rigidbody>() is { } body) body.UseGravity = on;
    }

    protected override void FixedUpdate()
    {
        if (!isUsingGua || BallSwitcher.currentBallObject is not { } ball) return;
        if (ball.GetComponent<Rigidbody>() is not { } body || ball.GetComponent<Ball>() is not { } b) return;
        if (Input.GetKey(KeyCode.W)) body.AddForce(Vector3.UnitY * b.movePower);
        if (Input.GetKey(KeyCode.S)) body.AddForce(-Vector3.UnitY * b.movePower);
    }
}
