namespace Rolvia.Platform.Physics;

/// <summary>How the values of two touching materials make the value of the contact.</summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}

/// <summary>
/// Surface values of a collider. When two colliders touch, the combine mode with the higher rank
/// (average &lt; minimum &lt; multiply &lt; maximum) decides how their values mix, so an ice floor set to
/// minimum stays slippery against any ball.
/// </summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial() { }

    public PhysicMaterial(string name) => Name = name;

    public string Name { get; set; } = "Material";

    /// <summary>Friction coefficient while sliding (the solver uses one coefficient for sliding and sticking).</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float Bounciness { get; set; }

    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>The values used for colliders without a material.</summary>
    public static PhysicMaterial Default { get; } = new("Default");

    public static float Combine(float a, PhysicMaterialCombine modeA, float b, PhysicMaterialCombine modeB)
    {
        var mode = (PhysicMaterialCombine)Math.Max((int)modeA, (int)modeB);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => 0.5f * (a + b),
        };
    }

    public override string ToString() => $"PhysicMaterial({Name})";
}
