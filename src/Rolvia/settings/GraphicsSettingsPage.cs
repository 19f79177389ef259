/*
 * Builds the graphics page as rows of controls and ties them to the settings store. A click on a
 * choice saves the value, has StaticSettings read the file back and apply it, and then Refresh
 * redraws the controls from the store's fields, so the page shows what was kept rather than what
 * was clicked. The render-scale slider takes another way: ResolutionSlider saves and applies its
 * step, and the page redraws after it.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The graphics page: window or borderless fullscreen, the window's size, the render scale, the
/// quality level, the frame-rate limit, vertical sync and the frame counter. Every choice is saved,
/// read back and applied at once; a mode the window refuses falls back, and the page says so.
/// </summary>
public sealed class GraphicsSettingsPage : SettingsSubPage
{
    private readonly UiButton[] mode, quality, fps, vsync, counter;
    private readonly UiText sizeText, scaleText, note;
    private readonly UiSlider scale;
    private readonly ResolutionSlider resolution;

    public GraphicsSettingsPage(ResolutionSlider resolutionSlider) : base("Page_Graphic", SettingsTexts.PageNames[3])
    {
        resolution = resolutionSlider;
        float x = Left + LabelWidth, y = UiKit.HeaderHeight + 28;
        Label("DisplayLabel", SettingsTexts.Display, y);
        mode = Choices("Button_Mode", Words.Each(SettingsTexts.DisplayModes), x, y, 170, i => Display(SettingsKeys.Fullscreen, i == 1));
        y += 62;
        Label("SizeLabel", SettingsTexts.WindowSize, y);
        var smaller = Page.AddChild(UiKit.Button("Button_SizeDown", "<", UiButtonStyle.Ghost, 52, 44));
        smaller.Position = new Vector2(x, y);
        smaller.Click.Set(() => StepSize(-1));
        sizeText = Page.AddChild(UiKit.Label("Text_Size", "", 21, align: UiAlign.Center));
        sizeText.AutoSize = UiAutoSize.None;
        sizeText.SetBounds(x + 60, y + 6, 160, 32);
        var larger = Page.AddChild(UiKit.Button("Button_SizeUp", ">", UiButtonStyle.Ghost, 52, 44));
        larger.Position = new Vector2(x + 228, y);
        larger.Click.Set(() => StepSize(+1));
        y += 62;
        Label("ScaleLabel", SettingsTexts.RenderScale, y);
        scale = Page.AddChild(UiKit.Slider("Slider_RenderScale", 0, 3, 3, 300));
        scale.Position = new Vector2(x, y + 10);
        scale.Height = 28;
        scaleText = Page.AddChild(UiKit.Label("Text_RenderScale", "", 21));
        scaleText.Position = new Vector2(x + 320, y + 8);
        y += 62;
        Label("QualityLabel", SettingsTexts.Quality, y);
        quality = Choices("Button_Quality", Words.Each(SettingsTexts.QualityNames), x, y, 140, Quality);
        y += 62;
        Label("FpsLabel", SettingsTexts.FrameRateLimit, y);
        // The button's index is what gets saved, so these titles must stay in the order of
        // SettingsKeys.FpsLimits.
        fps = Choices("Button_Fps", ["30", "60", "120", SettingsTexts.Unlimited], x, y, 120, i => Display(SettingsKeys.FPSLimitLevel, i));
        y += 62;
        Label("VSyncLabel", SettingsTexts.VerticalSync, y);
        vsync = Choices("Button_VSync", [SettingsTexts.Off, SettingsTexts.On], x, y, 120, i => Display(SettingsKeys.VSync, i == 1));
        y += 62;
        Label("CounterLabel", SettingsTexts.FpsCounter, y);
        counter = Choices("Button_ShowFPS", Words.Each(SettingsTexts.CounterModes), x, y, 120, i => Display(SettingsKeys.ShowFPS, i == 1));
        note = Page.AddChild(UiKit.Paragraph("Text_Note", "", Width - 2 * Left, 17));
        note.Position = new Vector2(Left, Height - 52);
        resolution.Bind(scale);
        // Refresh has to run after the handler Bind adds. It sets the slider from the stored step,
        // so running first it would move the slider back and the new step would be lost.
        scale.Changed.Add(Refresh);
    }

    private void Display(string key, bool value)
    {
        StaticSettings.Save(key, value);
        ApplyDisplay();
    }

    private void Display(string key, int value)
    {
        // Saving the frame-rate level also drops a limit given on the command line, so the refresh
        // that follows uses the player's choice.
        StaticSettings.Save(key, value);
        ApplyDisplay();
    }

    private void ApplyDisplay()
    {
        // Counted before the refresh, because a refusal queues its notice during it; a higher
        // count afterwards is the only sign of refusal this page gets.
        int before = PlayerNotice.PendingCount;
        StaticSettings.RefreshDisplaySettingsFromFile();
        Refresh();
        // A refused mode: the store already put the setting back; show why here too.
        note.Text = PlayerNotice.PendingCount > before ? SettingsTexts.DisplayRefused : "";
    }

    private void StepSize(int d)
    {
        // At either end the clamp gives back the current index (0 - 1 becomes 0), so nothing is
        // saved or applied.
        int next = Math.Clamp(StaticSettings.resolutionValue + d, 0, SettingsKeys.WindowSizes.Length - 1);
        if (next != StaticSettings.resolutionValue) Display(SettingsKeys.ResolutionValue, next);
    }

    /// <summary>
    /// Quality goes through the graphics refresh, which sets the renderer and leaves the window
    /// alone, so no refusal has to be checked here.
    /// </summary>
    private void Quality(int level)
    {
        StaticSettings.Save(SettingsKeys.QualityLevel, level);
        StaticSettings.RefreshMobileGraphicSettingsFromFile();
        Refresh();
    }

    public override void Refresh()
    {
        Select(mode, StaticSettings.fullscreen ? 1 : 0);
        var (w, h) = SettingsKeys.WindowSizes[Math.Clamp(StaticSettings.resolutionValue, 0, SettingsKeys.WindowSizes.Length - 1)];
        sizeText.Text = $"{w} × {h}";
        // A step outside 0–3 is shown as 3, in line with ScaleFor, which gives full size for it;
        // the label then reads 100%. Step 1 reads 66%.
        scale.Value = StaticSettings.resolutionRate is >= 0 and <= 3 ? StaticSettings.resolutionRate : 3;
        scaleText.Text = $"{MathF.Round(ResolutionSlider.ScaleFor(StaticSettings.resolutionRate) * 100):0}%";
        // Marks the level in force, which may come from the command line and differ from the
        // stored one.
        Select(quality, StaticSettings.EffectiveQuality);
        Select(fps, StaticSettings.fpsLimitLevel);
        Select(vsync, StaticSettings.vSync ? 1 : 0);
        Select(counter, StaticSettings.showFPS ? 1 : 0);
    }
}
