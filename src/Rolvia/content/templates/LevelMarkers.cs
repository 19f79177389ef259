using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The save points and the destination of a level scene: one parent ("SavePoints") holding
/// "SavePoint1" … "SavePoint10" and "Destination", each with its "stageOff" look (shown before it is
/// reached) and its "stageOn" look (after). The map loader places them; a save point the map does not
/// have stays where it is built, below the course, and disabled.
/// </summary>
public static class LevelMarkers
{
    public const string RootName = "SavePoints";

    public static SceneObject CreateRoot()
    {
        var root = new SceneObject(RootName);
        for (int k = 1; k <= 10; k++)
        {
            var o = new SceneObject("SavePoint" + k, root.Transform);
            o.Transform.LocalPosition = new System.Numerics.Vector3(0, -1000, 0);
            var sp = o.AddComponent(NewSavePoint(k));
            sp.csp = k;
            Looks(o);
        }
        var d = new SceneObject("Destination", root.Transform);
        d.Transform.LocalPosition = new System.Numerics.Vector3(0, -1000, 0);
        d.AddComponent<Destination>();
        Looks(d);
        return root;
    }

    private static void Looks(SceneObject marker)
    {
        new SceneObject("stageOff", marker.Transform);
        new SceneObject("stageOn", marker.Transform).SetActive(false);
    }

    private static SavePoints NewSavePoint(int k) => k switch
    {
        1 => new SavePoint1(),
        2 => new SavePoint2(),
        3 => new SavePoint3(),
        4 => new SavePoint4(),
        5 => new SavePoint5(),
        6 => new SavePoint6(),
        7 => new SavePoint7(),
        8 => new SavePoint8(),
        9 => new SavePoint9(),
        _ => new SavePoint10(),
    };
}
