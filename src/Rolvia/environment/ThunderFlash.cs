using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Lightning far off in a storm: every few seconds the sky and the air flash twice.</summary>
public sealed class ThunderFlash : Component
{
    public Sky? sky;
    public float minGap = 5f, maxGap = 11f;

    private float wait = 3f, flashAge = -1f;
    private readonly Random random = new(4711);

    protected override void Update()
    {
        if (sky == null) return;
        float dt = Time.DeltaTime;
        if (flashAge < 0f)
        {
            wait -= dt;
            if (wait <= 0f) { flashAge = 0f; wait = minGap + (float)random.NextDouble() * (maxGap - minGap); }
            sky.Look.Flash = 0f;
            return;
        }
        flashAge += dt;
        sky.Look.Flash = Brightness(flashAge);
        if (flashAge > 0.55f) { flashAge = -1f; sky.Look.Flash = 0f; }
    }

    /// <summary>A bright stroke, a pause, a weaker second one.</summary>
    public static float Brightness(float t) =>
        t < 0.12f ? 1f - t / 0.12f * 0.6f : t < 0.2f ? 0.1f : t < 0.3f ? 0.7f * (1f - (t - 0.2f) / 0.1f) : t < 0.55f ? 0.15f * (1f - (t - 0.3f) / 0.25f) : 0f;
}
