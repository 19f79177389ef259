using System.Numerics;

namespace Rolvia.Platform.Rendering;

/// <summary>One merged mesh of static pieces sharing a material in one cell of space.</summary>
public sealed class StaticChunk
{
    internal StaticChunk(Material material, Mesh mesh, bool castShadows, int layer, int pieces)
    {
        Material = material;
        Mesh = mesh;
        Bounds = mesh.Bounds;
        CastShadows = castShadows;
        Layer = layer;
        Pieces = pieces;
    }

    public Material Material { get; }
    /// <summary>In world terms (drawn with the identity placement).</summary>
    public Mesh Mesh { get; }
    public Bounds Bounds { get; }
    public bool CastShadows { get; }
    public int Layer { get; }
    /// <summary>Renderer sub-meshes merged into it.</summary>
    public int Pieces { get; }
}

/// <summary>
/// Merges static renderers into chunk meshes per material and per cell of <see cref="CellSize"/>
/// units, so a course of thousands of pieces costs a draw call per material per visible cell. Only the
/// chunks whose members changed (added, removed, switched off, re-meshed, re-materialled, moved) are
/// rebuilt. Sub-meshes with see-through materials are not merged (they must be sorted) and are drawn
/// on their own from <see cref="Loose"/>.
/// </summary>
public sealed class StaticBatcher
{
    private readonly record struct Key(Material Material, int X, int Y, int Z, bool Shadows, int Layer);

    private sealed class Member
    {
        public readonly List<Key> Keys = new();
        public readonly List<int> LooseSlots = new();
        public int TransformVersion;
        public int MeshVersion;
        public Mesh? Mesh;
        public long Order;
    }

    private readonly Dictionary<MeshRenderer, Member> members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Key, List<(MeshRenderer r, int sub)>> groups = new();
    private readonly Dictionary<Key, List<StaticChunk>> chunksByKey = new();
    private readonly HashSet<Key> dirty = new();
    private readonly HashSet<MeshRenderer> changed = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticChunk> chunks = new();
    private readonly List<(MeshRenderer renderer, int subMesh)> loose = new();
    private readonly List<Mesh> retired = new();
    private bool listDirty;
    private long nextOrder;

    /// <summary>Side of the cubic cells pieces are grouped by (a chunk is culled as a whole).</summary>
    public float CellSize { get; set; } = 32f;
    /// <summary>A chunk is split before it passes this many vertices (16-bit indices on the GPU).</summary>
    public int MaxVerticesPerChunk { get; set; } = 65000;

    public IReadOnlyList<StaticChunk> Chunks => chunks;
    /// <summary>Static sub-meshes drawn one by one (see-through materials).</summary>
    public IReadOnlyList<(MeshRenderer renderer, int subMesh)> Loose => loose;
    public int RendererCount => members.Count;
    /// <summary>How many chunk rebuilds have run (each rebuilds one material-and-cell group).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Chunk meshes replaced since the last call; the renderer frees their GPU copies.</summary>
    public List<Mesh> TakeRetiredMeshes()
    {
        // Two lists take turns, so a frame with nothing retired allocates nothing.
        handedOut.Clear();
        handedOut.AddRange(retired);
        retired.Clear();
        return handedOut;
    }

    private readonly List<Mesh> handedOut = new();

    internal void Add(MeshRenderer r)
    {
        if (members.ContainsKey(r)) return;
        var m = new Member { Order = nextOrder++ };
        members[r] = m;
        Place(r, m);
        r.IsBatched = true;
    }

    internal bool Remove(MeshRenderer r)
    {
        if (!members.Remove(r, out var m)) return false;
        Unplace(r, m);
        changed.Remove(r);
        return true;
    }

    internal void MarkChanged(MeshRenderer r)
    {
        if (members.ContainsKey(r)) changed.Add(r);
    }

    private void Place(MeshRenderer r, Member m)
    {
        m.Keys.Clear();
        m.LooseSlots.Clear();
        m.Mesh = r.Mesh;
        m.MeshVersion = r.Mesh?.Version ?? 0;
        m.TransformVersion = r.Transform.Version;
        var mesh = r.Mesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        var c = r.WorldBounds.Center / CellSize;
        int cx = (int)MathF.Floor(c.X), cy = (int)MathF.Floor(c.Y), cz = (int)MathF.Floor(c.Z);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var mat = r.GetMaterial(s);
            if (mat == null || mesh.SubMeshes[s].IndexCount == 0) continue;
            if (mat.IsTransparent)
            {
                m.LooseSlots.Add(s);
                loose.Add((r, s));
                continue;
            }
            var key = new Key(mat, cx, cy, cz, r.CastShadows, r.SceneObject.Layer);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<(MeshRenderer, int)>();
            list.Add((r, s));
            m.Keys.Add(key);
            dirty.Add(key);
        }
    }

    private void Unplace(MeshRenderer r, Member m)
    {
        foreach (var key in m.Keys)
        {
            if (groups.TryGetValue(key, out var list))
            {
                list.RemoveAll(e => ReferenceEquals(e.r, r));
                if (list.Count == 0) groups.Remove(key);
            }
            dirty.Add(key);
        }
        if (m.LooseSlots.Count > 0) loose.RemoveAll(e => ReferenceEquals(e.renderer, r));
        m.Keys.Clear();
        m.LooseSlots.Clear();
    }

    /// <summary>Notices moved or edited members and rebuilds the chunks that changed; true if any did.</summary>
    public bool Update()
    {
        foreach (var (r, m) in members)
        {
            if (r.Transform.Version != m.TransformVersion || !ReferenceEquals(r.Mesh, m.Mesh) || (r.Mesh?.Version ?? 0) != m.MeshVersion)
                changed.Add(r);
            else
                foreach (var k in m.Keys)
                    if (k.Material.IsTransparent) { changed.Add(r); break; }
        }
        if (changed.Count > 0)
        {
            foreach (var r in changed)
            {
                if (!members.TryGetValue(r, out var m)) continue;
                Unplace(r, m);
                Place(r, m);
            }
            changed.Clear();
        }
        if (dirty.Count == 0 && !listDirty) return false;
        foreach (var key in dirty) Rebuild(key);
        dirty.Clear();
        chunks.Clear();
        foreach (var list in chunksByKey.Values) chunks.AddRange(list);
        listDirty = false;
        return true;
    }

    private void Rebuild(Key key)
    {
        Rebuilds++;
        if (chunksByKey.Remove(key, out var old))
            foreach (var c in old) retired.Add(c.Mesh);
        listDirty = true;
        if (!groups.TryGetValue(key, out var list) || list.Count == 0) return;
        list.Sort((a, b) => members[a.r].Order.CompareTo(members[b.r].Order) is var o && o != 0 ? o : a.sub.CompareTo(b.sub));
        var made = new List<StaticChunk>();
        var builder = new MeshBuilder($"Chunk {key.Material.Name} {key.X},{key.Y},{key.Z}");
        int pieces = 0;
        foreach (var (r, sub) in list)
        {
            var mesh = r.Mesh!;
            int need = CountVertices(mesh, sub);
            if (pieces > 0 && builder.VertexCount + need > MaxVerticesPerChunk)
            {
                made.Add(new StaticChunk(key.Material, builder.ToMesh(), key.Shadows, key.Layer, pieces));
                builder = new MeshBuilder(builder.Name);
                pieces = 0;
            }
            builder.AddSubMesh(mesh, sub, r.Transform.LocalToWorldMatrix);
            pieces++;
        }
        if (pieces > 0) made.Add(new StaticChunk(key.Material, builder.ToMesh(), key.Shadows, key.Layer, pieces));
        chunksByKey[key] = made;
    }

    private static int CountVertices(Mesh mesh, int sub)
    {
        if (mesh.SubMeshCount == 1) return mesh.VertexCount;
        var seen = new HashSet<int>();
        foreach (var i in mesh.GetIndices(sub)) seen.Add(i);
        return seen.Count;
    }
}
