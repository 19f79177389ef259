/*
 * Forwards to the clock of whichever engine is current at each access, keeping no state itself;
 * only TimeScale can be written.
 */
namespace Rolvia.Platform.Core;

/// <summary>The current engine's clocks, for component code.</summary>
public static class Time
{
    private static GameClock C => Engine.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>
    /// Reads Now, so code inside a fixed step gets FixedTime and other code gets the frame's
    /// GameTime.
    /// </summary>
    public static float GameTime => (float)C.Now;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static int FrameCount => C.FrameCount;
    public static long FixedStepCount => C.FixedStepCount;
}
