using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>Leaving a level for the main menu: what the game-over panel, the pause menu and the tutorial's end share.</summary>
public static class LevelExit
{
    public const string MainMenuScene = "1_MainMenu";

    /// <summary>
    /// What every way out of a level does before the next scene: the run's recording ends, the
    /// course's static pieces (kept across reloads of its scene) go, the chasing score balls go, the
    /// death planes stop catching.
    /// </summary>
    public static void LeaveLevel()
    {
        Recorder.DiscardRun();
        foreach (var o in MapLoader.globalStaticList) if (SceneObject.IsAlive(o)) SceneObject.Destroy(o);
        MapLoader.globalStaticList.Clear();
        foreach (var o in SceneObject.FindGameObjectsWithTag("ScoreBall")) SceneObject.Destroy(o);
        foreach (var o in SceneObject.FindGameObjectsWithTag("DeathBox")) o.SetActive(false);
    }

    public static void ToMainMenu(float fadeFactor)
    {
        LeaveLevel();
        BGMManager.BGMManagerStatic?.ChangeBGMType((int)BGMManager.BGMType.MainMenu);
        Prefs.Save();
        Engine.Current.Scenes.FadeAndLoad(MainMenuScene, Color.White, fadeFactor);
    }
}

/// <summary>The synthesised sounds of the run.</summary>
public static class LevelSounds
{
    // Synthesised once per process; the sounds never change. Made on a worker as a level is built
    // (PrepareSoon): made where first heard, the save point's chime cost its frame 14 ms and 1 MB.
    [SurvivesReset] private static readonly Lazy<AudioClip> fall = new(() => Signal.Sweep(Waveform.Triangle, 520, 90, 0.7f)
        .Mix(Signal.Noise(0.7f, 3, NoiseColor.Brown, 0.3f)).Decay(0.25f).Normalize(0.7f).ToClip("Fall"));
    [SurvivesReset] private static readonly Lazy<AudioClip> savePoint = new(() => Signal.Tone(Waveform.Sine, 523.25, 0.6f, 0.7f)
        .Mix(Signal.Tone(Waveform.Sine, 783.99, 0.5f, 0.6f), 1f, 0.1f).Decay(0.25f).Reverb(0.8f, 0.25f).Normalize(0.6f).ToClip("SavePoint"));
    [SurvivesReset] private static readonly Lazy<AudioClip> arrival = new(() => Signal.Tone(Waveform.Triangle, 523.25, 1.2f, 0.6f)
        .Mix(Signal.Tone(Waveform.Triangle, 659.25, 1.1f, 0.6f), 1f, 0.12f).Mix(Signal.Tone(Waveform.Triangle, 783.99, 1f, 0.6f), 1f, 0.24f)
        .Mix(Signal.Tone(Waveform.Sine, 1046.5, 0.9f, 0.5f), 1f, 0.36f).Decay(0.5f).Reverb(1.4f, 0.3f).Normalize(0.65f).ToClip("Arrival"));
    [SurvivesReset] private static int preparing;

    public static AudioClip SavePoint => savePoint.Value;
    public static AudioClip Arrival => arrival.Value;
    public static AudioClip Fall => fall.Value;

    /// <summary>Starts making the sounds a level may play, on a worker, once per process.</summary>
    public static void PrepareSoon()
    {
        if (Interlocked.Exchange(ref preparing, 1) == 0) Task.Run(() => (savePoint.Value, fall.Value, arrival.Value));
    }

    /// <summary>Gives the destination its sound (the save points' chime is the level's sound manager's).</summary>
    public static void AttachMarkerSounds(SceneObject markers)
    {
        var d = markers.GetComponentInChildren<Destination>(includeInactive: true);
        if (d != null && d.GetComponent<AudioSource>() == null) d.SceneObject.AddComponent(new AudioSource { Clip = Arrival, PlayOnAwake = false });
    }
}
