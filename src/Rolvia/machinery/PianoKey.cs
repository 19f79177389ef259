using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>One key of a piano: struck, it plays its note and lights up for 50 physics steps.</summary>
public sealed class PianoKey : Component
{
    public const int GlowSteps = 50;

    public Piano? piano;
    /// <summary>Semitone, 0 to 11.</summary>
    public int keyNum;
    /// <summary>Glow countdown in physics steps.</summary>
    public int showLight;
    public bool isShowLight;
    public SceneObject? glow;

    protected override void Start()
    {
        if (piano == null) Log.Line($"Piano key '{Name}' belongs to no piano; it plays nothing");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Line(collision.Impulse.Length().ToString(System.Globalization.CultureInfo.InvariantCulture));
        showLight = GlowSteps;
        piano?.PlayAudio(keyNum, 1f);
    }

    protected override void FixedUpdate()
    {
        if (!isShowLight)
        {
            if (showLight <= 0) return;
            isShowLight = true;
            glow?.SetActive(true);
            return;
        }
        int before = showLight--;
        if (before <= 1)
        {
            isShowLight = false;
            glow?.SetActive(false);
        }
    }
}
