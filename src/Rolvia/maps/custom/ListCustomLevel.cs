using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The list of custom levels: ten slots labelled "Custom 01" … "Custom 10", each showing a registered
/// map. Every map of the index is reachable: the list pages through them, ten per page.
/// </summary>
public sealed class ListCustomLevel : Component
{
    public const int Slots = 10;

    public UiText?[] customLevels = new UiText?[Slots];
    public bool no1enable, no2enable, no3enable, no4enable, no5enable, no6enable, no7enable, no8enable, no9enable, no10enable;
    /// <summary>The page shown, from 0.</summary>
    public int page;
    /// <summary>Told after every refresh (the panel redraws its icons and paging buttons).</summary>
    public Action? Refreshed;

    public static string SlotLabel(int k) => EmptySlot.Format(k.ToString("00", System.Globalization.CultureInfo.InvariantCulture));

    public static readonly Words EmptySlot = new("Custom {0}", "自制地图 {0}");

    /// <summary>How many pages the registered maps fill (at least one).</summary>
    public int PageCount => Math.Max(1, (CustomMapIndex.Count() + Slots - 1) / Slots);

    protected override void Awake() => GenerateList();

    public void GenerateList()
    {
        for (int k = 1; k <= Slots; k++)
        {
            if (customLevels[k - 1] is { } label) label.Text = SlotLabel(k);
            SetEnabled(k, false);
        }
        int n = CustomMapIndex.Count();
        page = Math.Clamp(page, 0, PageCount - 1);
        if (n > 0)
            for (int k = 1; k <= Slots && page * Slots + k <= n; k++)
            {
                if (customLevels[k - 1] is { } label) label.Text = CustomMapIndex.Get(page * Slots + k)?.Name ?? "";
                SetEnabled(k, true);
            }
        Refreshed?.Invoke();
    }

    public void NextPage() { if (page + 1 < PageCount) { page++; GenerateList(); } }
    public void PreviousPage() { if (page > 0) { page--; GenerateList(); } }

    /// <summary>The index entry slot <paramref name="k"/> (1 to 10) shows on this page, or null.</summary>
    public CustomMapIndex.Entry? EntryAt(int k) => IsEnabled(k) ? CustomMapIndex.Get(page * Slots + k) : null;

    public void Click1Button() => Click(1);
    public void Click2Button() => Click(2);
    public void Click3Button() => Click(3);
    public void Click4Button() => Click(4);
    public void Click5Button() => Click(5);
    public void Click6Button() => Click(6);
    public void Click7Button() => Click(7);
    public void Click8Button() => Click(8);
    public void Click9Button() => Click(9);
    public void Click10Button() => Click(10);

    public void Click(int k)
    {
        if (EntryAt(k) is not { } entry) return;
        var jump = GetComponent<JumpToLoadingScene>();
        if (jump == null) return;
        jump.targetLevelName = entry.PathName;
        jump.JumpToTargetSceneWithLoading();
    }

    public bool IsEnabled(int k) => k switch
    {
        1 => no1enable, 2 => no2enable, 3 => no3enable, 4 => no4enable, 5 => no5enable,
        6 => no6enable, 7 => no7enable, 8 => no8enable, 9 => no9enable, 10 => no10enable, _ => false,
    };

    private void SetEnabled(int k, bool on)
    {
        switch (k)
        {
            case 1: no1enable = on; break; case 2: no2enable = on; break; case 3: no3enable = on; break;
            case 4: no4enable = on; break; case 5: no5enable = on; break; case 6: no6enable = on; break;
            case 7: no7enable = on; break; case 8: no8enable = on; break; case 9: no9enable = on; break;
            case 10: no10enable = on; break;
        }
    }
}
