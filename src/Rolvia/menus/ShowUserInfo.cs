using System.Collections;
using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The player's button on the main menu and the window it opens: level, EXP bar, gems, finished runs,
/// lost balls, and the clear overview of every built-in level with the completion percentage and the
/// sum of the best scores, filled level by level the first time the window opens in a menu visit.
/// The account, e-mail, avatar and sync buttons of the window stay hidden: nothing stands behind them.
/// </summary>
public sealed class ShowUserInfo : Component
{
    public const int OverviewEntries = 24, FullCount = 48;

    public UiComponent? mainComp;
    public UiButton? userButton;
    public UiComponent? userComp;
    public UiButton? closeButton;
    public UiLoader? userAvata;
    public string userAvataLink = "";
    public int currentEXP, maxEXP, level, gem;
    public string totalScore = "", totalArrival = "", totalDeath = "";
    /// <summary>The window's panel object; inactive while closed.</summary>
    public SceneObject? compUserMainPanel;
    public UiComponent? compUserMain;
    public UiController? controller;
    public UiComponent? userWindow;
    public UiButton? syncButton, connectEmailButton, avatarButton, changeAvatarButton, loginButton;
    public UiList? progressList;
    public UiText? progressPercent;
    public bool firstOpen;

    protected override void Start()
    {
        mainComp ??= GetComponent<UiPanel>()?.Ui;
        userButton = mainComp?.FindDescendant("Button_User") as UiButton;
        userComp = userButton?.GetChild<UiComponent>("Comp_User");
        compUserMain = compUserMainPanel?.GetComponent<UiPanel>()?.Ui;
        controller = compUserMain?.GetController("PopUpController");
        userWindow = compUserMain?.FindDescendant("Comp_UserInfoWindow") as UiComponent;
        closeButton = userWindow?.GetChildByPath("WindowFrame/Button_Close") as UiButton;
        syncButton = userWindow?.FindDescendant("Button_Sync") as UiButton;
        connectEmailButton = userWindow?.FindDescendant("Button_EMail") as UiButton;
        avatarButton = userWindow?.FindDescendant("Button_UserAvata") as UiButton;
        changeAvatarButton = userWindow?.FindDescendant("Button_ChangeAvatar") as UiButton;
        loginButton = userWindow?.FindDescendant("Button_Account") as UiButton;
        foreach (var b in new[] { syncButton, connectEmailButton, changeAvatarButton, loginButton })
            if (b != null) b.Visible = false;
        progressList = userWindow?.FindDescendant("n23") as UiList;
        progressPercent = userWindow?.FindDescendant("ProgressPercent") as UiText;
        compUserMainPanel?.SetActive(false);
        userButton?.Click.Set(ButtonOpenSelfUserInfo);
        closeButton?.Click.Set(CloseUserInfo);
        StartCoroutine(GetAvatar(userComp?.GetChild<UiLoader>("Icon"), avatarButton?.IconLoader));
        ShowOnButton();
    }

    // The button in the corner tells who plays and how far they are.
    private void ShowOnButton()
    {
        if (userComp == null) return;
        if (userComp.GetChild<UiText>("Name") is { } name) name.Text = SaveData.Read(SaveData.User.Name, UserRecord.FreshName);
        if (userComp.GetChild<UiText>("Level") is { } lv) lv.Text = MenuTexts.UserLevel.Format(SaveData.Read(SaveData.User.Level, 1));
        if (userComp.GetChild<UiText>("Gem") is { } g) g.Text = ValueShort(SaveData.Read(SaveData.User.Gem, 0));
    }

    /// <summary>No avatar is loaded: there is no account to take one from.</summary>
    public IEnumerator GetAvatar(params UiLoader?[] avatarLoaders)
    {
        _ = avatarLoaders;
        yield break;
    }

    public void ButtonOpenSelfUserInfo()
    {
        RefreshSelfUserInfo();
        compUserMainPanel?.SetActive(true);
        if (userWindow != null)
        {
            if (userWindow.FindDescendant("Bar_EXPBar") is UiProgressBar bar) { bar.Max = Math.Max(1, maxEXP); bar.Value = currentEXP; }
            Set("Gem", gem.ToString(CultureInfo.InvariantCulture));
            Set("Level", level.ToString(CultureInfo.InvariantCulture));
            Set("TotalArrival", totalArrival);
            Set("TotalDeath", totalDeath);
        }
        if (controller != null) controller.SelectedIndex = 1;
        if (!firstOpen)
        {
            firstOpen = true;
            StartCoroutine(Overview());
        }
    }

    protected override void Update()
    {
        // Back closes the window first; the menu's own back waits for the next press.
        if (compUserMainPanel != null && compUserMainPanel.ActiveSelf && controller?.SelectedIndex == 1 && MenuKeys.TakeBack()) CloseUserInfo();
    }

    private void Set(string name, string text)
    {
        if (userWindow?.FindDescendant(name) is UiText t) t.Text = text;
    }

    public void RefreshSelfUserInfo()
    {
        currentEXP = SaveData.Read(SaveData.User.Exp, 0);
        level = SaveData.Read(SaveData.User.Level, 1);
        gem = SaveData.Read(SaveData.User.Gem, 0);
        totalScore = ValueShort(SaveData.Read(SaveData.User.TotalScore, 0));
        totalArrival = ValueShort(SaveData.Read(SaveData.User.TotalArrival, 0));
        totalDeath = ValueShort(SaveData.Read(SaveData.User.TotalDeath, 0));
        maxEXP = ExpTable.ToLeave(level);
    }

    /// <summary>
    /// The clear overview: entries 0 to 16 for levels 1 to 17 (page 1 easy only, 2 hard only, 3 both),
    /// 17 to 23 for the chapter-four levels (page 3 once cleared); a level counts twice when cleared
    /// on both difficulties (chapter four: when cleared), out of 48.
    /// </summary>
    public IEnumerator Overview()
    {
        int count = 0;
        float sum = 0;
        SetPercent(0);
        yield return new WaitForSeconds(0.5f);
        for (int i = 0; i < OverviewEntries; i++)
        {
            bool chapterFour = i >= 17;
            string id = (chapterFour ? 200000 + i - 16 : 100001 + i).ToString(CultureInfo.InvariantCulture);
            int page = 0;
            bool hard = SaveData.Has(SaveData.BestScoreKey(id, easy: false));
            bool easy = !chapterFour && SaveData.Has(SaveData.BestScoreKey(id, easy: true));
            if (hard) sum += SaveData.Read(SaveData.BestScoreKey(id, easy: false), 0);
            if (easy) sum += SaveData.Read(SaveData.BestScoreKey(id, easy: true), 0);
            if (chapterFour) { if (hard) { page = 3; count += 2; } }
            else if (hard && easy) { page = 3; count += 2; }
            else if (easy) { page = 1; count += 1; }
            else if (hard) { page = 2; count += 1; }
            if (page != 0 && progressList != null && i < progressList.NumChildren
                && progressList.GetChildAt(i) is UiComponent entry && entry.Controllers.Count > 0)
                entry.GetControllerAt(0).SelectedIndex = page;
            Set("TotalScore", sum.ToString("0", CultureInfo.InvariantCulture));
            SetPercent(count * 100f / FullCount);
            yield return new WaitForSeconds(0.1f);
        }
    }

    private void SetPercent(float percent)
    {
        if (progressPercent != null) progressPercent.Text = percent == 0 ? "0" : percent.ToString("0.0", CultureInfo.InvariantCulture) + "%";
    }

    public void CloseUserInfo()
    {
        if (controller != null) controller.SelectedIndex = 0;
        Invoke(nameof(CloseUserMain), 0.6f);
    }

    public void CloseUserMain() => compUserMainPanel?.SetActive(false);

    /// <summary>Short form of a count: 1K from 1000, 1M from a million, 999M from a thousand million; smaller (and negative) numbers as they are.</summary>
    public static string ValueShort(int value) => value switch
    {
        >= 1_000_000_000 => "999M",
        >= 1_000_000 => (value / 1_000_000).ToString(CultureInfo.InvariantCulture) + "M",
        >= 1000 => (value / 1000).ToString(CultureInfo.InvariantCulture) + "K",
        _ => value.ToString(CultureInfo.InvariantCulture),
    };
}
