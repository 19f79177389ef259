namespace Rolvia.Platform.Core;

/// <summary>
/// The engine's clocks. Game time advances by the frame time times <see cref="TimeScale"/>; unscaled
/// time by the real frame time. Fixed steps are exactly <see cref="FixedDeltaTime"/> of game time.
/// </summary>
public sealed class GameClock
{
    public const float FixedStep = 0.01f;

    private float timeScale = 1f;

    public float FixedDeltaTime { get; } = FixedStep;
    public float TimeScale { get => timeScale; set => timeScale = value < 0 || float.IsNaN(value) ? 0f : value; }

    /// <summary>Largest real frame time taken into account, so a stall does not unleash a flood of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double GameTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double RealtimeSinceStartup { get; internal set; }
    public int FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    /// <summary>How far game time has gone past the last physics step, as a share of a step (0 to 1): drawing interpolates by it.</summary>
    public float FixedStepFraction { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Frame time inside an update, the fixed step inside a fixed update (as components expect).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game time as seen by the running code: the fixed-step clock inside a fixed step.</summary>
    public double Now => InFixedStep ? FixedTime : GameTime;
}
