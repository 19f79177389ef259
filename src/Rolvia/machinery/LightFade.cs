using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A flash: the light on this object starts at <see cref="peak"/> and dies away with the given half-life.</summary>
public sealed class LightFade : Component
{
    public float peak = 8f;
    public float halfLife = 0.08f;
    private Light? light;
    private float age;

    protected override void Awake()
    {
        light = GetComponent<Light>();
        if (light != null) light.Intensity = peak;
    }

    protected override void Update()
    {
        if (light == null || !light.Enabled) return;
        age += Time.DeltaTime;
        float k = MathF.Pow(0.5f, age / halfLife);
        light.Intensity = peak * k;
        if (k < 0.01f) light.Enabled = false;
    }
}
