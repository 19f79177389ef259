using System.Numerics;
using Rolvia.Platform.Logging;

namespace Rolvia.Platform.UI.Canvas;

/// <summary>
/// A screen canvas on a scene object: its child objects' canvas elements (labels, images, sliders,
/// buttons, input fields) are drawn on the screen, laid out from their objects' transforms. The HUD
/// and the desktop pages are built this way; deactivating an object hides its element and children.
/// </summary>
public class UiCanvas : Component
{
    internal readonly List<CanvasElement> elements = new();
    private int sortingOrder;
    private UiSystem? system;

    /// <summary>The canvas's root node on the stage; elements hang their nodes below it.</summary>
    public UiComponent Root { get; } = new("Canvas");

    public int SortingOrder
    {
        get => sortingOrder;
        set { sortingOrder = value; system?.Stage.SetSortingOrder(Root, value); }
    }

    protected override void Awake()
    {
        Root.Name = Name;
        system = UiSystem.Of(SceneObject.Engine);
        system.canvases.Add(this);
    }

    protected override void OnEnable() => system?.Stage.AddRoot(Root, sortingOrder);
    protected override void OnDisable() => system?.Stage.RemoveRoot(Root);

    protected override void OnDestroy()
    {
        system?.Stage.RemoveRoot(Root);
        system?.canvases.Remove(this);
    }

    /// <summary>Copies every element's placement and state from its scene object (once per frame).</summary>
    internal void Sync()
    {
        for (int i = 0; i < elements.Count; i++) elements[i].Sync();
    }
}

/// <summary>
/// The rectangle of a canvas element, as a canvas lays it out: anchors in the parent (0..1, y up),
/// a size added to the anchored span, a pivot, and the position taken from the object's transform
/// (x right, y up, in reference pixels, from the anchor point). The object's scale scales it.
/// </summary>
public abstract class CanvasElement : Component
{
    private UiCanvas? canvas;
    private CanvasElement? parentElement;
    private bool registered;

    protected CanvasElement()
    {
        Slot = new UiComponent();
    }

    /// <summary>The node that stands for this element's rectangle; children elements hang below it.</summary>
    public UiComponent Slot { get; }
    /// <summary>What the element draws (first child of <see cref="Slot"/>), if anything.</summary>
    public UiNode? Visual { get; private set; }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Width and height, added to the span between the anchors (so with stretched anchors it is an inset).</summary>
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Takes the pointer (blocks what is under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Anchors the element to an edge, corner or the centre of its parent.</summary>
    public void SetAnchor(UiAnchor where)
    {
        float ax = (where & UiAnchor.Left) != 0 ? 0 : (where & UiAnchor.Right) != 0 ? 1 : 0.5f;
        float ay = (where & UiAnchor.Top) != 0 ? 1 : (where & UiAnchor.Bottom) != 0 ? 0 : 0.5f;
        bool sx = (where & UiAnchor.StretchX) == UiAnchor.StretchX, sy = (where & UiAnchor.StretchY) == UiAnchor.StretchY;
        AnchorMin = new Vector2(sx ? 0 : ax, sy ? 0 : ay);
        AnchorMax = new Vector2(sx ? 1 : ax, sy ? 1 : ay);
        Pivot = new Vector2(sx ? 0.5f : ax, sy ? 0.5f : ay);
    }

    /// <summary>Makes the node this element draws; null for a bare rectangle.</summary>
    protected abstract UiNode? CreateVisual();

    protected override void Awake()
    {
        Slot.Name = Name;
        Slot.Pivot = new Vector2(Pivot.X, 1 - Pivot.Y);
        Visual = CreateVisual();
        if (Visual != null)
        {
            Visual.Name = "visual";
            Visual.Anchor = UiAnchor.Stretch;
            Slot.AddChild(Visual);
        }
        canvas = SceneObject.GetComponentInParent<UiCanvas>();
        if (canvas == null)
        {
            Log.Line($"{this}: not under a canvas, so it is not shown");
            return;
        }
        canvas.elements.Add(this);
        registered = true;
        Attach();
        Sync();
    }

    protected override void OnDestroy()
    {
        Slot.RemoveFromParent();
        if (registered) canvas?.elements.Remove(this);
        registered = false;
    }

    private CanvasElement? FindParentElement()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiCanvas>() != null) return null;
            var e = t.SceneObject.GetComponent<CanvasElement>();
            if (e != null && e.registered) return e;
        }
        return null;
    }

    private void Attach()
    {
        parentElement = FindParentElement();
        var parentNode = parentElement?.Slot ?? canvas!.Root;
        // Elements wake in creation order, which is the scene's order: later siblings draw on top.
        if (Slot.Parent != parentNode) parentNode.AddChild(Slot);
    }

    internal virtual void Sync()
    {
        if (canvas == null) return;
        if (FindParentElement() != parentElement || Slot.Parent == null) Attach();
        var parentSize = (parentElement?.Slot ?? canvas.Root).Size;
        var pos = Transform.LocalPosition;
        if (parentElement != null && Transform.Parent != parentElement.Transform)
            pos = Transform.Position - parentElement.Transform.Position;

        float x0 = AnchorMin.X * parentSize.X, x1 = AnchorMax.X * parentSize.X;
        float y0 = AnchorMin.Y * parentSize.Y, y1 = AnchorMax.Y * parentSize.Y;   // from the bottom
        float w = x1 - x0 + Size.X, h = y1 - y0 + Size.Y;
        float pivotX = x0 + (x1 - x0) * Pivot.X + pos.X;
        float pivotYUp = y0 + (y1 - y0) * Pivot.Y + pos.Y;
        float left = pivotX - Pivot.X * w;
        float top = parentSize.Y - pivotYUp - (1 - Pivot.Y) * h;
        Slot.Pivot = new Vector2(Pivot.X, 1 - Pivot.Y);
        Slot.SetBounds(left, top, w, h);
        var s = Transform.LocalScale;
        Slot.Scale = new Vector2(s.X, s.Y);
        Slot.Visible = SceneObject.ActiveInHierarchy;
        if (Visual != null)
        {
            Visual.SetBounds(0, 0, w, h);
            Visual.Visible = Enabled;
            Visual.Touchable = RaycastTarget;
        }
        SyncVisual();
    }

    /// <summary>Pushes the element's own properties into its node.</summary>
    protected virtual void SyncVisual() { }

    /// <summary>The element's rectangle on screen, in pixels.</summary>
    public UiRect ScreenRect => Slot.GlobalRect;
}

/// <summary>A rectangle with no look: groups and places other elements.</summary>
public class CanvasRect : CanvasElement
{
    protected override UiNode? CreateVisual() => null;
}
