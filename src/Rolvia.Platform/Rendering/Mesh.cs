using System.Numerics;

namespace Rolvia.Platform.Rendering;

/// <summary>A range of a mesh's index list drawn with one material slot.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangle geometry made in code: positions, normals, texture coordinates, vertex colours and
/// indices, split into sub-meshes (one per material slot). A triangle (a, b, c) faces the side that
/// the cross product (b − a) × (c − a) points to. The renderer uploads a mesh once and again only when
/// <see cref="Version"/> changes, so call <see cref="MarkChanged"/> after editing the arrays in place.
/// </summary>
public sealed class Mesh
{
    private static int nextId;
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[]? colors;
    private int[] indices = Array.Empty<int>();
    private SubMesh[] subMeshes = Array.Empty<SubMesh>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Identity for caches that key on meshes (stable for the mesh's lifetime).</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Bumped by every change; renderers re-upload when it differs from what they hold.</summary>
    public int Version { get; private set; }

    public Vector3[] Positions { get => positions; set { positions = value; MarkChanged(); } }
    public Vector3[] Normals { get => normals; set { normals = value; MarkChanged(); } }
    public Vector2[] Uvs { get => uvs; set { uvs = value; MarkChanged(); } }
    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get => colors; set { colors = value; MarkChanged(); } }
    public int[] Indices
    {
        get => indices;
        set { indices = value; subMeshes = new[] { new SubMesh(0, value.Length) }; MarkChanged(); }
    }

    public IReadOnlyList<SubMesh> SubMeshes => subMeshes;
    public int SubMeshCount => subMeshes.Length;
    public int VertexCount => positions.Length;
    public int TriangleCount => indices.Length / 3;
    public Bounds Bounds { get; private set; }

    /// <summary>Sets the index list with its sub-mesh ranges (which must tile it in order).</summary>
    public void SetIndices(int[] allIndices, IReadOnlyList<SubMesh> ranges)
    {
        int at = 0;
        foreach (var r in ranges)
        {
            if (r.IndexStart != at || r.IndexCount < 0 || r.IndexCount % 3 != 0)
                throw new ArgumentException($"sub-mesh ranges must tile the index list in whole triangles (at {at}: {r})");
            at += r.IndexCount;
        }
        if (at != allIndices.Length) throw new ArgumentException("sub-mesh ranges do not cover the index list");
        indices = allIndices;
        subMeshes = ranges.ToArray();
        MarkChanged();
    }

    /// <summary>All the arrays at once, as one sub-mesh: one change, one pass over the positions for the bounds.</summary>
    internal void SetGeometry(Vector3[] meshPositions, Vector3[] meshNormals, Vector2[] meshUvs, Color[]? meshColors, int[] meshIndices)
    {
        positions = meshPositions;
        normals = meshNormals;
        uvs = meshUvs;
        colors = meshColors;
        indices = meshIndices;
        subMeshes = [new SubMesh(0, meshIndices.Length)];
        MarkChanged();
    }

    /// <summary>Indices of one sub-mesh.</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh)
    {
        var r = subMeshes[subMesh];
        return indices.AsSpan(r.IndexStart, r.IndexCount);
    }

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (positions.Length == 0) { Bounds = default; return; }
        Vector3 min = positions[0], max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Checks that the arrays agree; the renderer refuses a mesh that fails this.</summary>
    public string? Validate()
    {
        int v = positions.Length;
        if (normals.Length != v) return $"mesh '{Name}': {normals.Length} normals for {v} vertices";
        if (uvs.Length != v) return $"mesh '{Name}': {uvs.Length} uvs for {v} vertices";
        if (colors != null && colors.Length != v) return $"mesh '{Name}': {colors.Length} colours for {v} vertices";
        if (indices.Length % 3 != 0) return $"mesh '{Name}': {indices.Length} indices is not whole triangles";
        foreach (var i in indices)
            if ((uint)i >= (uint)v) return $"mesh '{Name}': index {i} out of range for {v} vertices";
        return null;
    }

    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            positions = (Vector3[])positions.Clone(),
            normals = (Vector3[])normals.Clone(),
            uvs = (Vector2[])uvs.Clone(),
            colors = (Color[]?)colors?.Clone(),
            indices = (int[])indices.Clone(),
            subMeshes = (SubMesh[])subMeshes.Clone(),
        };
        m.MarkChanged();
        return m;
    }

    public override string ToString() => $"Mesh({Name}: {VertexCount} vertices, {TriangleCount} triangles, {SubMeshCount} sub-meshes)";

    // --- Primitives (all centred on the origin unless said otherwise) ---------------------------

    /// <summary>A box with one flat-shaded face per side, uvs 0..1 on each face.</summary>
    public static Mesh Box(Vector3 size) => new MeshBuilder("Box").AddBox(Vector3.Zero, size).ToMesh();
    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A UV sphere; <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
        => new MeshBuilder("Sphere").AddSphere(Vector3.Zero, radius, segments, rings).ToMesh();

    /// <summary>A capped cylinder along Y of total <paramref name="height"/>.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
        => new MeshBuilder("Cylinder").AddCylinder(Vector3.Zero, radius, height, segments).ToMesh();

    /// <summary>A capsule along Y: total <paramref name="height"/> including both hemispherical caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
        => new MeshBuilder("Capsule").AddCapsule(Vector3.Zero, radius, height, segments, capRings).ToMesh();

    /// <summary>A flat plane in XZ facing +Y, split into <paramref name="subdivisions"/>² quads.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
        => new MeshBuilder("Plane").AddPlane(Vector3.Zero, width, depth, subdivisions).ToMesh();
}
