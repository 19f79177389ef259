namespace Kelnort.Rolvia;

/// <summary>The game's shared enumerations. Their numbers are stored in prefs, save files and maps: never renumber.</summary>
public static class GE
{
    /// <summary>Also the index of the ball in the ball switcher's list.</summary>
    public enum BallType
    {
        WoodenBall = 0,
        StoneBall = 1,
        PaperBall = 2,
        IceBall = 3,
        IronBall = 4,
        RubberBall = 5,
        GlowBall = 6,
    }

    public enum ExtraBallType
    {
        LifeBall = 0,
        ScoreBall = 1,
        HealthBall = 2,
    }

    /// <summary>View direction; <c>Shouth</c> is south, spelt as the stored data has it.</summary>
    public enum Direction
    {
        North = 0,
        Shouth = 1,
        East = 2,
        West = 3,
    }

    /// <summary>A quarter turn of the view: clockwise lowers the yaw by 90 degrees, anticlockwise raises it.</summary>
    public enum RotationDirection
    {
        clockwise = 0,
        anticlockwise = 1,
    }

    /// <summary>Control schemes; 6 to 10 are the mirrored layouts of 1 to 5.</summary>
    public enum ControllerType
    {
        pc_keyboard = 0,
        mobile_virtualGamePadNormal = 1,
        mobile_virtualGamePadSplit = 2,
        mobile_gyroscope = 3,
        mobile_virtualKeyboard = 4,
        mobile_splitKeyboard = 5,
        mobile_F_virtualGamePadNormal = 6,
        mobile_F_virtualGamePadSplit = 7,
        mobile_F_gyroscope = 8,
        mobile_F_virtualKeyboard = 9,
        mobile_F_splitKeyboard = 10,
    }

    public enum Axis
    {
        horizontal = 0,
        vertical = 1,
    }

    /// <summary>The kind of each ball-sound source.</summary>
    public enum AudioType
    {
        HitWood = 0,
        HitStone = 1,
        HitIron = 2,
        RollWood = 3,
        RollStone = 4,
        RollIron = 5,
    }
}
