namespace Kelnort.Rolvia;

/// <summary>
/// How each ball material handles: its body, its push and its condition. docs/balls.md explains the
/// numbers; change them there and here together.
/// </summary>
public sealed record BallTuning(
    GE.BallType Type,
    float Mass,
    float MovePower,
    float MoveAngularRatio,
    float MaxAngularVelocity,
    float Friction,
    float Bounciness,
    float Drag,
    float AngularDrag,
    float Sturdiness,
    bool Flammable,
    bool CanBeWet,
    bool Floats,
    int JumpForce,
    int MaxForce)
{
    public const float Radius = 0.5f;

    /// <summary>The seven balls, indexed by <see cref="GE.BallType"/>.</summary>
    public static readonly BallTuning[] All =
    {
        //  type                    mass   power ratio  maxω  fric   bounce drag  angDrag sturdy burns  wet    floats jump max
        new(GE.BallType.WoodenBall, 1.0f,  4.1f, 0.70f, 20f, 0.60f, 0.15f, 0.10f, 0.80f, 1.2f, true,  false, true,  60, 420),
        new(GE.BallType.StoneBall,  2.6f,  5.9f, 0.85f, 17f, 0.70f, 0.05f, 0.05f, 0.55f, 3.0f, false, false, false, 50, 900),
        new(GE.BallType.PaperBall,  0.35f, 2.5f, 0.55f, 26f, 0.65f, 0.30f, 0.85f, 1.40f, 0.5f, true,  true,  true,  70, 170),
        new(GE.BallType.IceBall,    1.1f,  4.4f, 0.25f, 22f, 0.04f, 0.05f, 0.25f, 0.20f, 1.0f, false, false, true,  60, 460),
        new(GE.BallType.IronBall,   4.5f,  8.2f, 0.85f, 18f, 0.60f, 0.02f, 0.03f, 0.45f, 5.0f, false, false, false, 45, 1400),
        new(GE.BallType.RubberBall, 0.8f,  3.6f, 0.70f, 24f, 0.90f, 0.78f, 0.12f, 0.75f, 2.5f, false, false, true,  80, 380),
        new(GE.BallType.GlowBall,   1.0f,  4.3f, 0.70f, 22f, 0.55f, 0.20f, 0.10f, 0.70f, 1.5f, false, false, false, 60, 420),
    };

    public static BallTuning Of(GE.BallType t) => All[(int)t];
}
