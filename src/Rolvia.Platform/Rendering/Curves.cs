namespace Rolvia.Platform.Rendering;

/// <summary>A value picked uniformly between two bounds (equal bounds: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
    public float Pick(Random rng) => Min == Max ? Min : Min + (float)rng.NextDouble() * (Max - Min);
}

/// <summary>
/// A value keyed over [0, 1] (a particle's life): key times outside are clamped into it, values are
/// linear between keys and held beyond the first and last key.
/// </summary>
public abstract class KeyedCurve<T>
{
    private readonly List<(float t, T v)> keys = new();

    /// <summary>What the curve reads with no keys at all.</summary>
    protected abstract T Empty { get; }
    protected abstract T Lerp(T a, T b, float f);

    public int KeyCount => keys.Count;

    protected void AddKey(float t, T v)
    {
        keys.Add((Math.Clamp(t, 0f, 1f), v));
        keys.Sort((a, b) => a.t.CompareTo(b.t));
    }

    public T Evaluate(float t)
    {
        if (keys.Count == 0) return Empty;
        if (t <= keys[0].t) return keys[0].v;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].t)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return t1 > t0 ? Lerp(v0, v1, (t - t0) / (t1 - t0)) : v1;
            }
        }
        return keys[^1].v;
    }
}

/// <summary>Colour keyed over [0, 1]; white with no keys.</summary>
public sealed class ColorGradient : KeyedCurve<Color>
{
    public ColorGradient() { }

    public ColorGradient(params (float t, Color c)[] keys)
    {
        foreach (var (t, c) in keys) Add(t, c);
    }

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public ColorGradient Add(float t, Color c) { AddKey(t, c); return this; }

    protected override Color Empty => Color.White;
    protected override Color Lerp(Color a, Color b, float f) => Color.Lerp(a, b, f);
}

/// <summary>A number keyed over [0, 1]; 1 with no keys.</summary>
public sealed class FloatCurve : KeyedCurve<float>
{
    public FloatCurve() { }

    public FloatCurve(params (float t, float v)[] keys)
    {
        foreach (var (t, v) in keys) Add(t, v);
    }

    public static FloatCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public FloatCurve Add(float t, float v) { AddKey(t, v); return this; }

    protected override float Empty => 1f;
    protected override float Lerp(float a, float b, float f) => a + (b - a) * f;
}
