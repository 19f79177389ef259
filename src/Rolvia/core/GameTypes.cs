using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The game's record types that keyed files store by name. Hosts and tests call <see cref="Register"/>
/// once at start-up, before any map or save file is read; calling it again is harmless.
/// </summary>
public static class GameTypes
{
    // The keyed-file codec keeps its registrations for the whole process, so this must too.
    [SurvivesReset] private static bool registered;

    public static void Register()
    {
        if (registered) return;
        KeyedFile.RegisterRecordType<MapItem>("MapItem");
        registered = true;
    }
}
