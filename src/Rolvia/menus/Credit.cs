using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The rolling credits: the credits column rises at <see cref="rollSpeed"/> while it fades in; once it
/// has risen to <see cref="EndY"/> it holds for <see cref="HoldSeconds"/> and the menu comes back.
/// Heights count upward from the column's start, as the column's own y does.
/// </summary>
public sealed class Credit : Component
{
    public const float EndY = 4630f, StartY = -500f, HoldSeconds = 3f;

    public UiNode? creditIMG;
    public float rollSpeed = 200f;
    public SceneObject? menuCanvas;
    /// <summary>Where on screen (y down) the column's top sits at height 0.</summary>
    public float screenBase = 220f;

    public float positionY, colorAlpha, waitCount;
    /// <summary>The column's height now (up is positive).</summary>
    public float LocalY { get; private set; } = StartY;

    protected override void OnEnable()
    {
        LocalY = StartY;
        Place();
    }

    protected override void Update()
    {
        if (creditIMG == null) return;
        float dt = Time.DeltaTime;
        if (positionY < EndY)
        {
            positionY = LocalY + rollSpeed * dt;
            LocalY = positionY;
            Place();
            if (colorAlpha <= 1f)
            {
                colorAlpha += 0.3f * dt;
                creditIMG.Alpha = Math.Min(1f, colorAlpha);
            }
            return;
        }
        waitCount += dt;
        if (waitCount >= HoldSeconds) BackToMenu();
    }

    private void Place()
    {
        if (creditIMG != null) creditIMG.Y = screenBase - LocalY;
    }

    public void BackToMenu()
    {
        menuCanvas?.SetActive(true);
        LocalY = StartY;
        Place();
        if (creditIMG != null) creditIMG.Alpha = 0f;
        positionY = colorAlpha = waitCount = 0f;
        SceneObject.SetActive(false);
    }
}
