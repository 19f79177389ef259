using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>Strips the static road sections from the level files under "Remove/".</summary>
public sealed class RemoveKeys : Component
{
    public void Click()
    {
        for (int n = 1; n <= 17; n++) Remove("Remove/Level" + n + MapPaths.Extension);
        Remove("Remove/LevelSeasonal1" + MapPaths.Extension);
    }

    public void Remove(string path) => MapFileTools.Strip(path, KeyedFileSettings.Default);
}
