using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Registers the game's scenes and object templates with an engine; hosts call it once at start-up.</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        // The folders the game writes into from its first moment exist before any scene runs.
        SaveData.CreateFolders();
        Content.RegisterAll(engine);
        SandboxScene.Register(engine);
        MachineryGalleryScene.Register(engine);
        LevelScenes.Register(engine);
        ReplayScene.Register(engine);
        MenuScenes.Register(engine);
        DevToolsScene.Register(engine);
        // Playgrounds for looking at the renderer and measuring it.
        ShowcaseScene.Register(engine);
        RenderBenchScene.Register(engine);
        ReadbackProbeScene.Register(engine);
        LevelPicturesScene.Register(engine);
    }
}
