using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>Leaving a level for the main menu: what the game-over panel, the pause menu and the tutorial's end share.</summary>
public static class LevelExit
{
    public const string MainMenuScene = "1_MainMenu";

    public static void ToMainMenu(float fadeFactor)
    {
        var recorder = SceneObject.FindWithTag("Recorder");
        if (recorder != null) SceneObject.Destroy(recorder);
        foreach (var o in MapLoader.globalStaticList) if (SceneObject.IsAlive(o)) SceneObject.Destroy(o);
        MapLoader.globalStaticList.Clear();
        foreach (var o in SceneObject.FindGameObjectsWithTag("ScoreBall")) SceneObject.Destroy(o);
        foreach (var o in SceneObject.FindGameObjectsWithTag("DeathBox")) o.SetActive(false);
        BGMManager.BGMManagerStatic?.ChangeBGMType((int)BGMManager.BGMType.MainMenu);
        Prefs.Save();
        Engine.Current.Scenes.FadeAndLoad(MainMenuScene, Color.White, fadeFactor);
    }
}

/// <summary>The synthesised sounds of the run.</summary>
public static class LevelSounds
{
    private static AudioClip? fall;

    public static AudioClip Fall => fall ??= Signal.Sweep(Waveform.Triangle, 520, 90, 0.7f).Mix(Signal.Noise(0.7f, 3, NoiseColor.Brown, 0.3f)).Decay(0.25f).Normalize(0.7f).ToClip("Fall");

    /// <summary>The death sound, spawned on its own object so it outlives the scene reload's fade.</summary>
    public static void PlayFall(SceneObject? audioManager)
    {
        var o = new SceneObject("FallAudio");
        if (audioManager != null) o.Transform.Position = audioManager.Transform.Position;
        var src = o.AddComponent(new AudioSource { Clip = Fall, PlayOnAwake = false, Volume = 0.8f });
        src.Play();
        SceneObject.Destroy(o, 1.5f);
    }
}
