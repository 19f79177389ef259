using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Switches from its page to <see cref="canvasTo"/> and turns the blur on when it starts and on any
/// key press while active (so in practice at once).
/// </summary>
public sealed class PressAnyKey : Component
{
    public SceneObject? canvasFrom, canvasTo;
    public PauseBlurVolume? blur;

    protected override void Start() => PressAnyKEY();

    protected override void Update()
    {
        if (SceneObject.Engine.Input.AnyKeyDown) PressAnyKEY();
    }

    public void PressAnyKEY()
    {
        canvasTo?.SetActive(true);
        if (blur != null) blur.Enabled = true;
        (canvasFrom ?? SceneObject).SetActive(false);
    }
}
