namespace Kelnort.Rolvia;

/// <summary>The play modes stored under "GhostMode", and what each implies.</summary>
public static class PlayMode
{
    public const int Easy = 0;
    public const int Hard = 1;
    public const int SpeedRunGhost = 2;
    public const int Bounce = 3;
    public const int FortyFive = 4;

    /// <summary>Every mode but easy uses the hard record keys.</summary>
    public static bool UsesEasyKeys(int mode) => mode == Easy;

    /// <summary>The ghost reader treats anything outside 0..4 as no ghost.</summary>
    public static int ForGhostReader(int mode) => mode is >= 0 and <= 4 ? mode : 0;
}
