using System.Numerics;
using System.Text;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The control page: every action's key, rebound by clicking it and pressing the new key. A key that
/// another action holds asks first and then swaps the two; Escape cancels; "Reset to defaults" puts
/// back the shipped keys. The gamepad's buttons stand beside the keys. Shift mode (Shift with the
/// arrows turns the view) and the touch layout editor are reached from here too.
/// </summary>
public sealed class ControlSettingsPage : SettingsSubPage
{
    private readonly UiButton[] keyButtons = new UiButton[SettingsKeys.Bindings.Length];
    private readonly UiText prompt;
    private readonly UiButton swap, cancel;
    private readonly UiButton[] shift;

    /// <summary>The action waiting for its new key, or null.</summary>
    public string? capturing;
    /// <summary>A key pressed for <see cref="capturing"/> that another action holds, waiting for the swap to be confirmed.</summary>
    public KeyCode? pendingKey;

    /// <summary>Opens the touch layout editor; set by the canvas.</summary>
    public Action? openTouchLayout;

    public ControlSettingsPage() : base("Page_Control", SettingsTexts.PageNames[2])
    {
        float y = UiKit.HeaderHeight + 16;
        var head = Page.AddChild(UiKit.Label("Head_Gamepad", SettingsTexts.Gamepad, 17, T.Muted));
        head.Position = new Vector2(560, y - 4);
        y += 18;
        for (int i = 0; i < SettingsKeys.Bindings.Length; i++)
        {
            int k = i;
            var l = Page.AddChild(UiKit.Label($"Action_{i}", SettingsTexts.ActionNames[i], 20));
            l.Position = new Vector2(Left, y + 8);
            var b = Page.AddChild(UiKit.Button($"Button_Key_{SettingsKeys.Bindings[i]}", "", UiButtonStyle.Ghost, 220, 40));
            b.Position = new Vector2(320, y);
            b.TitleFontSize = 19;
            b.Click.Set(() => BeginCapture(SettingsKeys.Bindings[k]));
            keyButtons[i] = b;
            var g = Page.AddChild(UiKit.Label($"Gamepad_{i}", SettingsTexts.GamepadNames[i], 18, T.Muted));
            g.Position = new Vector2(560, y + 9);
            y += 46;
        }
        prompt = Page.AddChild(UiKit.Paragraph("Text_Prompt", "", 480, 18, T.Navy));
        prompt.Position = new Vector2(Left, y + 6);
        swap = Page.AddChild(UiKit.Button("Button_Swap", SettingsTexts.Swap, UiButtonStyle.Success, 110, 40));
        swap.Position = new Vector2(550, y + 2);
        swap.Click.Set(ConfirmSwap);
        cancel = Page.AddChild(UiKit.Button("Button_CancelKey", SettingsTexts.Cancel, UiButtonStyle.Ghost, 110, 40));
        cancel.Position = new Vector2(670, y + 2);
        cancel.Click.Set(CancelCapture);
        y = Height - 70;
        var reset = Page.AddChild(UiKit.Button("Button_ResetKeys", SettingsTexts.ResetKeys, UiButtonStyle.Secondary, 220, 48));
        reset.Position = new Vector2(Left, y);
        reset.Click.Set(() => { CancelCapture(); StaticSettings.ResetBindings(); Refresh(); });
        var shiftLabel = Page.AddChild(UiKit.Label("ShiftLabel", SettingsTexts.ShiftTurns, 19));
        shiftLabel.Position = new Vector2(Left + 240, y + 12);
        shift = Choices("Button_Shift", [SettingsTexts.Off, SettingsTexts.On], Left + 350, y + 2, 70, i => SetShiftMode(i == 1));
        var touch = Page.AddChild(UiKit.Button("Button_TouchLayout", SettingsTexts.TouchLayout, UiButtonStyle.Secondary, 190, 48));
        touch.Position = new Vector2(Width - Left - 190, y);
        touch.Click.Set(() => { CancelCapture(); openTouchLayout?.Invoke(); });
    }

    public void BeginCapture(string action)
    {
        capturing = action;
        pendingKey = null;
        Refresh();
    }

    public void CancelCapture()
    {
        capturing = null;
        pendingKey = null;
        Refresh();
    }

    public void ConfirmSwap()
    {
        if (capturing == null || pendingKey is not { } key) return;
        StaticSettings.Rebind(capturing, key);
        CancelCapture();
    }

    /// <summary>The key pressed for the action waiting for one: bound at once, or held for the swap question.</summary>
    public void Offer(KeyCode key)
    {
        if (capturing == null || !StaticSettings.IsBindable(key)) return;
        if (StaticSettings.Holder(key, capturing) != null && StaticSettings.BoundKey(capturing) != key)
        {
            pendingKey = key;
            Refresh();
            return;
        }
        StaticSettings.Rebind(capturing, key);
        CancelCapture();
    }

    public override bool HandleKeys()
    {
        if (capturing == null) return false;
        var pressed = Engine.Current.Input.KeysPressedThisFrame;
        if (pressed.Contains(KeyCode.Escape)) { CancelCapture(); return true; }
        if (pendingKey != null)
        {
            if (pressed.Contains(KeyCode.Return) || pressed.Contains(KeyCode.KeypadEnter)) ConfirmSwap();
            return false;
        }
        foreach (var k in pressed)
            if (StaticSettings.IsBindable(k)) { Offer(k); break; }
        return false;
    }

    protected override void Closing() { capturing = null; pendingKey = null; }

    private void SetShiftMode(bool on)
    {
        SaveData.Write(Pc_Keyboard.ShiftKey, on, SaveData.ShiftKeySwitch);
        // The keyboard reads the switch when it wakes; a running level takes it now.
        if (SceneObject.FindObjectOfType<Pc_Keyboard>() is { } kb) kb.isExistShiftFile = on;
        Refresh();
    }

    public static bool ShiftMode => SaveData.Read(Pc_Keyboard.ShiftKey, false, SaveData.ShiftKeySwitch);

    public override void Refresh()
    {
        for (int i = 0; i < keyButtons.Length; i++)
        {
            string action = SettingsKeys.Bindings[i];
            var b = keyButtons[i];
            b.Title = action == capturing ? SettingsTexts.PressAKey : KeyName(StaticSettings.BoundKey(action));
            b.Selected = action == capturing;
        }
        int at = capturing == null ? -1 : Array.IndexOf(SettingsKeys.Bindings, capturing);
        if (capturing == null)
            prompt.Text = ShiftMode ? SettingsTexts.ShiftModeOn : SettingsTexts.ClickAKey;
        else if (pendingKey is { } k)
        {
            var holder = StaticSettings.Holder(k, capturing)!;
            prompt.Text = SettingsTexts.KeyTaken.Format(KeyName(k), SettingsTexts.ActionNames[Array.IndexOf(SettingsKeys.Bindings, holder)].Now);
        }
        else prompt.Text = SettingsTexts.PressNewKey.Format(SettingsTexts.ActionNames[at].Now);
        swap.Visible = pendingKey != null;
        cancel.Visible = capturing != null;
        Select(shift, ShiftMode ? 1 : 0);
    }

    /// <summary>A key as the player knows it: "Up Arrow", "Space", "7", "Keypad 4".</summary>
    public static string KeyName(KeyCode k)
    {
        if (k is >= KeyCode.Alpha0 and <= KeyCode.Alpha9) return ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (k is >= KeyCode.A and <= KeyCode.Z) return k.ToString();
        if (Array.IndexOf(SettingsTexts.NamedKeys, k) is int named and >= 0) return SettingsTexts.KeyNames[named];
        var n = k.ToString();
        var sb = new StringBuilder();
        for (int i = 0; i < n.Length; i++)
        {
            if (i > 0 && (char.IsUpper(n[i]) || (char.IsDigit(n[i]) && !char.IsDigit(n[i - 1])))) sb.Append(' ');
            sb.Append(n[i]);
        }
        return sb.ToString();
    }
}
