using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// A playable piano: twelve sound sources, one per semitone of octave <see cref="pitch"/>, with the
/// clips "InstrumentAudios/{instrument}/{note}{octave}". Its keys play it when the ball strikes them.
/// </summary>
public sealed class Piano : Component
{
    public static readonly string[] NoteNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>Octave number.</summary>
    public int pitch = 4;
    public string instrumentName = "Grand";
    public AudioSource?[] audios = new AudioSource?[12];

    /// <summary>The resource path of semitone <paramref name="keyNum"/>'s clip.</summary>
    public static string ClipPath(string instrument, int keyNum, int octave) => $"InstrumentAudios/{instrument}/{NoteNames[keyNum]}{octave}";

    protected override void Awake()
    {
        for (int i = 0; i < NoteNames.Length; i++)
        {
            var path = ClipPath(instrumentName, i, pitch);
            var clip = InstrumentAudios.Load(path);
            if (clip == null) Log.Line($"Piano '{Name}': no clip '{path}'");
            var source = i < audios.Length ? audios[i] : null;
            if (source == null) continue;
            source.Clip = clip;
        }
    }

    /// <summary>Plays semitone <paramref name="keyNum"/> from its start, at full volume.</summary>
    public void PlayAudio(int keyNum, float volume)
    {
        if ((uint)keyNum >= (uint)audios.Length || audios[keyNum] is not { } source) return;
        source.Volume = 1f;
        source.Stop();
        source.Play();
    }
}
