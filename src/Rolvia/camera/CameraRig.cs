using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The cameras of a playing scene: "CameraPivot" with the main camera behind and above it, the
/// first/third-person switch, and the minimap camera drawn in the top-right corner with a marker that
/// follows the ball on a layer only the minimap sees.
/// </summary>
public static class CameraRig
{
    public const string PivotName = "CameraPivot";
    /// <summary>Objects on this layer are drawn by the minimap only.</summary>
    public const int MiniMapLayer = 8;
    /// <summary>Objects on this layer (the drifting cloud sheets) are drawn by the main camera only.</summary>
    public const int SkyLayer = 9;

    /// <summary>
    /// Behind and above the pivot, about 21 degrees down onto the ball: the ball sits just below the
    /// middle of the picture and the road ahead fills the upper half up to the horizon.
    /// </summary>
    public static readonly Vector3 ThirdPerson = new(0f, 2.7f, -7.0f);
    /// <summary>
    /// Low and just behind the ball's lagging position (the ball itself is hidden): the camera looks at
    /// the ball's centre, so sitting right on it would stare at the floor; from here the view runs
    /// along the road at the ball's own height, about 18 degrees down.
    /// </summary>
    public static readonly Vector3 FirstPerson = new(0f, 0.35f, -1.1f);
    public const float StartFieldOfView = 50f;
    public const float NearClip = 0.1f;
    public const float FarClip = 600f;

    public sealed record Parts(CameraPivot Pivot, Camera Main, CameraSwitch Switch, MiniMapCamera MiniMap);

    public static Parts Build(GameInputController? controller, IEnumerable<MeshRenderer> ballRenderers)
    {
        var pivotObject = new SceneObject(PivotName);
        var camObject = new SceneObject("Main Camera", pivotObject.Transform) { Tag = "MainCamera" };
        camObject.Transform.LocalPosition = ThirdPerson;
        var cam = camObject.AddComponent(new Camera
        {
            FieldOfView = StartFieldOfView, NearClip = NearClip, FarClip = FarClip,
            CullingMask = ~(1 << MiniMapLayer),
        });
        // The pivot follows the ball and the camera looks at it in physics steps: draw the view between them.
        camObject.AddComponent<InterpolatedTransform>();
        var pivot = pivotObject.AddComponent(new CameraPivot { controller = controller, cam = cam });
        var sw = pivotObject.AddComponent(new CameraSwitch
        {
            targetCamera = camObject.Transform, thirdPerson = ThirdPerson, firstPerson = FirstPerson,
            meshRenderers = ballRenderers.ToList(),
        });

        var miniObject = new SceneObject("MiniMapCamera");
        var mini = miniObject.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 24f, NearClip = 1f, FarClip = 260f,
            ClearFlags = CameraClear.SolidColor, BackgroundColor = new Color(0.1f, 0.16f, 0.24f, 1f),
            Depth = 10, DrawParticles = false, CullingMask = ~(1 << SkyLayer),
        });
        var miniMap = miniObject.AddComponent(new MiniMapCamera());
        miniObject.AddComponent(new MiniMapViewport { camera = mini });

        var marker = new SceneObject("MiniMapBallMarker") { Layer = MiniMapLayer };
        marker.AddComponent(new MeshRenderer(Mesh.Cylinder(1.2f, 0.1f, 24), new Material("MiniMapMarker", new Color(1f, 0.35f, 0.2f)) { Unlit = true }) { CastShadows = false });
        marker.AddComponent(new FollowBall());
        return new Parts(pivot, cam, sw, miniMap);
    }
}

/// <summary>
/// Keeps the minimap square in the top-right corner whatever the window's shape, in a rounded frame
/// drawn by the UI over its edge.
/// </summary>
public sealed class MiniMapViewport : Component
{
    public Camera? camera;
    /// <summary>Share of the screen height the minimap takes.</summary>
    public float heightShare = 0.3f;
    public float margin = 0.02f;

    /// <summary>Side of the minimap's picture in pixels, and how often a second it is redrawn.</summary>
    public int pictureSize = 256;
    public float refreshRate = 15f;

    private UiComponent? root;
    private UiImage? frame;
    private UiImage? picture;
    private RenderTexture? target;

    protected override void Awake()
    {
        root = new UiComponent("MiniMapFrame") { Touchable = false };
        // The minimap is drawn into a small picture a few times a second and shown by the UI: at full
        // rate in the window it cost a software renderer a quarter of its frame.
        if (camera != null)
        {
            target = new RenderTexture(pictureSize, pictureSize, name: "MiniMap");
            camera.TargetTexture = target;
            camera.RefreshRate = refreshRate;
            picture = root.AddChild(new UiImage("Picture")
            {
                Texture = UiTexture.FromExternal(target, pictureSize, pictureSize, "MiniMap"),
                // Render textures are stored bottom row first: a negative height reads them upward.
                Uv = new UiRect(0, 0, 1, -1), Touchable = false,
            });
        }
        frame = root.AddChild(new UiImage("Frame")
        {
            Color = Color.Clear, BorderWidth = 4, BorderColor = new Color(1f, 1f, 1f, 0.85f), CornerRadius = 6,
            ShadowColor = new Color(0, 0, 0, 0.35f), Touchable = false,
        });
    }

    protected override void OnEnable() => UiSystem.Of(SceneObject.Engine).Stage.AddRoot(root!, 1);
    protected override void OnDisable() => UiSystem.Of(SceneObject.Engine).Stage.RemoveRoot(root!);
    // Every lost life builds the level anew, minimap and all: the window's copy of the old picture goes with it.
    protected override void OnDestroy() => target?.Release();

    protected override void LateUpdate()
    {
        if (camera == null) return;
        var screen = Input.ScreenSize;
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 16f / 9f;
        float h = heightShare, w = h / aspect;
        var v = new ViewRect(1f - w - margin / aspect, margin, w, h);
        if (camera.TargetTexture == null) camera.Viewport = v;

        var stage = UiSystem.Of(SceneObject.Engine).Stage;
        float k = 1f / MathF.Max(stage.ContentScale, 1e-3f);
        frame!.SetBounds(v.X * screen.X * k - 2, v.Y * screen.Y * k - 2, v.Width * screen.X * k + 4, v.Height * screen.Y * k + 4);
        frame.Visible = camera.IsActiveAndEnabled;
        if (picture != null)
        {
            picture.SetBounds(v.X * screen.X * k, v.Y * screen.Y * k, v.Width * screen.X * k, v.Height * screen.Y * k);
            picture.Visible = camera.IsActiveAndEnabled;
        }
    }
}
