using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// "MinimapCreator": draws the picture of every custom map of the index, one after another, from
/// above into a render texture and saves it as "ScreenShots/{file name}.png" (the list's icons), then
/// returns to the main menu.
/// </summary>
public static class MinimapCreatorScene
{
    public const string Name = "MinimapCreator";
    public const int Size = 256;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        LevelStatus.canMove = false;
        var target = new RenderTexture(Size, Size, name: "Minimap");
        var camObj = new SceneObject("MinimapCamera");
        camObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var cam = camObj.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 40, NearClip = 1f, FarClip = 2000, TargetTexture = target,
            ClearFlags = CameraClear.SolidColor, BackgroundColor = Color.FromHex("#2E6FB2"),
        });
        // The window shows the same view while the pictures are drawn.
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        main.Transform.Rotation = camObj.Transform.Rotation;
        var mainCam = main.AddComponent(new Camera { Orthographic = true, OrthographicSize = 40, NearClip = 1f, FarClip = 2000, ClearFlags = CameraClear.SolidColor, BackgroundColor = Color.FromHex("#2E6FB2") });
        var input = new UiTextInput("Input_Name");
        var saver = new SceneObject("SaveMiniMap").AddComponent(new SaveMiniMapToPNG { renderTexture = target, inputField = input, renderCamera = cam });
        new SceneObject("MinimapDriver").AddComponent(new MinimapDriver { saver = saver, camera = cam, mainCamera = mainCam });
    }
}

/// <summary>Builds each map's picture scene in turn, frames the camera over it and saves it.</summary>
public sealed class MinimapDriver : Component
{
    public SaveMiniMapToPNG? saver;
    public Camera? camera, mainCamera;
    private int next = 1, wait;
    private SceneObject? current;

    protected override void Update()
    {
        if (wait-- > 0) return;
        if (current != null)
        {
            saver!.SaveIMGtoPNG();
            SceneObject.Destroy(current);
            current = null;
        }
        if (CustomMapIndex.Get(next++) is not { } entry)
        {
            if (SceneObject.Engine.Scenes.Has(LevelExit.MainMenuScene)) SceneObject.Engine.Scenes.LoadScene(LevelExit.MainMenuScene);
            Enabled = false;
            return;
        }
        current = new SceneObject("Picture");
        var creator = new SceneObject("MiniMapCreator", current.Transform);
        // The creator reads its map as it wakes; the name is set before it is added.
        var markers = LevelMarkers.CreateRoot();
        markers.Transform.SetParent(current.Transform, worldPositionStays: false);
        var c = creator.AddComponent(new MiniMapCreator { LoadMapName = entry.PathName, savePoints = markers.Transform, root = current.Transform });
        saver!.inputField!.Text = entry.PathName;
        if (c.placed is { } b)
        {
            float size = MathF.Max(b.Size.X, b.Size.Z) * 0.55f + 4;
            foreach (var cam in new[] { camera!, mainCamera! })
            {
                cam.Transform.Position = new Vector3(b.Center.X, b.Max.Y + 200, b.Center.Z);
                cam.OrthographicSize = size;
            }
        }
        wait = 2;
    }
}
