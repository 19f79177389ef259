using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The mesh, materials and collision shapes of one static piece, built once per piece name and
/// shared by every copy (the physics keeps one triangle mesh per shared array pair as well).
/// </summary>
/// <remarks>
/// <para>
/// Every piece of a family has the same cross-section, swept along its centre line, so neighbours
/// meet face to face. The visual mesh has hard edges and per-plank or per-tile tints; the collision
/// mesh is a separate welded sweep of the outline, so a ball rolls over its inner seams as over one
/// surface.
/// </para>
/// <para>
/// Where one piece meets the next the two collision meshes are different meshes, and a ball running
/// over the edge where one begins catches on it (measured: a 20 m/s ball hops 16 cm). So each open
/// end of a rolling surface carries a collision skirt: the surface goes on for
/// <see cref="SkirtLength"/> beyond the end, sinking by <see cref="SkirtDrop"/>, under the neighbour.
/// Under the upper envelope of the two surfaces there is then no edge left to catch on; the same
/// run hops under 4 mm at any speed up to 40 m/s.
/// </para>
/// </remarks>
public sealed class PieceGeometry
{
    public const float SkirtLength = PieceLayout.SlopeRunOut;
    public const float SkirtDrop = 0.015f;

    private const float BevelSize = 0.04f;

    // Each family is one material (one draw per chunk, one merge per piece): its faces differ by shade.
    private static readonly Color PavingShade = new(0.9f, 0.9f, 0.9f);
    private static readonly Color SideShade = new(0.62f, 0.6f, 0.57f);
    private static readonly Color WoodShade = new(0.62f, 0.55f, 0.5f);
    private static readonly Color IceTopShade = new(0.95f, 0.98f, 1f);
    private static readonly Color IceShade = new(0.62f, 0.78f, 0.92f);

    public required Mesh Mesh { get; init; }
    public required Material[] Materials { get; init; }
    /// <summary>Welded collision triangles in the piece's frame; empty for rails.</summary>
    public required Vector3[] CollisionVertices { get; init; }
    public required int[] CollisionIndices { get; init; }
    /// <summary>Solid blocks in the piece's frame that take part in the same collider as the triangles.</summary>
    public required OrientedBox[] CollisionBoxes { get; init; }
    /// <summary>Capsules (axis end points and radius) that roll like rails or hold like ropes.</summary>
    public required IReadOnlyList<(Vector3 A, Vector3 B, float Radius)> Capsules { get; init; }

    // A piece's geometry follows from its name alone: built once per process.
    [SurvivesReset] private static readonly Dictionary<(PieceFamily, string), PieceGeometry> cache = new();

    public static PieceGeometry For(PieceLayout layout)
    {
        lock (cache)
        {
            if (!cache.TryGetValue((layout.Family, layout.Name), out var g))
            {
                g = Build(layout);
                cache[(layout.Family, layout.Name)] = g;
            }
            return g;
        }
    }

    // ---- the centre line ----

    private readonly record struct PathPoint(Vector3 P, Vector3 Forward, Vector3 Right, float S);

    /// <summary>
    /// Points along the centre line: straights every <paramref name="step"/>, bends in chords of
    /// about <paramref name="chord"/> (at least <paramref name="minChords"/>), slopes with each level
    /// end in one piece and their ramp every <paramref name="step"/>.
    /// </summary>
    private static PathPoint[] Path(PieceLayout layout, float step, float chord = 1.2f, int minChords = 10)
    {
        float len = layout.PathLength;
        var at = new List<float>();
        if (layout.IsCurve)
        {
            int n = Math.Clamp((int)MathF.Ceiling(len / chord), minChords, 40);
            for (int i = 0; i <= n; i++) at.Add(len * i / n);
        }
        else if (layout.IsSlope)
        {
            float run = PieceLayout.SlopeRunOut, ramp = len - 2f * run;
            int n = Math.Max(4, (int)MathF.Ceiling(ramp / step - 1e-4f));
            at.Add(0f);
            for (int i = 0; i <= n; i++) at.Add(run + ramp * i / n);
            at.Add(len);
        }
        else
        {
            int n = Math.Max(1, (int)MathF.Ceiling(len / step - 1e-4f));
            for (int i = 0; i <= n; i++) at.Add(len * i / n);
        }
        var pts = new PathPoint[at.Count];
        for (int i = 0; i < pts.Length; i++)
        {
            float s = at[i];
            var f = layout.Sample(s);
            var flat = PieceFrame.Heading(f.Yaw);
            var fwd = layout.IsSlope ? Vector3.Normalize(flat + new Vector3(0, layout.SlopeGradient(s / layout.Length), 0)) : flat;
            pts[i] = new PathPoint(f.Position, fwd, PieceFrame.Heading(f.Yaw + 90f), s);
        }
        return pts;
    }

    private static Vector3 At(in PathPoint p, float x, float y) => p.P + p.Right * x + new Vector3(0, y, 0);

    /// <summary>The up direction across the path at a point (tilted back on slopes).</summary>
    private static Vector3 UpOf(in PathPoint p) => Vector3.Normalize(Vector3.UnitY - p.Forward * Vector3.Dot(Vector3.UnitY, p.Forward));

    // ---- visual sweeps ----

    /// <summary>One flat band of a cross-section, from <c>A</c> to <c>B</c> in (across, up) terms.</summary>
    private readonly record struct Strip(Vector2 A, Vector2 B, Vector2 Normal, int Slot, bool Across, Color? Shade = null);

    private sealed class Visual(string name)
    {
        public readonly MeshBuilder B = new(name);

        /// <summary>
        /// Sweeps strips along the path. With <paramref name="tint"/> each segment is a quad of its
        /// own in the colour it gives (planks, tiles); without, a strip's segments share their vertices.
        /// </summary>
        public void Sweep(PathPoint[] path, IEnumerable<Strip> strips, float uvScale, Func<int, Strip, Color>? tint = null)
        {
            foreach (var st in strips)
            {
                B.UseSubMesh(st.Slot);
                if (tint == null)
                {
                    B.VertexColor = st.Shade ?? Color.White;
                    int prevA = -1, prevB = -1;
                    for (int i = 0; i < path.Length; i++)
                    {
                        var n = Normal(path[i], st.Normal);
                        int a = B.AddVertex(At(path[i], st.A.X, st.A.Y), n, Uv(st, st.A, path[i].S, uvScale));
                        int b = B.AddVertex(At(path[i], st.B.X, st.B.Y), n, Uv(st, st.B, path[i].S, uvScale));
                        if (i > 0)
                        {
                            B.AddTriangleFacing(prevA, prevB, b);
                            B.AddTriangleFacing(prevA, b, a);
                        }
                        prevA = a;
                        prevB = b;
                    }
                    B.VertexColor = Color.White;
                    continue;
                }
                for (int i = 0; i + 1 < path.Length; i++)
                {
                    var p0 = path[i];
                    var p1 = path[i + 1];
                    B.VertexColor = tint(i, st);
                    var n0 = Normal(p0, st.Normal);
                    var n1 = Normal(p1, st.Normal);
                    int a = B.AddVertex(At(p0, st.A.X, st.A.Y), n0, Uv(st, st.A, p0.S, uvScale));
                    int b = B.AddVertex(At(p0, st.B.X, st.B.Y), n0, Uv(st, st.B, p0.S, uvScale));
                    int c = B.AddVertex(At(p1, st.B.X, st.B.Y), n1, Uv(st, st.B, p1.S, uvScale));
                    int d = B.AddVertex(At(p1, st.A.X, st.A.Y), n1, Uv(st, st.A, p1.S, uvScale));
                    B.AddTriangleFacing(a, b, c);
                    B.AddTriangleFacing(a, c, d);
                }
                B.VertexColor = Color.White;
            }
        }

        private static Vector3 Normal(in PathPoint p, Vector2 n2) => Vector3.Normalize(p.Right * n2.X + UpOf(p) * n2.Y);

        private static Vector2 Uv(in Strip st, Vector2 q, float s, float scale) =>
            st.Across ? new Vector2(q.X * scale, s * scale) : new Vector2(s * scale, q.Y * scale + q.X * 0.37f);

        /// <summary>Closes the cross-section at a path point with a flat polygon: its corners in profile terms and triangles over them.</summary>
        public void Cap(in PathPoint p, bool atStart, int slot, Vector2[] corners, int[] triangles, float uvScale)
        {
            B.UseSubMesh(slot);
            var n = atStart ? -p.Forward : p.Forward;
            int first = B.VertexCount;
            foreach (var q in corners) B.AddVertex(At(p, q.X, q.Y), n, q * uvScale);
            for (int k = 0; k + 2 < triangles.Length; k += 3)
                B.AddTriangleFacing(first + triangles[k], first + triangles[k + 1], first + triangles[k + 2]);
        }

        public void Cap(in PathPoint p, bool atStart, int slot, (Vector2[] Corners, int[] Triangles) polygon, float uvScale) =>
            Cap(p, atStart, slot, polygon.Corners, polygon.Triangles, uvScale);

        /// <summary>Closes both ends of a swept piece with the same polygon, in <paramref name="shade"/>.</summary>
        public void CapBothEnds(PathPoint[] path, (Vector2[] Corners, int[] Triangles) polygon, Color shade)
        {
            B.VertexColor = shade;
            Cap(path[0], true, 0, polygon, 0.5f);
            Cap(path[^1], false, 0, polygon, 0.5f);
            B.VertexColor = Color.White;
        }

        /// <summary>An axis-aligned box in the frame of a path point.</summary>
        public void Box(in PathPoint p, Vector3 centre, Vector3 size, int slot, float uvPerUnit = 0.5f)
        {
            B.UseSubMesh(slot);
            var saved = B.Transform;
            var basis = new Matrix4x4(
                p.Right.X, p.Right.Y, p.Right.Z, 0,
                0, 1, 0, 0,
                p.Forward.X, p.Forward.Y, p.Forward.Z, 0,
                p.P.X, p.P.Y, p.P.Z, 1);
            B.Transform = basis;
            B.AddBox(centre, size, uvPerUnit);
            B.Transform = saved;
        }
    }

    private static (Vector2[], int[]) Rect(float x0, float y0, float x1, float y1) =>
        ([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)], [0, 1, 2, 0, 2, 3]);

    // ---- collision sweeps ----

    private sealed class Collision
    {
        public readonly List<Vector3> V = new();
        public readonly List<int> I = new();

        /// <summary>Adds a triangle facing <paramref name="outward"/>.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            var n = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (n.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(n, outward) >= 0) { I.Add(a); I.Add(b); I.Add(c); }
            else { I.Add(a); I.Add(c); I.Add(b); }
        }

        public int Add(Vector3 v)
        {
            V.Add(v);
            return V.Count - 1;
        }

        /// <summary>
        /// A welded sweep of an outline (left to right, with the outward normal of each of its segments
        /// in profile terms). Returns the vertex index of outline point j at path point i.
        /// </summary>
        public int[,] Sweep(PathPoint[] path, Vector2[] outline, Vector2[] normals)
        {
            var idx = new int[path.Length, outline.Length];
            for (int i = 0; i < path.Length; i++)
                for (int j = 0; j < outline.Length; j++)
                    idx[i, j] = Add(At(path[i], outline[j].X, outline[j].Y));
            for (int i = 0; i + 1 < path.Length; i++)
                for (int j = 0; j + 1 < outline.Length; j++)
                {
                    var n = path[i].Right * normals[j].X + UpOf(path[i]) * normals[j].Y;
                    Tri(idx[i, j], idx[i, j + 1], idx[i + 1, j + 1], n);
                    Tri(idx[i, j], idx[i + 1, j + 1], idx[i + 1, j], n);
                }
            return idx;
        }

        /// <summary>
        /// The sinking continuation of a rolling surface past an open end: edge vertices
        /// <paramref name="left"/> and <paramref name="right"/> (already in the mesh) carried
        /// <see cref="SkirtLength"/> further along <paramref name="outward"/> and <see cref="SkirtDrop"/> down.
        /// </summary>
        public void Skirt(int left, int right, Vector3 outward)
        {
            var flat = Vector3.Normalize(outward with { Y = 0 });
            var off = flat * SkirtLength - new Vector3(0, SkirtDrop, 0);
            int l2 = Add(V[left] + off), r2 = Add(V[right] + off);
            Tri(left, right, r2, Vector3.UnitY);
            Tri(left, r2, l2, Vector3.UnitY);
        }

        /// <summary>A skirt along a run of welded edge vertices, welded along its length as well.</summary>
        public void Skirt(IReadOnlyList<int> edge, Vector3 outward)
        {
            var flat = Vector3.Normalize(outward with { Y = 0 });
            var off = flat * SkirtLength - new Vector3(0, SkirtDrop, 0);
            var outer = edge.Select(e => Add(V[e] + off)).ToArray();
            for (int k = 0; k + 1 < edge.Count; k++)
            {
                Tri(edge[k], edge[k + 1], outer[k + 1], Vector3.UnitY);
                Tri(edge[k], outer[k + 1], outer[k], Vector3.UnitY);
            }
        }

        /// <summary>
        /// Solid curbs on both sides of a road: per segment of <paramref name="path"/> a block from the
        /// floor's edge outward by <paramref name="width"/>, from <paramref name="depth"/> below the floor
        /// to <paramref name="height"/> above it, its inner face on the chord between the two points.
        /// </summary>
        public void CurbBlocks(PathPoint[] path, float halfWidth, float width, float height, float depth)
        {
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
                for (int i = 0; i + 1 < path.Length; i++)
                {
                    var q0 = At(path[i], side * halfWidth, 0);
                    var q1 = At(path[i + 1], side * halfWidth, 0);
                    var along = q1 - q0;
                    float len = along.Length();
                    var f = along / len;
                    var up = Vector3.Normalize(Vector3.UnitY - f * f.Y);
                    var across = path[i].Right + path[i + 1].Right;
                    var outward = side * Vector3.Normalize(across - f * Vector3.Dot(across, f) - up * Vector3.Dot(across, up));
                    var centre = (q0 + q1) * 0.5f + outward * (width * 0.5f) + up * ((height - depth) * 0.5f);
                    Boxes.Add(new OrientedBox(centre, new Vector3(width, height + depth, len), MathUtil.LookRotation(f, up)));
                }
        }

        public readonly List<OrientedBox> Boxes = new();

        /// <summary>A closed box's faces, except the bottom (nothing rolls under a piece).</summary>
        public void Box(Vector3 centre, Vector3 size, Vector3 right, Vector3 forward)
        {
            var h = size * 0.5f;
            var up = Vector3.UnitY;
            Vector3 P(float x, float y, float z) => centre + right * (x * h.X) + up * (y * h.Y) + forward * (z * h.Z);
            void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
            {
                int ia = Add(a), ib = Add(b), ic = Add(c), id = Add(d);
                Tri(ia, ib, ic, n);
                Tri(ia, ic, id, n);
            }
            Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), up);
            Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), -right);
            Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), right);
            Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -forward);
            Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), forward);
        }
    }

    // ---- per family ----

    private static PieceGeometry Build(PieceLayout layout)
    {
        if (layout.IsPad) return Pad(layout);
        return layout.Family switch
        {
            PieceFamily.Stone => Road(layout),
            PieceFamily.Wood => layout.Shape == PieceShape.Bridge ? Bridge(layout) : Board(layout, wood: true),
            PieceFamily.Ice => Board(layout, wood: false),
            _ => Rails(layout),
        };
    }

    private static PieceGeometry Road(PieceLayout layout)
    {
        float hw = layout.HalfWidth, cw = PieceLayout.CurbWidth, ch = PieceLayout.CurbHeight, d = PieceLayout.StoneDepth, bv = BevelSize;
        var path = Path(layout, 8f);
        var v = new Visual(layout.Name);
        var strips = new List<Strip>
        {
            new(new(-hw, 0), new(hw, 0), new(0, 1), 0, true, PavingShade),
            new(new(-hw - cw, -d), new(hw + cw, -d), new(0, -1), 0, true, SideShade),
        };
        foreach (int side in new[] { -1, 1 })
        {
            float inner = side * hw, outer = side * (hw + cw);
            // The curbs are the same stone, laid in unit blocks and a shade lighter than the paving.
            strips.Add(new(new(inner, 0), new(inner, ch - bv), new(-side, 0), 0, false));                          // inner face
            strips.Add(new(new(inner, ch - bv), new(inner + side * bv, ch), new(-side * 0.7071f, 0.7071f), 0, false)); // bevel
            strips.Add(new(new(inner + side * bv, ch), new(outer, ch), new(0, 1), 0, true));                      // curb top
            strips.Add(new(new(outer, -d), new(outer, ch), new(side, 0), 0, false, SideShade));                  // outer side
        }
        v.Sweep(path, strips, 0.5f);
        // The end faces: the slab and both curbs in one U-shaped polygon.
        var u = (new Vector2[] { new(-hw - cw, -d), new(hw + cw, -d), new(hw + cw, ch), new(hw, ch), new(hw, 0), new(-hw, 0), new(-hw, ch), new(-hw - cw, ch) },
            new[] { 0, 1, 4, 0, 4, 5, 1, 2, 3, 1, 3, 4, 0, 5, 6, 0, 6, 7 });
        v.CapBothEnds(path, u, SideShade);

        var c = new Collision();
        // The rolling surface and the curbs that keep a ball on it; the outer sides never touch a ball that stays on the course.
        var cpath = CollisionPath(layout);
        // The floor is a welded sweep with its skirts; the curbs are solid blocks, one per chord: a
        // block is one shape where its faces as triangles were eight, and a long course's load time
        // goes mostly into putting shapes into the physics world. Curbs of neighbouring pieces were
        // never welded to each other, so the blocks change nothing at the joins.
        var floor = c.Sweep(cpath, [new(-hw, 0), new(hw, 0)], [new(0, 1)]);
        AddEndSkirts(c, floor, cpath, 0, 1);
        // A slope's floor must follow its curve closely; its curbs need not, so they get fewer, longer chords.
        var curbPath = layout.IsSlope ? Path(layout, 1.5f) : cpath;
        c.CurbBlocks(curbPath, hw, cw, ch, d);
        return Finish(v, c, [Looks.StoneRoad], []);
    }

    /// <summary>
    /// The centre line the collision mesh follows: straights in one segment, slopes finely (their
    /// height must follow the curve), bends in chords of about 2 units (a bend's floor is flat, so
    /// chords only move the curbs by a few centimetres).
    /// </summary>
    private static PathPoint[] CollisionPath(PieceLayout layout) => Path(layout, layout.IsSlope ? 0.75f : 1e6f, chord: 2f, minChords: 6);

    /// <summary>Skirts at both open ends, from the rolling surface between outline points <paramref name="l"/> and <paramref name="r"/>.</summary>
    /// <summary>The collision of a board or bridge: one flat deck across the piece, with its end skirts.</summary>
    private static Collision FlatDeck(PieceLayout layout, float hw)
    {
        var c = new Collision();
        var cpath = CollisionPath(layout);
        var idx = c.Sweep(cpath, [new(-hw, 0), new(hw, 0)], [new(0, 1)]);
        AddEndSkirts(c, idx, cpath, 0, 1);
        return c;
    }

    private static void AddEndSkirts(Collision c, int[,] idx, PathPoint[] path, int l, int r)
    {
        int last = path.Length - 1;
        c.Skirt(idx[0, l], idx[0, r], -path[0].Forward);
        c.Skirt(idx[last, l], idx[last, r], path[last].Forward);
    }

    private static PieceGeometry Board(PieceLayout layout, bool wood)
    {
        float hw = layout.HalfWidth, d = wood ? PieceLayout.WoodDepth : PieceLayout.IceDepth;
        // Wooden boards are planks laid across the way, half a unit each; ice comes in slabs.
        var top = wood ? Path(layout, 0.5f, chord: 0.6f) : Path(layout, 8f);
        var path = Path(layout, 8f);
        var v = new Visual(layout.Name);
        var topStrip = new Strip(new(-hw, 0), new(hw, 0), new(0, 1), 0, true);
        if (wood) v.Sweep(top, [topStrip], 0.5f, (i, _) => PlankTint(i));
        else v.Sweep(top, [topStrip with { Shade = IceTopShade }], 0.25f);
        // Edges, undersides and stringers are the same wood or ice, in shadow.
        var shade = wood ? WoodShade : IceShade;
        var strips = new List<Strip>
        {
            new(new(-hw, -d), new(hw, -d), new(0, -1), 0, true, shade),
            new(new(-hw, -d), new(-hw, 0), new(-1, 0), 0, false, shade),
            new(new(hw, -d), new(hw, 0), new(1, 0), 0, false, shade),
        };
        if (wood)
        {
            // Two stringers under the planks.
            foreach (int side in new[] { -1, 1 })
            {
                float x0 = side * (hw - 0.35f), x1 = side * (hw - 0.15f);
                float lo = MathF.Min(x0, x1), hi = MathF.Max(x0, x1);
                strips.Add(new(new(lo, -d - 0.18f), new(hi, -d - 0.18f), new(0, -1), 0, true, shade));
                strips.Add(new(new(lo, -d - 0.18f), new(lo, -d), new(-1, 0), 0, false, shade));
                strips.Add(new(new(hi, -d - 0.18f), new(hi, -d), new(1, 0), 0, false, shade));
            }
        }
        else
        {
            // A frosted rim along both edges of the ice.
            strips.Add(new(new(-hw, 0.002f), new(-hw + 0.12f, 0.002f), new(0, 1), 0, true, new Color(1f, 1f, 1f)));
            strips.Add(new(new(hw - 0.12f, 0.002f), new(hw, 0.002f), new(0, 1), 0, true, new Color(1f, 1f, 1f)));
        }
        v.Sweep(path, strips, wood ? 0.5f : 0.25f);
        var caps = Rect(-hw, -d, hw, 0);
        v.CapBothEnds(path, caps, shade);

        var c = FlatDeck(layout, hw);
        return Finish(v, c, wood ? [Looks.WoodPlanks] : [Looks.IceTop], []);
    }

    private static PieceGeometry Bridge(PieceLayout layout)
    {
        float hw = layout.HalfWidth, d = PieceLayout.WoodDepth, post = 0.12f, h = PieceLayout.BridgePostHeight, ropeY = h - 0.08f, ropeR = 0.035f;
        var top = Path(layout, 0.5f);
        var path = Path(layout, 8f);
        var v = new Visual(layout.Name);
        v.Sweep(top, [new Strip(new(-hw, 0), new(hw, 0), new(0, 1), 0, true)], 0.5f, (i, _) => PlankTint(i + 5));
        var strips = new List<Strip>
        {
            new(new(-hw, -d), new(hw, -d), new(0, -1), 0, true, WoodShade),
            new(new(-hw, -d), new(-hw, 0), new(-1, 0), 0, false, WoodShade),
            new(new(hw, -d), new(hw, 0), new(1, 0), 0, false, WoodShade),
        };
        v.Sweep(path, strips, 0.5f);
        var caps = Rect(-hw, -d, hw, 0);
        v.CapBothEnds(path, caps, WoodShade);

        var c = FlatDeck(layout, hw);

        // Posts every two units along both edges, joined by ropes that keep the ball on the deck.
        var capsules = new List<(Vector3, Vector3, float)>();
        int posts = Math.Max(1, (int)MathF.Round(layout.Length / 2f));
        var start = new PathPoint(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, 0);
        foreach (int side in new[] { -1, 1 })
        {
            float x = side * (hw + post / 2f);
            for (int k = 0; k <= posts; k++)
            {
                float z = MathF.Min(layout.Length - post / 2f, MathF.Max(post / 2f, layout.Length * k / posts));
                var centre = new Vector3(x, (h - d) / 2f, z);
                v.B.VertexColor = WoodShade;
                v.Box(start, centre, new Vector3(post, h + d, post), 0);
                v.Box(start, centre + new Vector3(0, h / 2f + d / 2f + 0.02f, 0), new Vector3(post + 0.04f, 0.04f, post + 0.04f), 0);
                v.B.VertexColor = Color.White;
                c.Box(centre, new Vector3(post, h + d, post), Vector3.UnitX, Vector3.UnitZ);
            }
            v.B.UseSubMesh(1);
            var ropeMesh = Mesh.Capsule(ropeR, layout.Length, 8, 2);
            v.B.AddMesh(ropeMesh, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, ropeY, layout.Length / 2f));
            capsules.Add((new Vector3(x, ropeY, 0), new Vector3(x, ropeY, layout.Length), ropeR));
        }
        return Finish(v, c, [Looks.WoodPlanks, Looks.Rope], capsules);
    }

    private static PieceGeometry Rails(PieceLayout layout)
    {
        float g = PieceLayout.RailHalfGauge, r = PieceLayout.RailRadius;
        var path = Path(layout, 2f);
        var v = new Visual(layout.Name);
        const int sides = 8;
        v.B.UseSubMesh(0);
        foreach (int side in new[] { -1, 1 })
        {
            // A tube of rings along the path, each ring sharing its vertices with both neighbours.
            float cx = side * g;
            int first = v.B.VertexCount;
            for (int i = 0; i < path.Length; i++)
                for (int k = 0; k <= sides; k++)
                {
                    float a = k * MathF.Tau / sides;
                    var n = Vector3.Normalize(path[i].Right * MathF.Cos(a) + UpOf(path[i]) * MathF.Sin(a));
                    v.B.AddVertex(At(path[i], cx + r * MathF.Cos(a), r * MathF.Sin(a)), n, new Vector2(path[i].S * 0.5f, k / (float)sides));
                }
            for (int i = 0; i + 1 < path.Length; i++)
                for (int k = 0; k < sides; k++)
                {
                    int a = first + i * (sides + 1) + k, b = a + 1, c = a + sides + 1, d = c + 1;
                    v.B.AddTriangleFacing(a, b, d);
                    v.B.AddTriangleFacing(a, d, c);
                }
        }
        // Sleepers under the rails every unit, clear of the ball.
        var fine = Path(layout, 0.25f);
        float len = layout.PathLength;
        int count = Math.Max(1, (int)MathF.Round(len));
        for (int k = 0; k < count; k++)
        {
            float s = (k + 0.5f) * len / count;
            var p = Nearest(fine, s);
            v.Box(p, new Vector3(0, -r - 0.045f, 0), new Vector3(0.95f, 0.09f, 0.18f), 1, 2f);
        }

        // One capsule per rail for a straight run; chords of the arc or the slope otherwise.
        var capsules = new List<(Vector3, Vector3, float)>();
        var cpath = layout.Shape == PieceShape.Straight ? new[] { path[0], path[^1] } : Path(layout, 0.75f, chord: 0.75f);
        foreach (int side in new[] { -1, 1 })
            for (int i = 0; i + 1 < cpath.Length; i++)
                capsules.Add((At(cpath[i], side * g, 0), At(cpath[i + 1], side * g, 0), r));
        return Finish(v, new Collision(), [Looks.Steel, Looks.Sleeper], capsules);
    }

    private static PathPoint Nearest(PathPoint[] path, float s)
    {
        var best = path[0];
        foreach (var p in path) if (MathF.Abs(p.S - s) < MathF.Abs(best.S - s)) best = p;
        return best;
    }

    /// <summary>Start, plaza and finish: square slabs with curbs round their edges and openings for the roads.</summary>
    private static PieceGeometry Pad(PieceLayout layout)
    {
        float half = layout.HalfWidth, cw = PieceLayout.CurbWidth, ch = PieceLayout.CurbHeight, d = PieceLayout.StoneDepth;
        // The pad's square in its own frame: x across, z from zmin to zmax.
        float zmin = layout.Shape == PieceShape.Start ? -half : 0f, zmax = zmin + 2 * half;
        float open = 3.5f; // half-width of an opening: a wide road with its curbs fits
        // Which edges are open (and where): 0 back (z = zmin), 1 front (z = zmax), 2 left (x = -half), 3 right (x = +half).
        var opening = layout.Shape switch
        {
            PieceShape.Start => new[] { false, true, false, false },
            PieceShape.Plaza => new[] { true, true, true, true },
            _ => new[] { true, false, false, false },
        };
        bool wholeEdge = layout.Shape != PieceShape.Plaza; // start and finish open their whole front or back between the side curbs

        var v = new Visual(layout.Name);
        var b = v.B;
        // The top: a grid of one-unit cells, tinted into a pattern.
        b.UseSubMesh(0);
        int cells = (int)(2 * half);
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float x0 = -half + i, z0 = zmin + j;
                var t = PadTint(layout.Shape, x0 + 0.5f, z0 + 0.5f - (zmin + half), i, j);
                b.VertexColor = new Color(t.r * PavingShade.r, t.g * PavingShade.g, t.b * PavingShade.b, 1f);
                b.AddQuad(new(x0, 0, z0), new(x0 + 1, 0, z0), new(x0 + 1, 0, z0 + 1), new(x0, 0, z0 + 1), Vector3.UnitY,
                    new(x0 * 0.5f, z0 * 0.5f), new((x0 + 1) * 0.5f, z0 * 0.5f), new((x0 + 1) * 0.5f, (z0 + 1) * 0.5f), new(x0 * 0.5f, (z0 + 1) * 0.5f));
            }
        b.VertexColor = Color.White;
        if (layout.Shape is PieceShape.Start or PieceShape.Finish)
        {
            // An inlaid ring: round the birth point on the start, round the destination on the finish.
            b.UseSubMesh(0);
            var centre = new Vector3(0, 0.006f, zmin + half);
            const int n = 48;
            for (int k = 0; k < n; k++)
            {
                float a0 = k * MathF.Tau / n, a1 = (k + 1) * MathF.Tau / n;
                Vector3 P(float a, float rad) => centre + new Vector3(rad * MathF.Cos(a), 0, rad * MathF.Sin(a));
                b.AddQuad(P(a0, 1.9f), P(a1, 1.9f), P(a1, 2.2f), P(a0, 2.2f), Vector3.UnitY);
            }
        }
        // The slab's sides and bottom.
        var slabCentre = new Vector3(0, -d / 2f, (zmin + zmax) / 2f);
        var flat = new PathPoint(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, 0);
        SlabSides(v, slabCentre, new Vector3(2 * half, d, 2 * half));

        var c = new Collision();
        // Top: corners and the ends of every opening, so skirts weld to it.
        var xs = new SortedSet<float> { -half, half, -half + cw, half - cw, -open, open };
        var zs = new SortedSet<float> { zmin, zmax, zmin + cw, zmax - cw, zmin + half - open, zmin + half + open };
        var xa = xs.ToArray();
        var za = zs.ToArray();
        var grid = new int[xa.Length, za.Length];
        for (int i = 0; i < xa.Length; i++)
            for (int j = 0; j < za.Length; j++)
                grid[i, j] = c.Add(new Vector3(xa[i], 0, za[j]));
        for (int i = 0; i + 1 < xa.Length; i++)
            for (int j = 0; j + 1 < za.Length; j++)
            {
                c.Tri(grid[i, j], grid[i + 1, j], grid[i + 1, j + 1], Vector3.UnitY);
                c.Tri(grid[i, j], grid[i + 1, j + 1], grid[i, j + 1], Vector3.UnitY);
            }

        // Curbs along every edge except its opening; skirts in the openings.
        void Edge(int edge)
        {
            bool isOpen = opening[edge];
            float lo = -half, hi = half;
            if (edge >= 2)
            {
                // Side curbs stop short of the corners that the back and front curbs already fill.
                bool backCorner = !opening[0] || !wholeEdge, frontCorner = !opening[1] || !wholeEdge;
                if (backCorner) lo += cw;
                if (frontCorner) hi -= cw;
            }
            float gapLo = wholeEdge ? -half + cw : -open, gapHi = wholeEdge ? half - cw : open;
            // Edge geometry: t runs along the edge, the curb lies inside the square.
            Vector3 Along(float t, float inward)
            {
                return edge switch
                {
                    0 => new Vector3(t, 0, zmin + inward),
                    1 => new Vector3(t, 0, zmax - inward),
                    2 => new Vector3(-half + inward, 0, zmin + half + t),
                    _ => new Vector3(half - inward, 0, zmin + half + t),
                };
            }
            var outward = edge switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => Vector3.UnitX };
            var alongDir = edge < 2 ? Vector3.UnitX : Vector3.UnitZ;
            void Curb(float t0, float t1)
            {
                if (t1 - t0 < 1e-3f) return;
                var centre = (Along(t0, cw / 2f) + Along(t1, cw / 2f)) / 2f + new Vector3(0, ch / 2f, 0);
                var size = new Vector3(t1 - t0, ch, cw);
                var right = alongDir;
                var fwd = Vector3.Cross(right, Vector3.UnitY);
                v.Box(flat, centre, edge < 2 ? new Vector3(size.X, ch, cw) : new Vector3(cw, ch, size.X), 0);
                c.Box(centre, new Vector3(size.X, ch, cw), right, fwd);
            }
            if (!isOpen) { Curb(lo, hi); return; }
            // The side curbs of start and finish run the full length, so their ends are left to the side edges.
            if (!wholeEdge) { Curb(lo, gapLo); Curb(gapHi, hi); }
            // The skirt hangs from the top grid's own vertices along the opening, so it is welded to it.
            var run = new List<int>();
            for (int i = 0; i < xa.Length; i++)
                for (int j = 0; j < za.Length; j++)
                {
                    var p = c.V[grid[i, j]];
                    var local = edge switch { 0 => (p.Z - zmin, p.X), 1 => (zmax - p.Z, p.X), 2 => (p.X + half, p.Z - zmin - half), _ => (half - p.X, p.Z - zmin - half) };
                    if (MathF.Abs(local.Item1) < 1e-4f && local.Item2 >= gapLo - 1e-4f && local.Item2 <= gapHi + 1e-4f) run.Add(grid[i, j]);
                }
            run.Sort((a, b) => Vector3.Dot(c.V[a], alongDir).CompareTo(Vector3.Dot(c.V[b], alongDir)));
            c.Skirt(run, outward);
        }
        for (int e = 0; e < 4; e++) Edge(e);

        return Finish(v, c, [Looks.StoneRoad], []);
    }

    private static void SlabSides(Visual v, Vector3 centre, Vector3 size)
    {
        var b = v.B;
        b.UseSubMesh(0);
        b.VertexColor = SideShade;
        var h = size / 2f;
        var top = centre.Y + h.Y;
        var bottom = centre.Y - h.Y;
        void Side(Vector3 a, Vector3 c, Vector3 n)
        {
            b.AddQuad(new(a.X, bottom, a.Z), new(c.X, bottom, c.Z), new(c.X, top, c.Z), new(a.X, top, a.Z), n,
                new(0, 0), new(Vector3.Distance(a, c) * 0.5f, 0), new(Vector3.Distance(a, c) * 0.5f, size.Y * 0.5f), new(0, size.Y * 0.5f));
        }
        float x0 = centre.X - h.X, x1 = centre.X + h.X, z0 = centre.Z - h.Z, z1 = centre.Z + h.Z;
        Side(new(x0, 0, z0), new(x1, 0, z0), -Vector3.UnitZ);
        Side(new(x1, 0, z1), new(x0, 0, z1), Vector3.UnitZ);
        Side(new(x0, 0, z1), new(x0, 0, z0), -Vector3.UnitX);
        Side(new(x1, 0, z0), new(x1, 0, z1), Vector3.UnitX);
        b.AddQuad(new(x0, bottom, z0), new(x1, bottom, z0), new(x1, bottom, z1), new(x0, bottom, z1), -Vector3.UnitY);
        b.VertexColor = Color.White;
    }

    private static PieceGeometry Finish(Visual v, Collision c, Material[] materials, List<(Vector3, Vector3, float)> capsules)
    {
        v.B.UseSubMesh(materials.Length - 1); // every slot exists even when a piece draws nothing in it
        var mesh = v.B.ToMesh();
        mesh.RecalculateBounds();
        return new PieceGeometry
        {
            Mesh = mesh,
            Materials = materials,
            CollisionVertices = c.V.ToArray(),
            CollisionIndices = c.I.ToArray(),
            CollisionBoxes = c.Boxes.ToArray(),
            Capsules = capsules,
        };
    }

    // ---- tints ----

    private static uint Hash(int k)
    {
        uint h = (uint)k * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        return h ^ (h >> 13);
    }

    /// <summary>A grey within ±<paramref name="spread"/> of white, steady for a given key.</summary>
    private static Color Tint(int key, float spread)
    {
        float k = 1f - spread + 2f * spread * (Hash(key) & 0xFF) / 255f;
        return new Color(k, k, k, 1f);
    }

    /// <summary>Each plank a little lighter or darker, every fourth a touch warmer.</summary>
    private static Color PlankTint(int plank)
    {
        var t = Tint(plank * 13 + 1, 0.1f);
        return plank % 4 == 0 ? new Color(t.r, t.g * 0.96f, t.b * 0.9f, 1f) : t;
    }

    /// <summary>The pattern laid into a pad's top; (x, z) relative to the pad's centre.</summary>
    private static Color PadTint(PieceShape shape, float x, float z, int i, int j)
    {
        float r = MathF.Sqrt(x * x + z * z);
        switch (shape)
        {
            case PieceShape.Start:
                // Warmer paving round the birth point (its ring is laid on top).
                return r < 2.5f ? new Color(1f, 0.95f, 0.86f) : Tint(i * 31 + j, 0.05f);
            case PieceShape.Plaza:
                // Concentric bands of lighter and darker paving.
                return ((int)(r / 1.5f) & 1) == 0 ? Tint(i * 17 + j, 0.04f) : new Color(0.93f, 0.91f, 0.87f);
            default:
                // A chequered band across the finish, the destination's floor in its middle.
                if (MathF.Abs(z) < 1f && MathF.Abs(x) > 1.5f) return ((i + j) & 1) == 0 ? new Color(0.2f, 0.2f, 0.22f) : new Color(1f, 1f, 1f);
                return r < 1.6f ? new Color(1f, 0.9f, 0.6f) : Tint(i * 23 + j, 0.05f);
        }
    }
}
