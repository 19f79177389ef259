using Rolvia.Platform;
using Rolvia.Platform.Imaging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>Saves what a render texture shows as a PNG in a folder of the data folder.</summary>
public static class SaveToPng
{
    /// <summary>
    /// Reads <paramref name="renderT"/> back and writes it to <paramref name="pathName"/> + "/" +
    /// <paramref name="name"/> + ".png" (overwriting); returns the picture. The name must be a plain
    /// file name (or empty, which writes ".png"), so nothing lands outside the folder.
    /// </summary>
    /// <exception cref="ArgumentException">the name is no plain file name, or the folder would leave the data folder.</exception>
    public static Image SaveRenderToPng(RenderTexture renderT, string pathName, string name)
    {
        if (name.Length > 0 && !CustomMapName.IsSafe(name)) throw new ArgumentException($"'{name}' is not a picture name", nameof(name));
        var image = renderT.ReadImage();
        var folder = pathName.TrimStart('/');
        DataFolder.CreateDirectory(folder);
        KeyedFile.SaveImage(image, folder + "/" + name + ".png");
        return image;
    }
}
