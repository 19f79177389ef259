using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.UI;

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
    /// <summary>Says the key, and what W and S do while the ball flies.</summary>
    public UiText? hint;
    private UiImage? hintBox;

    // Custom maps are where an author tries a course out, so free flight is offered there too.
    protected override void Start()
    {
        if (!LevelStatus.isUsingGravityGua && !MapFile.IsCustomTarget(Prefs.GetString(PrefsKeys.TargetFilePath))) { SceneObject.SetActive(false); return; }
        if (hint == null)
        {
            var root = new UiComponent("MapTestModeUI") { Size = new Vector2(1280, 720), Touchable = false };
            hintBox = root.AddChild(new UiImage("Back") { Color = new Color(0.05f, 0.1f, 0.18f, 0.6f), CornerRadius = 15 });
            hintBox.SetBounds(450, 12, 380, 30);
            NoticeBanner.KeepClear(hintBox);
            hint = root.AddChild(UiKit.Label("Text_FreeFlight", "", 17, Color.White, UiAlign.Center));
            hint.AutoSize = UiAutoSize.None;
            hint.SetBounds(450, 14, 380, 26);
            SceneObject.AddComponent(new UiPanel { Ui = root });
        }
        ShowHint();
    }

    private void ShowHint()
    {
        if (hint != null) hint.Text = isUsingGua ? MapTexts.FreeFlightOn : MapTexts.FreeFlightOff;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey) && !LevelStatus.isGamePausing) UseGua();
        // Only while the ball is played: not over the countdown, the pause menu or the end panel.
        bool show = LevelStatus.canMove && !LevelStatus.isGamePausing;
        if (hint != null) hint.Visible = show;
        if (hintBox != null) hintBox.Visible = show;
    }

    public void UseGua()
    {
        isUsingGua = !isUsingGua;
        Log.Line(isUsingGua.ToString());
        if (isUsingGua) GuaStart(); else GuaEnd();
        ShowHint();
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
