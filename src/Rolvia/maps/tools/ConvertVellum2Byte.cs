using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>Converters between a custom map's ".rolviamap" forms and the shipped ".bytes" form, on the path typed in (without extension).</summary>
public sealed class ConvertVellum2Byte : Component
{
    public UiTextInput? InputField;

    private string P => InputField?.Text ?? "";

    public void Convert2Byte() => Run(P + ".rolviamap", KeyedFileSettings.Default, P + MapPaths.Extension);
    public void ConvertUnenc2Byte() => Run(P + ".rolviamap", KeyedFileSettings.Unencrypted, P + MapPaths.Extension);
    public void ConvertUnenc2Enc() => Run(P + ".rolviamapunenc", KeyedFileSettings.Unencrypted, P + ".rolviamap");

    // The tools report nothing to the player; the log keeps what went wrong.
    private static void Run(string from, KeyedFileSettings settings, string to)
    {
        if (MapFileTools.Convert(from, settings, to, KeyedFileSettings.Default) is { } problem)
            Log.Line($"Map tool: {from} not converted: {problem}");
    }
}
