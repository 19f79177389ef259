using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Keeps a light placed on a scaled piece in proportion: its range grows with the object's local y scale.</summary>
public sealed class LightRangeScaler : Component
{
    public Light? targetLight;

    protected override void Start()
    {
        if (targetLight != null) targetLight.Range *= Transform.LocalScale.Y;
    }
}
