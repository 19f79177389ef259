/*
 * Polling copies the paths of a drop out of Raylib's native list, frees that list, then hands the
 * copies over in one call.
 */
using System.Runtime.InteropServices;
using Kelnort.Rolvia;
using Raylib_cs;

namespace Rolvia.Desktop.Input;

/// <summary>Hands files and folders dropped onto the window to the game's map import.</summary>
public static class DroppedFiles
{
    public static unsafe void Poll()
    {
        if (!Raylib.IsFileDropped()) return;
        var list = Raylib.LoadDroppedFiles();
        var paths = new List<string>((int)list.Count);
        try
        {
            for (uint i = 0; i < list.Count; i++)
                if (Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { } p) paths.Add(p);
        }
        finally
        {
            // Runs even if copying throws; afterwards the native paths are gone and only the
            // managed strings remain usable.
            Raylib.UnloadDroppedFiles(list);
        }
        if (paths.Count > 0) MapDrop.Dropped(paths);
    }
}
