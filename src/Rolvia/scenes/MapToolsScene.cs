/*
 * Lays out one window of map file tools in code and wires it up. Build makes the sky, camera and
 * window, then adds the tool components to a single object, giving the ones that need text their
 * inputs and passing their methods to the buttons as click handlers. A click therefore runs
 * straight into a tool. What gets logged comes back through the static Log.LineLogged event to
 * ToolLogView, which keeps the last two lines on screen.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// "MapTools" (open it with --scene MapTools): the map preparation tools on files of the data folder,
/// each behind its inputs and buttons, with the tools' last log lines shown below.
/// </summary>
public static class MapToolsScene
{
    public const string Name = "MapTools";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        LevelStatus.canMove = false;
        new SceneObject("Sky").AddComponent(new Sky { Look = SkyLooks.Get(SkyLooks.DayCloudy).Look.Clone() });
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent(new Camera { FieldOfView = 50 });
        var root = new UiComponent("MapTools") { Size = new Vector2(1280, 720) };
        var win = root.AddChild(UiKit.Window("Comp_MapTools", "Map tools", 1200, 680, closeButton: false));
        win.Position = new Vector2(40, 20);
        var o = new SceneObject("MapToolsUI");
        o.AddComponent(new UiPanel { Ui = root });

        UiTextInput Input(string name, string hint, float x, float y, float w)
        {
            var i = win.AddChild(UiKit.Input(name, hint, w));
            i.Position = new Vector2(x, y);
            return i;
        }
        void Button(string title, float x, float y, Action click, float w = 180)
        {
            var b = win.AddChild(UiKit.Button("Button_" + title.Replace(' ', '_'), title, UiButtonStyle.Secondary, w, 44));
            b.Position = new Vector2(x, y);
            b.Click.Set(click);
        }
        void Heading(string text, float x, float y) => win.AddChild(UiKit.Label("Label_" + text, text, 19, UiTheme.Default.Muted)).Position = new Vector2(x, y);

        // Rows are measured from here, so a taller window header pushes them down together; the
        // log at y 600 stays put.
        float top = UiKit.HeaderHeight + 14;
        Heading("Header of MapAddID/NAME.bytes", 30, top);
        var header = o.AddComponent(new ConvertMapFile { fileName = Input("Input_File", "NAME", 30, top + 30, 300) });
        // The order matters: the two assignments below pick inputs by index, so a name moved here
        // would land in another field of ConvertMapFile.
        string[] fields = ["AuthorID", "AuthorName", "Version", "Date", "Difficulty", "SavePoints", "Scene", "Weight", "MapID", "MapName", "Price", "Description"];
        // Two columns filled row by row: the remainder picks the column, the halved index the row.
        // Weight, index 7, lands in column 1 and row 3, at x 330 and y top + 240.
        var inputs = fields.Select((f, i) => Input("Input_" + f, f, 30 + (i % 2) * 300, top + 84 + (i / 2) * 52, 280)).ToArray();
        (header.authorID, header.authorName, header.version, header.date, header.mapDifficulty, header.savePoints) = (inputs[0], inputs[1], inputs[2], inputs[3], inputs[4], inputs[5]);
        (header.scene, header.weight, header.mapID, header.mapName, header.price, header.description) = (inputs[6], inputs[7], inputs[8], inputs[9], inputs[10], inputs[11]);
        Button("Load header", 350, top + 26, header.LoadItem);
        // Twelve inputs make six rows of 52, the last at top + 344, so the button lands one row
        // lower at top + 396.
        Button("Write header", 30, top + 84 + 6 * 52, header.ApplyNewItem);

        float x = 650;
        Heading("Convert PATH (without extension)", x, top);
        var convert = o.AddComponent(new ConvertVellum2Byte { InputField = Input("Input_Path", "PATH", x, top + 30, 500) });
        // A width of 160 at steps of 170 leaves a gap of 10; the default width of 180 would
        // overlap the next button.
        Button("To bytes", x, top + 84, convert.Convert2Byte, 160);
        Button("Unenc to bytes", x + 170, top + 84, convert.ConvertUnenc2Byte, 160);
        Button("Unenc to map", x + 340, top + 84, convert.ConvertUnenc2Enc, 160);

        Heading("XXX/1 and stored text", x, top + 150);
        var unenc = o.AddComponent(new Unenc { text = Input("Input_Text", "text", x, top + 180, 500) });
        Button("Unenc file", x, top + 234, unenc.UnencFile, 160);
        Button("Enc file", x + 170, top + 234, unenc.EncFile, 160);
        Button("Show stored", x + 340, top + 234, unenc.StartEnc, 160);

        Heading("Packages", x, top + 300);
        var strip = o.AddComponent<RemoveKeys>();
        Button("Strip Remove/", x, top + 330, strip.Click, 160);
        var index = o.AddComponent(new CreateIndex { inputField = Input("Input_Version", "version", x + 170, top + 332, 150) });
        Button("Make catalogue", x + 330, top + 330, index.Create, 170);

        var log = win.AddChild(UiKit.Paragraph("Text_Log", "", 1140, 16));
        log.Position = new Vector2(30, 600);
        o.AddComponent(new ToolLogView { text = log });
    }
}

/// <summary>Shows the last log lines while the tool scene is open.</summary>
public sealed class ToolLogView : Component
{
    public UiText? text;
    private readonly Queue<string> lines = new();

    /// <summary>
    /// The event is static, so the pair matters: a view still subscribed after its scene closed
    /// would be kept alive and go on being called.
    /// </summary>
    protected override void OnEnable() => Log.LineLogged += Add;
    protected override void OnDisable() => Log.LineLogged -= Add;

    private void Add(string line)
    {
        // Adds first and trims after: with A and B held, C makes three, A is dropped, and B and C
        // are shown.
        lines.Enqueue(line);
        while (lines.Count > 2) lines.Dequeue();
        if (text != null) text.Text = string.Join("\n", lines);
    }
}
