using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The storm's lightning: "Effects/ThunderLight" is one strike (the flash over the whole scene and a
/// jagged bolt in the sky); <see cref="BuildGenerator"/> makes the scene's "Thunder" object with its five
/// claps. Thunderstorm scenes and the machinery gallery place one.
/// </summary>
public static class LightningTemplates
{
    public const string FlashPath = "Effects/ThunderLight";
    public const string GeneratorName = "Thunder";

    public static IEnumerable<MachineryTemplate> All() => [new(FlashPath, Flash)];

    [SurvivesReset] private static readonly Lazy<Material> boltLook = new(() => MachineryLooks.Glow("Bolt", new Color(0.85f, 0.9f, 1f)));

    public static SceneObject Flash()
    {
        var o = new SceneObject("ThunderLight");
        var bolt = MachineryLooks.Cached("lightning.bolt", () => Bolt(9001));
        MachineryLooks.Part("Bolt", o.Transform, bolt, boltLook.Value, Vector3.Zero, shadows: false);
        o.AddComponent<ThunderFlash>();
        return o;
    }

    /// <summary>A jagged bolt about 80 units tall, with a few forks, as flat ribbons facing -z.</summary>
    private static Mesh Bolt(int seed)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder("Bolt");
        void Ribbon(Vector3 from, int steps, float width, float drift)
        {
            var p = from;
            for (int i = 0; i < steps; i++)
            {
                var q = p + new Vector3(((float)rng.NextDouble() - 0.5f) * drift, -6f - (float)rng.NextDouble() * 4f, 0f);
                var side = Vector3.Normalize(Vector3.Cross(q - p, Vector3.UnitZ)) * width;
                b.AddQuad(p - side, p + side, q + side, q - side, -Vector3.UnitZ);
                if (steps > 4 && rng.NextDouble() < 0.22) Ribbon(q, 3 + rng.Next(0, 3), width * 0.5f, drift * 1.4f);
                p = q;
                width *= 0.93f;
            }
        }
        Ribbon(new Vector3(0, 70f, 0), 10, 0.9f, 9f);
        return b.ToMesh();
    }

    /// <summary>The scene's lightning generator, seeded.</summary>
    public static Thunder BuildGenerator(int seed = 4104)
    {
        var o = new SceneObject(GeneratorName);
        o.AddComponent(new AudioSource { PlayOnAwake = false, Volume = 0.9f });
        return o.AddComponent(new Thunder { audioClips = MachinerySounds.ThunderClips(), thunderLight = Resources.Load(FlashPath), seed = seed });
    }
}
