using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The entries of the settings file (<see cref="SaveData.Settings"/>): every key, its type, its
/// default and the values it may hold. The settings store writes and repairs the file from this table
/// and nowhere else names a key.
/// </summary>
public static class SettingsKeys
{
    public const string UpKey = "UpKey";
    public const string DownKey = "DownKey";
    public const string LeftKey = "LeftKey";
    public const string RightKey = "RightKey";
    public const string TurnLeftKey = "TurnLeftKey";
    public const string TurnRightKey = "TurnRightKey";
    public const string OverLookKey = "OverLookKey";
    /// <summary>Index into <see cref="WindowSizes"/>.</summary>
    public const string ResolutionValue = "ResolutionValue";
    public const string Fullscreen = "Fullscreen";
    public const string QualityLevel = "QualityLevel";
    /// <summary>Index into <see cref="FpsLimits"/>.</summary>
    public const string FPSLimitLevel = "FPSLimitLevel";
    public const string VSync = "VSync";
    public const string ScreenVFX = "ScreenVFX";
    public const string MasterAudioValue = "MasterAudioValue";
    public const string BGMAudioValue = "BGMAudioValue";
    public const string MobileOriginalResolutionX = "MobileOriginalResolutionX";
    public const string MobileOriginalResolutionY = "MobileOriginalResolutionY";
    public const string MobileControllerSelect = "MobileControllerSelect";
    public const string IsFlipController = "IsFlipController";
    public const string ResolutionRate = "ResolutionRate";
    /// <summary>Seven world positions of the touch buttons, in <see cref="DragUIType"/> order.</summary>
    public const string ButtonPositionList = "ButtonPositionList";
    // Added by the desktop settings window: pause is rebindable, effects have their own volume, the fps counter can be shown.
    public const string PauseKey = "PauseKey";
    public const string EffectsAudioValue = "EffectsAudioValue";
    public const string ShowFPS = "ShowFPS";

    public enum Kind { Key, Int, Bool }

    /// <summary>One entry: its default, and for numbers the inclusive range; <see cref="Repair"/> is what an out-of-range value becomes.</summary>
    public sealed record Entry(string Name, Kind Kind, int Default, int Min = 0, int Max = 0)
    {
        public bool BoolDefault => Default != 0;
        /// <summary>The value written over a damaged or out-of-range entry (the default, unless said otherwise).</summary>
        public int Repair { get; init; } = Default;
        public bool InRange(int v) => v >= Min && v <= Max;
    }

    private static Entry Key(string name, KeyCode k) => new(name, Kind.Key, (int)k);

    /// <summary>The keyboard family, in the order it writes absent keys.</summary>
    public static readonly Entry[] Keyboard =
    [
        Key(UpKey, KeyCode.UpArrow), Key(DownKey, KeyCode.DownArrow), Key(LeftKey, KeyCode.LeftArrow), Key(RightKey, KeyCode.RightArrow),
        Key(TurnLeftKey, KeyCode.A), Key(TurnRightKey, KeyCode.D), Key(OverLookKey, KeyCode.Space),
        new(ResolutionValue, Kind.Int, 7, 0, 11),
        new(Fullscreen, Kind.Bool, 0, 0, 1),
        new(QualityLevel, Kind.Int, 1, 0, 2),
        new(FPSLimitLevel, Kind.Int, 1, 0, 3),
        new(VSync, Kind.Bool, 0, 0, 1),
        new(ScreenVFX, Kind.Bool, 1, 0, 1),
        new(MasterAudioValue, Kind.Int, 100, 0, 100),
        new(BGMAudioValue, Kind.Int, 75, 0, 100),
        Key(PauseKey, KeyCode.Escape),
        new(EffectsAudioValue, Kind.Int, 100, 0, 100),
        new(ShowFPS, Kind.Bool, 0, 0, 1),
    ];

    /// <summary>The mobile family; the two screen sizes are the screen's at first run, so their default is only a floor.</summary>
    public static readonly Entry[] Mobile =
    [
        new(MobileOriginalResolutionX, Kind.Int, 1280, 1, 16384),
        new(MobileOriginalResolutionY, Kind.Int, 720, 1, 16384),
        new(MobileControllerSelect, Kind.Int, 0, 0, 3),
        new(IsFlipController, Kind.Bool, 0, 0, 1),
        // A render scale out of range draws at full size, so that is what it is repaired to.
        new(ResolutionRate, Kind.Int, 1, 0, 3) { Repair = 3 },
        new(QualityLevel, Kind.Int, 1, 0, 2),
        new(MasterAudioValue, Kind.Int, 100, 0, 100),
        new(BGMAudioValue, Kind.Int, 67, 0, 100),
    ];

    /// <summary>The window sizes of the graphics page; "ResolutionValue" picks one.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
    [
        (640, 360), (800, 450), (854, 480), (960, 540), (1024, 576), (1152, 648), (1200, 675), (1280, 720),
        (1366, 768), (1600, 900), (1920, 1080), (2560, 1440),
    ];

    /// <summary>Frame-rate limits of "FPSLimitLevel"; 0 is no limit.</summary>
    public static readonly int[] FpsLimits = [30, 60, 120, 0];

    /// <summary>The actions the keyboard can be rebound for, with their keys, in the control page's order.</summary>
    public static readonly string[] Bindings = [UpKey, DownKey, LeftKey, RightKey, TurnLeftKey, TurnRightKey, OverLookKey, PauseKey];

    public static Entry Find(string name) => Keyboard.FirstOrDefault(e => e.Name == name) ?? Mobile.First(e => e.Name == name);
}
