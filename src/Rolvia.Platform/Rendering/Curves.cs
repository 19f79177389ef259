namespace Rolvia.Platform;

/// <summary>A value picked uniformly between two bounds (equal bounds: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
    public float Pick(Random rng) => Min == Max ? Min : Min + (float)rng.NextDouble() * (Max - Min);
}

/// <summary>Colour keyed over [0, 1] (a particle's life), linear between keys, clamped at the ends.</summary>
public sealed class ColorGradient
{
    private readonly List<(float t, Color c)> keys = new();

    public ColorGradient() { }

    public ColorGradient(params (float t, Color c)[] keys)
    {
        foreach (var (t, c) in keys) Add(t, c);
    }

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public ColorGradient Add(float t, Color c)
    {
        keys.Add((Math.Clamp(t, 0f, 1f), c));
        keys.Sort((a, b) => a.t.CompareTo(b.t));
        return this;
    }

    public int KeyCount => keys.Count;

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].t) return keys[0].c;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].t)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return keys[^1].c;
    }
}

/// <summary>A number keyed over [0, 1], linear between keys, clamped at the ends.</summary>
public sealed class FloatCurve
{
    private readonly List<(float t, float v)> keys = new();

    public FloatCurve() { }

    public FloatCurve(params (float t, float v)[] keys)
    {
        foreach (var (t, v) in keys) Add(t, v);
    }

    public static FloatCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public FloatCurve Add(float t, float v)
    {
        keys.Add((t, v));
        keys.Sort((a, b) => a.t.CompareTo(b.t));
        return this;
    }

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 1f;
        if (t <= keys[0].t) return keys[0].v;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].t)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
            }
        }
        return keys[^1].v;
    }
}
