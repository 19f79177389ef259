using System.Numerics;
using Rolvia.Platform.UI.Drawing;

namespace Rolvia.Platform.UI;

/// <summary>
/// One element of a retained UI tree. Positions are the top-left corner in the parent's coordinates
/// (pixels of the 1280×720 reference layout, y down); scale applies about <see cref="Pivot"/>.
/// Visibility combines <see cref="Visible"/> with the pages of any controller the node belongs to.
/// </summary>
public abstract class UiNode
{
    private Vector2 position;
    private Vector2 size;
    private bool grayed;
    internal bool gearHidden;
    internal string? templateName;
    internal List<UiGear>? gears;

    protected UiNode(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }
    public UiComponent? Parent { get; internal set; }
    /// <summary>Free slot for the game (list entries keep their record here).</summary>
    public object? Data { get; set; }

    public Vector2 Position { get => position; set => position = value; }
    public float X { get => position.X; set => position.X = value; }
    public float Y { get => position.Y; set => position.Y = value; }

    public Vector2 Size
    {
        get => size;
        set
        {
            var v = new Vector2(Math.Max(0, value.X), Math.Max(0, value.Y));
            if (v == size) return;
            var old = size;
            size = v;
            OnSizeChanged(old, v);
        }
    }
    public float Width { get => size.X; set => Size = new Vector2(value, size.Y); }
    public float Height { get => size.Y; set => Size = new Vector2(size.X, value); }

    public void SetBounds(float x, float y, float width, float height)
    {
        position = new Vector2(x, y);
        Size = new Vector2(width, height);
    }

    /// <summary>Point of the node (0..1 of its size) that scaling keeps in place.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Scale { get; set; } = Vector2.One;
    public float Alpha { get; set; } = 1f;
    public bool Visible { get; set; } = true;
    /// <summary>A node that is not touchable ignores the pointer, and so do its children.</summary>
    public bool Touchable { get; set; } = true;
    /// <summary>Drawn desaturated, and neither clicked nor focused (children too).</summary>
    public bool Grayed { get => grayed; set => grayed = value; }
    /// <summary>How the node follows its parent's resizing.</summary>
    public UiAnchor Anchor { get; set; }
    /// <summary>The pointer drags this node around.</summary>
    public bool Draggable { get; set; }
    /// <summary>The Tab key stops here.</summary>
    public virtual bool Focusable => false;

    /// <summary>Shown by its own flag and by the pages of its controllers.</summary>
    public bool IsShown => Visible && !gearHidden;

    public bool IsShownInHierarchy
    {
        get
        {
            for (UiNode? n = this; n != null; n = n.Parent) if (!n.IsShown) return false;
            return true;
        }
    }

    public bool GrayedInHierarchy
    {
        get
        {
            for (UiNode? n = this; n != null; n = n.Parent) if (n.grayed) return true;
            return false;
        }
    }

    public bool TouchableInHierarchy
    {
        get
        {
            for (UiNode? n = this; n != null; n = n.Parent) if (!n.Touchable) return false;
            return true;
        }
    }

    /// <summary>Shown, touchable and not greyed, all the way up: a click reaches it.</summary>
    public bool IsInteractive => IsShownInHierarchy && TouchableInHierarchy && !GrayedInHierarchy;

    public UiComponent? Root
    {
        get
        {
            UiNode n = this;
            while (n.Parent != null) n = n.Parent;
            return n as UiComponent;
        }
    }

    public UiStage? Stage => Root?.stage;

    // --- Events ----------------------------------------------------------------------------------

    public UiEvent<UiPointerEvent> Click { get; } = new();
    public UiEvent<UiPointerEvent> PointerDown { get; } = new();
    public UiEvent<UiPointerEvent> PointerUp { get; } = new();
    public UiEvent<UiPointerEvent> RollOver { get; } = new();
    public UiEvent<UiPointerEvent> RollOut { get; } = new();
    public UiEvent<UiPointerEvent> DragStart { get; } = new();
    public UiEvent<UiPointerEvent> DragMove { get; } = new();
    public UiEvent<UiPointerEvent> DragEnd { get; } = new();
    /// <summary>A page change of a controller finished moving this node (at once when it does not tween).</summary>
    public UiEvent<UiNode> GearStopped { get; } = new();

    // --- Placement -------------------------------------------------------------------------------

    internal UiXform ComputeXform(in UiXform parent, Vector2 parentScroll)
    {
        var pivotPx = Pivot * size;
        var local = position - parentScroll + pivotPx * (Vector2.One - Scale);
        return new UiXform(parent.Apply(local), parent.Scale * Scale);
    }

    /// <summary>Placement on screen, through every parent and the stage's scaling.</summary>
    public UiXform GlobalXform
    {
        get
        {
            if (Parent == null) return (this as UiComponent)?.stage?.RootXform ?? UiXform.Identity;
            return ComputeXform(Parent.GlobalXform, Parent.ChildOffset);
        }
    }

    public UiRect GlobalRect => GlobalXform.Apply(new UiRect(0, 0, size.X, size.Y));
    public Vector2 GlobalToLocal(Vector2 global) => GlobalXform.Inverse(global);

    /// <summary>Places the node against an edge or the centre of its parent and keeps it there on resizes.</summary>
    public void PlaceIn(UiAnchor where, float marginX = 0, float marginY = 0)
    {
        var p = Parent?.Size ?? Vector2.Zero;
        float x = position.X, y = position.Y;
        if ((where & UiAnchor.Left) != 0 && (where & UiAnchor.Right) != 0) { x = marginX; Width = p.X - 2 * marginX; }
        else if ((where & UiAnchor.Right) != 0) x = p.X - Width - marginX;
        else if ((where & UiAnchor.CenterX) != 0) x = (p.X - Width) / 2 + marginX;
        else if ((where & UiAnchor.Left) != 0) x = marginX;
        if ((where & UiAnchor.Top) != 0 && (where & UiAnchor.Bottom) != 0) { y = marginY; Height = p.Y - 2 * marginY; }
        else if ((where & UiAnchor.Bottom) != 0) y = p.Y - Height - marginY;
        else if ((where & UiAnchor.CenterY) != 0) y = (p.Y - Height) / 2 + marginY;
        else if ((where & UiAnchor.Top) != 0) y = marginY;
        position = new Vector2(x, y);
        Anchor = where;
    }

    internal void FollowParentResize(Vector2 delta)
    {
        var a = Anchor;
        if (a == UiAnchor.None) return;
        float x = position.X, y = position.Y, w = size.X, h = size.Y;
        bool l = (a & UiAnchor.Left) != 0, r = (a & UiAnchor.Right) != 0;
        if (l && r) w += delta.X; else if (r) x += delta.X; else if ((a & UiAnchor.CenterX) != 0) x += delta.X / 2;
        bool t = (a & UiAnchor.Top) != 0, b = (a & UiAnchor.Bottom) != 0;
        if (t && b) h += delta.Y; else if (b) y += delta.Y; else if ((a & UiAnchor.CenterY) != 0) y += delta.Y / 2;
        position = new Vector2(x, y);
        Size = new Vector2(w, h);
    }

    protected virtual void OnSizeChanged(Vector2 oldSize, Vector2 newSize) { }

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    // --- Controller gears ------------------------------------------------------------------------

    /// <summary>Shows the node only while <paramref name="controller"/> is on one of <paramref name="pages"/>.</summary>
    public void ShowOnPages(UiController controller, params int[] pages)
    {
        var g = GetOrAddGear<UiGearDisplay>(controller);
        g.Pages.Clear();
        foreach (var p in pages) g.Pages.Add(p);
        g.Apply(false);
    }

    public void ShowOnPages(UiController controller, params string[] pages)
        => ShowOnPages(controller, pages.Select(controller.IndexOf).ToArray());

    /// <summary>
    /// Per-page position, size, scale and alpha for <paramref name="controller"/>; pages without an
    /// entry use the values the node had when this was first called.
    /// </summary>
    public UiGearProps PropsOnPages(UiController controller) => GetOrAddGear<UiGearProps>(controller);

    private T GetOrAddGear<T>(UiController controller) where T : UiGear
    {
        gears ??= new List<UiGear>();
        foreach (var g in gears) if (g is T t && g.Controller == controller) return t;
        var made = (T)Activator.CreateInstance(typeof(T), this, controller)!;
        gears.Add(made);
        controller.gearNodes.Add(made);
        return made;
    }

    // --- Drawing and pointer -----------------------------------------------------------------------

    /// <summary>Adds this node's own look (not its children) to the draw list.</summary>
    protected internal virtual void Draw(UiDrawContext ctx, in UiXform xf, float alpha) { }

    internal virtual void DrawTree(UiDrawContext ctx, in UiXform parentXf, Vector2 parentScroll, float parentAlpha)
    {
        if (!IsShown) return;
        float a = parentAlpha * Alpha;
        if (a <= 0.002f) return;
        var xf = ComputeXform(parentXf, parentScroll);
        if (grayed) ctx.Grayed++;
        Draw(ctx, xf, a);
        if (grayed) ctx.Grayed--;
    }

    /// <summary>Whether the point (in local coordinates) is on the node.</summary>
    protected internal virtual bool HitSelf(Vector2 local) => local.X >= 0 && local.Y >= 0 && local.X < size.X && local.Y < size.Y;

    internal virtual UiNode? HitTestTree(Vector2 screen, in UiXform parentXf, Vector2 parentScroll)
    {
        if (!IsShown || !Touchable || Alpha <= 0.002f) return null;
        var xf = ComputeXform(parentXf, parentScroll);
        return HitSelf(xf.Inverse(screen)) ? this : null;
    }

    /// <summary>Receives clicks without having handlers of its own (buttons, list entries).</summary>
    protected internal virtual bool IsClickTarget => Click.Count > 0;
    protected internal virtual bool HandlesDrag => Draggable;

    protected internal virtual void OnPress(UiPointerEvent e) { }
    protected internal virtual void OnRelease(UiPointerEvent e) { }
    protected internal virtual void OnClicked(UiPointerEvent e) { }
    protected internal virtual void OnDragBegin(UiPointerEvent e) { }

    protected internal virtual void OnDragged(UiPointerEvent e)
    {
        if (!Draggable || Parent == null) return;
        var s = Parent.GlobalXform.Scale;
        Position += new Vector2(e.Delta.X / s.X, e.Delta.Y / s.Y);
    }

    protected internal virtual void OnDragFinish(UiPointerEvent e) { }

    /// <summary>Keyboard input while this node has the focus; true when it used the key.</summary>
    protected internal virtual bool OnKeyboard(UiStage stage, InputState input) => false;
    protected internal virtual void OnFocusChanged(bool focused) { }

    /// <summary>Runs every frame while the node has the focus (caret blinking, key repeat).</summary>
    protected internal virtual void FocusedTick(float realDelta) { }

    public override string ToString() => $"{GetType().Name}({Name})";
}
