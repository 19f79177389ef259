/*
 * Times synthesis first and playback second. The knock and the music track are each built afresh
 * in every measured run, and turning a finished track into a clip is timed by itself. A headless
 * engine then gets 200 sources sharing one knock clip, and its tick is measured while they are
 * playing.
 */
using Rolvia.Platform;

namespace Rolvia.Bench;

/// <summary>What sound costs: making clips in code at start-up, and keeping sources going each frame.</summary>
public sealed class AudioBench : IBench
{
    public string Name => "audio";
    public string Description => "synthesis of a knock and of a 30 s music track; audio system frame with 200 sources";

    private static Signal Knock() => Signal.Noise(0.25f, 7).BandPass(220, 6).Decay(0.03f)
        .Mix(Signal.Tone(Waveform.Sine, 110, 0.25f, 0.6f).Decay(0.04f)).Normalize(0.9f);

    // 30 s at 120 bpm: 120 quarter notes of two oscillators each, a bass line, echo and a hall.
    private static Signal Track()
    {
        // Starts empty and grows as notes are mixed in at their offsets; the last begins at 119 *
        // 0.25 = 29.75 s.
        var t = new Signal(0);
        int[] scale = { 0, 2, 4, 7, 9, 12, 9, 7 };
        for (int i = 0; i < 120; i++)
        {
            double hz = MusicNote.Hz(60 + scale[i % scale.Length]);
            t.Mix(Signal.Tone(Waveform.Triangle, hz, 0.45f, 0.25f).Mix(Signal.Tone(Waveform.Square, hz * 2, 0.45f, 0.05f, pulseWidth: 0.3f))
                .Envelope(new Adsr(0.01f, 0.1f, 0.6f, 0.15f)), 1f, i * 0.25f);
            // Every fourth note adds a bass two octaves down (hz / 4). With eight scale entries, i
            // % 8 is 0 or 4 here, so the bass alternates between notes 60 and 69.
            if (i % 4 == 0) t.Mix(Signal.Tone(Waveform.Saw, hz / 4, 0.9f, 0.15f).LowPass(400).Envelope(Adsr.Pluck(0.9f)), 1f, i * 0.25f);
        }
        return t.Echo(0.375f, 0.3f, 0.25f).Reverb(2f, 0.2f, 1.2f).SoftClip(1.1f);
    }

    public void Run(string[] args)
    {
        var knock = Measure.Run(() => Knock(), warmup: 5, samples: 50);
        Console.WriteLine($"audio: knock (0.25 s) median {knock.MedianUs / 1000:F2} ms, {knock.BytesPerOp / 1024:F0} KiB");
        var track = Measure.Run(() => Track(), warmup: 1, samples: 5);
        Console.WriteLine($"audio: 30 s music track median {track.MedianUs / 1000:F0} ms (min {track.MinUs / 1000:F0}), {track.BytesPerOp / 1048576:F0} MiB allocated");
        // Built once outside the measurement, so that only the conversion is timed.
        var clipOf = Track();
        var toClip = Measure.Run(() => clipOf.ToClip("Track"), warmup: 1, samples: 10);
        Console.WriteLine($"audio: track to clip median {toClip.MedianUs / 1000:F1} ms");

        using var host = new HeadlessHost();
        var engine = host.Engine;
        var clip = Knock().ToClip("Knock");
        var sources = new List<AudioSource>();
        for (int i = 0; i < 200; i++)
        {
            var s = new SceneObject(engine, $"S{i}").AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Clip = clip;
            // Even sources loop, which gives the 100 looping ones named in the printed line.
            s.Loop = i % 2 == 0;
            sources.Add(s);
        }
        foreach (var s in sources) s.Play();
        host.Frames(10);
        var frame = Measure.Run(() => engine.Tick(0.001), warmup: 200, samples: 2000);
        Console.WriteLine($"audio: frame with 200 sources (100 looping) median {frame.MedianUs:F1} us, {frame.BytesPerOp:F1} bytes/tick");
    }
}
