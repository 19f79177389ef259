using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Keeps a weather emitter (rain, snow) a little above what it follows, normally the main camera.</summary>
public sealed class ParticleFollowCamera : Component
{
    public Transform? followTarget;
    public Transform? emitterTransform;

    protected override void Awake() => emitterTransform = Transform;

    protected override void Update()
    {
        if (followTarget == null || emitterTransform == null) return;
        emitterTransform.Position = followTarget.Position + new Vector3(0, 2, 0);
    }
}
