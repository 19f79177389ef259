using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// A full-screen cover that clears by itself when its scene starts (and can be sent back to black):
/// its colour moves toward clear, or toward black, by <see cref="floatColorChangeSpeed"/> × frame
/// time each frame, and snaps the last bit.
/// </summary>
public sealed class SceneFadeInAndOut : Component
{
    public float floatColorChangeSpeed = 0.3f;
    /// <summary>The object whose panel holds the cover picture (set per object).</summary>
    public SceneObject? goRawImage;
    public UiImage? _rawImage;
    public bool _isSceneToClear = true;
    public bool _isSceneToBlack;

    protected override void Awake()
    {
        if (goRawImage?.GetComponent<UiPanel>()?.Ui is { } ui) _rawImage = ui.FindDescendant("image") as UiImage ?? _rawImage;
    }

    protected override void Update()
    {
        if (_rawImage == null) return;
        float k = Math.Min(1f, floatColorChangeSpeed * Time.DeltaTime);
        if (_isSceneToClear)
        {
            _rawImage.Color = Color.Lerp(_rawImage.Color, _rawImage.Color.WithAlpha(0f), k);
            if (_rawImage.Color.a <= 0.05f)
            {
                _rawImage.Color = _rawImage.Color.WithAlpha(0f);
                _rawImage.Visible = false;
                _isSceneToClear = false;
            }
        }
        else if (_isSceneToBlack)
        {
            _rawImage.Visible = true;
            _rawImage.Color = Color.Lerp(_rawImage.Color, Color.Black, k);
            if (_rawImage.Color.a >= 0.95f)
            {
                _rawImage.Color = Color.Black;
                _isSceneToBlack = false;
            }
        }
    }

    public void SetSceneToClear() { _isSceneToClear = true; _isSceneToBlack = false; }
    public void SetSceneToBlack() { _isSceneToBlack = true; _isSceneToClear = false; }

    /// <summary>A cover of <paramref name="colour"/> over the whole screen that clears in about 1 / <paramref name="speed"/> seconds × 3.</summary>
    public static SceneFadeInAndOut Make(Color colour, float speed)
    {
        var o = new SceneObject("SceneCover");
        var root = new UiComponent("SceneCover") { Size = new System.Numerics.Vector2(1280, 720), Touchable = false };
        var img = root.AddChild(new UiImage("image") { Color = colour, Anchor = UiAnchor.Stretch, Touchable = false });
        img.SetBounds(0, 0, 1280, 720);
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 8_000;
        return o.AddComponent(new SceneFadeInAndOut { goRawImage = o, _rawImage = img, floatColorChangeSpeed = speed });
    }
}
