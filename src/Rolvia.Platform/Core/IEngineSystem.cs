namespace Rolvia.Platform.Core;

/// <summary>
/// An engine-wide service that runs inside the loop: physics steps after the components' fixed
/// updates, renderers and particles after the frame's late updates. Lower <see cref="Order"/> runs first.
/// </summary>
public interface IEngineSystem
{
    int Order { get; }
    /// <summary>After every component's fixed update of a 0.01 s step.</summary>
    void FixedStep(float dt);
    /// <summary>After the frame's late updates, with the scaled frame time.</summary>
    void Frame(float dt);
    /// <summary>Before the objects of the outgoing scene are destroyed.</summary>
    void SceneUnloading(Scene scene) { }
    /// <summary>After a scene's objects were built and woken.</summary>
    void SceneLoaded(Scene scene) { }
}
