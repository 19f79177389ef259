using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The level's one-shot sounds, on the scene object "AudioManager": each template is an object that
/// plays its sound when made and removes itself when the sound is over, so a sound outlives whatever
/// asked for it (the fall sound goes on through the scene's fade).
/// </summary>
public sealed class AudioManager : Component
{
    public Template? deathAudioPrefab;
    public Template? CheckAudio;

    /// <summary>
    /// Gets the sounds a level plays at a moment it cannot choose (the fall, a save point, the goal, the
    /// ball's knocks for every material) ready on the device in the level's first frame, which the
    /// loading fade still covers: uploaded at their first play, they cost a frame in play 2-17 ms each.
    /// </summary>
    protected override void Start()
    {
        var audio = AudioSystem.Of(SceneObject.Engine);
        audio.Prepare(LevelSounds.Fall);
        audio.Prepare(LevelSounds.SavePoint);
        audio.Prepare(LevelSounds.Arrival);
        // The rolling loops are streamed from their samples and need nothing ready.
        foreach (var source in GetComponentsInChildren<HitAndRoll>(includeInactive: true))
            if (!source.IsRolling)
                foreach (var clip in source.audioClips) audio.Prepare(clip);
    }

    public void PlayFallAudio() => deathAudioPrefab?.Instantiate(Transform.Position, System.Numerics.Quaternion.Identity);
    public void PlayCheckAudio() => CheckAudio?.Instantiate(Transform.Position, System.Numerics.Quaternion.Identity);

    /// <summary>A template of an object that plays <paramref name="clip"/> once, then goes.</summary>
    public static Template OneShot(string name, Func<AudioClip> clip, float volume) => new(name, () =>
    {
        var o = new SceneObject(name);
        var c = clip();
        o.AddComponent(new AudioSource { Clip = c, PlayOnAwake = true, Volume = volume });
        SceneObject.Destroy(o, c.Length + 0.1f);
        return o;
    });

    /// <summary>The lost-life fall and the save point's chime, as the game's levels have them.</summary>
    public static AudioManager AttachTo(SceneObject audioManagerObject)
    {
        LevelSounds.PrepareSoon();
        return audioManagerObject.AddComponent(new AudioManager
        {
            deathAudioPrefab = OneShot("FallAudio", () => LevelSounds.Fall, 0.8f),
            CheckAudio = OneShot("CheckAudio", () => LevelSounds.SavePoint, 1f),
        });
    }
}
