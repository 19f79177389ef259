/*
 * Checks the geometry that Mesh and MeshBuilder produce: size, winding, normals, sub-mesh slots,
 * vertex colours and bounds. The tests build small shapes whose extents can be worked out by hand,
 * then walk the index list three at a time or compare counts and bounds. Triangles are wound so
 * that Cross(b - a, c - a) points out of the solid, and the primitive and mirroring tests both
 * rely on that.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each row holds a name for failure messages, the mesh and its expected full size. The
    /// capsule's height of 2 includes its caps, and the plane has no thickness, hence the 0 in Y.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Primitives => new()
    {
        { "box", Mesh.Box(2, 1, 4), new Vector3(2, 1, 4) },
        { "sphere", Mesh.Sphere(0.5f, 16, 12), new Vector3(1, 1, 1) },
        { "cylinder", Mesh.Cylinder(0.5f, 3, 12), new Vector3(1, 3, 1) },
        { "capsule", Mesh.Capsule(0.5f, 2, 12, 6), new Vector3(1, 2, 1) },
        { "plane", Mesh.Plane(10, 6, 3), new Vector3(10, 0, 6) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesFaceOutwardWithUnitNormalsAndTheirSize(string name, Mesh mesh, Vector3 size)
    {
        // Validate returns null for a sound mesh and a message otherwise.
        Assert.Null(mesh.Validate());
        Assert.True(mesh.TriangleCount > 0, name);
        AssertSize(size, mesh.Bounds.Size, name);
        // A face of a convex solid points away from this centre. The plane's centre lies in its
        // own surface, where that dot product would be 0, so the plane is tested against +Y
        // instead.
        var center = mesh.Bounds.Center;
        var idx = mesh.Indices;
        var p = mesh.Positions;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = p[idx[i]]; var b = p[idx[i + 1]]; var c = p[idx[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Must come before Normalize, which would turn a zero-area face into NaN.
            Assert.True(face.LengthSquared() > 0, $"{name}: degenerate triangle {i / 3}");
            var n = Vector3.Normalize(face);
            // Each triangle faces the same way as its vertex normals ...
            foreach (var v in new[] { idx[i], idx[i + 1], idx[i + 2] })
            {
                Assert.InRange(mesh.Normals[v].Length(), 0.999f, 1.001f);
                // The limit is loose because smooth normals lean away from the flat face: 0.2
                // allows about 78 degrees.
                Assert.True(Vector3.Dot(n, mesh.Normals[v]) > 0.2f, $"{name}: triangle {i / 3} faces against its normals");
            }
            // ... and away from the middle of a closed shape.
            if (name != "plane") Assert.True(Vector3.Dot(n, (a + b + c) / 3 - center) > 0, $"{name}: triangle {i / 3} faces inward");
            else Assert.True(n.Y > 0.99f, "the plane faces +Y");
        }
    }

    private static void AssertSize(Vector3 expected, Vector3 actual, string name)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{name}: size {actual}, expected {expected}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MirroringTransformKeepsTrianglesFacingOut(bool copied)
    {
        // Scales first, then moves, so x = 0.5 goes to -0.5 and then 4.5. Negating one axis
        // reverses the winding, and the builder has to swap it back both for a copied mesh and for
        // shapes added under its Transform.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        var b = new MeshBuilder();
        if (copied) b.AddMesh(Mesh.Box(1, 1, 1), mirror);
        else
        {
            b.Transform = mirror;
            b.AddBox(Vector3.Zero, Vector3.One);
        }
        var m = b.ToMesh();
        var idx = m.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = m.Positions[idx[i]];
            var face = Vector3.Cross(m.Positions[idx[i + 1]] - a, m.Positions[idx[i + 2]] - a);
            // Measured from (5, 0, 0), where the mirrored box is centred.
            Assert.True(Vector3.Dot(face, (a + m.Positions[idx[i + 1]] + m.Positions[idx[i + 2]]) / 3 - new Vector3(5, 0, 0)) > 0);
        }
    }

    [Fact]
    public void MergingPlacesCopiesAndKeepsMaterialSlots()
    {
        // A two-slot piece: a box in slot 0, a sphere in slot 1.
        var piece = new MeshBuilder("Piece");
        piece.AddBox(Vector3.Zero, Vector3.One);
        piece.BeginSubMesh();
        piece.AddSphere(new Vector3(0, 1, 0), 0.25f, 8, 6);
        var mesh = piece.ToMesh();
        Assert.Equal(2, mesh.SubMeshCount);

        var merged = MeshBuilder.Merge("Two", new[]
        {
            (mesh, Matrix4x4.CreateTranslation(-3, 0, 0)),
            (mesh, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(3, 0, 0)),
        });
        // Slots are joined by index: two pieces of two slots give two slots, not four.
        Assert.Equal(2, merged.SubMeshCount);
        Assert.Equal(mesh.VertexCount * 2, merged.VertexCount);
        Assert.Equal(mesh.GetIndices(0).Length * 2, merged.GetIndices(0).Length);
        Assert.Equal(mesh.GetIndices(1).Length * 2, merged.GetIndices(1).Length);
        // From the left box's face at x = -3.5 to the right sphere's top at y = 2 * 1.25.
        Assert.Equal(-3.5f, merged.Bounds.Min.X, 4);
        Assert.Equal(2.5f, merged.Bounds.Max.Y, 4);
        Assert.Null(merged.Validate());
        // The second copy is scaled by 2, so its normals have to be brought back to length 1.
        Assert.All(merged.Normals, n => Assert.Equal(1f, n.Length(), 4));

        // A copy's vertex colours are its own times the builder's tint; untinted copies stay colourless.
        var tinted = new MeshBuilder { VertexColor = new Color(1f, 0.5f, 0.5f) };
        tinted.AddBox(Vector3.Zero, Vector3.One);
        var into = new MeshBuilder { VertexColor = new Color(0.5f, 1f, 1f) };
        into.AddMesh(tinted.ToMesh());
        Assert.All(into.ToMesh().Colors!, c => Assert.Equal(new Color(0.5f, 0.5f, 0.5f), c));
        Assert.Null(MeshBuilder.Merge("Plain", [(Mesh.Box(1, 1, 1), Matrix4x4.Identity)]).Colors);
    }

    [Fact]
    public void AddSubMeshCopiesOnlyTheVerticesThatSubMeshUses()
    {
        var piece = new MeshBuilder("Piece");
        piece.AddBox(Vector3.Zero, Vector3.One);       // 24 vertices
        piece.BeginSubMesh();
        piece.AddBox(new Vector3(0, 2, 0), Vector3.One);
        var mesh = piece.ToMesh();
        var b = new MeshBuilder();
        // Slot 1 is the box at y = 2, which starts at 2 - 0.5 = 1.5. Copying the whole vertex list
        // would give 48 vertices and a lowest point of -0.5.
        b.AddSubMesh(mesh, 1, Matrix4x4.Identity);
        var only = b.ToMesh();
        Assert.Equal(24, only.VertexCount);
        Assert.Equal(12, only.TriangleCount);
        Assert.Equal(1.5f, only.Bounds.Min.Y, 4);
    }

    [Fact]
    public void SubMeshRangesMustTileTheIndexList()
    {
        var m = Mesh.Box(1, 1, 1);
        var all = m.Indices;
        // A box has 36 indices. These ranges leave out 6 to 8, and the single range below stops at
        // 33.
        Assert.Throws<ArgumentException>(() => m.SetIndices(all, new[] { new SubMesh(0, 6), new SubMesh(9, all.Length - 9) }));
        Assert.Throws<ArgumentException>(() => m.SetIndices(all, new[] { new SubMesh(0, all.Length - 3) }));
        // Assigning an index beyond the 24 vertices does not throw; Validate is what reports it.
        m.Indices = new[] { 0, 1, 99 };
        Assert.Contains("out of range", m.Validate());
    }

    [Fact]
    public void BoundsFollowTransforms()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        var turned = b.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0));
        Assert.Equal(new Vector3(10, 0, 0), turned.Center);
        // Half-extents of 1 turned by 45 degrees reach cos + sin = 1.414 along X, so the right
        // face is at 11.414. The small box at 11.3 starts at 11.25 and overlaps; the one at 11.5
        // starts at 11.45 and misses.
        Assert.Equal(MathF.Sqrt(2), turned.Extents.X, 4);
        Assert.Equal(1f, turned.Extents.Y, 4);
        Assert.True(turned.Intersects(new Bounds(new Vector3(11.3f, 0, 0), Vector3.One * 0.1f)));
        Assert.False(turned.Intersects(new Bounds(new Vector3(11.5f, 0, 0), Vector3.One * 0.1f)));
    }
}
