using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// A black cover that lifts by itself: every physics step it loses 0.005 of opacity, and it removes
/// its object once clear. The level loading screen leaves one over the game scene as it appears.
/// </summary>
public sealed class AutoBlackTo : Component
{
    public const float StepFade = 0.005f;
    public UiImage? image;

    protected override void FixedUpdate()
    {
        if (image == null) return;
        float a = image.Color.a - StepFade;
        if (a > 0) image.Color = Color.Black.WithAlpha(a);
        else SceneObject.Destroy(SceneObject);
    }

    /// <summary>A full-screen black cover above every panel, kept across the next scene load.</summary>
    public static AutoBlackTo Make()
    {
        var o = new SceneObject("BlackTo");
        var root = new UiComponent("BlackTo") { Size = new System.Numerics.Vector2(1280, 720), Touchable = false };
        var img = root.AddChild(new UiImage("image") { Color = Color.Black, Anchor = UiAnchor.Stretch, Touchable = false });
        img.SetBounds(0, 0, 1280, 720);
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 9_000;
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent(new AutoBlackTo { image = img });
    }
}
