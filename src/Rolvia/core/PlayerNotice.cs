using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// Messages the player must see once (a damaged file, a data folder that cannot be written, a missing
/// course). Any code may post; the on-screen banner of the current scene takes them in order.
/// Each message is posted at most once per run of the game, keyed by what it is about.
/// </summary>
public static class PlayerNotice
{
    public readonly record struct Message(string English, string Chinese)
    {
        public string In(SwitchLanguage.language lang) => lang == SwitchLanguage.language.Chinese ? Chinese : English;
    }

    private static readonly HashSet<string> posted = new();
    private static readonly Queue<Message> pending = new();

    /// <summary>Posts a message unless one with the same <paramref name="about"/> was posted before.</summary>
    public static void Once(string about, string english, string chinese)
    {
        if (!Post(about, english, chinese)) return;
        // Someone who started the game from a terminal reads a failure there too.
        Log.Tell(english);
    }

    /// <summary>
    /// Like <see cref="Once"/> for a message that tells the player how the game works rather than that
    /// something failed: shown on screen and logged, but kept off the terminal, which stays quiet.
    /// </summary>
    public static void Hint(string about, string english, string chinese)
    {
        if (Post(about, english, chinese)) Log.Line(english);
    }

    // A save that failed on the writer thread posts from there.
    private static bool Post(string about, string english, string chinese)
    {
        lock (posted)
        {
            if (!posted.Add(about)) return false;
            pending.Enqueue(new Message(english, chinese));
            return true;
        }
    }

    /// <summary>The next message not yet shown, if any.</summary>
    public static bool TryTake(out Message message)
    {
        lock (posted) return pending.TryDequeue(out message);
    }

    /// <summary>Messages posted and not yet taken.</summary>
    public static int PendingCount { get { lock (posted) return pending.Count; } }

    /// <summary>Back to a fresh process: nothing posted.</summary>
    internal static void Reset()
    {
        lock (posted)
        {
            posted.Clear();
            pending.Clear();
        }
    }
}
