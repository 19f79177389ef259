using System.Numerics;
using Rolvia.Platform.UI.Drawing;

namespace Rolvia.Platform.UI;

/// <summary>How to make one kind of list entry (a level card, a full star, a blank star).</summary>
public sealed class UiItemTemplate
{
    public UiItemTemplate(string name, Func<UiNode> create)
    {
        Name = name;
        Create = create;
    }

    public string Name { get; }
    public Func<UiNode> Create { get; }
}

/// <summary>
/// Spare list entries by template, so refilling a list reuses the nodes it gave back instead of
/// building new ones.
/// </summary>
public sealed class UiPool
{
    private readonly Dictionary<string, Stack<UiNode>> free = new();

    public int Count => free.Values.Sum(s => s.Count);
    public int CountOf(string template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    public UiNode Get(UiItemTemplate template)
    {
        if (free.TryGetValue(template.Name, out var s) && s.Count > 0) return s.Pop();
        var n = template.Create();
        n.templateName = template.Name;
        return n;
    }

    public void Return(UiNode node)
    {
        node.RemoveFromParent();
        var key = node.templateName ?? "";
        if (!free.TryGetValue(key, out var s)) free[key] = s = new Stack<UiNode>();
        if (!s.Contains(node)) s.Push(node);
    }

    public void Clear() => free.Clear();
}

public enum UiListLayout { SingleColumn, SingleRow, FlowHorizontal, FlowVertical }
public enum UiListSelection { None, Single, Multiple }

/// <summary>
/// Entries laid out in a column, a row or a grid, taken from a pool by item template. Fill it entry
/// by entry (<see cref="AddItemFromPool"/>) or by count with an <see cref="ItemRenderer"/>. A click on
/// any part of an entry raises <see cref="ItemClicked"/> with the entry, whatever the entry's own
/// click handlers are. Scrolls when the entries do not fit.
/// </summary>
public class UiList : UiComponent
{
    private bool layoutDirty = true;
    private int selectedIndex = -1;

    public UiList(string name = "") : base(name)
    {
        Scroll = UiScroll.Vertical;
        Size = new Vector2(360, 300);
        Opaque = true;
    }

    public UiPool Pool { get; set; } = new();
    public UiItemTemplate? DefaultItem { get; set; }
    public UiListLayout Layout { get; set => (field, layoutDirty) = (value, true); } = UiListLayout.SingleColumn;
    public float LineGap { get; set => (field, layoutDirty) = (value, true); } = 8;
    public float ColumnGap { get; set => (field, layoutDirty) = (value, true); } = 8;
    /// <summary>Empty space inside the list's edges.</summary>
    public float Padding { get; set => (field, layoutDirty) = (value, true); } = 4;
    /// <summary>Entries of a single column take the list's width.</summary>
    public bool StretchItems { get; set => (field, layoutDirty) = (value, true); } = true;
    public UiListSelection Selection { get; set; } = UiListSelection.Single;

    /// <summary>Called for each entry when <see cref="NumItems"/> is set: index and entry.</summary>
    public Action<int, UiNode>? ItemRenderer { get; set; }
    public UiEvent<UiNode> ItemClicked { get; } = new();

    /// <summary>Takes an entry of the template (the default one when null) from the pool and appends it.</summary>
    public UiNode AddItemFromPool(UiItemTemplate? template = null)
    {
        var t = template ?? DefaultItem ?? throw new InvalidOperationException($"list '{Name}' has no item template");
        var item = Pool.Get(t);
        item.Visible = true;
        if (item is UiButton b) b.Selected = false;
        AddChild(item);
        return item;
    }

    public void RemoveChildToPool(UiNode item)
    {
        if (item.Parent != this) return;
        Pool.Return(item);
    }

    public void RemoveChildrenToPool()
    {
        for (int i = NumChildren - 1; i >= 0; i--) Pool.Return(GetChildAt(i));
        selectedIndex = -1;
        ScrollPosition = Vector2.Zero;
    }

    /// <summary>Setting it adds or returns entries to reach the count, then renders every entry.</summary>
    public int NumItems
    {
        get => NumChildren;
        set
        {
            value = Math.Max(0, value);
            while (NumChildren > value) Pool.Return(GetChildAt(NumChildren - 1));
            while (NumChildren < value) AddItemFromPool();
            if (ItemRenderer != null) for (int i = 0; i < NumChildren; i++) ItemRenderer(i, GetChildAt(i));
            if (selectedIndex >= value) selectedIndex = -1;
            layoutDirty = true;
            EnsureLayout();
        }
    }

    public int SelectedIndex
    {
        get => selectedIndex;
        set
        {
            selectedIndex = value >= 0 && value < NumChildren ? value : -1;
            for (int i = 0; i < NumChildren; i++)
                if (GetChildAt(i) is UiButton b) b.Selected = i == selectedIndex;
        }
    }

    public int GetIndexOf(UiNode item) => GetChildIndex(item);

    protected override void OnChildrenChanged() => layoutDirty = true;

    protected override void OnSizeChanged(Vector2 oldSize, Vector2 newSize)
    {
        base.OnSizeChanged(oldSize, newSize);
        layoutDirty = true;
    }

    public override Vector2 ContentSize { get { EnsureLayout(); return base.ContentSize + new Vector2(Padding); } }

    /// <summary>Places the entries now (it also happens on its own before drawing and hit-testing).</summary>
    public void EnsureLayout()
    {
        if (!layoutDirty) return;
        layoutDirty = false;
        float x = Padding, y = Padding, lineSize = 0;
        float innerW = Width - 2 * Padding, innerH = Height - 2 * Padding;
        foreach (var c in Children)
        {
            if (!c.Visible) continue;
            switch (Layout)
            {
                case UiListLayout.SingleColumn:
                    if (StretchItems) c.Width = innerW - (MaxScrollFor(c) ? 10 : 0);
                    c.Position = new Vector2(Padding, y);
                    y += c.Height + LineGap;
                    break;
                case UiListLayout.SingleRow:
                    c.Position = new Vector2(x, Padding);
                    x += c.Width + ColumnGap;
                    break;
                case UiListLayout.FlowHorizontal:
                    if (x > Padding && x + c.Width > Padding + innerW) { x = Padding; y += lineSize + LineGap; lineSize = 0; }
                    c.Position = new Vector2(x, y);
                    x += c.Width + ColumnGap;
                    lineSize = Math.Max(lineSize, c.Height);
                    break;
                case UiListLayout.FlowVertical:
                    if (y > Padding && y + c.Height > Padding + innerH) { y = Padding; x += lineSize + ColumnGap; lineSize = 0; }
                    c.Position = new Vector2(x, y);
                    y += c.Height + LineGap;
                    lineSize = Math.Max(lineSize, c.Width);
                    break;
            }
        }
        if (Layout is UiListLayout.SingleRow or UiListLayout.FlowVertical) Scroll = Scroll == UiScroll.Vertical ? UiScroll.Horizontal : Scroll;
        ScrollPosition = ScrollPosition;
    }

    private bool MaxScrollFor(UiNode _)
    {
        float total = Padding;
        foreach (var c in Children) if (c.Visible) total += c.Height + LineGap;
        return total > Height;
    }

    protected internal override void OnChildClicked(UiNode child, UiPointerEvent e)
    {
        if (child.Parent != this) return;
        int i = GetChildIndex(child);
        if (Selection == UiListSelection.Single) SelectedIndex = i;
        else if (Selection == UiListSelection.Multiple && child is UiButton b && b.Mode == UiButtonMode.Common) b.Selected = !b.Selected;
        ItemClicked.Invoke(child);
    }

    internal override void DrawTree(UiDrawContext ctx, in UiXform parentXf, Vector2 parentScroll, float parentAlpha)
    {
        EnsureLayout();
        base.DrawTree(ctx, parentXf, parentScroll, parentAlpha);
    }

    internal override UiNode? HitTestTree(Vector2 screen, in UiXform parentXf, Vector2 parentScroll)
    {
        EnsureLayout();
        return base.HitTestTree(screen, parentXf, parentScroll);
    }
}
