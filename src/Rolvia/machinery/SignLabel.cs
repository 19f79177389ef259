using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The text of a sign, drawn over its board as the camera sees it: one line of
/// <see cref="FontSize"/> stands <see cref="WorldUnitsPerPoint"/> × size tall on the board, so text
/// shrinks with distance like the board does. Hidden behind the camera, from behind the board, when
/// something stands between, and when too small to read. It draws with the UI's fonts, so Chinese
/// text falls back to the CJK font like every other label.
/// </summary>
public sealed class SignLabel : Component
{
    /// <summary>World height of one line per point of font size.</summary>
    public const float WorldUnitsPerPoint = 1f / 60f;
    public const float SmallestPixels = 7f, LargestPixels = 110f, FarthestView = 80f;

    private readonly UiText text = new("SignText") { Touchable = false, Align = UiAlign.Center, VerticalAlign = UiVerticalAlign.Middle, AutoSize = UiAutoSize.None };
    private readonly UiComponent root = new("Sign") { Size = new Vector2(1280, 720), Touchable = false };
    private UiStage? stage;
    private Func<Collider, bool>? notMine;

    public string Text { get => text.Text; set => text.Text = value; }
    public float FontSize { get; set; } = 30f;
    public Color Color { get => text.Color; set => text.Color = value; }

    /// <summary>Shown on screen in the last frame (tests and the gallery read it).</summary>
    public bool IsShown => text.Visible && stage != null;
    /// <summary>The pixel size the text was drawn at in the last frame.</summary>
    public float ShownPixels { get; private set; }

    protected override void Awake()
    {
        text.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        text.ShadowOffset = new Vector2(0, 1);
        text.Visible = false;
        root.AddChild(text);
        // The ball the camera follows does not hide the sign; the sign's own board does not either.
        notMine = c => !c.IsTrigger && c.Transform.Root != Transform.Root && c.SceneObject.Tag is not ("Ball" or "IronBall");
    }

    protected override void OnEnable()
    {
        stage = UiSystem.Of(SceneObject.Engine).Stage;
        stage.AddRoot(root, -10);
        // Laid out now at the width it is shown at: laid out first at its first sight, the sign
        // made its lines' strings in play.
        var size = ShownSize(stage);
        text.SetBounds(0f, 0f, size.X * 2f, size.Y * 2f);
    }

    /// <summary>The screen in the UI's units, which the text is centred in.</summary>
    private static Vector2 ShownSize(UiStage stage)
    {
        var screen = stage.ScreenSize;
        float scale = stage.ContentScale > 0f ? stage.ContentScale : 1f;
        return new Vector2(Math.Max(1, (int)screen.X), Math.Max(1, (int)screen.Y)) / scale;
    }

    protected override void OnDisable()
    {
        stage?.RemoveRoot(root);
        stage = null;
    }

    protected override void LateUpdate()
    {
        text.Visible = false;
        var cam = Camera.Main;
        if (stage == null || cam == null) return;
        var screen = stage.ScreenSize;
        int w = Math.Max(1, (int)screen.X), h = Math.Max(1, (int)screen.Y);
        var centre = Transform.Position;
        var eye = cam.Transform.Position;
        var toEye = eye - centre;
        float dist = toEye.Length();
        if (dist > FarthestView || Vector3.Dot(toEye, Transform.Forward) <= 0f) return;
        var a = cam.WorldToScreenPoint(centre, w, h);
        if (a.Z <= cam.NearClip) return;
        var b = cam.WorldToScreenPoint(centre + Transform.Up * (FontSize * WorldUnitsPerPoint), w, h);
        float px = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        if (px < SmallestPixels) return;
        if (Physics.Linecast(eye, centre + toEye * (0.05f / MathF.Max(dist, 1e-3f)), includeTriggers: false, filter: notMine)) return;
        float scale = stage.ContentScale > 0f ? stage.ContentScale : 1f;
        px = MathF.Min(px, LargestPixels);
        ShownPixels = px;
        text.FontSize = px / scale;
        var size = ShownSize(stage);
        root.Size = size;
        text.SetBounds(a.X / scale - size.X, a.Y / scale - size.Y, size.X * 2f, size.Y * 2f);
        text.Visible = true;
    }
}
