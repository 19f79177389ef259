using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The replay's slider: it shows where the replay is and, moved by the player, writes the level
/// timer's count so the replay jumps there.
/// </summary>
public sealed class TimeSlider : Component
{
    public float fullTimeMS;
    public UiSlider? slider;
    public UiText? percent, time;
    public RecordFullReader? recordFullReader;

    private int shownValue = -1;
    private bool settingValue;

    protected override void Start()
    {
        slider?.Changed.Add(ChangeTimeValue);
        // By then the replay has read its record.
        Invoke(nameof(GetMaxTimeMS), 0.1f);
    }

    public void GetMaxTimeMS()
    {
        fullTimeMS = recordFullReader?.timeMS ?? 0;
        if (slider != null) slider.Max = fullTimeMS;
        Log.Line("Replay length " + fullTimeMS);
    }

    public void ChangeTimeValue()
    {
        if (settingValue || slider == null) return;
        LevelStatus.levelFullTimeMS = (int)slider.Value;
    }

    protected override void Update()
    {
        var reader = recordFullReader;
        if (reader == null || reader.playEnd || slider == null) return;
        settingValue = true;
        slider.Value = LevelStatus.levelFullTimeMS;
        settingValue = false;
        if (fullTimeMS == 0) fullTimeMS = 1;
        // Texts change only when the shown hundredth does, so an idle replay formats nothing.
        int v = (int)slider.Value;
        if (v == shownValue) return;
        shownValue = v;
        if (percent != null) percent.Text = string.Format("{0:P0}", slider.Value / fullTimeMS);
        if (time != null) time.Text = string.Format("{0:00}:{1:00}:{2:00}", reader.timeM, reader.timeS, reader.timeMs);
    }
}
