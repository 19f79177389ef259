/*
 * Copies the run's shared static values from LevelStatus, BallStatus and BallSwitcher into the
 * HUD's widgets. Awake looks up the life icons, Start reserves label space and writes the title,
 * and after that each UIChange method redraws one group of widgets when other code calls it.
 * Nothing here polls, so whoever changes a shared value must also make the matching call, as
 * DownTempTo does after setting the temperature. The static helpers turn numbers into text and
 * colours without touching a widget.
 */
using System.Globalization;
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The in-level HUD on "GamingUICanvas": title, lives, time, score, ball, durability and temperature.
/// It keeps no state of its own; every refresh re-reads the run's shared values.
/// </summary>
public sealed class UIController : Component, IBallHud
{
    /// <summary>
    /// DownTempTo finds the HUD by this name, so the scene object must carry it.
    /// </summary>
    public const string ObjectName = "GamingUICanvas";

    public UiText? mapName;
    public UiText? currentDurabilityText;
    public UiSlider? currentDurabilitySlider;
    public UiSlider? currentWetDurabilitySlider;
    public UiImage? currentDurabilityFill;
    public UiImage? currentWetDurabilityFill;
    /// <summary>
    /// Durability colours 1, 2 and 3 are reached in full at 70, 50 and 0.
    /// </summary>
    public Color currentDurabilityColor1 = new(0.3f, 0.85f, 0.4f);
    public Color currentDurabilityColor2 = new(0.98f, 0.78f, 0.2f);
    public Color currentDurabilityColor3 = new(0.92f, 0.2f, 0.18f);
    /// <summary>
    /// Temperature colours 1 to 4 are reached in full at 0, 25, 100 and 200 degrees.
    /// </summary>
    public Color currentTemperatureColor1 = new(0.35f, 0.7f, 1f);
    public Color currentTemperatureColor2 = new(0.55f, 0.85f, 0.5f);
    public Color currentTemperatureColor3 = new(1f, 0.6f, 0.2f);
    public Color currentTemperatureColor4 = new(0.95f, 0.15f, 0.1f);
    public UiImage? currentTemperatureFill;
    public UiSlider? temperatureSlider;
    public UiText? currentBallText;
    public UiImage? currentBallImage;
    public UiComponent? lifeList;
    public UiNode?[] lifeListTranforms = new UiNode?[10];
    public UiText? timeText;
    public UiText? scoreText;
    /// <summary>
    /// Indexed by the ball type's number, so the order must follow GE.BallType.
    /// </summary>
    public UiTexture?[] sprites = new UiTexture?[7];
    public bool isOpenBounceMode, isOpen45DegreeMode;

    /// <summary>How many times <see cref="UIChangeTemperature"/> was asked for.</summary>
    public int temperatureRefreshes;

    protected override void Awake()
    {
        // Without a list the slots stay null, and UIChangeLife skips them.
        if (lifeList == null) return;
        // Children are named from 1: slot 0 holds "1" and slot 9 holds "10".
        for (int i = 0; i < 10; i++) lifeListTranforms[i] = lifeList.GetChild((i + 1).ToString());
    }

    protected override void Start()
    {
        // The labels play rewrites: "0/" to "100/", the score, and the time past an hour.
        currentDurabilityText?.ReserveLengths(2, 6);
        scoreText?.ReserveLengths(1, 9);
        timeText?.ReserveLengths(8, 9);
        int mode = Prefs.GetInt(PrefsKeys.GhostMode);
        if (mode == PlayMode.FortyFive) isOpen45DegreeMode = true;
        if (mode == PlayMode.Bounce) isOpenBounceMode = true;
        if (mapName != null)
        {
            mapName.Text = Prefs.GetString(PrefsKeys.NextLevelName);
            // Bounce is tested first, so it wins if both flags were set beforehand.
            if (isOpenBounceMode) mapName.Text += CourseTitle.BounceSuffix.Now;
            else if (isOpen45DegreeMode) mapName.Text += CourseTitle.FortyFiveSuffix.Now;
        }
    }

    /// <summary>
    /// With 3 lives, icons 0 to 2 show and the rest hide; more than ten lives still show ten.
    /// </summary>
    public void UIChangeLife()
    {
        for (int i = 0; i < 10; i++)
            if (lifeListTranforms[i] is { } icon) icon.Visible = i < LevelStatus.life;
    }

    public static string TimeText(int minutes, int seconds, int hundredths) => string.Format("{0:D2}:{1:D2}:{2:D2}", minutes, seconds, hundredths);

    /// <summary>"MM:SS:HH" into <paramref name="into"/> (8 characters; more minutes widen it).</summary>
    public static int FormatTime(Span<char> into, int minutes, int seconds, int hundredths)
    {
        // The span must hold the whole text. For 5, 7, 3 the length n grows 2, 3, 5, 6, 8 and
        // gives "05:07:03"; 100 minutes need 9 characters.
        int n = 0;
        if (!minutes.TryFormat(into, out int w, "D2", CultureInfo.InvariantCulture)) return 0;
        n += w; into[n++] = ':';
        seconds.TryFormat(into[n..], out w, "D2", CultureInfo.InvariantCulture); n += w; into[n++] = ':';
        hundredths.TryFormat(into[n..], out w, "D2", CultureInfo.InvariantCulture); n += w;
        return n;
    }

    // Called every physics step; the labels only change (without allocating) when the shown text does.
    public void UIChangeTime()
    {
        if (timeText == null) return;
        Span<char> buf = stackalloc char[24];
        timeText.SetText(buf[..FormatTime(buf, LevelStatus.levelTimeMinutes, LevelStatus.levelTimeSeconds, LevelStatus.levelTimeMS)]);
    }

    public void UIChangeScore()
    {
        if (scoreText == null) return;
        Span<char> buf = stackalloc char[32];
        // A score too long for the buffer makes TryFormat return false, and the allocating path
        // writes it instead.
        if (LevelStatus.score.TryFormat(buf, out int n, "F0", CultureInfo.CurrentCulture)) scoreText.SetText(buf[..n]);
        else scoreText.Text = string.Format("{0:F0}", LevelStatus.score);
    }

    public static string BallName(GE.BallType type, SwitchLanguage.language language) =>
        LevelTexts.BallNames[(int)type].In(language);

    public void UIChangeBall()
    {
        if (currentBallText != null) currentBallText.Text = BallName(BallSwitcher.currentBall, SwitchLanguage.currentLanguage);
        if (currentBallImage != null) currentBallImage.Texture = sprites[(int)BallSwitcher.currentBall];
    }

    /// <summary>
    /// Negative values read "0/", so no minus sign shows; 87.6 gives "88/". UIChangeDurability
    /// builds the same text in place, so change both together.
    /// </summary>
    public static string DurabilityText(float d) => d < 0 ? "0/" : string.Format("{0:F0}/", d);

    /// <summary>
    /// Neighbouring ranges meet in the same colour, so the bar never jumps: 60 is halfway from c1
    /// to c2, 25 halfway from c2 to c3.
    /// </summary>
    public static Color DurabilityColor(float v, Color c1, Color c2, Color c3)
    {
        if (v >= 70f) return c1;
        if (v >= 50f) return Color.Lerp(c1, c2, Math.Clamp((70f - v) / 20f, 0f, 1f));
        return Color.Lerp(c2, c3, Math.Clamp(1f - MathF.Abs(v) / 50f, 0f, 1f));
    }

    public static Color TemperatureColor(float t, Color c1, Color c2, Color c3, Color c4)
    {
        if (t <= 0f) return c1;
        if (t <= 25f) return Color.Lerp(c1, c2, Math.Clamp(t / 25f, 0f, 1f));
        if (t <= 100f) return Color.Lerp(c2, c3, Math.Clamp((t - 25f) / 75f, 0f, 1f));
        // 150 degrees is halfway from c3 to c4; from 200 up the clamp holds c4.
        return Color.Lerp(c3, c4, Math.Clamp((t - 100f) / 100f, 0f, 1f));
    }

    public void UIChangeDurability()
    {
        float d = BallStatus.durability, w = BallStatus.wetDurability;
        if (currentDurabilityText != null)
        {
            // Rewritten in place: healing calls this every physics step.
            Span<char> buf = stackalloc char[24];
            // The test n < buf.Length keeps one place free for the slash.
            if (d < 0) currentDurabilityText.SetText("0/");
            else if (d.TryFormat(buf, out int n, "F0", CultureInfo.CurrentCulture) && n < buf.Length) { buf[n++] = '/'; currentDurabilityText.SetText(buf[..n]); }
            else currentDurabilityText.Text = DurabilityText(d);
        }
        // Durability runs to 100 while the slider takes a fraction: 80 becomes 0.8.
        if (currentDurabilitySlider != null) currentDurabilitySlider.Value = d / 100f;
        if (currentWetDurabilitySlider != null) currentWetDurabilitySlider.Value = w / 100f;
        var cd = DurabilityColor(d, currentDurabilityColor1, currentDurabilityColor2, currentDurabilityColor3);
        var cw = DurabilityColor(w, currentDurabilityColor1, currentDurabilityColor2, currentDurabilityColor3);
        if (currentDurabilityFill != null) currentDurabilityFill.Color = cd;
        // Wet durability shares the colour scale, and its lower opacity tells the two bars apart.
        if (currentWetDurabilityFill != null) currentWetDurabilityFill.Color = cw.WithAlpha(0.55f);
        if (currentDurabilitySlider != null) currentDurabilitySlider.FillColor = cd;
        if (currentWetDurabilitySlider != null) currentWetDurabilitySlider.FillColor = cw.WithAlpha(0.55f);
    }

    public void UIChangeTemperature()
    {
        // Counted before the null checks, so calls count even with no widget attached.
        temperatureRefreshes++;
        float t = BallStatus.temperature;
        var c = TemperatureColor(t, currentTemperatureColor1, currentTemperatureColor2, currentTemperatureColor3, currentTemperatureColor4);
        if (temperatureSlider != null)
        {
            // Passed in degrees, unlike the durability fractions, so the slider's range must be in
            // degrees too.
            temperatureSlider.Value = t;
            temperatureSlider.FillColor = c;
        }
        if (currentTemperatureFill != null) currentTemperatureFill.Color = c;
    }
}
