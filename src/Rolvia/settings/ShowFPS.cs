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
        Span<char> shown = stackalloc char[48];
        int n = Format(ffps, shown);
        if (text != null)
        {
            // Rewritten in place: the counter changes twice a second for as long as the game runs.
            text.SetText(shown[..n]);
            fps = text.Text;
        }
        else fps = new string(shown[..n]);
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }

    public static string Format(float value)
    {
        Span<char> shown = stackalloc char[48];
        return new string(shown[..Format(value, shown)]);
    }

    /// <summary>Writes the counter's text into <paramref name="into"/> (48 characters hold any float); returns its length.</summary>
    public static int Format(float value, Span<char> into)
    {
        "FPS: ".AsSpan().CopyTo(into);
        return value.TryFormat(into[5..], out int n, "####", CultureInfo.InvariantCulture) ? 5 + n : 5;
    }
}
