using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Removes its object <see cref="destroyTime"/> seconds after it wakes.</summary>
public sealed class AutoDestroy : Component
{
    public float destroyTime = 1f;

    protected override void Awake() => SceneObject.Destroy(SceneObject, destroyTime);
}
