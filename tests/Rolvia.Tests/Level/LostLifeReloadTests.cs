using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Rendering;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Level;

/// <summary>
/// A lost life builds the level scene again under the white fade. What it builds anew must not cost
/// the window more each time: the HUD's pictures are the same ones (nothing painted or uploaded
/// again), and the minimap's picture of the old scene is given back.
/// </summary>
public sealed class LostLifeReloadTests
{
    /// <summary>Notes what the game gives back to the renderer.</summary>
    private sealed class ReleaseRecorder : IRenderBackend
    {
        private readonly NullRenderBackend inner = new();
        public readonly List<RenderTexture> Released = [];
        public string Name => "recorder";
        public byte[] ReadPixels(RenderTexture target) => inner.ReadPixels(target);
        public void Release(RenderTexture target) => Released.Add(target);
        public void RenderNow(Camera camera) => inner.RenderNow(camera);
    }

    private static HashSet<UiTexture> Pictures(Engine engine)
    {
        var found = new HashSet<UiTexture>(ReferenceEqualityComparer.Instance);
        void Walk(UiNode node)
        {
            var t = node switch { UiImage i => i.Texture, UiLoader l => l.Texture, _ => null };
            if (t != null && t.External == null) found.Add(t);
            if (node is UiComponent c) foreach (var child in c.Children) Walk(child);
        }
        foreach (var root in UiSystem.Of(engine).Stage.Roots) Walk(root);
        return found;
    }

    [Fact]
    public void A_lost_life_reuses_the_huds_pictures_and_gives_back_the_old_minimap_picture()
    {
        ClassState.ResetAll();
        var before = RenderBackend.Current;
        var recorder = new ReleaseRecorder();
        RenderBackend.Current = recorder;
        try
        {
            using var kit = new LevelKit();
            var level = kit.Open(1);
            kit.UntilPlaying();
            var pictures = Pictures(kit.Host.Engine);
            var minimap = RenderWorld.Of(kit.Host.Engine).Cameras.Select(c => c.TargetTexture).Single(t => t?.Name == "MiniMap");
            Assert.NotEmpty(pictures);

            level.Death();
            kit.UntilReloaded(level);

            var after = Pictures(kit.Host.Engine);
            Assert.Empty(after.Where(t => !pictures.Contains(t)).Select(t => t.Name));
            Assert.Contains(minimap, recorder.Released);
            Assert.DoesNotContain(RenderWorld.Of(kit.Host.Engine).Cameras, c => c.TargetTexture == minimap);
        }
        finally { RenderBackend.Current = before; }
    }
}
