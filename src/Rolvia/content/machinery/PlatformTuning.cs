namespace Kelnort.Rolvia;

/// <summary>
/// The numbers of the moving machinery and the doors, in one place; docs/machinery-moving.md says
/// what each does to play. Lengths in units (the ball is 1 across), times in seconds unless named
/// "Steps" (physics steps of 0.01 s), forces in the physics' units.
/// </summary>
public static class PlatformTuning
{
    // Pendulum: an iron bob on a rod, pumped near the bottom of its swing.
    public const float PendulumHeight = 5f, PendulumRod = 4.2f, PendulumBobRadius = 0.7f, PendulumBobMass = 4f;
    // Linear drag, not angular: the hinge turns the bob's speed into its swing, so only drag on the speed holds the swing steady (about 35 degrees).
    public const float PendulumZone = 30f, PendulumPush = 14f, PendulumDrag = 0.3f;

    // Sand bag: a heavy sack on a rope, pushed toward its bottom speed while it swings out.
    public const float SandBagHeight = 5f, SandBagRope = 4f, SandBagMass = 3f, SandBagBottomSpeed = 4f, SandBagMaxForce = 6f;

    // Swing: a plank on two ropes, its energy held to reach maxSpeed's height.
    public const float SwingHeight = 4.6f, SwingRope = 4f, SwingMass = 3f, SwingMaxSpeed = 4.5f, SwingMaxHeight = 2f, SwingMaxForce = 5f;

    // Rotors: degrees per physics step for the sweeper and the turntable; torque for the turnstile.
    public const float SweeperDegreesPerStep = 1.4f, SweeperRadius = 3.6f;
    public const float TurntableDegreesPerStep = 0.4f, TurntableRadius = 3.5f;
    // The turnstile's arms meet a ball at its middle and stop 0.1 short of a road's curbs, so no
    // ball slips past their tips. Its torque alone turns it at about TurnstileTorque / (inertia ×
    // TurnstileDrag), a slow 0.8 rad/s; a ball pushing with the arms goes through.
    public const float TurnstileTorque = 40f, TurnstileRadius = 1.9f, TurnstileMass = 3f, TurnstileDrag = 11f;
    public const float TurnstileArmBottom = 0.2f, TurnstileArmHeight = 0.9f, TurnstileMaxSpin = 6f;

    // Conveyor: acceleration along the belt.
    public const float ConveyorPull = 6f, ConveyorWidth = 2.4f;

    // Falling board: touched, it drops after FallDownBoard.Delay.
    public const float FallingBoardWidth = 2.5f, FallingBoardLength = 3f;

    // Impact sounds: volume = impulse × loudness × 0.01, so a ball's knock of about 5 N·s sounds at
    // 0.4 for the iron pieces; contacts under 0.2 / loudness N·s wait out the 50-step cooldown.
    public const float ClankLoudness = 8f, KnockLoudness = 6f, CreakLoudness = 12f;

    // Laser door: shut for LaserClosedSteps, then open for LaserOpenSteps (the timer), for ever.
    public const int LaserClosedSteps = 250, LaserOpenSteps = 200;
    public const int LaserLamps = 5;
}
