using Rolvia.Platform;
using Rolvia.Platform.Rendering;

namespace Rolvia.Desktop.Rendering;

/// <summary>
/// Uploading a scene's meshes and textures before they are first seen: a course's far end, or the
/// minimap's whole course, first came into view in play and was uploaded in that frame (a quarter
/// of a megabyte of arrays and the copy's time on course 2). Done where a fade covers the screen,
/// it costs nothing a player sees.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private WorldExtent prepared;

    /// <summary>
    /// Uploads what the engine's scenes hold, when they are new or hold more things than when this
    /// last ran; cheap otherwise, so every frame may call it.
    /// </summary>
    public void Prepare(Engine engine)
    {
        var w = RenderWorld.Of(engine);
        w.Batcher.Update();
        foreach (var m in w.Batcher.TakeRetiredMeshes()) cache.Forget(m);
        var chunks = w.Batcher.Chunks;
        var loose = w.Batcher.Loose;
        var dyn = w.DynamicRenderers;
        var now = WorldExtent.Of(w);
        if (prepared.Covers(now)) return;
        prepared = now;
        cache.UnpinAll();
        for (int i = 0; i < chunks.Count; i++)
        {
            cache.Pin(chunks[i].Mesh);
            PinTexture(chunks[i].Material);
        }
        for (int i = 0; i < loose.Count; i++) PinRenderer(loose[i].renderer);
        for (int i = 0; i < dyn.Count; i++) PinRenderer(dyn[i]);
    }

    private void PinRenderer(MeshRenderer r)
    {
        if (r.Mesh == null) return;
        cache.Pin(r.Mesh);
        for (int s = 0; s < r.Mesh.SubMeshCount; s++) PinTexture(r.GetMaterial(s));
    }

    private void PinTexture(Material? m)
    {
        if (m?.Texture != null) cache.Pin(m.Texture);
    }
}
