using System.Numerics;
using Rolvia.Platform.UI.Drawing;

namespace Rolvia.Platform.UI;

/// <summary>
/// The screen's UI: the root components of the panels shown (back to front by sorting order), the
/// scaling from the 1280×720 reference layout to the window, pointer hit-testing and delivery
/// (press, release, click, drag, hover, wheel), keyboard focus (Tab, Enter), and the animations.
/// </summary>
public sealed class UiStage
{
    private readonly List<(UiComponent root, int order, int seq)> roots = new();
    private readonly UiDrawList drawList = new();
    private int seq;

    /// <summary>Every click on any node of this stage, before the node's own handlers (the menus' click sound listens here).</summary>
    public event Action<UiNode>? Clicked;
    private UiNode? pressNode, pressTarget, dragTarget, hoverTarget, hoverNode;
    private Vector2 pressPos, lastPointer;
    private bool dragging, pressCancelled;

    public const float DragThreshold = 6f;

    public UiStage()
    {
        Resize(ReferenceResolution);
    }

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }
    /// <summary>Pixels per reference unit: the reference layout fits the window.</summary>
    public float ContentScale { get; private set; } = 1f;
    /// <summary>The window's size in reference units: 1280×720 or wider/taller, never smaller on both axes.</summary>
    public Vector2 LogicalSize => ScreenSize / ContentScale;
    internal UiXform RootXform => new(Vector2.Zero, new Vector2(ContentScale));

    public UiAnimator Animator { get; } = new();
    public UiTheme Theme { get; set; } = UiTheme.Default;

    public IEnumerable<UiComponent> Roots => roots.Select(r => r.root);
    public UiNode? Focused { get; private set; }
    /// <summary>The clickable node under the pointer.</summary>
    public UiNode? HoverTarget => hoverTarget;
    /// <summary>The clickable node being pressed, while the pointer is held.</summary>
    public UiNode? PressTarget => pressCancelled ? null : pressTarget;
    public bool IsDragging => dragging;
    /// <summary>The pointer is over a touchable part of the UI (the game should not treat it as steering).</summary>
    public bool IsPointerOverUi => hoverNode != null;

    public void Resize(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) return;
        if (screenSize == ScreenSize) return;
        ScreenSize = screenSize;
        ContentScale = Math.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y);
        foreach (var (r, _, _) in roots) r.Size = LogicalSize;
    }

    // --- Text sizes to come -------------------------------------------------------------------------

    /// <summary>
    /// Texts that will be drawn at any size in a range of screen pixels (a sign's words growing as the
    /// camera nears), asked for where a level loads; a painter that makes a font picture per size takes
    /// them and makes those pictures before the text is first seen.
    /// </summary>
    public List<(UiText Text, float MinPixels, float MaxPixels)> SizesWanted { get; } = new();

    public void WillDrawAtSizes(UiText text, float minPixels, float maxPixels)
    {
        // Without a painter (a headless run) nothing takes them: keep only the latest asks.
        if (SizesWanted.Count >= 256) SizesWanted.RemoveAt(0);
        SizesWanted.Add((text, minPixels, maxPixels));
    }

    // --- Roots -----------------------------------------------------------------------------------

    /// <summary>Shows a panel: its root covers the screen and is drawn above roots of lower order.</summary>
    public void AddRoot(UiComponent root, int sortingOrder = 0)
    {
        if (root.Parent != null) root.RemoveFromParent();
        if (root.stage == this) { SetSortingOrder(root, sortingOrder); return; }
        root.stage?.RemoveRoot(root);
        root.stage = this;
        roots.Add((root, sortingOrder, seq++));
        roots.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        root.Position = Vector2.Zero;
        root.Size = LogicalSize;
    }

    public void SetSortingOrder(UiComponent root, int order)
    {
        int i = roots.FindIndex(r => r.root == root);
        if (i < 0) return;
        roots[i] = (root, order, roots[i].seq);
        roots.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
    }

    public void RemoveRoot(UiComponent root)
    {
        int i = roots.FindIndex(r => r.root == root);
        if (i < 0) return;
        roots.RemoveAt(i);
        root.stage = null;
        NodeRemoved(root);
    }

    public bool Contains(UiComponent root) => roots.Any(r => r.root == root);

    internal void NodeRemoved(UiNode n)
    {
        bool Under(UiNode? x) { for (; x != null; x = x.Parent) if (x == n) return true; return false; }
        if (Under(Focused)) SetFocus(null);
        if (Under(pressNode) || Under(pressTarget) || Under(dragTarget)) { pressNode = pressTarget = dragTarget = null; dragging = false; }
        if (Under(hoverTarget)) hoverTarget = null;
        if (Under(hoverNode)) hoverNode = null;
    }

    // --- Hit-testing -----------------------------------------------------------------------------

    /// <summary>The topmost touchable node under a screen point.</summary>
    public UiNode? HitTest(Vector2 screenPoint)
    {
        var xf = RootXform;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = roots[i].root.HitTestTree(screenPoint, xf, Vector2.Zero);
            if (hit != null) return hit;
        }
        return null;
    }

    private static UiNode? ClickTargetOf(UiNode? n)
    {
        for (; n != null; n = n.Parent) if (n.IsClickTarget) return n;
        return null;
    }

    private static UiNode? DragTargetOf(UiNode? n)
    {
        for (; n != null; n = n.Parent) if (n.HandlesDrag) return n;
        return null;
    }

    private static bool IsUnder(UiNode? n, UiNode ancestor)
    {
        for (; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    // --- Focus -----------------------------------------------------------------------------------

    public void SetFocus(UiNode? node)
    {
        if (node == Focused) return;
        var old = Focused;
        Focused = node;
        old?.OnFocusChanged(false);
        node?.OnFocusChanged(true);
    }

    /// <summary>Focusable nodes of the topmost root that has any, in tree order.</summary>
    public List<UiNode> FocusOrder()
    {
        var list = new List<UiNode>();
        for (int i = roots.Count - 1; i >= 0 && list.Count == 0; i--) Collect(roots[i].root, list);
        return list;
    }

    private static void Collect(UiNode n, List<UiNode> list)
    {
        if (!n.IsShown || !n.Touchable || n.Grayed) return;
        if (n.Focusable) list.Add(n);
        if (n is UiComponent c) foreach (var ch in c.Children) Collect(ch, list);
    }

    private void MoveFocus(int dir)
    {
        var order = FocusOrder();
        if (order.Count == 0) return;
        int i = Focused == null ? -1 : order.IndexOf(Focused);
        i = i < 0 ? (dir > 0 ? 0 : order.Count - 1) : (i + dir + order.Count) % order.Count;
        SetFocus(order[i]);
        if (order[i].Parent is { Scroll: not UiScroll.None } sc) sc.ScrollToView(order[i]);
    }

    // --- The frame -------------------------------------------------------------------------------

    /// <summary>Runs one frame of UI: input, then animations. <paramref name="gameDelta"/> is 0 while the game is paused.</summary>
    public void Update(InputState input, float realDelta, float gameDelta)
    {
        Resize(input.ScreenSize);
        HandlePointer(input);
        HandleKeyboard(input, realDelta);
        Animator.Step(realDelta, gameDelta);
    }

    private void HandlePointer(InputState input)
    {
        var pos = input.PointerPosition;
        var delta = pos - lastPointer;
        lastPointer = pos;

        var hit = HitTest(pos);
        hoverNode = hit;
        // Hover follows the pointer except while a press is held (the pressed button keeps it).
        if (pressNode == null)
        {
            var target = ClickTargetOf(hit);
            if (target != null && target.GrayedInHierarchy) target = null;
            if (target != hoverTarget)
            {
                var old = hoverTarget;
                hoverTarget = target;
                old?.RollOut.Invoke(new UiPointerEvent(old, pos));
                target?.RollOver.Invoke(new UiPointerEvent(target, pos));
            }
        }

        if (input.ScrollDelta != 0 && hit != null)
        {
            for (UiNode? n = hit; n != null; n = n.Parent)
                if (n is UiComponent c && (c.Scroll & UiScroll.Vertical) != 0 && c.MaxScroll.Y > 0)
                {
                    c.ScrollPosition -= new Vector2(0, input.ScrollDelta * 60f);
                    break;
                }
        }

        if (input.GetPointerDown())
        {
            pressNode = hit;
            pressPos = pos;
            pressCancelled = false;
            dragging = false;
            pressTarget = ClickTargetOf(hit);
            if (pressTarget != null && pressTarget.GrayedInHierarchy) pressTarget = null;
            dragTarget = DragTargetOf(hit);
            if (dragTarget != null && dragTarget.GrayedInHierarchy) dragTarget = null;
            if (Focused != null && (hit == null || !IsUnder(hit, Focused))) SetFocus(null);
            for (UiNode? n = hit; n != null; n = n.Parent)
            {
                var e = new UiPointerEvent(n, pos);
                n.OnPress(e);
                n.PointerDown.Invoke(e);
            }
        }

        if (pressNode != null && input.GetPointer() && !input.GetPointerDown())
        {
            if (!dragging && dragTarget != null && Vector2.Distance(pos, pressPos) >= DragThreshold)
            {
                dragging = true;
                // Scrolling a list must not click the entry the drag began on.
                if (pressTarget != null && pressTarget != dragTarget) pressCancelled = true;
                var e = new UiPointerEvent(dragTarget, pos) { Delta = pos - pressPos };
                dragTarget.OnDragBegin(e);
                dragTarget.DragStart.Invoke(e);
                dragTarget.OnDragged(e);
                dragTarget.DragMove.Invoke(e);
            }
            else if (dragging && dragTarget != null && delta != Vector2.Zero)
            {
                var e = new UiPointerEvent(dragTarget, pos) { Delta = delta };
                dragTarget.OnDragged(e);
                dragTarget.DragMove.Invoke(e);
            }
        }

        if (input.GetPointerUp() && (pressNode != null || pressTarget != null))
        {
            for (UiNode? n = pressNode; n != null; n = n.Parent)
            {
                var e = new UiPointerEvent(n, pos);
                n.OnRelease(e);
                n.PointerUp.Invoke(e);
            }
            if (dragging && dragTarget != null)
            {
                var e = new UiPointerEvent(dragTarget, pos);
                dragTarget.OnDragFinish(e);
                dragTarget.DragEnd.Invoke(e);
            }
            var target = pressTarget;
            bool click = target != null && !pressCancelled && hit != null && IsUnder(hit, target) && target.IsInteractive;
            pressNode = pressTarget = dragTarget = null;
            dragging = false;
            if (click) PerformClick(target!, new UiPointerEvent(target!, pos));
        }
    }

    /// <summary>Clicks a node as the pointer would: its own reaction, its handlers, then its parents hear of it.</summary>
    public static void PerformClick(UiNode target, UiPointerEvent e)
    {
        if (!target.IsInteractive) return;
        target.Stage?.Clicked?.Invoke(target);
        target.OnClicked(e);
        target.Click.Invoke(e);
        UiNode child = target;
        for (var p = target.Parent; p != null; child = p, p = p.Parent) p.OnChildClicked(child, e);
    }

    private void HandleKeyboard(InputState input, float realDelta)
    {
        if (Focused != null && !Focused.IsInteractive) SetFocus(null);
        if (Focused != null)
        {
            Focused.FocusedTick(realDelta);
            if (Focused?.OnKeyboard(this, input) == true) return;
        }
        if (NavigationStep(input, realDelta) is { } dir)
        {
            MoveFocusToward(dir);
            return;
        }
        if (input.GetKeyDown(KeyCode.Tab))
        {
            bool back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            MoveFocus(back ? -1 : 1);
            return;
        }
        bool confirm = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.JoystickButton0);
        // Nothing focused yet on a menu: Enter (or A) presses the button the menu offers first.
        if (Focused == null && confirm && NavigableRoot()?.DefaultFocus is { IsInteractive: true, IsClickTarget: true } first)
        {
            SetFocus(first);
            PerformClick(first, new UiPointerEvent(first, first.GlobalRect.Center) { FromKeyboard = true });
            return;
        }
        if (Focused != null && Focused.IsClickTarget && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Space)
            || input.GetKeyDown(KeyCode.JoystickButton0)))
            PerformClick(Focused, new UiPointerEvent(Focused, Focused.GlobalRect.Center) { FromKeyboard = true });
    }

    // --- Arrow navigation ------------------------------------------------------------------------

    /// <summary>Seconds a held stick or d-pad waits before repeating, then between repeats.</summary>
    public const float RepeatDelay = 0.35f, RepeatEvery = 0.14f;
    private Vector2 heldDirection;
    private float heldFor;

    /// <summary>The topmost root that navigates by arrows and has something to focus, or null.</summary>
    public UiComponent? NavigableRoot()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var r = roots[i].root;
            if (!r.ArrowNavigation || !r.IsShown) continue;
            var list = new List<UiNode>();
            Collect(r, list);
            if (list.Count > 0) return r;
        }
        return null;
    }

    // A key press moves once; a stick or d-pad held past half-way moves, then repeats.
    private Vector2? NavigationStep(InputState input, float realDelta)
    {
        if (input.GetKeyDown(KeyCode.UpArrow)) return new Vector2(0, -1);
        if (input.GetKeyDown(KeyCode.DownArrow)) return new Vector2(0, 1);
        if (input.GetKeyDown(KeyCode.LeftArrow)) return new Vector2(-1, 0);
        if (input.GetKeyDown(KeyCode.RightArrow)) return new Vector2(1, 0);
        var stick = input.GamepadStick;
        Vector2 dir = Vector2.Zero;
        if (MathF.Abs(stick.X) >= 0.5f || MathF.Abs(stick.Y) >= 0.5f)
            dir = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
        if (dir == Vector2.Zero) { heldDirection = Vector2.Zero; return null; }
        if (dir != heldDirection) { heldDirection = dir; heldFor = 0; return dir; }
        float before = heldFor;
        heldFor += realDelta;
        if (heldFor < RepeatDelay) return null;
        int was = before < RepeatDelay ? -1 : (int)((before - RepeatDelay) / RepeatEvery);
        return (int)((heldFor - RepeatDelay) / RepeatEvery) != was ? dir : null;
    }

    /// <summary>
    /// Moves the focus to the nearest focusable node of the navigable root that lies in
    /// <paramref name="dir"/> (screen y down); with nothing focused there, focuses its default node.
    /// </summary>
    public void MoveFocusToward(Vector2 dir)
    {
        var root = NavigableRoot();
        if (root == null) return;
        var order = new List<UiNode>();
        Collect(root, order);
        if (Focused == null || !order.Contains(Focused))
        {
            var first = root.DefaultFocus is { } d && order.Contains(d) ? d : order[0];
            FocusAndReveal(first);
            return;
        }
        var from = Focused.GlobalRect;
        UiNode? best = null;
        float bestScore = float.MaxValue;
        foreach (var n in order)
        {
            if (n == Focused) continue;
            var r = n.GlobalRect;
            // Distance along the direction between facing edges, and the sideways offset of the centres.
            float along = dir.X != 0
                ? (dir.X > 0 ? r.X - from.Right : from.X - r.Right)
                : (dir.Y > 0 ? r.Y - from.Bottom : from.Y - r.Bottom);
            float centreAlong = Vector2.Dot(r.Center - from.Center, dir);
            if (centreAlong <= 1f || along < -Math.Min(from.Width, from.Height) * 0.5f) continue;
            float side = dir.X != 0 ? Overlap(from.Y, from.Bottom, r.Y, r.Bottom) : Overlap(from.X, from.Right, r.X, r.Right);
            float score = Math.Max(0, along) + side * 2.5f;
            if (score < bestScore) { bestScore = score; best = n; }
        }
        if (best != null) FocusAndReveal(best);
    }

    // How far apart two spans are sideways (0 when they overlap).
    private static float Overlap(float a0, float a1, float b0, float b1) => b1 < a0 ? a0 - b1 : b0 > a1 ? b0 - a1 : 0;

    private void FocusAndReveal(UiNode n)
    {
        SetFocus(n);
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.Scroll != UiScroll.None)
            {
                UiNode child = n;
                while (child.Parent != p) child = child.Parent!;
                p.ScrollToView(child);
                break;
            }
    }

    // --- Drawing ---------------------------------------------------------------------------------

    /// <summary>Everything shown, as drawing commands in screen pixels, back to front.</summary>
    private UiDrawContext? drawContext;

    public UiDrawList BuildDrawList(IFontMetrics? metrics = null)
    {
        drawList.Clear();
        // One context, refreshed each frame: drawing the UI makes no garbage.
        var ctx = drawContext ??= new UiDrawContext(drawList, metrics ?? UiFonts.Metrics, Theme);
        ctx.List = drawList; ctx.Metrics = metrics ?? UiFonts.Metrics; ctx.Theme = Theme;
        ctx.Focused = Focused; ctx.Stage = this; ctx.Grayed = 0;
        var xf = RootXform;
        foreach (var (r, _, _) in roots) r.DrawTree(ctx, xf, Vector2.Zero, 1f);
        return drawList;
    }
}
