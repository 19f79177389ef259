using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Slides the texture of its renderer's material, so arrows and streaks painted on it seem to flow.</summary>
public sealed class TextureScroll : Component
{
    public Vector2 unitsPerSecond = new(0f, -0.5f);
    private MeshRenderer? r;

    protected override void Awake() => r = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (r?.Material is { } m) m.TextureOffset = unitsPerSecond * Time.GameTime;
    }
}
