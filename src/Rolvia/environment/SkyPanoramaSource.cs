using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Paints a sky object's clouds, stars, planet or galaxy when the sky is first shown. Only a window
/// draws them, so without one the picture is never baked.
/// </summary>
public sealed class SkyPanoramaSource : Component
{
    public Sky? sky;
    public PanoramaRecipe? recipe;

    protected override void OnEnable()
    {
        if (sky == null || recipe == null || sky.Look.Panorama != null) return;
        if (RenderBackend.Current is NullRenderBackend) return;
        sky.Look.Panorama = SkyPanorama.For(recipe);
    }
}
