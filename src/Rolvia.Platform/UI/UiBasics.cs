using System.Numerics;

namespace Rolvia.Platform.UI;

/// <summary>An axis-aligned rectangle in pixels, origin top-left, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public UiRect Intersect(UiRect o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return new UiRect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    public UiRect Inflate(float d) => new(X - d, Y - d, Width + 2 * d, Height + 2 * d);
    public UiRect Offset(Vector2 d) => new(X + d.X, Y + d.Y, Width, Height);
}

/// <summary>
/// Where a node sits on screen: local point p maps to <see cref="Origin"/> + p * <see cref="Scale"/>.
/// The toolkit does not rotate nodes, so an offset and a scale describe every placement.
/// </summary>
public readonly record struct UiXform(Vector2 Origin, Vector2 Scale)
{
    public static UiXform Identity => new(Vector2.Zero, Vector2.One);
    public Vector2 Apply(Vector2 local) => Origin + local * Scale;
    public Vector2 Inverse(Vector2 global) => new((global.X - Origin.X) / Scale.X, (global.Y - Origin.Y) / Scale.Y);
    public UiRect Apply(UiRect r) => new(Origin.X + r.X * Scale.X, Origin.Y + r.Y * Scale.Y, r.Width * Scale.X, r.Height * Scale.Y);
}

public enum UiAlign { Left, Center, Right }
public enum UiVerticalAlign { Top, Middle, Bottom }

/// <summary>
/// Edges a node keeps its distance to when its parent is resized. Left|Right stretches the width,
/// CenterX keeps the offset from the parent's centre; likewise vertically. None behaves as Left|Top.
/// </summary>
[Flags]
public enum UiAnchor
{
    None = 0,
    Left = 1, Right = 2, CenterX = 4,
    Top = 8, Bottom = 16, CenterY = 32,
    TopLeft = Left | Top, TopRight = Right | Top, BottomLeft = Left | Bottom, BottomRight = Right | Bottom,
    Center = CenterX | CenterY, TopCenter = CenterX | Top, BottomCenter = CenterX | Bottom,
    MiddleLeft = Left | CenterY, MiddleRight = Right | CenterY,
    StretchX = Left | Right, StretchY = Top | Bottom, Stretch = StretchX | StretchY,
}

/// <summary>
/// A list of handlers that owners can add to, remove from, clear or replace, as menu code does
/// ("the entry's click handlers are replaced by one that opens the page").
/// </summary>
public sealed class UiEvent<T>
{
    private readonly List<Delegate> handlers = new();

    public int Count => handlers.Count;
    public void Add(Action handler) => handlers.Add(handler);
    public void Add(Action<T> handler) => handlers.Add(handler);
    public void Remove(Delegate handler) => handlers.Remove(handler);
    public void Clear() => handlers.Clear();
    /// <summary>Replaces every handler by this one.</summary>
    public void Set(Action handler) { handlers.Clear(); handlers.Add(handler); }
    public void Set(Action<T> handler) { handlers.Clear(); handlers.Add(handler); }

    public void Invoke(T arg)
    {
        if (handlers.Count == 0) return;
        // A handler may change the list (close a window, rebind the button), so call a snapshot.
        var snapshot = handlers.ToArray();
        foreach (var h in snapshot)
        {
            try
            {
                if (h is Action<T> a1) a1(arg);
                else ((Action)h)();
            }
            catch (Exception e) when (Engine.HasCurrent && !Engine.Current.RethrowComponentErrors)
            {
                Engine.Current.ReportError("UI handler", e);
            }
        }
    }
}

/// <summary>What a pointer or key did to a node; passed to click and drag handlers.</summary>
public sealed class UiPointerEvent
{
    public UiPointerEvent(UiNode target, Vector2 position, int button = 0)
    {
        Target = target; Position = position; Button = button;
    }

    /// <summary>The node the event is delivered to.</summary>
    public UiNode Target { get; internal set; }
    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public int Button { get; }
    /// <summary>Set by keyboard activation (Enter on a focused button) instead of a pointer.</summary>
    public bool FromKeyboard { get; internal set; }
}
