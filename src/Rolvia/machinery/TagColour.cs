using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Gives a trigger pad and the walls it hides the same colour, chosen by their shared tag, so a
/// player can see which pad opens which wall.
/// </summary>
public sealed class TagColour : Component
{
    public static readonly Color[] Palette =
    [
        new(0.72f, 0.5f, 1f), new(0.3f, 0.85f, 1f), new(1f, 0.55f, 0.3f),
        new(0.45f, 1f, 0.5f), new(1f, 0.4f, 0.7f), new(1f, 0.9f, 0.35f),
    ];

    [SurvivesReset] // one material per palette colour and kind, shared by every pad and wall
    private static readonly Dictionary<(int, bool), Material> looks = new();

    public MeshRenderer[] renderers = [];
    /// <summary>A see-through wall look rather than a solid pad.</summary>
    public bool wall;

    /// <summary>The palette slot of a tag: the same for the same text in every run.</summary>
    public static int SlotOf(string tag)
    {
        uint h = 2166136261;
        foreach (char c in tag) h = (h ^ c) * 16777619;
        return (int)(h % (uint)Palette.Length);
    }

    public static Material LookFor(string tag, bool wall)
    {
        int slot = SlotOf(tag);
        lock (looks)
        {
            if (looks.TryGetValue((slot, wall), out var m)) return m;
            var c = Palette[slot];
            m = wall
                ? new Material("Wall" + slot, c.WithAlpha(0.5f)) { Emission = c * 0.45f, Blend = BlendMode.Transparent, Smoothness = 0.8f }
                : new Material("Pad" + slot, c) { Emission = c * 0.8f, Smoothness = 0.7f };
            looks[(slot, wall)] = m;
            return m;
        }
    }

    protected override void Start()
    {
        string tag = GetComponent<Trigger>()?.triggerTag ?? GetComponent<TriggerEnterDisappear>()?.triggerTag ?? "";
        var look = LookFor(tag, wall);
        foreach (var r in renderers) r.Material = look;
    }
}
