namespace Kelnort.Rolvia;

/// <summary>
/// The one owner of the game's class-level state. <see cref="ResetAll"/> puts every static field of
/// the game back to its process-start value; tests call it before each case and the game calls it
/// wherever a new run starts clean. A static field that must outlive a reset on purpose carries
/// <see cref="SurvivesResetAttribute"/>; any other static field must be reset here.
/// </summary>
public static class ClassState
{
    /// <summary>Every static field of the game back to its process-start value.</summary>
    public static void ResetAll()
    {
        PlayerNotice.Reset();
        SingleRail.pathLength = 0f;
        WayPoints.wayPointIndex = [];
        WayPoints.wayPoints = [];
        WayPoints.wayPointStayTimes = [];
    }
}
