using System.Diagnostics;
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// Draws the pictures of custom maps (the list's icons, "ScreenShots/{file name}.png") one map a
/// frame in whatever scene is open, so the game never stops for a large collection: each map's
/// picture scene is built far below the scene's own world, where no other camera looks, drawn from
/// above into a render texture and saved, then removed. A banner tells how far it got when the work
/// takes more than a moment. Without a renderer (the headless host) nothing is drawn.
/// </summary>
public sealed class MinimapPainter : Component
{
    public const string ObjectName = "MinimapPainter";
    public const int Size = 256;
    /// <summary>Where the picture scenes are built: far below any course, beyond every view's reach.</summary>
    public static readonly Vector3 Offset = new(0, -20000, 0);
    public static readonly Color Background = Color.FromHex("#2E6FB2");
    /// <summary>Seconds of work after which the progress shows.</summary>
    public const double QuietSeconds = 0.4;

    /// <summary>Also framed over each picture: a camera that shows the work in the window (the tool scene's).</summary>
    public Camera? view;
    /// <summary>Run once when the queue is empty.</summary>
    public Action? Finished;

    private readonly Queue<string> queue = new();
    private Camera? camera;
    private SaveMiniMapToPNG? saver;
    private SceneObject? current;
    private UiPanel? banner;
    private UiText? bannerText;
    private readonly Stopwatch working = new();
    private int done, total;

    /// <summary>Whether pictures can be drawn at all: a window with a renderer.</summary>
    public static bool CanDraw => RenderBackend.Current is not NullRenderBackend;

    /// <summary>Queues the pictures of the custom maps <paramref name="names"/> (file names without extension); null without a renderer.</summary>
    public static MinimapPainter? Paint(IEnumerable<string> names)
    {
        var list = names.Where(CustomMapName.IsSafe).ToList();
        if (!CanDraw)
        {
            Log.Line($"Minimap: no renderer, {list.Count} picture(s) not drawn");
            return null;
        }
        var painter = SceneObject.Find(ObjectName)?.GetComponent<MinimapPainter>();
        if (painter == null)
        {
            var o = new SceneObject(ObjectName);
            // A scene change does not lose the pictures still to draw.
            SceneObject.DontDestroyOnLoad(o);
            painter = o.AddComponent<MinimapPainter>();
        }
        foreach (var n in list) painter.Enqueue(n);
        return painter;
    }

    /// <summary>Maps still to draw, this one included.</summary>
    public int Remaining => queue.Count + (current != null ? 1 : 0);

    public void Enqueue(string name)
    {
        if (queue.Contains(name)) return;
        queue.Enqueue(name);
        total++;
        Enabled = true;
    }

    protected override void Awake()
    {
        var target = new RenderTexture(Size, Size, name: "Minimap");
        var camObj = new SceneObject("MinimapCamera", Transform);
        camObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        camera = camObj.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 40, NearClip = 1f, FarClip = 4000, TargetTexture = target,
            ClearFlags = CameraClear.SolidColor, BackgroundColor = Background, DrawParticles = false, Fog = false,
            // Drawn only when a picture is saved, not with every frame.
            Enabled = false,
        });
        saver = SceneObject.AddComponent(new SaveMiniMapToPNG { renderTexture = target, inputField = new UiTextInput("Input_Name"), renderCamera = camera });
    }

    protected override void Update()
    {
        if (current != null)
        {
            camera!.Enabled = true;
            saver!.SaveIMGtoPNG();
            camera.Enabled = false;
            SceneObject.Destroy(current);
            current = null;
            done++;
        }
        if (queue.Count == 0)
        {
            Finish();
            return;
        }
        if (!working.IsRunning) working.Restart();
        Build(queue.Dequeue());
        ShowProgress();
    }

    private void Build(string name)
    {
        current = new SceneObject("MinimapPicture");
        current.Transform.Position = Offset;
        var c = new SceneObject("MiniMapCreator", current.Transform)
            .AddComponent(new MiniMapCreator { LoadMapName = name, root = current.Transform });
        saver!.inputField!.Text = name;
        var b = c.placed ?? new Bounds(Offset, new Vector3(40));
        float size = MathF.Max(b.Size.X, b.Size.Z) * 0.55f + 4;
        foreach (var cam in new[] { camera, view })
        {
            if (cam == null) continue;
            cam.Transform.Position = new Vector3(b.Center.X, b.Max.Y + 200, b.Center.Z);
            cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            cam.OrthographicSize = size;
        }
    }

    private void ShowProgress()
    {
        if (working.Elapsed.TotalSeconds < QuietSeconds && banner == null) return;
        if (banner == null)
        {
            var root = new UiComponent("MinimapProgress") { Size = new Vector2(1280, 720) };
            var box = root.AddChild(new UiImage("Back") { Color = new Color(0.05f, 0.1f, 0.18f, 0.85f) });
            // Along the screen's bottom edge, below the windows of the menu and between the level's panels.
            box.SetBounds(440, 688, 400, 30);
            bannerText = root.AddChild(UiKit.Label("Text_Progress", "", 18, Color.White, UiAlign.Center));
            bannerText.AutoSize = UiAutoSize.None;
            bannerText.SetBounds(440, 691, 400, 24);
            var o = new SceneObject("MinimapProgressUI", Transform);
            banner = o.AddComponent(new UiPanel { Ui = root });
            banner.SortingOrder = 40;
        }
        bannerText!.Text = MapTexts.DrawingPictures.Format(done + 1, total);
    }

    private void Finish()
    {
        if (total > 0) Log.Line($"Minimap: {done} picture(s) drawn in {working.Elapsed.TotalSeconds:0.0} s");
        working.Reset();
        if (banner != null) { SceneObject.Destroy(banner.SceneObject); banner = null; }
        done = total = 0;
        view = null;
        Enabled = false;
        // The list shows the new pictures at once.
        SceneObject.Find(CustomMapsPanel.ObjectName)?.GetComponent<ListCustomLevel>()?.GenerateList();
        var finished = Finished;
        Finished = null;
        finished?.Invoke();
    }
}
