using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);
}
