using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The timer's light: shown for the first half of every running second, left as it was while the timer stands.</summary>
public sealed class TimeShine : Component
{
    public UiImage? image;

    protected override void Update()
    {
        if (image != null) image.Visible = LevelStatus.timeShine;
    }
}
