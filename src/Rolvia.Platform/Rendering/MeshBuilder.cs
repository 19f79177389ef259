using System.Numerics;

namespace Rolvia.Platform.Rendering;

/// <summary>
/// Builds meshes in code: vertices and triangles, primitives, copies of other meshes, all placed through
/// <see cref="Transform"/> and tinted with <see cref="VertexColor"/>. Course pieces are assembled from
/// boxes and cylinders this way; sub-meshes give a piece several material slots.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<List<int>> subMeshes = new() { new List<int>() };
    private bool anyColor;
    private Matrix4x4 transform = Matrix4x4.Identity;
    private Matrix4x4 normalTransform = Matrix4x4.Identity;
    private bool mirrored;

    public MeshBuilder(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Placement applied to everything added from now on (row-vector convention, like transforms).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            Matrix4x4.Invert(value, out var inv);
            normalTransform = Matrix4x4.Transpose(inv);
            mirrored = value.GetDeterminant() < 0;
        }
    }

    /// <summary>Colour given to vertices added from now on; white leaves the material's colour as it is.</summary>
    public Color VertexColor { get; set; } = Color.White;

    /// <summary>The sub-mesh (material slot) new triangles go to.</summary>
    public int CurrentSubMesh { get; private set; }

    public int VertexCount => positions.Count;
    public int SubMeshCount => subMeshes.Count;

    /// <summary>Starts a new sub-mesh and sends triangles to it; returns its index.</summary>
    public int BeginSubMesh()
    {
        if (CurrentSubMesh == subMeshes.Count - 1 && subMeshes[^1].Count == 0) return CurrentSubMesh;
        subMeshes.Add(new List<int>());
        CurrentSubMesh = subMeshes.Count - 1;
        return CurrentSubMesh;
    }

    /// <summary>Sends triangles to sub-mesh <paramref name="index"/>, creating empty ones up to it.</summary>
    public void UseSubMesh(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (subMeshes.Count <= index) subMeshes.Add(new List<int>());
        CurrentSubMesh = index;
    }

    /// <summary>Adds a vertex given in local terms (it goes through <see cref="Transform"/>).</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(Vector3.Transform(position, transform));
        var n = Vector3.TransformNormal(normal, normalTransform);
        normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(VertexColor);
        if (VertexColor != Color.White) anyColor = true;
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices; it faces the side (b − a) × (c − a) points to, before the transform.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var list = subMeshes[CurrentSubMesh];
        if (mirrored) { list.Add(a); list.Add(c); list.Add(b); }
        else { list.Add(a); list.Add(b); list.Add(c); }
    }

    /// <summary>Adds a triangle wound so that it faces the side its vertex normals point to (degenerate ones are dropped).</summary>
    public void AddTriangleFacing(int a, int b, int c)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (face.LengthSquared() < 1e-14f) return;
        var list = subMeshes[CurrentSubMesh];
        // Positions and normals are stored transformed already, so compare in world terms.
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) >= 0) { list.Add(a); list.Add(b); list.Add(c); }
        else { list.Add(a); list.Add(c); list.Add(b); }
    }

    /// <summary>A flat quad with corners in order round its edge, facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        int a = AddVertex(p0, normal, uv0), b = AddVertex(p1, normal, uv1);
        int c = AddVertex(p2, normal, uv2), d = AddVertex(p3, normal, uv3);
        AddTriangleFacing(a, b, c);
        AddTriangleFacing(a, c, d);
    }

    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        => AddQuad(p0, p1, p2, p3, normal, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));

    /// <summary>
    /// A box with flat faces. With <paramref name="uvPerUnit"/> above 0 the texture repeats that many
    /// times per unit of length (long boards keep their grain in proportion); otherwise 0..1 per face.
    /// </summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, float uvPerUnit = 0f)
    {
        var h = size * 0.5f;
        void Face(Vector3 n, Vector3 u, Vector3 v, float su, float sv)
        {
            // u and v span the face; corners go round it.
            var c = center + n * Vector3.Dot(Vector3.Abs(n), h);
            var du = u * Vector3.Dot(Vector3.Abs(u), h);
            var dv = v * Vector3.Dot(Vector3.Abs(v), h);
            float mu = uvPerUnit > 0 ? su * uvPerUnit : 1f, mv = uvPerUnit > 0 ? sv * uvPerUnit : 1f;
            AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n,
                new Vector2(0, mv), new Vector2(mu, mv), new Vector2(mu, 0), new Vector2(0, 0));
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, size.X, size.Z);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, size.X, size.Y);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, size.X, size.Y);
        return this;
    }

    /// <summary>A flat plane in XZ facing +Y.</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float depth, int subdivisions = 1, float uvPerUnit = 0f)
    {
        int n = Math.Max(1, subdivisions);
        float mu = uvPerUnit > 0 ? width * uvPerUnit : 1f, mv = uvPerUnit > 0 ? depth * uvPerUnit : 1f;
        AddGrid(n, n, (i, j) =>
        {
            float u = i / (float)n, v = j / (float)n;
            return (center + new Vector3((u - 0.5f) * width, 0, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u * mu, v * mv));
        });
        return this;
    }

    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        AddGrid(segments, rings, (i, j) =>
        {
            float u = i / (float)segments, v = j / (float)rings;
            float theta = v * MathF.PI, phi = u * MathF.Tau;
            var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            return (center + n * radius, n, new Vector2(u, v));
        });
        return this;
    }

    /// <summary>A cylinder along Y with flat caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments = 24, bool caps = true)
    {
        segments = Math.Max(3, segments);
        float hh = height * 0.5f;
        AddGrid(segments, 1, (i, j) =>
        {
            float u = i / (float)segments;
            float phi = u * MathF.Tau;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            return (center + n * radius + new Vector3(0, j == 0 ? hh : -hh, 0), n, new Vector2(u, j));
        });
        if (caps)
        {
            AddDisc(center + new Vector3(0, hh, 0), radius, Vector3.UnitY, segments);
            AddDisc(center - new Vector3(0, hh, 0), radius, -Vector3.UnitY, segments);
        }
        return this;
    }

    /// <summary>A capsule along Y, <paramref name="height"/> from tip to tip.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = Math.Max(0f, height * 0.5f - radius);
        int rows = capRings * 2 + 1; // top cap rings, the straight band, bottom cap rings
        AddGrid(segments, rows, (i, j) =>
        {
            float u = i / (float)segments, phi = u * MathF.Tau;
            // Rows 0..capRings cover the top hemisphere, capRings+1..rows the bottom one.
            bool top = j <= capRings;
            float theta = top ? j / (float)capRings * MathF.PI / 2 : MathF.PI / 2 + (j - capRings - 1) / (float)capRings * MathF.PI / 2;
            var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            var p = center + n * radius + new Vector3(0, top ? half : -half, 0);
            float v = (height * 0.5f - (p.Y - center.Y)) / Math.Max(height, 1e-6f);
            return (p, n, new Vector2(u, v));
        });
        return this;
    }

    /// <summary>A flat disc facing <paramref name="normal"/>.</summary>
    public MeshBuilder AddDisc(Vector3 center, float radius, Vector3 normal, int segments = 24)
    {
        normal = Vector3.Normalize(normal);
        var t = Vector3.Normalize(Vector3.Cross(MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, normal));
        var b = Vector3.Cross(normal, t);
        int c = AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        int first = -1, prev = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var dir = t * MathF.Cos(a) + b * MathF.Sin(a);
            int v = i < segments ? AddVertex(center + dir * radius, normal, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a))) : first;
            if (i == 0) first = v;
            else AddTriangleFacing(c, prev, v);
            prev = v;
        }
        return this;
    }

    /// <summary>
    /// A (cols+1) × (rows+1) sheet of vertices from <paramref name="at"/>, joined into quads; each
    /// triangle is wound to face its normals, and triangles that collapse (at poles) are dropped.
    /// </summary>
    public void AddGrid(int cols, int rows, Func<int, int, (Vector3 position, Vector3 normal, Vector2 uv)> at)
    {
        int start = positions.Count;
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i <= cols; i++)
            {
                var (p, n, uv) = at(i, j);
                AddVertex(p, n, uv);
            }
        int stride = cols + 1;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                int a = start + j * stride + i, b = a + 1, c = a + stride, d = c + 1;
                AddTriangleFacing(a, b, c);
                AddTriangleFacing(b, d, c);
            }
    }

    /// <summary>
    /// Copies <paramref name="mesh"/> in, placed by <paramref name="placement"/> (then by <see cref="Transform"/>),
    /// its vertex colours multiplied by <see cref="VertexColor"/>. Its sub-mesh k goes to sub-mesh
    /// <paramref name="firstSubMesh"/> + k, or all of it to the current sub-mesh when that is -1.
    /// </summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 placement, int firstSubMesh = -1)
    {
        var saved = transform;
        Transform = placement * saved;
        int baseIndex = positions.Count;
        int count = mesh.VertexCount;
        // Written straight into the lists' storage: merging a long course's chunks copies millions
        // of vertices, and one call per vertex was most of that time.
        anyColor |= PlaceVertices(mesh, default, transform, VertexColor, Grow(positions, count), Grow(normals, count), Grow(uvs, count), Grow(colors, count));
        int keep = CurrentSubMesh;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (firstSubMesh >= 0) UseSubMesh(firstSubMesh + s);
            var ind = mesh.GetIndices(s);
            int whole = ind.Length - ind.Length % 3;
            WriteTriangles(ind[..whole], default, baseIndex, mirrored, Grow(subMeshes[CurrentSubMesh], whole));
        }
        CurrentSubMesh = firstSubMesh >= 0 ? keep : CurrentSubMesh;
        Transform = saved;
        return this;
    }

    public MeshBuilder AddMesh(Mesh mesh) => AddMesh(mesh, Matrix4x4.Identity);

    /// <summary>Lengthens <paramref name="list"/> by <paramref name="count"/> and returns the new tail to fill in.</summary>
    private static Span<T> Grow<T>(List<T> list, int count)
    {
        int at = list.Count;
        if (list.Capacity < at + count) list.Capacity = Math.Max(at + count, list.Capacity * 2);
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, at + count);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Slice(at, count);
    }

    /// <summary>Copies only sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/> (its vertices only) into the current sub-mesh.</summary>
    public MeshBuilder AddSubMesh(Mesh mesh, int subMesh, Matrix4x4 placement)
    {
        var saved = transform;
        Transform = placement * saved;
        var (vertices, indices) = PlacedSize(mesh, subMesh);
        int v = positions.Count, i = 0;
        var into = new PlacedArrays(Grow(positions, vertices), Grow(normals, vertices), Grow(uvs, vertices), Grow(colors, vertices), Grow(subMeshes[CurrentSubMesh], indices));
        int at = 0;
        anyColor |= WritePlaced(mesh, subMesh, transform, VertexColor, into, ref at, ref i, v);
        Transform = saved;
        return this;
    }

    /// <summary>Where <see cref="WritePlaced"/> writes: vertex arrays and an index array, sized beforehand.</summary>
    internal readonly ref struct PlacedArrays(Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<Color> colors, Span<int> indices)
    {
        public readonly Span<Vector3> Positions = positions;
        public readonly Span<Vector3> Normals = normals;
        public readonly Span<Vector2> Uvs = uvs;
        public readonly Span<Color> Colors = colors;
        public readonly Span<int> Indices = indices;
    }

    /// <summary>The vertices and indices <see cref="WritePlaced"/> writes for one sub-mesh.</summary>
    internal static (int Vertices, int Indices) PlacedSize(Mesh mesh, int subMesh)
    {
        var ind = mesh.GetIndices(subMesh);
        int whole = ind.Length - ind.Length % 3;
        if (mesh.SubMeshCount == 1) return (mesh.VertexCount, whole);
        var seen = new bool[mesh.VertexCount];
        int used = 0;
        foreach (int i in ind[..whole])
            if (!seen[i]) { seen[i] = true; used++; }
        return (used, whole);
    }

    /// <summary>
    /// Writes sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/>, placed by
    /// <paramref name="placement"/> and tinted, into arrays sized for it: all the vertices of a mesh
    /// with one sub-mesh, otherwise those the sub-mesh uses, in the order its triangles first name
    /// them. Vertices go from <paramref name="vertexAt"/> on, indices from <paramref name="indexAt"/>
    /// on, numbered from <paramref name="firstVertex"/> + <paramref name="vertexAt"/>. True when a
    /// written colour is not white.
    /// </summary>
    /// <remarks>Touches nothing shared, so several chunks can be written at once on different threads.</remarks>
    internal static bool WritePlaced(Mesh mesh, int subMesh, in Matrix4x4 placement, Color tint, in PlacedArrays into, ref int vertexAt, ref int indexAt, int firstVertex = 0)
    {
        var ind = mesh.GetIndices(subMesh);
        int whole = ind.Length - ind.Length % 3;
        bool mirror = placement.GetDeterminant() < 0;
        var tris = into.Indices.Slice(indexAt, whole);
        bool coloured;
        int written;
        if (mesh.SubMeshCount == 1)
        {
            written = mesh.VertexCount;
            coloured = PlaceVertices(mesh, default, placement, tint, into.Positions.Slice(vertexAt, written), into.Normals.Slice(vertexAt, written), into.Uvs.Slice(vertexAt, written), into.Colors.Slice(vertexAt, written));
            WriteTriangles(ind[..whole], default, firstVertex + vertexAt, mirror, tris);
        }
        else
        {
            // Each used vertex gets the next free number the first time a triangle names it.
            var number = System.Buffers.ArrayPool<int>.Shared.Rent(mesh.VertexCount);
            var order = System.Buffers.ArrayPool<int>.Shared.Rent(whole);
            try
            {
                number.AsSpan(0, mesh.VertexCount).Fill(-1);
                written = 0;
                for (int k = 0; k < whole; k++)
                {
                    int i = ind[k];
                    if (number[i] < 0) { number[i] = written; order[written++] = i; }
                }
                coloured = PlaceVertices(mesh, order.AsSpan(0, written), placement, tint, into.Positions.Slice(vertexAt, written), into.Normals.Slice(vertexAt, written), into.Uvs.Slice(vertexAt, written), into.Colors.Slice(vertexAt, written));
                WriteTriangles(ind[..whole], number, firstVertex + vertexAt, mirror, tris);
            }
            finally
            {
                System.Buffers.ArrayPool<int>.Shared.Return(number);
                System.Buffers.ArrayPool<int>.Shared.Return(order);
            }
        }
        vertexAt += written;
        indexAt += whole;
        return coloured;
    }

    /// <summary>
    /// Vertices of <paramref name="mesh"/> (all of them, or those <paramref name="which"/> lists, in
    /// that order) placed by <paramref name="placement"/>, their colours multiplied by
    /// <paramref name="tint"/>; true when a written colour is not white.
    /// </summary>
    private static bool PlaceVertices(Mesh mesh, ReadOnlySpan<int> which, in Matrix4x4 placement, Color tint, Span<Vector3> pos, Span<Vector3> nor, Span<Vector2> tex, Span<Color> col)
    {
        Matrix4x4.Invert(placement, out var inverse);
        var normalPlacement = Matrix4x4.Transpose(inverse);
        var src = mesh.Colors;
        var p = mesh.Positions; var n = mesh.Normals; var uv = mesh.Uvs;
        bool all = which.IsEmpty;
        int count = all ? p.Length : which.Length;
        for (int k = 0; k < count; k++)
        {
            int i = all ? k : which[k];
            pos[k] = MathUtil.TransformPoint(p[i], placement);
            var t = MathUtil.TransformDirection(i < n.Length ? n[i] : Vector3.UnitY, normalPlacement);
            nor[k] = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitY;
            tex[k] = i < uv.Length ? uv[i] : Vector2.Zero;
            col[k] = src != null ? src[i] * tint : tint;
        }
        if (src != null || tint != Color.White)
            foreach (var c in col[..count])
                if (c != Color.White) return true;
        return false;
    }

    /// <summary>Triangles of <paramref name="source"/> renumbered (through <paramref name="number"/> when given) and offset, their winding turned when mirrored.</summary>
    private static void WriteTriangles(ReadOnlySpan<int> source, ReadOnlySpan<int> number, int offset, bool mirror, Span<int> dst)
    {
        bool renumber = !number.IsEmpty;
        for (int k = 0; k + 2 < source.Length; k += 3)
        {
            int a = source[k], b = source[k + 1], c = source[k + 2];
            if (renumber) { a = number[a]; b = number[b]; c = number[c]; }
            dst[k] = offset + a;
            dst[k + 1] = offset + (mirror ? c : b);
            dst[k + 2] = offset + (mirror ? b : c);
        }
    }

    public Mesh ToMesh()
    {
        // Trailing empty sub-meshes are kept: they stand for material slots a caller asked for.
        int total = 0;
        foreach (var list in subMeshes) total += list.Count;
        var all = new int[total];
        var ranges = new List<SubMesh>(subMeshes.Count);
        int at = 0;
        foreach (var list in subMeshes)
        {
            ranges.Add(new SubMesh(at, list.Count));
            list.CopyTo(all, at);
            at += list.Count;
        }
        var m = new Mesh(Name)
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = anyColor ? colors.ToArray() : null,
        };
        m.SetIndices(all, ranges);
        return m;
    }

    /// <summary>Merges meshes placed by their matrices into one; each source's sub-mesh k lands in sub-mesh k.</summary>
    public static Mesh Merge(string name, IEnumerable<(Mesh mesh, Matrix4x4 placement)> parts)
    {
        var b = new MeshBuilder(name);
        foreach (var (mesh, placement) in parts) b.AddMesh(mesh, placement, firstSubMesh: 0);
        return b.ToMesh();
    }
}
