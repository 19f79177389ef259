using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The header tool: loads the twelve header fields of "MapAddID/{name}.bytes" into its inputs and
/// writes them back, leaving the file's other entries as they were.
/// </summary>
public sealed class ConvertMapFile : Component
{
    public const string Folder = "MapAddID/";

    public UiTextInput? fileName, authorID, authorName, version, date, mapDifficulty, savePoints, scene, weight, mapID, mapName, price, description;
    public MapItem mapItem = new();

    /// <summary>The window the tool works in: 1440 × 800 at 30 frames per second, not full screen.</summary>
    public const int WindowWidth = 1440, WindowHeight = 800, WindowFps = 30;

    private (bool Fullscreen, (int Width, int Height) Size, (int FpsLimit, bool VSync) Pacing)? playerWindow;

    /// <summary>Takes the tool's window, remembering the player's to give it back when the tool's scene closes.</summary>
    protected override void Start()
    {
        if (HostWindow.Current is not { } window) return;
        bool fullscreen = window.IsFullscreen;
        if (fullscreen) window.SetFullscreen(false);
        playerWindow = (fullscreen, window.WindowSize, window.FramePacing);
        if (!window.SetWindowSize(WindowWidth, WindowHeight)) Log.Line($"Map tools: the display cannot take a {WindowWidth}×{WindowHeight} window");
        window.SetFramePacing(WindowFps, vsync: false);
    }

    protected override void OnDestroy()
    {
        if (HostWindow.Current is not { } window || playerWindow is not { } was) return;
        playerWindow = null;
        window.SetWindowSize(was.Size.Width, was.Size.Height);
        window.SetFramePacing(was.Pacing.FpsLimit, was.Pacing.VSync);
        if (was.Fullscreen) window.SetFullscreen(true);
    }

    private string PathOf() => Folder + (fileName?.Text ?? "") + MapPaths.Extension;

    private UiTextInput?[] Fields => [authorID, authorName, version, date, mapDifficulty, savePoints, scene, weight, mapID, mapName, price, description];

    /// <summary>The header's fields in their stored order.</summary>
    public static string[] Values(MapItem m) =>
        [m.AuthorID, m.AuthorName, m.Version, m.Date, m.Difficulty, m.SavePoints, m.Scene, m.Weight, m.MapID, m.MapName, m.Price, m.Description];

    /// <summary>A header from twelve values in their stored order.</summary>
    public static MapItem FromValues(IReadOnlyList<string> v) => new()
    {
        AuthorID = v[0], AuthorName = v[1], Version = v[2], Date = v[3], Difficulty = v[4], SavePoints = v[5],
        Scene = v[6], Weight = v[7], MapID = v[8], MapName = v[9], Price = v[10], Description = v[11],
    };

    public void LoadItem()
    {
        if (MapFileTools.LoadHeader(PathOf(), KeyedFileSettings.Default) is not { } item) return;
        var values = Values(item);
        var fields = Fields;
        for (int i = 0; i < fields.Length; i++)
            if (fields[i] is { } f) f.Text = values[i];
    }

    public void ApplyNewItem()
    {
        mapItem = FromValues(Fields.Select(f => f?.Text ?? "").ToArray());
        bool ok = MapFileTools.SaveHeader(PathOf(), KeyedFileSettings.Default, mapItem);
        Log.Line(ok ? mapItem.MapName + " mapfile is successful converted!" : "Mapfile converted failed!");
    }

    /// <summary>Bound to a button and left without effect.</summary>
    public void ApplyItem() { }
}
