/*
 * Builds three sliders from 0 to 100, each with a percentage beside it, and ties each to one
 * settings key. A moved slider goes through Changed, which stores the value and reloads the audio
 * settings. Refresh runs the other way, from StaticSettings to the sliders, and also decides
 * whether the missing sound device note shows.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The audio page: master, music and effects volumes, each saved the moment it moves.</summary>
public sealed class AudioSettingsPage : SettingsSubPage
{
    public UiSlider masterSlider, BGMSlider, effectsSlider;
    private readonly UiText deviceNote;
    /// <summary>
    /// Kept so that Refresh can rewrite the percentages itself; each entry also subscribes to its
    /// own slider when constructed.
    /// </summary>
    private readonly List<ChangeTextFromSlider> percents = new();

    public AudioSettingsPage() : base("Page_Audio", SettingsTexts.PageNames[1])
    {
        masterSlider = Row("Slider_Master", SettingsTexts.MasterVolume, 120, SettingsKeys.MasterAudioValue);
        BGMSlider = Row("Slider_BGM", SettingsTexts.Music, 210, SettingsKeys.BGMAudioValue);
        effectsSlider = Row("Slider_Effects", SettingsTexts.SoundEffects, 300, SettingsKeys.EffectsAudioValue);
        deviceNote = Page.AddChild(UiKit.Paragraph("Text_Device", "", Width - 2 * Left, 18));
        deviceNote.Position = new Vector2(Left, 400);
    }

    private UiSlider Row(string name, string title, float y, string key)
    {
        Label(name + "Label", title, y);
        var s = Page.AddChild(UiKit.Slider(name, 0, 100, 0, 400));
        s.Position = new Vector2(Left + LabelWidth + 10, y + 12);
        s.Height = 28;
        var pct = Page.AddChild(UiKit.Label(name + "Value", "", 21, align: UiAlign.Right));
        pct.AutoSize = UiAutoSize.None;
        pct.SetBounds(Left + LabelWidth + 430, y + 8, 80, 32);
        percents.Add(new ChangeTextFromSlider(s, pct));
        s.Changed.Add(() => Changed(key, s));
        return s;
    }

    /// <summary>The slider's value cut to a whole number is saved, read back, and the sliders follow the store.</summary>
    private void Changed(string key, UiSlider s)
    {
        // The cast drops the fraction, so 72.9 is stored as 72.
        int v = Math.Clamp((int)s.Value, 0, 100);
        StaticSettings.Save(key, v);
        // Must follow the save and precede the music line, which takes its volume from
        // StaticSettings and not from v.
        StaticSettings.RefreshAudioSettingsFromFile();
        if (key == SettingsKeys.BGMAudioValue) BGMManager.BGMManagerStatic?.SetBGMVolume(StaticSettings.BGMAudioValue);
    }

    public override void Refresh()
    {
        masterSlider.Value = StaticSettings.masterAudioValue;
        BGMSlider.Value = StaticSettings.BGMAudioValue;
        effectsSlider.Value = StaticSettings.effectsAudioValue;
        foreach (var p in percents) p.ChangeText();
        // With no current engine the backend cannot be asked, so the page counts as audible and
        // the note stays empty.
        bool audible = !Engine.HasCurrent || AudioSystem.Of(Engine.Current).Backend.IsAudible;
        deviceNote.Text = audible ? "" : SettingsTexts.NoSoundDevice;
    }
}
