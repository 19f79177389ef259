using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A box that pushes what enters it; the push comes with the launcher subsystem. The map loader sets its force.</summary>
public sealed class JumpBox : Component
{
    /// <summary>Strength factor of the push.</summary>
    public float jumpForce;
}
