using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>A percentage beside a slider: "{0:####}%" of the slider's value × 100 (a slider at 0 shows only "%").</summary>
public sealed class ChangeTextFromSlider
{
    public UiSlider Slider { get; }
    public UiText Text { get; }

    public ChangeTextFromSlider(UiSlider slider, UiText text)
    {
        Slider = slider;
        Text = text;
        slider.Changed.Add(ChangeText);
        ChangeText();
    }

    /// <summary>The slider's ratio shown as a percentage: a 0–100 slider at 40 reads "40%".</summary>
    public void ChangeText() => Text.Text = Format(Slider.Ratio);

    public static string Format(float fraction) => string.Format(CultureInfo.InvariantCulture, "{0:####}%", fraction * 100f);
}
