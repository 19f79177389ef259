using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The explosive crate: a hard knock or the touch of a ball at 200 degrees or more blows it up, throwing
/// every body within three units away and wearing down the ball. A crate goes off once: the knock and
/// the heat can both be true of one contact, and a heat zone may ask again while the blast is under way.
/// </summary>
public sealed class TNT : Component, IExplosive
{
    public const string CrateTag = "TNT";
    /// <summary>Radius of the blast.</summary>
    public const float PushRadius = 3f;
    /// <summary>A ball this hot sets the crate off by touching it.</summary>
    public const float IgnitionTemperature = 200f;

    /// <summary>Fire, smoke and debris, spawned one unit above the crate.</summary>
    public Template? explosion;
    /// <summary>Base force of the blast; multiplied at start-up by the product of the crate's scale factors.</summary>
    public float explosionForce = 3550f;
    /// <summary>Contact impulse from which the crate explodes; also sets the damage to the ball.</summary>
    public float boomThreshold = 3f;
    public UIController? UIController;

    private bool exploded;
    private readonly List<Collider> inBlast = new(8);

    public bool HasExploded => exploded;

    protected override void Start()
    {
        var s = Transform.LocalScale;
        explosionForce *= s.X * s.Y * s.Z;
        UIController ??= SceneObject.Find(UIController.ObjectName)?.GetComponent<UIController>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (exploded) return;
        bool hard = collision.Impulse.Length() >= boomThreshold;
        bool hotBall = IsBall(collision.SceneObject) && BallStatus.temperature >= IgnitionTemperature;
        if (!hard && !hotBall) return;
        TNTBoom();
        if (hotBall && BallSwitcher.currentBall == GE.BallType.PaperBall) SaveData.Count(SaveData.Stat.PaperBallFireTNT);
    }

    /// <summary>The explosion: the effect, the blast, the camera shake, the counter; the crate is gone afterwards.</summary>
    public void TNTBoom()
    {
        if (exploded) return;
        exploded = true;
        if (explosion != null)
        {
            var effect = explosion.Instantiate(Transform.Position + Vector3.UnitY, Transform.Rotation);
            effect.Transform.LocalScale = Transform.LocalScale;
        }
        PushAway();
        CameraPivot.shakeSwitch = true;
        SaveData.Count(SaveData.Stat.TNTExplode);
        SceneObject.SetActive(false);
    }

    /// <summary>Every body overlapping the blast is thrown away from the crate; a ball in it loses durability.</summary>
    public void PushAway()
    {
        var centre = Transform.Position;
        inBlast.Clear();
        Physics.OverlapSphere(centre, PushRadius, inBlast);
        foreach (var c in inBlast)
        {
            var body = c.AttachedRigidbody;
            if (body != null)
                MachineryPush.Add(body, ExplosionPush(explosionForce * MathF.Sqrt(body.Mass), centre, PushRadius, body.WorldCenterOfMass));
            if (IsBall(c.SceneObject))
            {
                float m = BallSwitcher.currentBallObject?.GetComponent<Rigidbody>()?.Mass ?? 0f;
                float loss = BallDamage(boomThreshold, m);
                BallStatus.durability -= loss;
                BallStatus.wetDurability -= loss;
                UIController?.UIChangeDurability();
            }
        }
        inBlast.Clear();
    }

    /// <summary>What a blast costs a ball of mass <paramref name="ballMass"/>: 3 × threshold − half the mass.</summary>
    public static float BallDamage(float boomThreshold, float ballMass) => 3f * boomThreshold - 0.5f * ballMass;

    /// <summary>
    /// The blast's force on a body whose centre of mass is at <paramref name="target"/>: away from the
    /// centre, full at the centre and falling linearly to nothing at <paramref name="radius"/>. The crate's
    /// blast has no upward modifier: a body level with the crate is pushed level.
    /// </summary>
    public static Vector3 ExplosionPush(float force, Vector3 centre, float radius, Vector3 target)
    {
        var d = target - centre;
        float dist = d.Length();
        if (!(radius > 0f) || dist >= radius) return Vector3.Zero;
        var dir = dist > 1e-6f ? d / dist : Vector3.UnitY;
        return dir * (force * (1f - dist / radius));
    }

    private static bool IsBall(SceneObject o) => o.CompareTag("Ball") || o.CompareTag("IronBall");
}
