using System.Collections;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// Places a level's static pieces (stone roads, wooden boards, ice boards, iron rails) ahead of its
/// game scene, keeps them alive across scene loads and records them in
/// <see cref="MapLoader.globalStaticList"/>. The loading screen runs <see cref="PreLoadItems"/> as a
/// routine next to the background scene load: at most five pieces go in between two frames so the
/// progress bar keeps moving, and the progress passes the milestones 40, 50, 60 and 100.
/// </summary>
public static class StaticPieceLoader
{
    /// <summary>Pieces placed before the routine lets a frame pass.</summary>
    public const int PiecesPerFrame = 5;

    /// <summary>Progress after each family, in family order; 100 once all is done.</summary>
    public static readonly int[] Milestones = [40, 50, 60, 100];

    /// <summary>
    /// The preloading routine for the map named by <paramref name="targetFilePath"/>.
    /// <paramref name="reportProgress"/> receives each milestone. A map that cannot be opened places
    /// nothing (the refusal is logged) and still reports 100, so the loading screen does not hang;
    /// the game scene's map loader refuses the same map and returns to the menu.
    /// </summary>
    public static IEnumerator PreLoadItems(string targetFilePath, Action<int> reportProgress)
    {
        var file = MapFile.OpenLevel(targetFilePath);
        MapLoader.globalStaticList.Clear();
        int counter = 0;
        for (int f = 0; f < MapSection.Statics.Length; f++)
        {
            var data = file == null ? null : SectionData.Read(file, MapSection.Statics[f]);
            if (data != null)
            {
                for (int i = 0; i < data.Count; i++)
                {
                    counter++;
                    var o = MapSpawner.SpawnEntry(file!, data, i);
                    if (o == null) continue;
                    SceneObject.DontDestroyOnLoad(o);
                    MapLoader.globalStaticList.Add(o);
                    if (counter > PiecesPerFrame - 1)
                    {
                        counter = 0;
                        yield return WaitForEndOfFrame.Instance;
                    }
                }
            }
            if (f < MapSection.Statics.Length - 1)
            {
                reportProgress(Milestones[f]);
                yield return null;
            }
        }
        MapSpawner.RemoveTemporaryObjects();
        reportProgress(100);
    }

    /// <summary>Runs the preload to its end at once, ignoring its frame pauses (tools, checks and benches).</summary>
    public static void PreLoadNow(string targetFilePath)
    {
        var routine = PreLoadItems(targetFilePath, _ => { });
        while (routine.MoveNext()) { }
    }

    /// <summary>Destroys the static pieces of the level being left and empties the list.</summary>
    public static void DestroyAll()
    {
        foreach (var o in MapLoader.globalStaticList)
            if (SceneObject.IsAlive(o)) SceneObject.Destroy(o);
        MapLoader.globalStaticList.Clear();
        Log.Line("Static pieces of the level removed");
    }
}
