using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A tall decoration (a lamp post) that fades to a ghost while it stands between the camera and the
/// ball, so the player never loses sight of the ball behind it. The test is a distance between the
/// line of sight and the object's upright axis: no physics query.
/// </summary>
public sealed class ViewBlockFade : Component
{
    public List<MeshRenderer> renderers = new();
    /// <summary>How close the line of sight may pass the axis before the object fades.</summary>
    public float radius = 0.6f;
    public float height = 3.2f;
    public float fadedAlpha = 0.25f;
    /// <summary>Alpha change per second (a full fade takes about a fifth of a second).</summary>
    public float speed = 4f;

    private Material?[]? solid;
    private Material?[]? ghost;
    private float alpha = 1f;

    public float Alpha => alpha;

    protected override void Start()
    {
        solid = new Material?[renderers.Count];
        ghost = new Material?[renderers.Count];
        for (int i = 0; i < renderers.Count; i++)
        {
            var m = renderers[i].Material;
            solid[i] = m;
            if (m == null) continue;
            var g = m.Clone(m.Name + "Faded");
            g.Blend = BlendMode.Transparent;
            ghost[i] = g;
        }
    }

    protected override void Update()
    {
        var cam = Camera.Main;
        var ball = BallSwitcher.currentBallObject;
        bool blocking = cam != null && SceneObject.IsAlive(ball) && Blocks(cam.Transform.Position, ball!.Transform.Position);
        float target = blocking ? fadedAlpha : 1f;
        float step = speed * Time.DeltaTime;
        float next = MathF.Abs(target - alpha) <= step ? target : alpha + MathF.Sign(target - alpha) * step;
        if (next == alpha) return;
        alpha = next;
        Apply();
    }

    /// <summary>Whether the segment from the eye to the ball passes within <see cref="radius"/> of the upright axis.</summary>
    public bool Blocks(Vector3 eye, Vector3 ball)
    {
        var a0 = Transform.Position;
        var a1 = a0 + Transform.Up * height;
        return SegmentDistance(eye, ball, a0, a1) < radius;
    }

    private void Apply()
    {
        if (solid == null || ghost == null) return;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (solid[i] is not { } s || ghost[i] is not { } g) continue;
            if (alpha >= 0.999f) renderers[i].Material = s;
            else
            {
                g.Color = s.Color.WithAlpha(s.Color.a * alpha);
                if (renderers[i].Material != g) renderers[i].Material = g;
            }
        }
    }

    /// <summary>Shortest distance between segments pq and rs.</summary>
    public static float SegmentDistance(Vector3 p, Vector3 q, Vector3 r, Vector3 s)
    {
        var d1 = q - p; var d2 = s - r; var w = p - r;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, w);
        float t1, t2;
        if (a <= 1e-8f && e <= 1e-8f) return w.Length();
        if (a <= 1e-8f) { t1 = 0; t2 = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, w);
            if (e <= 1e-8f) { t2 = 0; t1 = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), den = a * e - b * b;
                t1 = den > 1e-8f ? Math.Clamp((b * f - c * e) / den, 0, 1) : 0;
                t2 = (b * t1 + f) / e;
                if (t2 < 0) { t2 = 0; t1 = Math.Clamp(-c / a, 0, 1); }
                else if (t2 > 1) { t2 = 1; t1 = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector3.Distance(p + d1 * t1, r + d2 * t2);
    }
}
