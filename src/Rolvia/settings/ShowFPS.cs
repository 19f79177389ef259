using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The frame counter in the corner, shown while the "ShowFPS" setting is on. It averages time scale
/// over frame time across half a second, so while the game is paused the number is empty.
/// </summary>
public sealed class ShowFPS : Component
{
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public string fps = "";
    public float ffps;
    public UiText? text;

    protected override void Start() => timeleft = updateInterval;

    protected override void Update()
    {
        if (text != null) text.Visible = StaticSettings.showFPS;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        timeleft -= dt;
        accum += Time.TimeScale / dt;
        frames++;
        if (timeleft > 0f) return;
        ffps = accum / frames;
        int cap = SettingsKeys.FpsLimits[Math.Clamp(StaticSettings.fpsLimitLevel, 0, SettingsKeys.FpsLimits.Length - 1)];
        if (cap > 0) ffps = MathF.Min(ffps, cap);
        fps = Format(ffps);
        if (text != null) text.Text = fps;
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }

    public static string Format(float value) => string.Format(CultureInfo.InvariantCulture, "FPS: {0:####}", value);
}
