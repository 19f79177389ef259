using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Registers every object template the game's maps and scenes ask for by resource path. Hosts call
/// it once per engine, before the first scene loads.
/// </summary>
public static class Content
{
    public static void RegisterAll(Engine engine)
    {
        GameTypes.Register();
        var r = engine.Resources;
        r.Register(MapLoader.MusicManagerTemplate, MusicManagerObject);
        StaticPieces.Register(r);
        Extras.Register(r);
        LevelEffects.Register(r);
        PickupTemplates.Register(r);
        SwitchPads.Register(r);
        MachineryCatalog.Register(r);
    }

    /// <summary>The music manager's object: tagged "BGM" so loaders find the running one.</summary>
    private static SceneObject MusicManagerObject()
    {
        var o = new SceneObject("BGMManager") { Tag = "BGM" };
        o.AddComponent<BGMManager>();
        return o;
    }
}
