using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// The player's settings while the game runs. The file <see cref="SaveData.Settings"/> is the source
/// of truth: a change is saved there first and then read back through a refresh, never kept only in
/// memory. Until the first refresh the fields hold the shipped defaults, so the keyboard works from
/// the first frame. A value the file holds out of range, of another type or for no key at all is
/// written over with its default (key by key, with a log line), so nobody starts without a way to steer.
/// </summary>
public static class StaticSettings
{
    private const string Path = SaveData.Settings;

    public static KeyCode upKey = KeyCode.UpArrow;
    public static KeyCode downKey = KeyCode.DownArrow;
    public static KeyCode leftKey = KeyCode.LeftArrow;
    public static KeyCode rightKey = KeyCode.RightArrow;
    /// <summary>Turns the view clockwise by a quarter turn.</summary>
    public static KeyCode turnLeftKey = KeyCode.A;
    /// <summary>Turns the view anticlockwise by a quarter turn.</summary>
    public static KeyCode turnRightKey = KeyCode.D;
    /// <summary>Held to raise the camera for an overview.</summary>
    public static KeyCode overLookKey = KeyCode.Space;
    /// <summary>Pauses and resumes a level.</summary>
    public static KeyCode pauseKey = KeyCode.Escape;

    /// <summary>The selected mobile control scheme; the gyroscope initialises only when it is 2. Nothing loads it.</summary>
    public static int mobileControllerSelect;
    /// <summary>Mirrored touch controls. Nothing loads it.</summary>
    public static bool isFlip;

    /// <summary>Step of the render scale, 0–3 (see <see cref="ResolutionSlider.ScaleFor"/>).</summary>
    public static int resolutionRate = 1;
    /// <summary>0 low, 1 middle, 2 high.</summary>
    public static int qualityLevel = 1;
    /// <summary>Percent, 0–100.</summary>
    public static int masterAudioValue = 100;
    /// <summary>Music volume in percent, 0–100.</summary>
    public static int BGMAudioValue = 75;
    /// <summary>Sound-effect volume in percent, 0–100.</summary>
    public static int effectsAudioValue = 100;
    public static bool fullscreen;
    /// <summary>Index into <see cref="SettingsKeys.WindowSizes"/>.</summary>
    public static int resolutionValue = 7;
    /// <summary>Index into <see cref="SettingsKeys.FpsLimits"/>.</summary>
    public static int fpsLimitLevel = 1;
    public static bool vSync;
    public static bool showFPS;

    /// <summary>What the command line asked for this run; it wins over the stored settings until the player changes them.</summary>
    public sealed record RunOptions(int? Quality, int? Fps, bool Fullscreen);
    public static RunOptions? commandLine;

    /// <summary>The quality level in force: the command line's for this run, else the stored one.</summary>
    public static int EffectiveQuality => commandLine?.Quality ?? qualityLevel;

    /// <summary>The window settings last handed to the window, so a refresh does not undo what the player did to it since.</summary>
    private static AppliedDisplay? appliedDisplay;

    private sealed record AppliedDisplay(bool Fullscreen, int Size, int Fps, bool VSync);

    // ---- the keyboard family ----

    /// <summary>Writes every keyboard-family key that is absent (and repairs one that is damaged).</summary>
    public static void InquireFileExists() => Inquire(SettingsKeys.Keyboard);

    /// <summary>Writes every mobile-family key that is absent (and repairs one that is damaged).</summary>
    public static void InquireFireExistsMobile()
    {
        var screen = Engine.HasCurrent ? Engine.Current.Input.ScreenSize : new System.Numerics.Vector2(1280, 720);
        foreach (var e in SettingsKeys.Mobile)
        {
            int def = e.Name switch
            {
                SettingsKeys.MobileOriginalResolutionX => Math.Max(1, (int)screen.X),
                SettingsKeys.MobileOriginalResolutionY => Math.Max(1, (int)screen.Y),
                _ => e.Default,
            };
            InquireOne(e with { Default = def, Repair = e.Name is SettingsKeys.MobileOriginalResolutionX or SettingsKeys.MobileOriginalResolutionY ? def : e.Repair });
        }
    }

    public static void RefreshKeySettingsFromFile()
    {
        var keys = SettingsKeys.Bindings.Select(ReadKey).ToArray();
        if (keys.Distinct().Count() != keys.Length)
        {
            // Two actions on one key leave one of them unreachable: start again from the shipped keys.
            Log.Line("Settings: two actions share a key; the key bindings are back to their defaults");
            foreach (var name in SettingsKeys.Bindings) SaveData.Write(name, (KeyCode)SettingsKeys.Find(name).Default, Path);
            keys = SettingsKeys.Bindings.Select(n => (KeyCode)SettingsKeys.Find(n).Default).ToArray();
        }
        (upKey, downKey, leftKey, rightKey, turnLeftKey, turnRightKey, overLookKey, pauseKey) =
            (keys[0], keys[1], keys[2], keys[3], keys[4], keys[5], keys[6], keys[7]);
    }

    public static void RefreshAudioSettingsFromFile()
    {
        masterAudioValue = ReadInt(SettingsKeys.MasterAudioValue);
        BGMAudioValue = ReadInt(SettingsKeys.BGMAudioValue);
        effectsAudioValue = ReadInt(SettingsKeys.EffectsAudioValue);
        if (!Engine.HasCurrent) return;
        var audio = AudioSystem.Of(Engine.Current);
        audio.Volume = masterAudioValue / 100f;
        audio.EffectsVolume = effectsAudioValue / 100f;
    }

    public static void RefreshMobileGraphicSettingsFromFile()
    {
        resolutionRate = ReadInt(SettingsKeys.ResolutionRate);
        qualityLevel = ReadInt(SettingsKeys.QualityLevel);
        if (!Engine.HasCurrent) return;
        var quality = RenderWorld.Of(Engine.Current).Quality;
        quality.SetLevel(EffectiveQuality);
        quality.RenderScale = ResolutionSlider.ScaleFor(resolutionRate);
        ChangeCameraAntialiasing.Apply(quality, EffectiveQuality);
    }

    /// <summary>The window: fullscreen, size, frame-rate limit, vertical sync, and whether the fps counter shows.</summary>
    public static void RefreshDisplaySettingsFromFile()
    {
        fullscreen = ReadBool(SettingsKeys.Fullscreen);
        resolutionValue = ReadInt(SettingsKeys.ResolutionValue);
        fpsLimitLevel = ReadInt(SettingsKeys.FPSLimitLevel);
        vSync = ReadBool(SettingsKeys.VSync);
        showFPS = ReadBool(SettingsKeys.ShowFPS);
        if (HostWindow.Current is not { } window) return;
        var want = new AppliedDisplay(fullscreen, resolutionValue, fpsLimitLevel, vSync);
        var before = appliedDisplay;
        appliedDisplay = want;
        // At start-up the stored size is taken only when the player chose one: the command line may have asked for another.
        if (before == null ? resolutionValue != SettingsKeys.Find(SettingsKeys.ResolutionValue).Default : before.Size != resolutionValue)
        {
            var (w, h) = SettingsKeys.WindowSizes[resolutionValue];
            if (!window.IsFullscreen && !window.SetWindowSize(w, h))
                FallBack(SettingsKeys.ResolutionValue, before?.Size ?? SettingsKeys.Find(SettingsKeys.ResolutionValue).Default,
                    $"The display cannot take a {w}×{h} window; the window keeps its size.", $"显示器无法容纳 {w}×{h} 的窗口；窗口保持原来的大小。");
        }
        bool wantFullscreen = fullscreen || (before == null && commandLine?.Fullscreen == true);
        if (window.IsFullscreen != wantFullscreen && (before == null || before.Fullscreen != fullscreen || fullscreen) && !window.SetFullscreen(wantFullscreen))
            FallBack(SettingsKeys.Fullscreen, window.IsFullscreen,
                fullscreen ? "Fullscreen is not available on this display; the game stays in a window." : "The window could not leave fullscreen.",
                fullscreen ? "此显示器无法全屏；游戏保持窗口模式。" : "窗口无法退出全屏。");
        window.SetFramePacing(commandLine?.Fps ?? SettingsKeys.FpsLimits[fpsLimitLevel], vSync);
    }

    /// <summary>Puts a setting the window refused back to what it was, and tells the player.</summary>
    private static void FallBack<T>(string key, T previous, string english, string chinese)
    {
        Log.Line($"Settings: {key} refused by the window, back to {previous}");
        SaveData.Write(key, previous, Path);
        PlayerNotice.Once("display:" + key + ":" + Environment.TickCount64, english, chinese);
        fullscreen = ReadBool(SettingsKeys.Fullscreen);
        resolutionValue = ReadInt(SettingsKeys.ResolutionValue);
        if (appliedDisplay is { } a) appliedDisplay = a with { Fullscreen = fullscreen, Size = resolutionValue };
    }

    /// <summary>The saved touch-button layout onto the level's buttons.</summary>
    public static void RefreshMobileControllerSettingsFromFile() => DragUIApply.UpdateButtonPos();

    public static void RefreshAll()
    {
        InquireFileExists();
        RefreshKeySettingsFromFile();
        RefreshAudioSettingsFromFile();
        RefreshMobileGraphicSettingsFromFile();
        RefreshDisplaySettingsFromFile();
    }

    public static void RefreshMobileAll()
    {
        InquireFireExistsMobile();
        RefreshMobileControllerSettingsFromFile();
        RefreshMobileGraphicSettingsFromFile();
        RefreshAudioSettingsFromFile();
    }

    // ---- saving ----

    /// <summary>Saves one setting; the caller then runs the refresh that reads it back.</summary>
    public static bool Save(string key, int value)
    {
        PlayerChose(key);
        return SaveData.Write(key, value, Path);
    }

    public static bool Save(string key, bool value)
    {
        PlayerChose(key);
        return SaveData.Write(key, value, Path);
    }

    /// <summary>A setting the player changes is theirs from now on, whatever the command line said.</summary>
    private static void PlayerChose(string key)
    {
        if (commandLine == null) return;
        commandLine = key switch
        {
            SettingsKeys.QualityLevel => commandLine with { Quality = null },
            SettingsKeys.FPSLimitLevel => commandLine with { Fps = null },
            SettingsKeys.Fullscreen => commandLine with { Fullscreen = false },
            _ => commandLine,
        };
    }
    public static bool Save(string key, KeyCode value) => SaveData.Write(key, value, Path);

    /// <summary>The key an action is bound to in the file.</summary>
    public static KeyCode BoundKey(string action) => ReadKey(action);

    /// <summary>
    /// Binds <paramref name="action"/> to <paramref name="key"/>. When another action holds that key
    /// it gets this action's old key (the two swap), so no action is ever left without one. Saves, then
    /// reads the bindings back. Returns the action that was swapped, if any.
    /// </summary>
    public static string? Rebind(string action, KeyCode key)
    {
        if (!IsBindable(key)) return null;
        var old = ReadKey(action);
        string? other = SettingsKeys.Bindings.FirstOrDefault(b => b != action && ReadKey(b) == key);
        if (other != null) Save(other, old);
        Save(action, key);
        RefreshKeySettingsFromFile();
        return other;
    }

    /// <summary>The action other than <paramref name="action"/> that holds <paramref name="key"/>, if any.</summary>
    public static string? Holder(KeyCode key, string action) => SettingsKeys.Bindings.FirstOrDefault(b => b != action && ReadKey(b) == key);

    /// <summary>Every binding back to the shipped keys.</summary>
    public static void ResetBindings()
    {
        foreach (var name in SettingsKeys.Bindings) Save(name, (KeyCode)SettingsKeys.Find(name).Default);
        RefreshKeySettingsFromFile();
    }

    /// <summary>A key an action may be bound to: a real keyboard key, not a mouse or gamepad button.</summary>
    public static bool IsBindable(KeyCode k) =>
        k != KeyCode.None && Enum.IsDefined(k) && k < KeyCode.Mouse0;

    // ---- reading with repair ----

    private static void Inquire(SettingsKeys.Entry[] entries)
    {
        foreach (var e in entries) InquireOne(e);
    }

    private static void InquireOne(SettingsKeys.Entry e)
    {
        if (!SaveData.Has(e.Name, Path)) { WriteValue(e, e.Default); return; }
        if (Valid(e, out _)) return;
        Log.Line($"Settings: '{e.Name}' was damaged or out of range; repaired to {Describe(e, e.Repair)}");
        WriteValue(e, e.Repair);
    }

    private static bool Valid(SettingsKeys.Entry e, out int value)
    {
        value = e.Default;
        switch (e.Kind)
        {
            case SettingsKeys.Kind.Key:
                if (!SaveData.TryRead(e.Name, out KeyCode k, Path) || !IsBindable(k)) return false;
                value = (int)k;
                return true;
            case SettingsKeys.Kind.Bool:
                if (!SaveData.TryRead(e.Name, out bool b, Path)) return false;
                value = b ? 1 : 0;
                return true;
            default:
                if (!SaveData.TryRead(e.Name, out int i, Path) || !e.InRange(i)) return false;
                value = i;
                return true;
        }
    }

    private static void WriteValue(SettingsKeys.Entry e, int v)
    {
        switch (e.Kind)
        {
            case SettingsKeys.Kind.Key: SaveData.Write(e.Name, (KeyCode)v, Path); break;
            case SettingsKeys.Kind.Bool: SaveData.Write(e.Name, v != 0, Path); break;
            default: SaveData.Write(e.Name, v, Path); break;
        }
    }

    private static string Describe(SettingsKeys.Entry e, int v) => e.Kind switch
    {
        SettingsKeys.Kind.Key => ((KeyCode)v).ToString(),
        SettingsKeys.Kind.Bool => (v != 0).ToString(),
        _ => v.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>A value as loaded; a damaged one (should the file have changed since the inquire) is repaired on the spot.</summary>
    private static int Load(SettingsKeys.Entry e)
    {
        if (Valid(e, out int v)) return v;
        if (!SaveData.Has(e.Name, Path)) return e.Default;
        InquireOne(e);
        return e.Repair;
    }

    private static int ReadInt(string key) => Load(SettingsKeys.Find(key));
    private static bool ReadBool(string key) => Load(SettingsKeys.Find(key)) != 0;
    private static KeyCode ReadKey(string key) => (KeyCode)Load(SettingsKeys.Find(key));

    /// <summary>Back to the process-start values (the shipped defaults, nothing applied yet).</summary>
    internal static void Reset()
    {
        (upKey, downKey, leftKey, rightKey) = (KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow);
        (turnLeftKey, turnRightKey, overLookKey, pauseKey) = (KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.Escape);
        mobileControllerSelect = 0;
        isFlip = false;
        resolutionRate = 1;
        qualityLevel = 1;
        masterAudioValue = 100;
        BGMAudioValue = 75;
        effectsAudioValue = 100;
        fullscreen = false;
        resolutionValue = 7;
        fpsLimitLevel = 1;
        vSync = false;
        showFPS = false;
        appliedDisplay = null;
        commandLine = null;
    }
}
