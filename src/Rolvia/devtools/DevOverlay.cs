/*
 * Build assembles a UI tree that starts hidden and one scene object carrying its panel, the two
 * components that fill the labels, and this component, which flips the tree's visibility. Only the
 * tree is hidden, so ShowVelocity keeps rewriting its text meanwhile.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// F3 in a level shows or hides two diagnostic labels in the top-left corner: the ball's smoothed
/// speed value and the data folder.
/// </summary>
public sealed class DevOverlay : Component
{
    public const KeyCode ToggleKey = KeyCode.F3;

    public UiComponent? labels;

    public static SceneObject Build()
    {
        var root = new UiComponent("DevOverlay") { Size = new Vector2(1280, 720), Touchable = false, Visible = false };
        var back = root.AddChild(new UiImage("bg") { Color = new Color(0, 0, 0, 0.45f), CornerRadius = 8, Touchable = false });
        // The backing spans 10 to 630 across and 640 to 706 in y, so both labels start inside it.
        back.SetBounds(10, 640, 620, 66);
        var speed = root.AddChild(new UiText("Text_Velocity") { FontSize = 20, Bold = true, Color = Color.White });
        speed.Position = new Vector2(22, 646);
        var path = root.AddChild(new UiText("Text_DataFolder") { FontSize = 15, Color = Color.White.WithAlpha(0.85f) });
        path.Position = new Vector2(22, 676);
        var o = new SceneObject("DevOverlay");
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 40;
        o.AddComponent(new ShowVelocity { Text = speed });
        o.AddComponent(new ShowPersistantPath { Text = path });
        // Update toggles this same root; with labels left null the key does nothing.
        o.AddComponent(new DevOverlay { labels = root });
        return o;
    }

    protected override void Update()
    {
        if (labels != null && Input.GetKeyDown(ToggleKey)) labels.Visible = !labels.Visible;
    }
}
