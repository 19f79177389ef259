/*
 * Each update lowers a counter and writes it as the image's alpha; at zero a flag stops further
 * updates and the object's delayed removal is requested once.
 */
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>Fades its picture out over 50 frames, then removes its object a second later.</summary>
public sealed class ColorFadeOut : Component
{
    public UiImage? Image;
    public int counter = 100;
    private bool removing;

    protected override void Awake() => Image ??= GetComponentInChildren<UiPanel>()?.Ui.FindDescendant("image") as UiImage;

    protected override void Update()
    {
        // Without an image nothing fades and the object stays.
        if (removing || Image == null) return;
        counter = Math.Max(0, counter - 2);
        Image.Color = Image.Color.WithAlpha(counter / 100f);
        if (counter > 0) return;
        removing = true;
        SceneObject.Destroy(SceneObject, 1f);
    }
}
