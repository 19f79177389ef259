using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// Plays a stored run back at a chosen speed: Space plays and pauses, the left and right arrow keys scrub, 1 to 5
/// pick 0.25× … 4×, R starts again, A/D turn the view, Escape leaves. The replay's clock is the
/// level timer's count, which this advances step by step while playing.
/// </summary>
public sealed class ReplayTheatre : Component
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    /// <summary>Scrubbing with a held arrow key covers this many hundredths of run time per real second, at 1×.</summary>
    public const float ScrubRate = 500f;

    public RecordFullReader? reader;
    public UiText? speedText, stateText;
    public int speedIndex = 2;
    public bool paused;

    private float carry;
    private float scrubCarry;
    private int shownSpeed = -1;
    private bool shownPaused;

    public float Speed => Speeds[speedIndex];
    private int Length => reader?.Record?.TimeMS ?? 0;

    protected override void Start()
    {
        LevelStatus.levelFullTimeMS = 0;
        LevelStatus.canCameraRotate = true;
        LevelStatus.canMove = false;
        ShowState();
    }

    protected override void FixedUpdate()
    {
        if (paused || reader?.Record == null) return;
        carry += Speed;
        int whole = (int)carry;
        carry -= whole;
        int t = LevelStatus.levelFullTimeMS + whole;
        if (t >= Length)
        {
            t = Length;
            paused = true;
        }
        LevelStatus.levelFullTimeMS = t;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            LevelExit.ToMainMenu(1f);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.JoystickButton7)) TogglePause();
        if (Input.GetKeyDown(KeyCode.R)) Restart();
        for (int i = 0; i < Speeds.Length; i++)
            if (Input.GetKeyDown((KeyCode)((int)KeyCode.Alpha1 + i))) speedIndex = i;
        int dir = (Input.GetKey(KeyCode.RightArrow) ? 1 : 0) - (Input.GetKey(KeyCode.LeftArrow) ? 1 : 0);
        if (dir != 0) Scrub(dir * ScrubRate * Math.Max(1f, Speed) * Time.UnscaledDeltaTime);
        ShowState();
    }

    public void TogglePause()
    {
        // Play at the end starts the run again rather than doing nothing.
        if (paused && LevelStatus.levelFullTimeMS >= Length) LevelStatus.levelFullTimeMS = 0;
        paused = !paused;
    }

    public void Restart()
    {
        LevelStatus.levelFullTimeMS = 0;
        carry = 0;
        paused = false;
    }

    /// <summary>Moves the position by <paramref name="hundredths"/> of run time, within the record.</summary>
    public void Scrub(float hundredths)
    {
        scrubCarry += hundredths;
        int whole = (int)scrubCarry;
        scrubCarry -= whole;
        LevelStatus.levelFullTimeMS = Math.Clamp(LevelStatus.levelFullTimeMS + whole, 0, Length);
    }

    private void ShowState()
    {
        if (shownSpeed == speedIndex && shownPaused == paused) return;
        shownSpeed = speedIndex;
        shownPaused = paused;
        if (speedText != null) speedText.Text = Speed.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "×";
        if (stateText != null) stateText.Text = paused ? ReplayTexts.Paused : ReplayTexts.Playing;
    }
}
