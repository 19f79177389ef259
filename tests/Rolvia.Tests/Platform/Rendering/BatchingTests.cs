using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Rendering;

public class BatchingTests
{
    private static MeshRenderer Piece(string name, Mesh mesh, Material mat, Vector3 at, bool isStatic = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddComponent(new MeshRenderer(mesh, mat) { IsStatic = isStatic });
    }

    [Fact]
    public void StaticPiecesMergePerMaterialAndCellAndOnlyChangedChunksRebuild()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Engine);
        world.Batcher.CellSize = 32;
        // Far cells are merged on a worker and their arrival counts as a change: under load it lands
        // on the "nothing changed" check below. This test is about the chunks alone.
        world.Batcher.FarCellFactor = 1;
        var stone = new Material("Stone");
        var wood = new Material("Wood");
        var box = Mesh.Box(1, 1, 1);
        var near = new List<MeshRenderer>();
        for (int i = 0; i < 10; i++) near.Add(Piece($"S{i}", box, stone, new Vector3(i * 2, 0, 0)));
        for (int i = 0; i < 4; i++) Piece($"W{i}", box, wood, new Vector3(i * 2, 2, 0));
        for (int i = 0; i < 3; i++) Piece($"F{i}", box, stone, new Vector3(100 + i, 0, 0)); // another cell

        Assert.True(world.Batcher.Update());
        var chunks = world.Batcher.Chunks;
        Assert.Equal(3, chunks.Count);
        Assert.Equal(new[] { 3, 4, 10 }, chunks.Select(c => c.Pieces).Order());
        Assert.Equal(10 * box.VertexCount, chunks.Single(c => c.Pieces == 10).Mesh.VertexCount);
        Assert.True(near.All(r => r.IsBatched));

        // Switching one piece off rebuilds its chunk only.
        int before = world.Batcher.Rebuilds;
        near[3].Enabled = false;
        Assert.True(world.Batcher.Update());
        Assert.Equal(before + 1, world.Batcher.Rebuilds);
        Assert.Equal(9 * box.VertexCount, world.Batcher.Chunks.Single(c => c.Material == stone && c.Bounds.Center.X < 50).Mesh.VertexCount);
        Assert.False(world.Batcher.Update());

        // A moved static piece leaves its old chunk for the chunk of its new cell.
        near[0].Transform.Position = new Vector3(101, 0, 3);
        world.Batcher.Update();
        Assert.Equal(new[] { 4, 4, 8 }, world.Batcher.Chunks.Select(c => c.Pieces).Order());
    }

    [Fact]
    public void SeeThroughPiecesAreNotMergedAndBigChunksSplit()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Engine);
        world.Batcher.MaxVerticesPerChunk = 100;
        var glass = new Material("Glass") { Blend = BlendMode.Transparent };
        var stone = new Material("Stone");
        var box = Mesh.Box(1, 1, 1); // 24 vertices
        Piece("G", box, glass, Vector3.Zero);
        for (int i = 0; i < 10; i++) Piece($"S{i}", box, stone, new Vector3(i, 0, 0));
        world.Batcher.Update();
        Assert.Single(world.Batcher.Loose);
        Assert.All(world.Batcher.Chunks, c => Assert.True(c.Mesh.VertexCount <= 100));
        Assert.Equal(10, world.Batcher.Chunks.Sum(c => c.Pieces));
        Assert.Equal(3, world.Batcher.Chunks.Count); // 4 + 4 + 2 boxes
    }

    [Fact]
    public void AMergedChunkHoldsEachPiecesOwnTrianglesWhereItStandsAndFacingOut()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Engine);
        var stone = new Material("Stone");
        var wood = new Material("Wood");
        // A two-material piece: a box in each slot, the second tinted.
        var b = new MeshBuilder("Piece");
        b.AddBox(Vector3.Zero, Vector3.One);
        b.BeginSubMesh();
        b.VertexColor = new Color(1f, 0.5f, 0.25f);
        b.AddBox(new Vector3(0, 2, 0), new Vector3(1, 0.5f, 2));
        var mesh = b.ToMesh();
        var pieces = new List<MeshRenderer>();
        foreach (var (at, turn, scale) in new[] { (new Vector3(3, 0, 3), 30f, Vector3.One), (new Vector3(9, 1, 4), -70f, new Vector3(-1, 1, 1.5f)) })
        {
            var o = new SceneObject("P");
            o.Transform.Position = at;
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 1f, -0.2f)), turn * MathF.PI / 180f);
            o.Transform.LocalScale = scale; // the second is mirrored
            pieces.Add(o.AddComponent(new MeshRenderer(mesh, stone, wood) { IsStatic = true }));
        }
        world.Batcher.Update();

        foreach (var (material, sub) in new[] { (stone, 0), (wood, 1) })
        {
            var chunk = world.Batcher.Chunks.Single(c => c.Material == material).Mesh;
            // Each piece brings the vertices of its own slot only, in piece order.
            Assert.Equal(2 * 24, chunk.VertexCount);
            var expected = new List<Vector3>();
            var expectedNormals = new List<Vector3>();
            foreach (var r in pieces)
            {
                var m = r.Transform.LocalToWorldMatrix;
                Matrix4x4.Invert(m, out var inverse);
                foreach (int i in mesh.GetIndices(sub))
                {
                    expected.Add(Vector3.Transform(mesh.Positions[i], m));
                    expectedNormals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], Matrix4x4.Transpose(inverse))));
                }
            }
            var merged = chunk.Indices;
            Assert.Equal(expected.Count, merged.Length);
            for (int t = 0; t < merged.Length; t += 3)
            {
                var (pa, pb, pc) = (chunk.Positions[merged[t]], chunk.Positions[merged[t + 1]], chunk.Positions[merged[t + 2]]);
                // The same corners (a mirrored piece's triangles are wound the other way round)...
                Assert.True(Vector3.Distance(pa, expected[t]) < 1e-4f, $"triangle {t / 3} of {material.Name}");
                Assert.True(Near(pb, expected[t + 1]) && Near(pc, expected[t + 2]) || Near(pb, expected[t + 2]) && Near(pc, expected[t + 1]), $"triangle {t / 3} of {material.Name}");
                // ...facing the way their normals point: out of the box, mirrored or not.
                var facing = Vector3.Cross(pb - pa, pc - pa);
                Assert.True(Vector3.Dot(facing, chunk.Normals[merged[t]]) > 0, $"triangle {t / 3} of {material.Name} faces inward");
                Assert.True(Near(chunk.Normals[merged[t]], expectedNormals[t]), $"normal of triangle {t / 3} of {material.Name}");
            }
            if (sub == 0) Assert.Null(chunk.Colors);
            else Assert.All(chunk.Colors!, c => Assert.Equal(new Color(1f, 0.5f, 0.25f), c));
        }

        static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
    }

    [Fact]
    public void DrawListInstancesRepeatsCullsAndSortsSeeThroughFarToNear()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Engine);
        var coin = Mesh.Sphere(0.3f, 8, 6);
        var gold = new Material("Gold");
        var glass = new Material("Glass") { Blend = BlendMode.Transparent };
        for (int i = 0; i < 8; i++) Piece($"Coin{i}", coin, gold, new Vector3(i - 4, 0, 10), isStatic: false);
        Piece("Behind", coin, new Material("Red"), new Vector3(0, 0, -10), isStatic: false);
        Piece("GlassNear", coin, glass, new Vector3(0, 0, 5), isStatic: false);
        Piece("GlassFar", coin, glass, new Vector3(0, 0, 20), isStatic: false);
        var hidden = Piece("OtherLayer", coin, new Material("Blue"), new Vector3(0, 2, 10), isStatic: false);
        hidden.SceneObject.Layer = 5;

        var camObj = new SceneObject("Cam");
        var cam = camObj.AddComponent(new Camera { CullingMask = ~(1 << 5) });
        var vp = cam.ViewMatrix * cam.ProjectionMatrix(16 / 9f);
        var list = new DrawList { InstancingThreshold = 6 };
        list.Build(world, new Frustum(vp), Vector3.Zero, cam.CullingMask, particles: false);

        var inst = Assert.Single(list.Opaque);
        Assert.Equal(8, inst.InstanceCount);
        Assert.Equal(8, list.Instances.Count);
        Assert.Equal(new[] { 20f, 5f }, list.Transparent.Select(t => t.Distance));

        // Below the threshold every copy is its own draw.
        list.InstancingThreshold = 9;
        list.Build(world, new Frustum(vp), Vector3.Zero, cam.CullingMask, particles: false);
        Assert.Equal(8, list.Opaque.Count);
        Assert.All(list.Opaque, d => Assert.Equal(0, d.InstanceCount));

        // Beyond where fog hides everything nothing is drawn.
        list.Build(world, new Frustum(vp), Vector3.Zero, cam.CullingMask, particles: false, maxDistance: 8);
        Assert.Empty(list.Opaque);
        Assert.Single(list.Transparent);
    }

    [Fact]
    public void AViewThatFirstTakesInTheWholeSceneMakesNoGarbage()
    {
        // Lists sized only as the view revealed more grew, a few kilobytes at a time, for the first
        // minute of a course; the world's things are counted when it is new instead.
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Engine);
        var coin = Mesh.Sphere(0.3f, 8, 6);
        var gold = new Material("Gold");
        var glass = new Material("Glass") { Blend = BlendMode.Transparent };
        for (int i = 0; i < 300; i++) Piece($"Coin{i}", coin, gold, new Vector3(i % 20 - 10, i / 20, 10 + i * 0.5f), isStatic: false);
        for (int i = 0; i < 40; i++) Piece($"Lamp{i}", coin, new Material($"Lamp{i % 5}"), new Vector3(i - 20, 3, 30 + i), isStatic: false);
        for (int i = 0; i < 30; i++) Piece($"Glass{i}", coin, glass, new Vector3(i - 15, -2, 20 + i), isStatic: false);

        var camObj = new SceneObject("Cam");
        var cam = camObj.AddComponent(new Camera());
        var wide = new Frustum(cam.ViewMatrix * cam.ProjectionMatrix(16 / 9f));
        var list = new DrawList { InstancingThreshold = 6 };
        // The first frame sees almost nothing: everything is beyond where the fog hides it.
        list.Build(world, wide, Vector3.Zero, -1, particles: false, maxDistance: 11f);
        Assert.True(list.Opaque.Count < 5);

        long bytes = SteadyGarbage.Of(() => list.Build(world, wide, Vector3.Zero, -1, particles: false), runs: 1);
        Assert.Equal(300, list.Instances.Count);
        Assert.Equal(30, list.Transparent.Count);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void SeeThroughWithAFadeDistanceFadesOverItsLastQuarterAndIsLeftOutBeyondIt()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Engine);
        var sheet = Mesh.Sphere(0.5f, 8, 6);
        var haze = new Material("Haze") { Blend = BlendMode.Additive, FadeDistance = 20f };
        // Nearest points 5, 16.5, 18.5 and 24.5 from the eye.
        foreach (float z in new[] { 5.5f, 17f, 19f, 25f }) Piece($"Sheet{z}", sheet, haze, new Vector3(0, 0, z), isStatic: false);
        var cam = new SceneObject("Cam").AddComponent(new Camera());
        var list = new DrawList();
        list.Build(world, new Frustum(cam.ViewMatrix * cam.ProjectionMatrix(16 / 9f)), Vector3.Zero, cam.CullingMask, particles: false);

        var dims = list.Transparent.OrderBy(t => t.Distance).Select(t => t.Dim).ToArray();
        Assert.Equal(3, dims.Length);
        Assert.Equal(0f, dims[0]);
        Assert.Equal(0.3f, dims[1], 2);
        Assert.Equal(0.7f, dims[2], 2);
        Assert.Equal(20f, haze.Clone().FadeDistance);
    }

    [Fact]
    public void PointLightsReachOnlyTheDrawsWhoseBoxTheyTouch()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Engine);
        var coin = Mesh.Sphere(0.3f, 8, 6);
        var gold = new Material("Gold");
        for (int i = 0; i < 8; i++) Piece($"Coin{i}", coin, gold, new Vector3(i - 4, 0, 10), isStatic: false);
        Piece("Lone", coin, new Material("Red"), new Vector3(0, 0, 30), isStatic: false);
        var cam = new SceneObject("Cam").AddComponent(new Camera());
        var list = new DrawList { InstancingThreshold = 6 };
        list.Build(world, new Frustum(cam.ViewMatrix * cam.ProjectionMatrix(16 / 9f)), Vector3.Zero, cam.CullingMask, particles: false);

        // The instanced row's box spans every copy, so a light by its last coin still reaches it.
        var row = list.Opaque.Single(d => d.InstanceCount == 8);
        var lone = list.Opaque.Single(d => d.InstanceCount == 0);
        Vector4[] lights =
        [
            new(10f, 0, 10, 7f),    // 6.7 from the row's end: reaches the row
            new(10f, 0, 10, 6.5f),  // the same place, too short
            new(0, 4.8f, 10, 4.6f), // above the row: 4.5 from its top
            new(0, 0, 30, 0.1f),    // inside the lone coin
            new(-40, 0, 0, 30f),    // far off: reaches neither
        ];
        Assert.Equal(0b00101, DrawList.LightsReaching(row.Bounds, lights));
        Assert.Equal(0b01000, DrawList.LightsReaching(lone.Bounds, lights));
    }

    /// <summary>Updates the batcher until its far cells' merges (made off the game's thread) have arrived.</summary>
    private static void UntilFarCellsMerged(RenderWorld world)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        do world.Batcher.Update();
        // Far cells are planned an update after their chunks are built, so there are none at first.
        while ((world.Batcher.FarCells.Count == 0 || world.Batcher.FarCells.Any(c => c.Merged == null)) && DateTime.UtcNow < until && Sleep());
        Assert.All(world.Batcher.FarCells, c => Assert.NotNull(c.Merged));
        static bool Sleep() { Thread.Sleep(5); return true; }
    }

    [Fact]
    public void AFarCellDrawsTheSameTrianglesAsItsChunksInFewerDrawsAndForgetsAPieceSwitchedOff()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Engine);
        world.Batcher.CellSize = 32;
        world.Batcher.FarCellFactor = 4;
        var stone = new Material("Stone");
        var box = Mesh.Box(1, 1, 1);
        // Four chunks of one far cell (x 0..128), and one more chunk alone in the next far cell.
        var pieces = new List<MeshRenderer>();
        for (int i = 0; i < 12; i++) pieces.Add(Piece($"S{i}", box, stone, new Vector3(5 + i * 10, 0, 300)));
        Piece("Lone", box, stone, new Vector3(140, 0, 300));
        UntilFarCellsMerged(world);
        var cell = Assert.Single(world.Batcher.FarCells);
        Assert.Equal(12 * box.VertexCount, cell.Merged!.Sum(c => c.Mesh.VertexCount));

        var cam = new SceneObject("Cam").AddComponent(new Camera { FarClip = 2000 });
        var list = new DrawList { FarCellsFrom = 160 };
        int Draws(Vector3 eye, out long vertices)
        {
            cam.Transform.Position = eye;
            list.Build(world, new Frustum(cam.ViewMatrix * cam.ProjectionMatrix(16 / 9f)), eye, cam.CullingMask, particles: false);
            vertices = list.Opaque.Sum(d => (long)d.Mesh.VertexCount);
            return list.Opaque.Count;
        }
        // Near, every chunk on its own; far off, the far cell's one mesh and the lone chunk, with the same vertices.
        Assert.Equal(5, Draws(new Vector3(60, 0, 150), out long nearVertices));
        Assert.Equal(2, Draws(new Vector3(60, 0, 0), out long farVertices));
        Assert.Equal(13 * box.VertexCount, nearVertices);
        Assert.Equal(nearVertices, farVertices);

        // A piece switched off must not linger in the far mesh: until its new merge arrives the chunks are drawn.
        pieces[3].Enabled = false;
        world.Batcher.Update();
        Assert.Null(world.Batcher.FarCells.Single().Merged);
        Assert.Equal(5, Draws(new Vector3(60, 0, 0), out farVertices));
        UntilFarCellsMerged(world);
        Assert.Equal(2, Draws(new Vector3(60, 0, 0), out farVertices));
        Assert.Equal(12 * box.VertexCount, farVertices);
    }

    [Fact]
    public void ThingsUnderAPixelOnScreenShrinkAwayAndNothingBigIsEverLeftOut()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Engine);
        var cam = new SceneObject("Cam").AddComponent(new Camera { FarClip = 5000 });
        // 720 pixels high at 60 degrees: a unit at a unit's distance covers about 623 pixels.
        var list = new DrawList { InstancingThreshold = 0, PixelsPerUnit = 720 / (2 * MathF.Tan(MathF.PI / 6)) };
        var gold = new Material("Gold");
        var cases = new (string Name, float Size, float Z, float Shrink)[]
        {
            ("a coin near by", 0.3f, 10, 1f),
            ("a platform far off", 40f, 3000, 1f),   // 7 px in radius at 3 km: kept whole
            ("a coin far off", 0.31f, 600, 0f),      // a fifth of a pixel
            ("a bolt at the edge", 0.002f, 1.441f, 0.5f), // 0.75 px: shrinks half way
        };
        foreach (var c in cases) Piece(c.Name, Mesh.Box(c.Size, c.Size, c.Size), gold, new Vector3(0, 0, c.Z), isStatic: false);
        list.Build(world, new Frustum(cam.ViewMatrix * cam.ProjectionMatrix(16 / 9f)), Vector3.Zero, cam.CullingMask, particles: false);
        foreach (var c in cases)
        {
            var drawn = list.Opaque.Where(d => Math.Abs(d.Mesh.Bounds.Size.X - c.Size) < 1e-6f).ToList();
            if (c.Shrink == 0f) { Assert.True(drawn.Count == 0, c.Name); continue; }
            var d = Assert.Single(drawn);
            // The drawn placement's scale is the share of its size the thing keeps.
            Assert.True(Math.Abs(new Vector3(d.World.M11, d.World.M12, d.World.M13).Length() - c.Shrink) < 0.05f, $"{c.Name}: {d.World.M11}");
        }

        // With no size known (an orthographic minimap) nothing is left out for being small.
        list.PixelsPerUnit = 0;
        list.Build(world, new Frustum(cam.ViewMatrix * cam.ProjectionMatrix(16 / 9f)), Vector3.Zero, cam.CullingMask, particles: false);
        Assert.Equal(cases.Length, list.Opaque.Count);
    }

    [Fact]
    public void AFarMeshIsDrawnOnlyBeyondItsDistance()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Engine);
        var near = Mesh.Sphere(1f, 24, 16);
        var far = Mesh.Sphere(1f, 8, 6);
        var mat = new Material("Field");
        foreach (float z in new[] { 10f, 30f })
            Piece($"F{z}", near, mat, new Vector3(0, 0, z), isStatic: false).FarMesh = far;
        foreach (var r in world.DynamicRenderers) r.FarMeshFrom = 20f;
        var cam = new SceneObject("Cam").AddComponent(new Camera());
        var list = new DrawList { InstancingThreshold = 0 };
        list.Build(world, new Frustum(cam.ViewMatrix * cam.ProjectionMatrix(16 / 9f)), Vector3.Zero, cam.CullingMask, particles: false);
        Assert.Equal(new[] { near, far }, list.Opaque.OrderBy(d => d.Distance).Select(d => d.Mesh));
    }
}
