using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// One lightning strike: the whole scene brightens in two or three flickers (the sky's ambient light and
/// exposure and the sun are lifted, then given back exactly), and a bolt stands in the sky for a moment,
/// placed ahead of the camera so it is seen. The object removes itself when done.
/// </summary>
public sealed class ThunderFlash : Component
{
    public const float Seconds = 0.9f;

    private SkyLook? look;
    private Light? sun;
    private float baseAmbient, baseExposure, baseSun;
    private float age;
    private SceneObject? bolt;
    private (float at, float strength)[] flickers = [];

    protected override void Start()
    {
        var world = RenderWorld.Of(SceneObject.Engine);
        look = world.CurrentLook;
        sun = world.Sun;
        baseAmbient = look.AmbientIntensity;
        baseExposure = look.Grading.Exposure;
        baseSun = sun?.Intensity ?? 0f;
        var rng = new Random(Time.FrameCount * 7919 + 13);
        flickers = [(0f, 1f), (0.12f + 0.06f * (float)rng.NextDouble(), 0.6f), (0.3f + 0.12f * (float)rng.NextDouble(), 0.85f)];

        bolt = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        var cam = Camera.Main;
        if (bolt != null && cam != null)
        {
            var f = cam.Transform.Forward;
            f.Y = 0f;
            f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
            float yaw = ((float)rng.NextDouble() - 0.5f) * 1.1f;
            var dir = Vector3.Transform(f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            // Its top stands a little above the view's horizon, the rest down in the sky below the course.
            bolt.Transform.Position = cam.Transform.Position + dir * 140f + new Vector3(0f, -52f, 0f);
            bolt.Transform.Rotation = MathUtil.LookRotation(-dir);
        }
    }

    /// <summary>Brightness of the strike at <paramref name="t"/> seconds: sharp flickers that fade.</summary>
    public float Brightness(float t)
    {
        float b = 0f;
        foreach (var (at, strength) in flickers)
            if (t >= at) b = MathF.Max(b, strength * MathF.Exp(-(t - at) / 0.11f));
        return b;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (look == null) return;
        float b = age < Seconds ? Brightness(age) : 0f;
        look.AmbientIntensity = baseAmbient * (1f + 1.2f * b);
        var g = look.Grading;
        g.Exposure = baseExposure * (1f + 0.3f * b);
        look.Grading = g;
        if (sun != null) sun.Intensity = baseSun + 0.8f * b;
        // The sky and the air flash too (the grading volume, when there is one, keeps its exposure).
        look.Flash = b;
        bolt?.SetActive(b > 0.2f);
        if (age >= Seconds) SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        if (look == null) return;
        look.AmbientIntensity = baseAmbient;
        var g = look.Grading;
        g.Exposure = baseExposure;
        look.Grading = g;
        if (sun != null) sun.Intensity = baseSun;
        look.Flash = 0f;
        look = null;
    }
}
