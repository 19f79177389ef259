using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Switches an object on when its own object is created (parts a template keeps off while it is built).</summary>
public sealed class AutoActive : Component
{
    public SceneObject? activeGameObject;
    protected override void Awake() => activeGameObject?.SetActive(true);
}
