using System.Numerics;

namespace Rolvia.Platform.Rendering;

/// <summary>One draw: a sub-mesh with a material, at one placement or at <see cref="InstanceCount"/> placements.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    /// <summary>Placement of a single draw (row-vector); identity for chunks, which are in world terms.</summary>
    public Matrix4x4 World;
    /// <summary>First placement in <see cref="DrawList.Instances"/>; used when <see cref="InstanceCount"/> &gt; 0.</summary>
    public int InstanceStart;
    public int InstanceCount;
    /// <summary>Distance from the camera to the centre of the drawn box (for sorting).</summary>
    public float Distance;
    public bool ReceiveShadows;
    public bool IsChunk;
    /// <summary>The drawn box in world terms (all instances of an instanced draw): which point lights can reach it.</summary>
    public Bounds Bounds;
    /// <summary>How much of the colour's alpha a see-through draw loses to its material's <see cref="Material.FadeDistance"/> (0 for most).</summary>
    public float Dim;
}

/// <summary>
/// What one camera (or the sun's shadow pass) draws this frame: visible static chunks, other
/// renderers grouped so that many copies of the same mesh and material become one instanced draw,
/// and see-through sub-meshes sorted far to near. Renderer-neutral: the backend walks the lists.
/// </summary>
public sealed class DrawList
{
    private readonly record struct GroupKey(int Mesh, int Sub, int Material);
    private readonly Dictionary<GroupKey, int> groupIndex = new();
    private readonly List<(Mesh mesh, int sub, Material mat, List<(Matrix4x4 m, float d, bool rs, Bounds b)> items)> groups = new();
    // A mesh, sub-mesh and material drawn frame after frame keeps its own list of copies, grown to
    // the most copies it has had: handed round afresh every frame, a list sized for two lamps was
    // grown again for twenty. One that went out of view gives its list back for the next newcomer
    // (materials made in play, a fading lamp's, would otherwise keep lists for ever).
    private readonly Dictionary<GroupKey, List<(Matrix4x4, float, bool, Bounds)>> itemsOf = new();
    private readonly Stack<List<(Matrix4x4, float, bool, Bounds)>> spare = new();
    // Every list is given, when the world's set of things first reaches a size, room for all of it:
    // grown only as the view revealed more, the lists took a few kilobytes now and then in play
    // for the first minute of a course. The copies each mesh and material has in the whole world;
    // their lists are kept while the world has them, in view or not.
    private readonly Dictionary<GroupKey, int> copiesOf = new();
    private WorldExtent reserved;
    private readonly Dictionary<GroupKey, int> lastSeen = new();
    private int clears;
    private const int KeepUnseenFor = 600;

    public List<DrawItem> Opaque { get; } = new();
    public List<DrawItem> Transparent { get; } = new();
    public List<Matrix4x4> Instances { get; } = new();
    public List<ParticleSystem> ParticleSystems { get; } = new();

    /// <summary>At least this many copies of one mesh and material become an instanced draw; 0 turns instancing off.</summary>
    public int InstancingThreshold { get; set; } = 6;

    public void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Instances.Clear();
        ParticleSystems.Clear();
        foreach (var g in groups) g.items.Clear();
        clears++;
        foreach (var (key, items) in itemsOf)
        {
            if (groupIndex.ContainsKey(key) || copiesOf.ContainsKey(key)) continue;
            // A material a thing switches to now and then (a lit pad, a night lamp) keeps its list for
            // a while: given back at once, it was grown anew at each switch.
            if (clears - lastSeen.GetValueOrDefault(key) < KeepUnseenFor) continue;
            itemsOf.Remove(key);
            lastSeen.Remove(key);
            spare.Push(items);
        }
        groups.Clear();
        groupIndex.Clear();
    }

    /// <summary>
    /// Fills the lists for a camera at <paramref name="eye"/> that sees <paramref name="frustum"/>.
    /// Things whose nearest point is beyond <paramref name="maxDistance"/> (where fog hides everything) are left out.
    /// </summary>
    public void Build(RenderWorld world, Frustum frustum, Vector3 eye, int cullingMask, bool particles, float maxDistance = float.PositiveInfinity)
        => Fill(world, frustum, eye, cullingMask, shadowCasters: false, particles, maxDistance);

    /// <summary>Fills <see cref="Opaque"/> with the shadow casters inside the sun's view volume.</summary>
    public void BuildShadowCasters(RenderWorld world, Frustum frustum, Vector3 eye)
        => Fill(world, frustum, eye, -1, shadowCasters: true, particles: false, float.PositiveInfinity);

    /// <summary>How far the box is from a point (0 inside it).</summary>
    public static float DistanceTo(in Bounds b, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Abs(p - b.Center) - b.Extents, Vector3.Zero);
        return d.Length();
    }

    /// <summary>
    /// Which of the point lights (position, range) can light anything in the box: bit i for light i,
    /// for at most 32 lights. A light reaches the box when the box's nearest point is within its range.
    /// </summary>
    public static int LightsReaching(in Bounds b, ReadOnlySpan<Vector4> lights)
    {
        int mask = 0;
        for (int i = 0; i < lights.Length && i < 32; i++)
            if (DistanceTo(b, new Vector3(lights[i].X, lights[i].Y, lights[i].Z)) < lights[i].W) mask |= 1 << i;
        return mask;
    }

    private float maxDist;

    private void Fill(RenderWorld world, Frustum frustum, Vector3 eye, int mask, bool shadowCasters, bool particles, float maxDistance)
    {
        Clear();
        Reserve(world);
        maxDist = maxDistance;
        // Index loops throughout: a foreach over a read-only list interface boxes its enumerator every frame.
        // The shadow pass covers the ground near the ball only: far cells are for the view.
        var far = world.Batcher.FarCells;
        if (farShown.Length < far.Count) farShown = new bool[far.Count * 2];
        for (int fi = 0; fi < far.Count; fi++)
        {
            var cell = far[fi];
            farShown[fi] = false;
            if (shadowCasters || cell.Merged == null || (mask & (1 << (cell.Layer & 31))) == 0) continue;
            float near = DistanceTo(cell.Bounds, eye);
            // A cell the view's edge (or the fog's) cuts through keeps its chunks: merged, the part
            // out of sight would cost its vertices too.
            if (near <= FarCellsFrom || !frustum.Encloses(cell.Bounds)) continue;
            if (float.IsFinite(maxDistance) && Vector3.Distance(eye, cell.Bounds.Center) + cell.Bounds.Extents.Length() > maxDistance) continue;
            farShown[fi] = true;
            var merged = cell.Merged;
            for (int k = 0; k < merged.Count; k++) AddChunk(merged[k], frustum, eye, maxDistance);
        }
        var chunks = world.Batcher.Chunks;
        for (int ci = 0; ci < chunks.Count; ci++)
        {
            var c = chunks[ci];
            if (shadowCasters && !c.CastShadows) continue;
            if ((mask & (1 << (c.Layer & 31))) == 0) continue;
            if (c.FarCell >= 0 && c.FarCell < far.Count && farShown[c.FarCell]) continue;
            AddChunk(c, frustum, eye, maxDistance);
        }
        if (!shadowCasters)
        {
            var loose = world.Batcher.Loose;
            for (int li = 0; li < loose.Count; li++)
                AddRenderer(loose[li].renderer, loose[li].subMesh, frustum, eye, mask, false);
        }
        var dyn = world.DynamicRenderers;
        for (int i = 0; i < dyn.Count; i++)
        {
            var r = dyn[i];
            var mesh = r.Mesh;
            if (mesh == null) continue;
            if (shadowCasters && !r.CastShadows) continue;
            for (int s = 0; s < mesh.SubMeshCount; s++) AddRenderer(r, s, frustum, eye, mask, shadowCasters);
        }
        foreach (var (mesh, sub, mat, items) in groups)
        {
            if (InstancingThreshold > 0 && items.Count >= InstancingThreshold)
            {
                int start = Instances.Count;
                float nearest = float.MaxValue;
                var all = items[0].b;
                foreach (var (m, d, _, b) in items) { Instances.Add(m); nearest = MathF.Min(nearest, d); all.Encapsulate(b); }
                Opaque.Add(new DrawItem { Mesh = mesh, SubMesh = sub, Material = mat, World = Matrix4x4.Identity, InstanceStart = start, InstanceCount = items.Count, Distance = nearest, ReceiveShadows = true, Bounds = all });
            }
            else
            {
                foreach (var (m, d, rs, b) in items)
                    Opaque.Add(new DrawItem { Mesh = mesh, SubMesh = sub, Material = mat, World = m, Distance = d, ReceiveShadows = rs, Bounds = b });
            }
        }
        // Solids near to far, so hidden pixels fail the depth test before shading (software
        // rasterisers gain most from that); see-through things far to near.
        Opaque.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Material.Id.CompareTo(b.Material.Id));
        Transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        if (particles)
        {
            var systems = world.ParticleSystems;
            for (int pi = 0; pi < systems.Count; pi++)
                if (systems[pi] is var p && p.ParticleCount > 0 && (mask & (1 << (p.SceneObject.Layer & 31))) != 0 && ParticlesShow(p, frustum, eye))
                    ParticleSystems.Add(p);
        }
    }

    /// <summary>
    /// Gives every list room for all the world could show, when the world is new or has more
    /// things than when it was last measured: the frame that loads a course pays for it, not
    /// the frames in which its far end first comes into view.
    /// </summary>
    private void Reserve(RenderWorld world)
    {
        var dyn = world.DynamicRenderers;
        var loose = world.Batcher.Loose;
        var chunks = world.Batcher.Chunks;
        var now = WorldExtent.Of(world);
        if (reserved.Covers(now)) return;
        reserved = now;
        copiesOf.Clear();
        int subs = loose.Count;
        for (int li = 0; li < loose.Count; li++) Count(loose[li].renderer, loose[li].subMesh);
        for (int i = 0; i < dyn.Count; i++)
        {
            var mesh = dyn[i].Mesh;
            if (mesh == null) continue;
            subs += mesh.SubMeshCount;
            for (int s = 0; s < mesh.SubMeshCount; s++) Count(dyn[i], s);
        }
        foreach (var (key, copies) in copiesOf)
        {
            if (!itemsOf.TryGetValue(key, out var items)) itemsOf[key] = items = spare.Count > 0 ? spare.Pop() : new List<(Matrix4x4, float, bool, Bounds)>(copies);
            items.EnsureCapacity(copies);
        }
        lastSeen.EnsureCapacity(lastSeen.Count + copiesOf.Count);
        groups.EnsureCapacity(copiesOf.Count);
        groupIndex.EnsureCapacity(copiesOf.Count);
        Opaque.EnsureCapacity(chunks.Count + subs);
        Transparent.EnsureCapacity(subs);
        Instances.EnsureCapacity(subs);
        ParticleSystems.EnsureCapacity(world.ParticleSystems.Count);
    }

    private void Count(MeshRenderer r, int sub)
    {
        var mesh = r.Mesh;
        if (mesh == null || sub >= mesh.SubMeshCount) return;
        var mat = r.GetMaterial(sub);
        if (mat == null || mat.IsTransparent) return;
        var key = new GroupKey(mesh.Id, sub, mat.Id);
        copiesOf[key] = copiesOf.GetValueOrDefault(key) + 1;
    }

    /// <summary>
    /// Whether a particle system's cloud is in view and its biggest particle would cover half a pixel
    /// (a far magnet's motes or a far fuse's sparks are far smaller, and each system is a draw).
    /// </summary>
    private bool ParticlesShow(ParticleSystem p, in Frustum frustum, Vector3 eye)
    {
        var span = p.Particles;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        float size = 0f;
        for (int i = 0; i < span.Length; i++)
        {
            lo = Vector3.Min(lo, span[i].Position);
            hi = Vector3.Max(hi, span[i].Position);
            size = MathF.Max(size, span[i].Size);
        }
        var pad = new Vector3(size * 0.5f);
        var b = Bounds.FromMinMax(lo - pad, hi + pad);
        if (p.SimulationSpace == ParticleSpace.Local) b = b.Transformed(p.Transform.LocalToWorldMatrix);
        if (!frustum.Intersects(b)) return false;
        float near = DistanceTo(b, eye);
        // Stretched particles are longer than their size; they are judged by the whole cloud instead.
        if (p.RenderMode == ParticleRenderMode.Stretched) return ScreenShrink(b, near) > 0f;
        return PixelsPerUnit <= 0f || near <= 0f || size * 0.5f * PixelsPerUnit / near >= SmallestRadius * 0.5f;
    }

    private void AddChunk(StaticChunk c, in Frustum frustum, Vector3 eye, float maxDistance)
    {
        if (!frustum.Intersects(c.Bounds) || DistanceTo(c.Bounds, eye) > maxDistance) return;
        Opaque.Add(new DrawItem
        {
            Mesh = c.Mesh, SubMesh = 0, Material = c.Material, World = Matrix4x4.Identity,
            Distance = Vector3.Distance(eye, c.Bounds.Center), ReceiveShadows = true, IsChunk = true, Bounds = c.Bounds,
        });
    }

    private bool[] farShown = Array.Empty<bool>();

    /// <summary>
    /// Pixels that one unit at one unit's distance covers on the camera's picture (its height over
    /// twice the tangent of half the field of view); 0 for no culling by size (orthographic views).
    /// </summary>
    public float PixelsPerUnit { get; set; }

    /// <summary>Below this radius on screen, in pixels, a thing is not drawn; over twice that it is drawn whole.</summary>
    public const float SmallestRadius = 0.5f;

    /// <summary>
    /// How much of its size a thing of box <paramref name="b"/> whose nearest point is <paramref name="near"/>
    /// away keeps: 1 for anything over two smallest radii across on screen, 0 below one, and in between
    /// it shrinks about its centre. Far machinery and pickups cover less than a pixel over most of
    /// a course in full view: each still cost a draw and all its vertices. Shrinking, rather than
    /// dropping it at once, fades its last pixel out instead of popping it.
    /// </summary>
    public float ScreenShrink(in Bounds b, float near)
    {
        if (PixelsPerUnit <= 0f || near <= 0f) return 1f;
        float radius = b.Extents.Length() * PixelsPerUnit / near;
        return Math.Clamp((radius - SmallestRadius) / SmallestRadius, 0f, 1f);
    }

    /// <summary>
    /// A far cell whose nearest point is beyond this distance, and which is wholly in view, is drawn as
    /// its merged meshes instead of its chunks. Near cells keep their chunks: there each is culled on
    /// its own, and most are off screen.
    /// </summary>
    public float FarCellsFrom { get; set; } = 160f;

    private void AddRenderer(MeshRenderer r, int sub, Frustum frustum, Vector3 eye, int mask, bool shadowCasters)
    {
        var mesh = r.Mesh!;
        if (sub >= mesh.SubMeshCount || mesh.SubMeshes[sub].IndexCount == 0) return;
        var mat = r.GetMaterial(sub);
        if (mat == null) return;
        if (shadowCasters && mat.IsTransparent) return;
        if ((mask & (1 << (r.SceneObject.Layer & 31))) == 0) return;
        var world = RenderWorld.DrawnMatrix(r.Transform);
        var b = mesh.Bounds.Transformed(world);
        if (!frustum.Intersects(b)) return;
        float near = DistanceTo(b, eye);
        if (near > maxDist) return;
        float d = Vector3.Distance(eye, b.Center);
        if (!shadowCasters)
        {
            float shrink = ScreenShrink(b, near);
            if (shrink <= 0f) return;
            if (shrink < 1f) world *= Matrix4x4.CreateTranslation(-b.Center) * Matrix4x4.CreateScale(shrink) * Matrix4x4.CreateTranslation(b.Center);
            if (near > r.FarMeshFrom && r.FarMesh is { } farMesh && sub < farMesh.SubMeshCount) mesh = farMesh;
        }
        if (mat.IsTransparent)
        {
            float dim = 0f;
            if (float.IsFinite(mat.FadeDistance))
            {
                float fadeFrom = mat.FadeDistance * 0.75f;
                if (near >= mat.FadeDistance) return;
                if (near > fadeFrom) dim = (near - fadeFrom) / (mat.FadeDistance - fadeFrom);
            }
            Transparent.Add(new DrawItem { Mesh = mesh, SubMesh = sub, Material = mat, World = world, Distance = d, ReceiveShadows = r.ReceiveShadows, Bounds = b, Dim = dim });
            return;
        }
        var key = new GroupKey(mesh.Id, sub, mat.Id);
        if (!groupIndex.TryGetValue(key, out int gi))
        {
            gi = groups.Count;
            groupIndex[key] = gi;
            lastSeen[key] = clears;
            if (!itemsOf.TryGetValue(key, out var items)) itemsOf[key] = items = spare.Count > 0 ? spare.Pop() : new List<(Matrix4x4, float, bool, Bounds)>();
            groups.Add((mesh, sub, mat, items));
        }
        groups[gi].items.Add((world, d, r.ReceiveShadows, b));
    }
}
