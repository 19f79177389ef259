using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>The blur behind the pause menu: while this volume is enabled the scene is drawn blurred.</summary>
public sealed class PauseBlurVolume : Component
{
    protected override void OnEnable() => RenderSettings.Current.MenuBlur = true;
    protected override void OnDisable()
    {
        if (Engine.HasCurrent) RenderSettings.Current.MenuBlur = false;
    }
}

/// <summary>Switches the pause blur on and off; bound to the pause menu's opening and closing.</summary>
public sealed class DOFControl : Component
{
    public PauseBlurVolume? pauseDOFBlue;

    public void EnablePauseBlur() { if (pauseDOFBlue != null) pauseDOFBlue.Enabled = true; }
    public void UnablePauseBlur() { if (pauseDOFBlue != null) pauseDOFBlue.Enabled = false; }
}
