namespace Rolvia.Platform.Scenes;
using Rolvia.Platform.Logging;

/// <summary>
/// The fade-and-load facility: covers the screen with a colour, loads a scene while covered, and
/// uncovers it. It runs on game time, so a pause holds it. A request while it covers or loads is
/// ignored; one once the new scene is there (it shows and takes clicks while uncovering) covers
/// again from where the cover is, so a button pressed as a screen fades in is never lost.
/// </summary>
public sealed class Fader
{
    /// <summary>Seconds to cover (and again to uncover) at speed factor 1.</summary>
    public const float SecondsPerSpeedUnit = 0.6f;

    private readonly SceneManager scenes;
    private string? target;
    private float speed = 1f;

    internal Fader(SceneManager scenes) => this.scenes = scenes;

    public enum Phase { Idle, Covering, Loading, Uncovering }

    public Phase State { get; private set; }
    public bool IsFading => State != Phase.Idle;

    /// <summary>Cover colour; its alpha is the overlay's current opacity (0 when idle).</summary>
    public Color Cover { get; private set; } = Color.Clear;

    /// <summary>Starts a fade to <paramref name="color"/> and a load of <paramref name="scene"/>; false if one is already on its way to a scene.</summary>
    public bool FadeAndLoad(string scene, Color color, float speedFactor = 1f)
    {
        if (State == Phase.Covering || (State == Phase.Loading && scenes.HasPendingLoad)) return false;
        if (!scenes.Has(scene))
        {
            Log.Line($"Scene '{scene}' couldn't be loaded because it has not been added to the build settings.");
            return false;
        }
        target = scene;
        speed = speedFactor > 0 ? speedFactor : 1f;
        Cover = color.WithAlpha(State == Phase.Idle ? 0f : Cover.a);
        State = Phase.Covering;
        return true;
    }

    internal void Run(float dt)
    {
        if (State == Phase.Idle) return;
        float step = dt * speed / SecondsPerSpeedUnit;
        switch (State)
        {
            case Phase.Covering:
                Cover = Cover.WithAlpha(Math.Min(1f, Cover.a + step));
                if (Cover.a >= 1f)
                {
                    State = Phase.Loading;
                    scenes.LoadScene(target!);
                }
                break;
            case Phase.Loading:
                // The load happens at the end of the frame that asked for it; uncover from the next one.
                if (!scenes.HasPendingLoad) State = Phase.Uncovering;
                break;
            case Phase.Uncovering:
                Cover = Cover.WithAlpha(Math.Max(0f, Cover.a - step));
                if (Cover.a <= 0f) { State = Phase.Idle; target = null; }
                break;
        }
    }
}
