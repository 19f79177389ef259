namespace Rolvia.Platform.Rendering;

/// <summary>
/// A component the renderer draws or reads (cameras, lights, renderers, particle systems, the sky):
/// it is in its engine's render world exactly while it is enabled.
/// </summary>
public abstract class RenderComponent : Component
{
    /// <summary>The render world it is registered with while enabled; null otherwise.</summary>
    private protected RenderWorld? World { get; private set; }

    private protected abstract void Register(RenderWorld world);
    private protected abstract void Unregister(RenderWorld world);

    protected override void OnEnable()
    {
        World = RenderWorld.Of(SceneObject.Engine);
        Register(World);
    }

    protected override void OnDisable()
    {
        if (World != null) Unregister(World);
        World = null;
    }
}
