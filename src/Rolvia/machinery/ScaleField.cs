using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A volume that sizes every body inside it by its distance from the start marker: the start rate
/// three units in, the far rate three units before the end marker, linear in between and past those
/// points. The scale is capped to what the field gives between its two markers, and never below
/// <see cref="SmallestScale"/>: a short field would otherwise shrink a body near its start to nothing
/// or turn it inside out.
/// </summary>
public sealed class ScaleField : Component
{
    /// <summary>Distance from each marker at which the two rates hold.</summary>
    public const float Margin = 3f;
    public const float SmallestScale = 0.1f;

    public Transform? vectorPoint1, vectorPoint2;
    /// <summary>Scale near the end marker.</summary>
    public float maxScaleRate = 2f;
    /// <summary>Scale near the start marker.</summary>
    public float minScaleRate = 1f;
    public Vector3 vectorLine;
    public float length;

    protected override void Start()
    {
        if (vectorPoint1 == null || vectorPoint2 == null) return;
        vectorLine = vectorPoint2.Position - vectorPoint1.Position;
        length = vectorLine.Length();
    }

    /// <summary>The scale at distance <paramref name="d"/> from the start marker of a field of <paramref name="length"/>.</summary>
    public static float ScaleAt(float d, float length, float minScaleRate, float maxScaleRate)
    {
        // A field too short for its two margins has no slope to follow: it gives its start rate.
        if (!(length > 2f * Margin)) return MathF.Max(SmallestScale, minScaleRate);
        float slope = (maxScaleRate - minScaleRate) / (length - 2f * Margin);
        float atStart = minScaleRate - slope * Margin, atEnd = maxScaleRate + slope * Margin;
        float s = minScaleRate + slope * (d - Margin);
        s = Math.Clamp(s, MathF.Min(atStart, atEnd), MathF.Max(atStart, atEnd));
        return MathF.Max(SmallestScale, s);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || vectorPoint1 == null) return;
        float d = Vector3.Distance(vectorPoint1.Position, body.Transform.Position);
        float s = ScaleAt(d, length, minScaleRate, maxScaleRate);
        if (float.IsFinite(s)) body.Transform.LocalScale = new Vector3(s);
    }
}
