/*
 * Start stores the local position as the rest point; Update sets an offset from it each frame, so
 * nothing accumulates and outside moves are overwritten.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Floats its object up and down.</summary>
public sealed class Bob : Component
{
    private Vector3 home;
    public float Amplitude { get; set; } = 0.15f;
    public float Speed { get; set; } = 2f;
    public float Phase { get; set; }
    protected override void Start() => home = Transform.LocalPosition;
    protected override void Update() => Transform.LocalPosition = home + new Vector3(0, MathF.Sin(Time.GameTime * Speed + Phase) * Amplitude, 0);
}
