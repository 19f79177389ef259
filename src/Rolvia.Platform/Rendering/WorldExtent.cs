namespace Rolvia.Platform.Rendering;

/// <summary>
/// How much a render world held when something was last sized or uploaded for it: which world, which
/// scene of it, and how many chunks, loose pieces and renderers of their own. Whatever was done for
/// that still serves while the world is the same scene and holds no more.
/// </summary>
public readonly record struct WorldExtent(RenderWorld? World, int Generation, int Chunks, int Loose, int Dynamic)
{
    public static WorldExtent Of(RenderWorld world) =>
        new(world, world.Generation, world.Batcher.Chunks.Count, world.Batcher.Loose.Count, world.DynamicRenderers.Count);

    /// <summary>Whether what was done for this extent still serves <paramref name="now"/>.</summary>
    public bool Covers(in WorldExtent now) =>
        World == now.World && Generation == now.Generation && now.Chunks <= Chunks && now.Loose <= Loose && now.Dynamic <= Dynamic;
}
