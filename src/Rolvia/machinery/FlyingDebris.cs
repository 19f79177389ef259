using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Splinters of a blown crate: each child flies out on its own arc, tumbling, and shrinks away. They are
/// only looks, with no bodies, so they never knock the ball.
/// </summary>
public sealed class FlyingDebris : Component
{
    public float speed = 7f;
    public float lifetime = 1.6f;
    public int seed = 1;
    public float gravity = 14f;

    private Vector3[] velocity = [];
    private Vector3[] spin = [];
    private Vector3[] size = [];
    private float age;

    protected override void Start()
    {
        // Seeded by where the blast is, so two crates do not break alike yet each breaks the same way every time.
        var p = Transform.Position;
        var rng = new Random(seed + (int)(p.X * 73f) + (int)(p.Z * 131f));
        int n = Transform.ChildCount;
        velocity = new Vector3[n];
        spin = new Vector3[n];
        size = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float yaw = (float)(rng.NextDouble() * MathF.Tau), up = 0.3f + (float)rng.NextDouble() * 0.9f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(yaw), up, MathF.Sin(yaw)));
            velocity[i] = dir * speed * (0.6f + 0.7f * (float)rng.NextDouble()) * Transform.LossyScale.X;
            spin[i] = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 1400f;
            size[i] = Transform.GetChild(i).LocalScale;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        float shrink = Math.Clamp(1f - (age - 0.6f * lifetime) / (0.4f * lifetime), 0f, 1f);
        for (int i = 0; i < velocity.Length && i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            velocity[i].Y -= gravity * dt;
            c.Position += velocity[i] * dt;
            c.Rotate(spin[i] * dt);
            c.LocalScale = size[i] * shrink;
        }
    }
}
