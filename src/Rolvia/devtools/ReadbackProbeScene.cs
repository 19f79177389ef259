using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// A check of render-texture read-back, used by the window tests: an orthographic camera draws red
/// above its centre, green below and a yellow mark on its right (+X) into a 64×32 target; after a
/// few frames the picture is drawn again on demand, read back and written to "readback.rgba" in the
/// data folder (width, height as 32-bit little-endian, then RGBA rows from the top).
/// </summary>
public static class ReadbackProbeScene
{
    public const string Name = "ReadbackProbe";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => Build(DataFolder.Root));

    private static void Quad(string name, Vector3 center, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        o.AddComponent(new MeshRenderer(Mesh.Box(size), new Material(name, color) { Unlit = true }) { CastShadows = false });
    }

    public static void Build(string dataFolder)
    {
        Quad("Top", new Vector3(0, 0.5f, 5), new Vector3(4, 1, 0.1f), new Color(1, 0, 0));
        Quad("Bottom", new Vector3(0, -0.5f, 5), new Vector3(4, 1, 0.1f), new Color(0, 1, 0));
        Quad("RightMark", new Vector3(1.5f, 0, 4.5f), new Vector3(0.5f, 0.5f, 0.1f), new Color(1, 1, 0));

        var target = new RenderTexture(64, 32, name: "Probe");
        var camObj = new SceneObject("ProbeCamera");
        var cam = camObj.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 1, NearClip = 0.1f, FarClip = 20,
            ClearFlags = CameraClear.SolidColor, BackgroundColor = Color.Black, TargetTexture = target,
        });
        camObj.AddComponent(new ReadbackProbe { Camera = cam, OutputPath = Path.Combine(dataFolder, "readback.rgba") });

        // The window shows the same view, so a screenshot of it can be compared by eye.
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        main.AddComponent(new Camera { Orthographic = true, OrthographicSize = 1, NearClip = 0.1f, FarClip = 20, ClearFlags = CameraClear.SolidColor, BackgroundColor = Color.Black });
    }
}

internal sealed class ReadbackProbe : Component
{
    private int frames;
    public required Camera Camera { get; init; }
    public required string OutputPath { get; init; }

    protected override void Update()
    {
        if (++frames != 5) return;
        RenderBackend.Current.RenderNow(Camera);
        var rt = Camera.TargetTexture!;
        var pixels = rt.ReadPixels();
        Directory.CreateDirectory(Path.GetDirectoryName(OutputPath)!);
        using var f = File.Create(OutputPath);
        f.Write(BitConverter.GetBytes(rt.Width));
        f.Write(BitConverter.GetBytes(rt.Height));
        f.Write(pixels);
        Log.Line($"readback: {rt.Width}x{rt.Height} written to {OutputPath}");
    }
}
