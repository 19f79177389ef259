using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>Saves the picture scene's render texture as "ScreenShots/{name}.png", the name typed in.</summary>
public sealed class SaveMiniMapToPNG : Component
{
    public RenderTexture? renderTexture;
    public string pathName = "";
    public string fileName = "";
    public UiTextInput? inputField;
    /// <summary>The camera that draws into <see cref="renderTexture"/>; drawn once more right before the save.</summary>
    public Camera? renderCamera;

    /// <summary>Whether the file was written.</summary>
    public bool SaveIMGtoPNG()
    {
        pathName = "/" + SaveData.ScreenShotsFolder;
        fileName = inputField?.Text ?? "";
        Log.Line(pathName + fileName);
        if (renderTexture == null) return false;
        try
        {
            if (renderCamera != null) RenderBackend.Current.RenderNow(renderCamera);
            SaveToPng.SaveRenderToPng(renderTexture, pathName, fileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Line($"Minimap: {fileName}.png not written: {e.Message}");
            return false;
        }
    }
}
