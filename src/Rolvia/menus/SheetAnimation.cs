/*
 * PlayAnimation restarts the Play coroutine, which shows the picture at the index and then
 * advances it; the index is not reset, so a replay continues where the last one stopped.
 */
using System.Collections;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>A picture animation: shows its pictures one after another every 0.03 s, looping back to <see cref="replayToFrame"/>.</summary>
public sealed class SheetAnimation : Component
{
    public const float FrameSeconds = 0.03f;

    public UiImage? image;
    public int replayToFrame;
    public List<UiTexture> animationSprites = new();
    /// <summary>The picture shown next.</summary>
    public int index;

    protected override void Awake() => image ??= GetComponent<UiPanel>()?.Ui.FindDescendant("image") as UiImage;

    public void PlayAnimation()
    {
        SceneObject.SetActive(true);
        // A second Play loop left running would advance the same index too and double the speed.
        StopAllCoroutines();
        StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        while (true)
        {
            if (animationSprites.Count == 0) yield break;
            // With 10 pictures and a replay frame of 4, picture 9 is followed by 4; the clamp
            // needs the non-empty list checked above.
            if (index >= animationSprites.Count) index = Math.Clamp(replayToFrame, 0, animationSprites.Count - 1);
            if (image != null) image.Texture = animationSprites[index];
            index++;
            yield return new WaitForSeconds(FrameSeconds);
        }
    }
}
