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

    /// <summary>
    /// The music manager's object: tagged "BGM" so loaders find the running one. It lives for the
    /// whole run, so the menus' click and the frame counter ride along with it.
    /// </summary>
    private static SceneObject MusicManagerObject()
    {
        var o = new SceneObject("BGMManager") { Tag = "BGM" };
        o.AddComponent(new AudioSource { PlayOnAwake = false, Loop = true, IsMusic = true });
        o.AddComponent<BGMManager>();
        var click = new SceneObject("MenuClick", o.Transform);
        click.AddComponent(new AudioSource { Clip = ButtonWithAudio.Click, PlayOnAwake = false, Volume = 0.6f });
        click.AddComponent<ButtonWithAudio>();
        SettingsScreens.BuildFpsCounter(o.Transform);
        return o;
    }
}
