using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A box that pushes what enters it; it does not push yet. The map loader sets its force.</summary>
public sealed class JumpBox : Component
{
    /// <summary>Strength factor of the push.</summary>
    public float jumpForce;
}
