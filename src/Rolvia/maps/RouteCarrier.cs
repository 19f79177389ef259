namespace Kelnort.Rolvia;

/// <summary>What the ball rests on at a route point; the route file writes the number as the point's fifth element.</summary>
public enum RouteCarrier
{
    Road = 0,
    /// <summary>Open air: a jump or a drop.</summary>
    Air = 1,
    /// <summary>A moving road the ball rides across.</summary>
    MovingRoad = 2,
    /// <summary>A machine laid as floor (a conveyor belt, a falling board): no static piece under it.</summary>
    Machine = 3,
}
