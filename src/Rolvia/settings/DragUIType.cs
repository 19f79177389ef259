namespace Kelnort.Rolvia;

/// <summary>The seven on-screen buttons of the arrow-key touch scheme; the number indexes every layout list.</summary>
public enum DragUIType
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    TurnLeft = 4,
    TurnRight = 5,
    OverLook = 6,
}
