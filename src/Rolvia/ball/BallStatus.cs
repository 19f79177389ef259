using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The ball's condition. The class-level values carry over a ball switch and a scene reload; the
/// per-ball fields are what makes one material sturdier, flammable or harmed by water. Only the data
/// lives here so far: wear, healing, fire, rain and water come with the level work.
/// </summary>
public partial class BallStatus : Component
{
    /// <summary>100 is whole; at or below 0 the ball breaks.</summary>
    public static float durability = 100f;
    /// <summary>The level durability heals back to.</summary>
    public static float wetDurability = 100f;
    /// <summary>Healing toward <see cref="wetDurability"/> per second.</summary>
    public static float wetCureRatio = 1f;
    /// <summary>Degrees; 200 or more sets a flammable ball on fire.</summary>
    public static float temperature = 25f;
    /// <summary>The temperature at the previous fire check.</summary>
    public static float latestTemperature = 25f;

    /// <summary>Divides the impact damage.</summary>
    public float sturdiness = 1f;
    /// <summary>The ball burns at 200 degrees.</summary>
    public bool flammability;
    /// <summary>Water harms the ball.</summary>
    public bool canBeWet;
}
