using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The game's record types that keyed files store by name. Hosts and tests call <see cref="Register"/>
/// once at start-up, before any map or save file is read; calling it again is harmless.
/// </summary>
public static class GameTypes
{
    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        KeyedFile.RegisterRecordType<MapItem>("MapItem");
        registered = true;
    }
}
