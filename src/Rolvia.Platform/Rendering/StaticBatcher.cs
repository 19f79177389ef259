using System.Numerics;
using Rolvia.Platform.Logging;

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
    /// <summary>The far cell (in <see cref="StaticBatcher.FarCells"/>) this chunk belongs to, or −1.</summary>
    public int FarCell { get; internal set; } = -1;
}

/// <summary>
/// Several cells' chunks of one material merged again into a few big meshes, drawn instead of them
/// when the whole cell is far off: the same triangles, in a handful of draws instead of dozens.
/// </summary>
public sealed class FarCell
{
    /// <summary>The box of every chunk it stands for.</summary>
    public Bounds Bounds { get; internal set; }
    /// <summary>The merged meshes, or null while they are still being made (the chunks are drawn meanwhile).</summary>
    public IReadOnlyList<StaticChunk>? Merged { get; internal set; }
    public int Layer { get; internal init; }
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

    // Far cells are merged off the game's thread: the same merge again would double the rebuild a
    // course's first frame waits for. Until a cell's meshes arrive its chunks are drawn one by one.
    private readonly Dictionary<Key, FarWork> farWork = new();
    private readonly HashSet<Key> farDirty = new();
    private readonly List<FarCell> farCells = new();
    private sealed class FarWork
    {
        public int Version;
        public Task<StaticChunk[]>? Pending;
        public int PendingVersion;
        public StaticChunk[]? Done;
        public Bounds Bounds;
    }

    /// <summary>Side of the cubic cells pieces are grouped by (a chunk is culled as a whole).</summary>
    public float CellSize { get; set; } = 32f;
    /// <summary>A chunk is split before it passes this many vertices (16-bit indices on the GPU).</summary>
    public int MaxVerticesPerChunk { get; set; } = 65000;

    public IReadOnlyList<StaticChunk> Chunks => chunks;
    /// <summary>Cells this many chunk cells wide are merged again for drawing far off (<see cref="FarCell"/>); 1 or less turns that off.</summary>
    public int FarCellFactor { get; set; } = 4;
    public IReadOnlyList<FarCell> FarCells => farCells;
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
        bool farArrived = CollectFar();
        if (dirty.Count == 0 && !listDirty)
        {
            // Far cells are planned an update after the chunks they merge: a course's load ends with
            // its chunks, and planning the whole course over again there made its first load a
            // tenth slower.
            if (farDirty.Count > 0) StartFar();
            return farArrived;
        }
        if (FarCellFactor > 1) foreach (var key in dirty) farDirty.Add(FarKeyOf(key));
        RebuildDirty();
        dirty.Clear();
        chunks.Clear();
        foreach (var list in chunksByKey.Values) chunks.AddRange(list);
        listDirty = false;
        DropStaleFar();
        IndexFar();
        return true;
    }

    /// <summary>Forgets the merges of far cells whose chunks changed, until they are merged again: their chunks are drawn meanwhile.</summary>
    private void DropStaleFar()
    {
        foreach (var fk in farDirty)
        {
            if (!farWork.TryGetValue(fk, out var work)) continue;
            work.Version++;
            if (work.Done != null) { foreach (var c in work.Done) retired.Add(c.Mesh); work.Done = null; }
        }
    }

    private Key FarKeyOf(in Key k) =>
        k with { X = (int)MathF.Floor(k.X / (float)FarCellFactor), Y = (int)MathF.Floor(k.Y / (float)FarCellFactor), Z = (int)MathF.Floor(k.Z / (float)FarCellFactor) };

    /// <summary>Plans the merge of every far cell whose chunks changed and hands it to a worker.</summary>
    private void StartFar()
    {
        if (farDirty.Count == 0) return;
        var members = new Dictionary<Key, List<Key>>();
        foreach (var key in groups.Keys)
        {
            var fk = FarKeyOf(key);
            if (!farDirty.Contains(fk)) continue;
            if (!members.TryGetValue(fk, out var list)) members[fk] = list = new List<Key>();
            list.Add(key);
        }
        foreach (var fk in farDirty)
        {
            if (!farWork.TryGetValue(fk, out var work)) farWork[fk] = work = new FarWork();
            work.Version++;
            if (work.Done != null) { foreach (var c in work.Done) retired.Add(c.Mesh); work.Done = null; }
            // A far cell of a single chunk would only draw that chunk again.
            if (!members.TryGetValue(fk, out var keys) || keys.Count < 2) { farWork.Remove(fk); continue; }
            keys.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.Z.CompareTo(b.Z));
            var entries = new List<(MeshRenderer r, int sub)>();
            foreach (var k in keys) entries.AddRange(groups[k]);
            int first = plans.Count;
            PlanParts(fk, entries);
            var farPlans = plans.GetRange(first, plans.Count - first).ToArray();
            plans.RemoveRange(first, plans.Count - first);
            work.PendingVersion = work.Version;
            work.Pending = Task.Run(() => Array.ConvertAll(farPlans, Merge));
        }
        farDirty.Clear();
    }

    /// <summary>Takes in the far merges that finished since the last frame; true if any did.</summary>
    private bool CollectFar()
    {
        bool any = false;
        foreach (var (fk, work) in farWork)
        {
            if (work.Pending is not { IsCompleted: true } task) continue;
            work.Pending = null;
            // A merge that raced an edit of its pieces is dropped: that edit planned a fresh one. One
            // that failed leaves the cell to its chunks until its pieces change again.
            if (!task.IsCompletedSuccessfully)
                Log.Line($"renderer: merging a far cell of {fk.Material.Name} failed ({task.Exception?.InnerException?.Message}); its chunks are drawn instead");
            else if (work.PendingVersion == work.Version)
            {
                work.Done = task.Result;
                any = true;
            }
            else foreach (var c in task.Result) retired.Add(c.Mesh);
        }
        if (any) IndexFar();
        return any;
    }

    /// <summary>Numbers the far cells and tells each chunk which one it belongs to.</summary>
    private void IndexFar()
    {
        farCells.Clear();
        if (FarCellFactor <= 1) return;
        var index = new Dictionary<Key, int>();
        foreach (var c in chunks) c.FarCell = -1;
        foreach (var (key, list) in chunksByKey)
        {
            var fk = FarKeyOf(key);
            if (!farWork.TryGetValue(fk, out var work)) continue;
            if (!index.TryGetValue(fk, out int fi))
            {
                fi = farCells.Count;
                index[fk] = fi;
                work.Bounds = list[0].Bounds;
                farCells.Add(new FarCell { Layer = fk.Layer, Merged = work.Done });
            }
            var b = work.Bounds;
            foreach (var c in list) { c.FarCell = fi; b.Encapsulate(c.Bounds); }
            work.Bounds = b;
            farCells[fi].Bounds = b;
        }
    }

    /// <summary>One chunk to merge: its members' sub-meshes with their placements, and the room they need.</summary>
    private readonly record struct ChunkPlan(Key Key, (Mesh Mesh, int Sub, Matrix4x4 Placement)[] Parts, int Vertices, int Indices);

    private readonly List<ChunkPlan> plans = new();

    /// <summary>Vertices a rebuild must merge before it spreads the merges over the cores.</summary>
    private const long SpreadVertices = 1_500_000;

    private void RebuildDirty()
    {
        // Everything that reads the scene happens here on the game's thread; the merges only read the
        // plans, so they can be spread over the cores. They are worth it only for a very large
        // merge: a 3,000-piece course's 335,000 vertices take about 10 ms on one thread, and on a
        // busy machine waiting for the workers cost more than that (its first draw took 70-90 ms
        // spread, 50 ms on the game's thread alone).
        plans.Clear();
        foreach (var key in dirty) Plan(key);
        var built = new StaticChunk[plans.Count];
        long vertices = 0;
        foreach (var p in plans) vertices += p.Vertices;
        if (plans.Count >= 4 && vertices >= SpreadVertices) Parallel.For(0, plans.Count, i => built[i] = Merge(plans[i]));
        else for (int i = 0; i < plans.Count; i++) built[i] = Merge(plans[i]);
        // Chunks replace their old selves key by key, in the order a rebuild always went.
        int next = 0;
        foreach (var key in dirty)
        {
            Rebuilds++;
            if (chunksByKey.Remove(key, out var old))
                foreach (var c in old) retired.Add(c.Mesh);
            listDirty = true;
            if (next >= plans.Count || !plans[next].Key.Equals(key)) continue;
            var made = new List<StaticChunk>();
            while (next < plans.Count && plans[next].Key.Equals(key)) made.Add(built[next++]);
            chunksByKey[key] = made;
        }
        plans.Clear();
    }

    private void Plan(Key key)
    {
        if (!groups.TryGetValue(key, out var list) || list.Count == 0) return;
        list.Sort((a, b) => members[a.r].Order.CompareTo(members[b.r].Order) is var o && o != 0 ? o : a.sub.CompareTo(b.sub));
        PlanParts(key, list);
    }

    private void PlanParts(Key key, List<(MeshRenderer r, int sub)> list)
    {
        // Sized first, then filled: a long course merges millions of vertices, and growing the lists
        // as they fill copied each chunk several times over.
        int from = 0, vertices = 0, indices = 0;
        for (int i = 0; i <= list.Count; i++)
        {
            int need = 0, tris = 0;
            if (i < list.Count)
            {
                var (r, sub) = list[i];
                (need, tris) = SizeOf(r.Mesh!, sub);
            }
            if (i == list.Count || (i > from && vertices + need > MaxVerticesPerChunk))
            {
                var parts = new (Mesh, int, Matrix4x4)[i - from];
                for (int k = from; k < i; k++) parts[k - from] = (list[k].r.Mesh!, list[k].sub, list[k].r.Transform.LocalToWorldMatrix);
                plans.Add(new ChunkPlan(key, parts, vertices, indices));
                from = i;
                vertices = indices = 0;
            }
            vertices += need;
            indices += tris;
        }
    }

    private static StaticChunk Merge(ChunkPlan plan)
    {
        var key = plan.Key;
        // The plan knows the chunk's size, so the mesh's own arrays are filled in place: no lists
        // growing and no copy at the end, which halves what a long course's first draw allocates.
        var positions = new Vector3[plan.Vertices];
        var normals = new Vector3[plan.Vertices];
        var uvs = new Vector2[plan.Vertices];
        var colors = new Color[plan.Vertices];
        var indices = new int[plan.Indices];
        var into = new MeshBuilder.PlacedArrays(positions, normals, uvs, colors, indices);
        int v = 0, i = 0;
        bool coloured = false;
        foreach (var (mesh, sub, placement) in plan.Parts) coloured |= MeshBuilder.WritePlaced(mesh, sub, placement, Color.White, into, ref v, ref i);
        var merged = new Mesh($"Chunk {key.Material.Name} {key.X},{key.Y},{key.Z}");
        merged.SetGeometry(positions, normals, uvs, coloured ? colors : null, indices);
        return new StaticChunk(key.Material, merged, key.Shadows, key.Layer, plan.Parts.Length);
    }

    // Pieces share their meshes: a sub-mesh's size is counted once per batcher.
    private readonly Dictionary<(Mesh, int), (int Version, int Vertices, int Indices)> subMeshSizes = new();

    private (int Vertices, int Indices) SizeOf(Mesh mesh, int sub)
    {
        if (mesh.SubMeshCount == 1) return MeshBuilder.PlacedSize(mesh, sub);
        if (subMeshSizes.TryGetValue((mesh, sub), out var known) && known.Version == mesh.Version) return (known.Vertices, known.Indices);
        var size = MeshBuilder.PlacedSize(mesh, sub);
        subMeshSizes[(mesh, sub)] = (mesh.Version, size.Vertices, size.Indices);
        return size;
    }
}
