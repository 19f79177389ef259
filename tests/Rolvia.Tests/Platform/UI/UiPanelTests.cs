using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Platform.UI;

public class UiPanelTests
{
    private sealed class HideAtStart : Component
    {
        protected override void Start() => SceneObject.SetActive(false);
    }

    [Theory]
    // showFromStart, hidden by its own start: on stage in the frame built, after the first frame
    [InlineData(false, false, true, true)]
    [InlineData(false, true, true, false)]   // the one-frame flash of a menu its code hides at start
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    public void A_panel_shown_from_start_is_not_on_screen_before_its_object_started(bool showFromStart, bool hides, bool built, bool afterFrame)
    {
        using var ui = new UiHarness();
        var e = ui.Host.Engine;
        var root = new UiComponent("Menu");
        SceneObject o;
        using (e.BeginConstruction())
        {
            o = new SceneObject(e, "Menu");
            o.AddComponent(new UiPanel { Ui = root, ShowFromStart = showFromStart });
            if (hides) o.AddComponent<HideAtStart>();
        }
        Assert.Equal(built, ui.Stage.Contains(root));
        ui.Host.Frames(1);
        Assert.Equal(afterFrame, ui.Stage.Contains(root));
        // Shown again later, it is on screen at once, as any panel.
        o.SetActive(false);
        o.SetActive(true);
        Assert.True(ui.Stage.Contains(root));
    }
}
