using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The fourteen composed pieces, rendered on worker threads when first asked for so the game never
/// waits for one: the music manager asks early and starts the piece when it is ready. A piece takes
/// about 18 MB, so only the few most recently asked for are kept; one dropped is simply rendered again.
/// </summary>
public static class MusicLibrary
{
    public const int TrackCount = 14;
    private const int Kept = 3;

    // Generated music: the same recipe always gives the same piece, so it outlives any reset of the game's state.
    [SurvivesReset] private static readonly Task<AudioClip>?[] tracks = new Task<AudioClip>?[TrackCount];
    [SurvivesReset] private static readonly List<int> recent = new();
    [SurvivesReset] private static readonly Lock gate = new();

    /// <summary>Starts rendering the piece of <paramref name="type"/> (0–13) unless it is rendered or under way.</summary>
    public static Task<AudioClip> Request(int type)
    {
        lock (gate)
        {
            var t = tracks[type] ??= Task.Run(() => Render(type));
            recent.Remove(type);
            recent.Add(type);
            while (recent.Count > Kept)
            {
                int old = recent[0];
                recent.RemoveAt(0);
                if (tracks[old] is { IsCompleted: true }) tracks[old] = null;
            }
            return t;
        }
    }

    /// <summary>The piece if it is ready.</summary>
    public static AudioClip? TryGet(int type)
    {
        lock (gate) return tracks[type] is { IsCompletedSuccessfully: true } t ? t.Result : null;
    }

    // No logging here: this runs on a worker thread, and the log belongs to the game's own thread.
    private static AudioClip Render(int type) => MusicComposer.Render(MusicTracks.All[type]);

    /// <summary>Writes every piece as a WAV file into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder, TextWriter? progress = null)
    {
        Directory.CreateDirectory(folder);
        var files = new string[TrackCount];
        Parallel.For(0, TrackCount, i =>
        {
            var clip = MusicComposer.Render(MusicTracks.All[i]);
            var path = Path.Combine(folder, $"{i:00}_{clip.Name}.wav");
            File.WriteAllBytes(path, clip.ToWav());
            files[i] = path;
            lock (gate) progress?.WriteLine($"{path}  {clip.Length:0.0} s, peak {clip.Peak():0.000}");
        });
        return files;
    }
}
