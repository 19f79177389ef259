using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Registers the game's scenes and object templates with an engine; hosts call it once at start-up.</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        Content.RegisterAll(engine);
        SandboxScene.Register(engine);
        MovingGalleryScene.Register(engine);
        LevelScenes.Register(engine);
        MainMenuPlaceholder.Register(engine);
    }
}
