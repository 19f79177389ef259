using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>Converters on the fixed test files "XXX/1.bytes" and "XXX/1.rolviamap", and a look at how a text is stored.</summary>
public sealed class Unenc : Component
{
    public const string Shipped = "XXX/1.bytes";
    public const string Plain = "XXX/1.rolviamap";
    public const string Probe = "Unenc/UserData.bdt";

    public UiTextInput? text;

    public void UnencFile() => Report(MapFileTools.Convert(Shipped, KeyedFileSettings.Default, Plain, KeyedFileSettings.Unencrypted));
    public void EncFile() => Report(MapFileTools.Convert(Plain, KeyedFileSettings.Unencrypted, Shipped, KeyedFileSettings.Default));

    /// <summary>Writes the input's text with the default settings and shows the stored bytes in Base64.</summary>
    public void StartEnc()
    {
        try
        {
            KeyedFile.SaveRaw(System.Text.Encoding.UTF8.GetBytes(text?.Text ?? ""), Probe, KeyedFileSettings.Default);
            var stored = KeyedFile.LoadRawBytes(Probe, KeyedFileSettings.Unencrypted);
            if (text != null) text.Text = Convert.ToBase64String(stored);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyedFileException)
        {
            Log.Line($"Map tool: {Probe}: {e.Message}");
        }
    }

    /// <summary>Bound to a button and left without effect.</summary>
    public void StartUnenc() { }

    private static void Report(string? problem)
    {
        if (problem != null) Log.Line("Map tool: " + problem);
    }
}
