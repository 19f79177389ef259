using System.Numerics;
using Rolvia.Platform.UI.Drawing;

namespace Rolvia.Platform.UI;

[Flags]
public enum UiScroll { None = 0, Vertical = 1, Horizontal = 2, Both = 3 }

/// <summary>
/// A node with children, controllers and transitions: a panel, a window, a button, a list entry.
/// Children are found by name (<see cref="GetChild(string)"/>) or by path ("Comp_ETC/n8/Button_Close").
/// </summary>
public class UiComponent : UiNode
{
    private readonly List<UiNode> children = new();
    private readonly List<UiController> controllers = new();
    private readonly List<UiTransition> transitions = new();
    private Vector2 scroll;
    internal UiStage? stage;

    public UiComponent(string name = "") : base(name) { }

    public IReadOnlyList<UiNode> Children => children;
    public int NumChildren => children.Count;
    public IReadOnlyList<UiController> Controllers => controllers;
    public IReadOnlyList<UiTransition> Transitions => transitions;

    /// <summary>Children outside the component's rectangle are cut (always on while scrolling).</summary>
    public bool ClipChildren { get; set; }
    /// <summary>The pointer hits the component's own rectangle, not only its children.</summary>
    public bool Opaque { get; set; }
    /// <summary>
    /// On a panel's root: the arrow keys, the d-pad and the left stick move the focus between its
    /// buttons (menus; not the HUD, where the arrows roll the ball).
    /// </summary>
    public bool ArrowNavigation { get; set; }
    /// <summary>On a navigable root: what the first arrow press focuses (else the first focusable node).</summary>
    public UiNode? DefaultFocus { get; set; }

    // --- Children --------------------------------------------------------------------------------

    public T AddChild<T>(T child) where T : UiNode => AddChildAt(child, children.Count);

    public T AddChildAt<T>(T child, int index) where T : UiNode
    {
        if (child == this) throw new InvalidOperationException("a component cannot contain itself");
        for (UiNode? p = this; p != null; p = p.Parent)
            if (p == child) throw new InvalidOperationException("a component cannot contain its own parent");
        if (child.Parent == this)
        {
            children.Remove(child);
            children.Insert(Math.Clamp(index, 0, children.Count), child);
            return child;
        }
        child.Parent?.RemoveChild(child);
        if (child is UiComponent c && c.stage != null) c.stage.RemoveRoot(c);
        children.Insert(Math.Clamp(index, 0, children.Count), child);
        child.Parent = this;
        OnChildrenChanged();
        return child;
    }

    public void RemoveChild(UiNode child)
    {
        if (child.Parent != this) return;
        children.Remove(child);
        child.Parent = null;
        Stage?.NodeRemoved(child);
        OnChildrenChanged();
    }

    public UiNode GetChildAt(int index) => children[index];
    public int GetChildIndex(UiNode child) => children.IndexOf(child);

    /// <summary>The first direct child with this name, or null.</summary>
    public UiNode? GetChild(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    public T? GetChild<T>(string name) where T : UiNode => GetChild(name) as T;

    /// <summary>Follows names separated by '/' or '.' through nested components: "n8/Button_Close".</summary>
    public UiNode? GetChildByPath(string path)
    {
        UiNode? n = this;
        foreach (var part in path.Split('/', '.'))
        {
            if (part.Length == 0) continue;
            if (n is not UiComponent c) return null;
            n = c.GetChild(part);
            if (n == null) return null;
        }
        return n;
    }

    public T? GetChildByPath<T>(string path) where T : UiNode => GetChildByPath(path) as T;

    /// <summary>The first node with this name anywhere below, depth first.</summary>
    public UiNode? FindDescendant(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            if (c is UiComponent cc && cc.FindDescendant(name) is { } d) return d;
        }
        return null;
    }

    protected virtual void OnChildrenChanged() { }

    protected override void OnSizeChanged(Vector2 oldSize, Vector2 newSize)
    {
        var d = newSize - oldSize;
        if (d == Vector2.Zero) return;
        foreach (var c in children) c.FollowParentResize(d);
    }

    // --- Controllers and transitions -------------------------------------------------------------

    public UiController AddController(string name, params string[] pageNames)
    {
        var c = new UiController(this, name, pageNames);
        controllers.Add(c);
        return c;
    }

    public UiController AddController(string name, int pageCount)
        => AddController(name, Enumerable.Range(0, Math.Max(1, pageCount)).Select(i => i.ToString()).ToArray());

    public UiController? GetController(string name)
    {
        foreach (var c in controllers) if (c.Name == name) return c;
        return null;
    }

    public UiController GetControllerAt(int index) => controllers[index];

    public UiTransition AddTransition(string name)
    {
        var t = new UiTransition(this, name);
        transitions.Add(t);
        return t;
    }

    public UiTransition? GetTransition(string name)
    {
        foreach (var t in transitions) if (t.Name == name) return t;
        return null;
    }

    /// <summary>Plays the transition of that name; false (and nothing happens) when there is none.</summary>
    public bool PlayTransition(string name, Action? onComplete = null)
    {
        var t = GetTransition(name);
        if (t == null) return false;
        t.Play(onComplete);
        return true;
    }

    // --- Scrolling -------------------------------------------------------------------------------

    public UiScroll Scroll { get; set; }
    public Vector2 ScrollPosition { get => scroll; set => scroll = ClampScroll(value); }

    /// <summary>Extent of the children, from the component's origin.</summary>
    public virtual Vector2 ContentSize
    {
        get
        {
            float w = 0, h = 0;
            foreach (var c in children)
            {
                if (!c.IsShown) continue;
                w = Math.Max(w, c.X + c.Width);
                h = Math.Max(h, c.Y + c.Height);
            }
            return new Vector2(w, h);
        }
    }

    public Vector2 MaxScroll
    {
        get
        {
            var cs = ContentSize;
            return new Vector2((Scroll & UiScroll.Horizontal) != 0 ? Math.Max(0, cs.X - Width) : 0,
                               (Scroll & UiScroll.Vertical) != 0 ? Math.Max(0, cs.Y - Height) : 0);
        }
    }

    private Vector2 ClampScroll(Vector2 v) => Vector2.Clamp(v, Vector2.Zero, MaxScroll);

    /// <summary>Scrolls the least needed to show <paramref name="child"/>.</summary>
    public void ScrollToView(UiNode child)
    {
        if (child.Parent != this) return;
        var s = scroll;
        if (child.Y < s.Y) s.Y = child.Y;
        else if (child.Y + child.Height > s.Y + Height) s.Y = child.Y + child.Height - Height;
        if (child.X < s.X) s.X = child.X;
        else if (child.X + child.Width > s.X + Width) s.X = child.X + child.Width - Width;
        ScrollPosition = s;
    }

    /// <summary>How far children are drawn shifted: the scroll position, less any press offset.</summary>
    internal Vector2 ChildOffset => scroll - ContentShift;

    /// <summary>Extra offset of the children when drawn (a pressed button sinks its label).</summary>
    protected virtual Vector2 ContentShift => Vector2.Zero;

    protected internal override bool HandlesDrag => Draggable || (Scroll != UiScroll.None && MaxScroll != Vector2.Zero);

    protected internal override void OnDragged(UiPointerEvent e)
    {
        if (Scroll != UiScroll.None && !Draggable)
        {
            var s = GlobalXform.Scale;
            ScrollPosition -= new Vector2((Scroll & UiScroll.Horizontal) != 0 ? e.Delta.X / s.X : 0, (Scroll & UiScroll.Vertical) != 0 ? e.Delta.Y / s.Y : 0);
            return;
        }
        base.OnDragged(e);
    }

    // --- Drawing and hit-testing -----------------------------------------------------------------

    internal override void DrawTree(UiDrawContext ctx, in UiXform parentXf, Vector2 parentScroll, float parentAlpha)
    {
        if (!IsShown) return;
        float a = parentAlpha * Alpha;
        if (a <= 0.002f) return;
        var xf = ComputeXform(parentXf, parentScroll);
        if (Grayed) ctx.Grayed++;
        Draw(ctx, xf, a);
        bool clip = ClipChildren || Scroll != UiScroll.None;
        if (clip) ctx.List.PushClip(xf.Apply(new UiRect(0, 0, Width, Height)));
        var offset = ChildOffset;
        for (int i = 0; i < children.Count; i++) children[i].DrawTree(ctx, xf, offset, a);
        if (clip) ctx.List.PopClip();
        DrawOver(ctx, xf, a);
        if (Scroll != UiScroll.None) DrawScrollBar(ctx, xf, a);
        if (Grayed) ctx.Grayed--;
    }

    /// <summary>Looks drawn above the children (focus rings, glints).</summary>
    protected virtual void DrawOver(UiDrawContext ctx, in UiXform xf, float alpha) { }

    private void DrawScrollBar(UiDrawContext ctx, in UiXform xf, float alpha)
    {
        var max = MaxScroll;
        if (max.Y <= 0) return;
        var cs = ContentSize;
        float track = Height - 8;
        float bar = Math.Max(24, track * Height / cs.Y);
        float y = 4 + (track - bar) * (scroll.Y / max.Y);
        var r = xf.Apply(new UiRect(Width - 7, y, 4, bar));
        ctx.List.Rect(r, ctx.Tint(ctx.Theme.ScrollBar, alpha), r.Width / 2);
    }

    internal override UiNode? HitTestTree(Vector2 screen, in UiXform parentXf, Vector2 parentScroll)
    {
        if (!IsShown || !Touchable || Alpha <= 0.002f) return null;
        var xf = ComputeXform(parentXf, parentScroll);
        var local = xf.Inverse(screen);
        bool inside = HitSelf(local);
        if ((ClipChildren || Scroll != UiScroll.None) && !inside) return null;
        var offset = ChildOffset;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = children[i].HitTestTree(screen, xf, offset);
            if (hit != null) return hit;
        }
        return inside && (Opaque || IsClickTarget || HandlesDrag) ? this : null;
    }

    /// <summary>A click landed on <paramref name="child"/>'s subtree; lists turn this into item clicks.</summary>
    protected internal virtual void OnChildClicked(UiNode child, UiPointerEvent e) { }
}
