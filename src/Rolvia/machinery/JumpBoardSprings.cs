using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Stretches the coil springs under a jump board as its deck rises, so the stroke reads as a spring letting go.</summary>
public sealed class JumpBoardSprings : Component
{
    public Transform? deck;
    public Transform[] springs = [];
    /// <summary>Height of a spring at rest.</summary>
    public float restLength = 0.14f;

    protected override void LateUpdate()
    {
        if (deck == null) return;
        float stretch = MathF.Max(0.05f, (deck.LocalPosition.Y + restLength) / restLength);
        foreach (var s in springs)
        {
            var k = s.LocalScale;
            s.LocalScale = new System.Numerics.Vector3(k.X, stretch, k.Z);
        }
    }
}
