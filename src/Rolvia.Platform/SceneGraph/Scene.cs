/*
 * Keeps root objects in a slot list where each object stores its own index, so removal needs no
 * search and leaves a null behind until enough of them pile up to be squeezed out.
 */
namespace Rolvia.Platform.SceneGraph;

/// <summary>A loaded scene: its name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject?> roots = new();
    private int liveRoots;

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public int RootCount => liveRoots;

    public List<SceneObject> GetRootObjects()
    {
        var list = new List<SceneObject>(liveRoots);
        foreach (var r in roots) if (r != null) list.Add(r);
        return list;
    }

    internal void AddRoot(SceneObject o)
    {
        o.rootSlot = roots.Count;
        roots.Add(o);
        liveRoots++;
    }

    internal void RemoveRoot(SceneObject o)
    {
        // Does nothing for an object whose slot is -1 or whose slot here holds another object.
        if (o.rootSlot < 0 || o.rootSlot >= roots.Count || roots[o.rootSlot] != o) return;
        roots[o.rootSlot] = null;
        o.rootSlot = -1;
        liveRoots--;
        // Compact once tombstones dominate, keeping creation order.
        if (roots.Count > 32 && liveRoots < roots.Count / 2)
        {
            // With 33 slots and 15 live roots, 15 < 16 gets here; w never passes i, so no unread
            // entry is overwritten.
            int w = 0;
            for (int i = 0; i < roots.Count; i++)
            {
                var r = roots[i];
                if (r == null) continue;
                r.rootSlot = w;
                roots[w++] = r;
            }
            roots.RemoveRange(w, roots.Count - w);
        }
    }

    public override string ToString() => $"Scene({Name})";
}
