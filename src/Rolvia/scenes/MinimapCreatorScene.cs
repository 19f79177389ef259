using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// "MinimapCreator": draws the picture of every custom map of the index, one after another, from
/// above into a render texture and saves it as "ScreenShots/{file name}.png" (the list's icons), then
/// returns to the main menu. The window shows each picture as it is drawn.
/// </summary>
public static class MinimapCreatorScene
{
    public const string Name = "MinimapCreator";
    public const int Size = MinimapPainter.Size;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        LevelStatus.canMove = false;
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var view = main.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 40, NearClip = 1f, FarClip = 4000,
            ClearFlags = CameraClear.SolidColor, BackgroundColor = MinimapPainter.Background, Fog = false,
        });
        var names = Enumerable.Range(1, CustomMapIndex.Count()).Select(k => CustomMapIndex.Get(k)?.PathName).OfType<string>();
        var painter = MinimapPainter.Paint(names);
        if (painter == null) { BackToMenu(); return; }
        painter.view = view;
        painter.Finished = BackToMenu;
    }

    private static void BackToMenu()
    {
        var scenes = Engine.Current.Scenes;
        if (scenes.Has(LevelExit.MainMenuScene)) scenes.LoadScene(LevelExit.MainMenuScene);
    }
}
