using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>White icons for the on-screen keys, drawn in code (arrows, the two turns, the lock), by name.</summary>
public static class TouchIcons
{
    // Drawn icons depend on their name alone: drawn once per process.
    [SurvivesReset] private static readonly Dictionary<string, UiTexture> made = new();

    public static UiTexture? Get(string name)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var t)) return t;
            Func<Vector2, float>? cover = name switch
            {
                "up" => p => Arrow(p),
                "down" => p => Arrow(new Vector2(p.X, -p.Y)),
                "left" => p => Arrow(new Vector2(p.Y, -p.X)),
                "right" => p => Arrow(new Vector2(p.Y, p.X)),
                "cw" => p => Turn(p, clockwise: true),
                "ccw" => p => Turn(p, clockwise: false),
                "lock" => Lock,
                "overlook" => Overlook,
                _ => null,
            };
            if (cover == null) return null;
            // Supersampled coverage keeps the edges soft at any size.
            t = UiTexture.Generate(96, 96, (u, v) =>
            {
                float a = 0;
                for (int sy = 0; sy < 3; sy++)
                    for (int sx = 0; sx < 3; sx++)
                    {
                        var p = new Vector2((u + (sx - 1) / 288f) * 2 - 1, 1 - (v + (sy - 1) / 288f) * 2);
                        a += cover(p);
                    }
                return new Color(1, 1, 1, a / 9f);
            }, "TouchIcon-" + name);
            made[name] = t;
            return t;
        }
    }

    // p in -1..1, y up. 1 inside, 0 outside.
    private static float Arrow(Vector2 p)
    {
        bool head = p.Y > 0.0f && p.Y < 0.62f && MathF.Abs(p.X) < (0.62f - p.Y) * 0.9f;
        bool stem = p.Y <= 0.05f && p.Y > -0.55f && MathF.Abs(p.X) < 0.16f;
        return head || stem ? 1f : 0f;
    }

    private static float Turn(Vector2 p, bool clockwise)
    {
        if (!clockwise) p.X = -p.X;
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X) * MathUtil.Rad2Deg; // 0 at +x, counter-clockwise
        bool arc = r > 0.42f && r < 0.6f && !(a > 50f && a < 130f);
        // The head at the arc's clockwise end (top left, pointing right).
        var q = p - new Vector2(-0.18f, 0.51f);
        bool head = q.X > -0.05f && q.X < 0.32f && MathF.Abs(q.Y) < (0.32f - q.X) * 0.75f;
        return arc || head ? 1f : 0f;
    }

    /// <summary>An eye: the view lifted to look over the course.</summary>
    private static float Overlook(Vector2 p)
    {
        float lid = 0.36f * (1 - p.X * p.X / 0.49f);
        bool outline = MathF.Abs(p.X) < 0.7f && MathF.Abs(p.Y) < lid && MathF.Abs(p.Y) > lid - 0.11f;
        bool pupil = p.Length() < 0.2f;
        return outline || pupil ? 1f : 0f;
    }

    private static float Lock(Vector2 p)
    {
        bool body = MathF.Abs(p.X) < 0.42f && p.Y > -0.55f && p.Y < 0.05f;
        var s = p - new Vector2(0, 0.05f);
        float r = s.Length();
        bool shackle = s.Y > 0 && r > 0.2f && r < 0.33f;
        bool hole = new Vector2(p.X, p.Y + 0.22f).Length() < 0.09f;
        return (body && !hole) || shackle ? 1f : 0f;
    }
}
