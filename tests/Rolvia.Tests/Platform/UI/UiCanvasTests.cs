/*
 * Builds small canvases out of scene objects and checks that the components on them end up as the
 * right rectangles, draw commands and events. Objects are created inside a BeginConstruction
 * scope, frames are then run so that transforms and activity reach the stage, and the results are
 * read from ScreenRect or from a freshly built draw list. Expected positions are in a 1280 by 720
 * layout with y down, while local positions have y up, so signs flip between the two. A check made
 * without running a frame after a transform change would see the old layout.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;
using Rolvia.Platform.UI.Canvas;

namespace Rolvia.Tests.Platform.UI;

public class UiCanvasTests
{
    [Fact]
    public void Canvas_elements_follow_their_objects_transforms_and_activity()
    {
        using var ui = new UiHarness();
        var e = ui.Host.Engine;
        SceneObject canvasObj, hud, timeObj, lifeList;
        CanvasText time;
        CanvasImage[] lives = new CanvasImage[3];
        using (e.BeginConstruction())
        {
            canvasObj = new SceneObject(e, "GamingUICanvas");
            canvasObj.AddComponent<UiCanvas>();
            hud = new SceneObject(e, "HUD", canvasObj.Transform);
            var hudRect = hud.AddComponent<CanvasRect>();
            hudRect.SetAnchor(UiAnchor.Stretch);
            // With stretched anchors the size is added to the parent's, so zero makes the HUD fill
            // the canvas. That puts the top-left anchor of its children in the corner of the
            // screen.
            hudRect.Size = Vector2.Zero;
            timeObj = new SceneObject(e, "Time", hud.Transform);
            time = timeObj.AddComponent<CanvasText>();
            time.SetAnchor(UiAnchor.TopLeft);
            time.Size = new Vector2(200, 40);
            timeObj.Transform.LocalPosition = new Vector3(20, -10, 0);      // y up: 10 below the top edge
            lifeList = new SceneObject(e, "lifeList", hud.Transform);
            // No anchor is set here, so the list sits at the centre of the HUD, (640, 360), and
            // the icons are placed from there.
            lifeList.AddComponent<CanvasRect>().Size = new Vector2(300, 40);
            for (int i = 0; i < 3; i++)
            {
                var icon = new SceneObject(e, (i + 1).ToString(), lifeList.Transform);
                lives[i] = icon.AddComponent<CanvasImage>();
                lives[i].Size = new Vector2(30, 30);
                // The icons stand 40 apart, at x = -100, -60 and -20 from the centre of the list.
                icon.Transform.LocalPosition = new Vector3(-100 + 40 * i, 0, 0);
            }
        }
        time.Text = "01:07:42";
        ui.Host.Frames(1);

        Assert.Equal(new UiRect(20, 10, 200, 40), time.ScreenRect);
        // The icon's centre is 100 left of the middle, and half its size of 30 comes off both
        // axes: (525, 345).
        Assert.Equal(new UiRect(640 - 100 - 15, 360 - 15, 30, 30), lives[0].ScreenRect);

        // Moving and scaling the object moves the element; a tween on the object drives it too.
        timeObj.Transform.LocalPosition = new Vector3(40, -10, 0);
        timeObj.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.Host.Frames(1);
        Assert.Equal(new UiRect(40, 10, 400, 80), time.ScreenRect);         // scaled about its pivot, the top-left corner

        // Deactivating an icon's object hides it; disabling the image component hides only its look.
        lives[1].SceneObject.SetActive(false);
        lives[2].Enabled = false;
        ui.Host.Frames(1);
        var drawn = ui.Stage.BuildDrawList().Commands;
        // Three icons less the deactivated one and the disabled one leave one rectangle, that of
        // lives[0].
        Assert.Single(drawn, c => c.Kind == Rolvia.Platform.UI.Drawing.UiDrawKind.Rect);
        Assert.Contains(drawn, c => c.Text == "01:07:42");
        // The remaining icon is still active itself; it disappears because its parent does not.
        lifeList.SetActive(false);
        ui.Host.Frames(1);
        Assert.DoesNotContain(ui.Stage.BuildDrawList().Commands, c => c.Kind == Rolvia.Platform.UI.Drawing.UiDrawKind.Rect);

        // Deactivating the canvas takes the whole HUD off screen.
        canvasObj.SetActive(false);
        ui.Host.Frames(1);
        Assert.Empty(ui.Stage.BuildDrawList().Commands);
    }

    [Fact]
    public void Canvas_slider_button_and_field_behave_as_their_toolkit_nodes()
    {
        using var ui = new UiHarness();
        var e = ui.Host.Engine;
        CanvasSlider slider;
        CanvasImage fill;
        CanvasButton button;
        using (e.BeginConstruction())
        {
            var c = new SceneObject(e, "Canvas");
            c.AddComponent<UiCanvas>();
            var s = new SceneObject(e, "currentDurabilitySlider", c.Transform);
            slider = s.AddComponent<CanvasSlider>();
            slider.Size = new Vector2(200, 20);
            var f = new SceneObject(e, "Fill", s.Transform);
            fill = f.AddComponent<CanvasImage>();
            // Anchors from (0, 0) to (1, 1) with no extra size make the image fill the slider's
            // area, and the slider then narrows it to match its value.
            fill.Size = Vector2.Zero;
            fill.AnchorMin = new Vector2(0, 0);
            fill.AnchorMax = new Vector2(1, 1);
            slider.Fill = fill;
            var b = new SceneObject(e, "Button", c.Transform);
            b.Transform.LocalPosition = new Vector3(0, -100, 0);
            button = b.AddComponent<CanvasButton>();
            button.Size = new Vector2(160, 50);
        }
        var values = new List<float>();
        slider.OnValueChanged.Add(v => values.Add(v));
        slider.Value = 0.87f;                                                // code changes notify, as the game expects
        slider.SetValueWithoutNotify(0.87f);
        slider.Value = -3f / 100;                                            // clamped to the minimum
        // Three assignments give two entries: 0.87 notifies, the call without notification adds
        // nothing, and -0.03 is reported as the clamped 0, not as the number passed in.
        Assert.Equal(new[] { 0.87f, 0f }, values);
        slider.Value = 0.25f;
        // The fill's rectangle is brought up to date by frames, not by the assignment. A quarter
        // of the 200 wide slider is 50.
        ui.Host.Frames(2);
        Assert.Equal(50f, fill.ScreenRect.Width, 3);

        // The slider is centred at 640 and 200 wide, so it starts at 540; the press at 690 is 150
        // of 200, or 0.75.
        ui.Click(new Vector2(640 - 100 + 150, 360));                         // press at 3/4 of the track
        Assert.Equal(0.75f, slider.Value, 2);

        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        // The button's local y of -100 points down the screen, so its centre is at 360 + 100 =
        // 460. The same click is repeated after Interactable is cleared and must not count.
        ui.Click(new Vector2(640, 460));
        button.Interactable = false;
        ui.Click(new Vector2(640, 460));
        Assert.Equal(1, clicks);
    }
}
