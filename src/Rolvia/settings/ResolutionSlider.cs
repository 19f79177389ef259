using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The render-scale control of the graphics page: a slider of four steps. Moving it saves the step
/// as "ResolutionRate" and reads it back, which rebuilds the 3D picture at the step's scale.
/// </summary>
public sealed class ResolutionSlider : Component
{
    public UiSlider? slider;

    /// <summary>The scale of a step: 0 → 0.5, 1 → 0.66, 2 → 0.75, 3 → 1.0, anything else full size.</summary>
    public static float ScaleFor(int step) => step switch
    {
        0 => 0.5f,
        1 => 0.66f,
        2 => 0.75f,
        _ => 1f,
    };

    public void Bind(UiSlider s)
    {
        slider = s;
        s.Min = 0;
        s.Max = 3;
        s.WholeNumbers = true;
        s.Value = StaticSettings.resolutionRate is >= 0 and <= 3 ? StaticSettings.resolutionRate : 3;
        s.Changed.Add(ChangeResBySlider);
    }

    public void ChangeResBySlider()
    {
        if (slider == null) return;
        int step = Math.Clamp((int)MathF.Round(slider.Value), 0, 3);
        if (step == StaticSettings.resolutionRate) return;
        StaticSettings.Save(SettingsKeys.ResolutionRate, step);
        StaticSettings.RefreshMobileGraphicSettingsFromFile();
    }
}
