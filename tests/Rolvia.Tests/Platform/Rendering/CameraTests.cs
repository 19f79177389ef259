/*
 * Checks how a camera maps world points to pixels and back, which camera counts as the main one,
 * how sky and render settings follow scene loads, and what a render target reads back under the
 * null renderer. Each test opens its own HeadlessHost before it creates scene objects and disposes
 * it at the end. The main camera and sky tests then query the RenderWorld that belongs to the
 * host's engine.
 */
using Rolvia.Platform.Imaging;
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Rendering;

public class CameraTests
{
    [Fact]
    public void PlusXShowsOnTheRightAndUpAtTheTop()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Cam").AddComponent(new Camera { FieldOfView = 60 });
        // The camera sits at the origin facing +Z, so a point straight ahead lands at 1280 / 2 and
        // 720 / 2. Pixel Y grows downwards, and the returned Z is the distance ahead, negative for
        // a point behind.
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10), 1280, 720);
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10), 1280, 720);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10), 1280, 720);
        Assert.Equal(640, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        Assert.Equal(10, centre.Z, 3);
        Assert.True(right.X > 640, $"+X at {right}");
        Assert.True(up.Y < 360, $"+Y at {up}");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5), 1280, 720).Z < 0);

        // Turned to look along +X, the world's −Z is on its right.
        cam.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -2), 1280, 720).X > 640);
    }

    [Theory]
    [InlineData(false, 100f, 200f)]
    [InlineData(true, 1000f, 650f)]
    public void ScreenRaysGoBackThroughTheirPixel(bool ortho, float px, float py)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Cam");
        o.Transform.Position = new Vector3(1, 5, -3);
        o.Transform.LookAt(new Vector3(0, 0, 10));
        var cam = o.AddComponent(new Camera { Orthographic = ortho, OrthographicSize = 4, Viewport = new ViewRect(0.5f, 0, 0.5f, 1) });
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(px + 640, py), 1280, 720);
        // Every distance along the ray must project to the same pixel, so the 7 is arbitrary. A
        // direction of the wrong length would still pass, which is why its length is asserted
        // separately.
        var hit = cam.WorldToScreenPoint(origin + dir * 7, 1280, 720);
        Assert.Equal(px + 640, hit.X, 1);
        Assert.Equal(py, hit.Y, 1);
        Assert.Equal(1f, dir.Length(), 4);
    }

    [Fact]
    public void MainCameraIsTheTaggedOneElseTheLowestOnScreen()
    {
        using var host = new HeadlessHost();
        // Has the lowest depth of the three but draws to a texture, so it comes first in draw
        // order and is still passed over as main camera.
        var minimap = new SceneObject("Minimap").AddComponent(new Camera { Depth = -5, TargetTexture = new RenderTexture(64, 64) });
        var b = new SceneObject("B").AddComponent(new Camera { Depth = 2 });
        var a = new SceneObject("A").AddComponent(new Camera { Depth = 1 });
        var world = RenderWorld.Of(host.Engine);
        Assert.Same(a, world.MainCamera);
        Assert.Equal(new[] { minimap, a, b }, world.CamerasInDrawOrder());
        a.Depth = 3;                                        // a depth changed later takes effect too
        Assert.Equal(new[] { minimap, b, a }, world.CamerasInDrawOrder());
        // Puts A back below B's depth of 2. With A left at 3, B would be the lowest anyway and the
        // tag would prove nothing.
        a.Depth = 1;
        b.SceneObject.Tag = "MainCamera";
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
    }

    [Fact]
    public void LatestSkyWinsAndSceneLoadsResetTheSettings()
    {
        using var host = new HeadlessHost();
        var day = new SkyLook { SkyTop = Color.Blue };
        var night = new SkyLook { SkyTop = Color.Black };
        host.Engine.Scenes.Register("Weather", _ =>
        {
            new SceneObject("Day").AddComponent(new Sky { Look = day });
            var n = new SceneObject("Night");
            n.AddComponent(new Sky { Look = night });
            n.SetActive(false);
            // Still true once the load returns, so the reset of the settings has to come before
            // the scene's builder runs.
            RenderSettings.Current.MenuBlur = true;
        });
        host.Engine.Scenes.Register("Empty", _ => { });
        host.Load("Weather");
        var world = RenderWorld.Of(host.Engine);
        Assert.Same(day, world.CurrentLook);
        var nightObj = host.Engine.AllObjects(includeInactive: true).First(o => o.Name == "Night");
        nightObj.SetActive(true);
        Assert.Same(night, world.CurrentLook);
        nightObj.SetActive(false);
        Assert.Same(day, world.CurrentLook);
        Assert.True(world.Settings.MenuBlur);

        host.Load("Empty");
        Assert.Same(world.Settings.Look, world.CurrentLook);
        Assert.False(world.Settings.MenuBlur);
    }

    [Fact]
    public void TheNullRendererReadsBackTheClearColourOfTheTargetsCamera()
    {
        using var host = new HeadlessHost();
        var rt = new RenderTexture(4, 2);
        Assert.All(rt.ReadPixels(), b => Assert.Equal(0, b));
        // No frame runs after this: the read alone must find the camera that targets the texture.
        // The result is 4 * 2 pixels of 4 bytes, 32 in all.
        new SceneObject("Cam").AddComponent(new Camera { TargetTexture = rt, ClearFlags = CameraClear.SolidColor, BackgroundColor = new Color(1, 0, 0, 1) });
        var px = rt.ReadPixels();
        Assert.Equal(4 * 2 * 4, px.Length);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[^4..]);
        var decoded = Image.Decode(rt.ReadImage().EncodePng());
        Assert.Equal((4, 2), (decoded.Width, decoded.Height));
        Assert.Equal(px, decoded.Pixels);
    }
}
