using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Moves a belt's arrows along with the pull the belt gives, by sliding its material's texture.</summary>
public sealed class BeltScroll : Component
{
    /// <summary>Texture repeats per second along the belt.</summary>
    public float speed = 0.6f;
    public Material? material;

    protected override void Update()
    {
        if (material == null) return;
        var o = material.TextureOffset;
        material.TextureOffset = new Vector2(o.X, (o.Y - speed * Time.DeltaTime) % 1f);
    }
}
