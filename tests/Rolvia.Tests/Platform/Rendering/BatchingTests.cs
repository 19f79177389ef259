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
}
