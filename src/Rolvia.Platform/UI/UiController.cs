using System.Numerics;

namespace Rolvia.Platform.UI;

/// <summary>
/// A named set of pages owned by a component. Selecting a page shows the children that belong to it,
/// moves the children that have per-page properties, and raises <see cref="Changed"/>.
/// </summary>
public sealed class UiController
{
    private readonly List<string> pages = new();
    private int selected;
    internal readonly List<UiGear> gearNodes = new();

    internal UiController(UiComponent owner, string name, IEnumerable<string> pageNames)
    {
        Owner = owner;
        Name = name;
        pages.AddRange(pageNames);
        if (pages.Count == 0) pages.Add("0");
    }

    public UiComponent Owner { get; }
    public string Name { get; }
    public int PageCount => pages.Count;
    public IReadOnlyList<string> PageNames => pages;
    public int PreviousIndex { get; private set; } = -1;
    /// <summary>Raised after the page changed (not when the same page is selected again).</summary>
    public UiEvent<UiController> Changed { get; } = new();

    public int SelectedIndex
    {
        get => selected;
        set
        {
            if (value < 0 || value >= pages.Count)
                throw new ArgumentOutOfRangeException(nameof(value), $"controller '{Name}' has pages 0..{pages.Count - 1}, not {value}");
            if (value == selected) return;
            PreviousIndex = selected;
            selected = value;
            for (int i = 0; i < gearNodes.Count; i++) gearNodes[i].Apply(true);
            Changed.Invoke(this);
        }
    }

    public string SelectedPage
    {
        get => pages[selected];
        set
        {
            int i = IndexOf(value);
            if (i < 0) throw new ArgumentException($"controller '{Name}' has no page '{value}'");
            SelectedIndex = i;
        }
    }

    public int IndexOf(string pageName) => pages.IndexOf(pageName);

    public override string ToString() => $"UiController({Name}: {SelectedIndex}/{PageCount})";
}

/// <summary>How a node depends on a controller's page.</summary>
public abstract class UiGear
{
    protected UiGear(UiNode node, UiController controller)
    {
        Node = node;
        Controller = controller;
    }

    public UiNode Node { get; }
    public UiController Controller { get; }

    internal abstract void Apply(bool animate);
}

/// <summary>Shows its node only on some pages.</summary>
public sealed class UiGearDisplay : UiGear
{
    public UiGearDisplay(UiNode node, UiController controller) : base(node, controller) { }

    public HashSet<int> Pages { get; } = new();

    internal override void Apply(bool animate)
    {
        bool hidden = false;
        foreach (var g in Node.gears!)
            if (g is UiGearDisplay d && !d.Pages.Contains(d.Controller.SelectedIndex)) hidden = true;
        Node.gearHidden = hidden;
    }
}

/// <summary>Values a node takes on one page; unset values stay as they are.</summary>
public readonly record struct UiPageProps(Vector2? Position = null, Vector2? Size = null, Vector2? Scale = null, float? Alpha = null);

/// <summary>
/// Position, size, scale and alpha per page, applied at once or tweened; the end of each change
/// raises the node's <see cref="UiNode.GearStopped"/>.
/// </summary>
public sealed class UiGearProps : UiGear
{
    private readonly Dictionary<int, UiPageProps> perPage = new();
    private readonly UiPageProps defaults;
    private UiTween? running;

    public UiGearProps(UiNode node, UiController controller) : base(node, controller)
    {
        defaults = new UiPageProps(node.Position, node.Size, node.Scale, node.Alpha);
    }

    /// <summary>Tween page changes over this many seconds (0: jump).</summary>
    public float Duration { get; set; }
    public Ease Ease { get; set; } = Ease.OutQuad;
    /// <summary>Run on real time (default) so menus animate while the game is paused.</summary>
    public bool RealTime { get; set; } = true;
    public float Delay { get; set; }

    public UiGearProps Page(int page, UiPageProps props)
    {
        perPage[page] = props;
        if (page == Controller.SelectedIndex) Apply(false);
        return this;
    }

    public UiGearProps Tween(float seconds, Ease ease = Ease.OutQuad)
    {
        Duration = seconds;
        Ease = ease;
        return this;
    }

    internal override void Apply(bool animate)
    {
        var target = perPage.TryGetValue(Controller.SelectedIndex, out var p) ? p : defaults;
        var n = Node;
        var toPos = target.Position ?? defaults.Position ?? n.Position;
        var toSize = target.Size ?? defaults.Size ?? n.Size;
        var toScale = target.Scale ?? defaults.Scale ?? n.Scale;
        float toAlpha = target.Alpha ?? defaults.Alpha ?? n.Alpha;
        running?.Stop();
        running = null;
        var stage = n.Stage ?? UiSystem.TryCurrentStage();
        if (!animate || Duration <= 0f || stage == null)
        {
            n.Position = toPos; n.Size = toSize; n.Scale = toScale; n.Alpha = toAlpha;
            if (animate) n.GearStopped.Invoke(n);
            return;
        }
        var fromPos = n.Position; var fromSize = n.Size; var fromScale = n.Scale; float fromAlpha = n.Alpha;
        running = stage.Animator.Tween(0f, 1f, Duration, k =>
        {
            n.Position = Vector2.Lerp(fromPos, toPos, k);
            n.Size = Vector2.Lerp(fromSize, toSize, k);
            n.Scale = Vector2.Lerp(fromScale, toScale, k);
            n.Alpha = fromAlpha + (toAlpha - fromAlpha) * k;
        }, Ease, RealTime, Delay);
        var mine = running;
        mine.Completed += () => { if (running == mine) running = null; n.GearStopped.Invoke(n); };
    }
}
