using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The "Extras/{0}" course decorations: a floating arrow, a lamp post, a banner pole (the switch pads are <see cref="SwitchPads"/>). Their meshes are made once and shared.
/// </summary>
public static class Extras
{
    public static void Register(ResourceRegistry registry)
    {
        registry.Register("Extras/Arrow", Arrow);
        registry.Register("Extras/Lamp", Lamp);
        registry.Register("Extras/Banner", Banner);
    }

    // Meshes depend on the name alone: built once per process.
    [SurvivesReset] private static readonly Dictionary<string, Mesh> meshes = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (meshes)
        {
            if (!meshes.TryGetValue(key, out var m)) meshes[key] = m = make();
            return m;
        }
    }

    private static SceneObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 at, bool isStatic = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent(new MeshRenderer(mesh, material) { IsStatic = isStatic });
        return o;
    }

    /// <summary>A golden chevron hovering two units up, pointing along the object's forward.</summary>
    public static SceneObject Arrow()
    {
        var o = new SceneObject("Arrow");
        var mesh = Cached("arrow", () =>
        {
            var b = new MeshBuilder("Arrow");
            // Two slanted bars meeting at the tip, forward along +Z.
            foreach (int side in new[] { -1, 1 })
            {
                b.Transform = Matrix4x4.CreateRotationY(side * MathF.PI / 4f) * Matrix4x4.CreateTranslation(side * 0.35f, 2f, 0.05f);
                b.AddBox(Vector3.Zero, new Vector3(0.22f, 0.22f, 1.1f));
            }
            b.Transform = Matrix4x4.Identity;
            return b.ToMesh();
        });
        o.AddComponent(new MeshRenderer(mesh, Looks.Gold) { IsStatic = true });
        return o;
    }

    /// <summary>A lamp post with a warm lantern and its light; the post stops a ball like a bollard.</summary>
    public static SceneObject Lamp()
    {
        var o = new SceneObject("Lamp");
        var post = Cached("lamp.post", () =>
        {
            var b = new MeshBuilder("LampPost");
            b.AddCylinder(new Vector3(0, 0.12f, 0), 0.22f, 0.24f, 16);
            b.AddCylinder(new Vector3(0, 1.45f, 0), 0.07f, 2.5f, 12);
            b.AddBox(new Vector3(0, 2.72f, 0), new Vector3(0.42f, 0.04f, 0.42f));
            b.AddBox(new Vector3(0, 3.18f, 0), new Vector3(0.46f, 0.06f, 0.46f));
            return b.ToMesh();
        });
        // Not merged into the course's chunks: the post fades while it hides the ball.
        var postRenderer = o.AddComponent(new MeshRenderer(post, Looks.Steel));
        var lantern = Part("Lantern", o.Transform, Cached("lamp.glass", () => Mesh.Box(0.32f, 0.4f, 0.32f)), Looks.GlowWarm, new Vector3(0, 2.95f, 0), isStatic: false);
        o.AddComponent(new ViewBlockFade { renderers = [postRenderer, lantern.GetComponent<MeshRenderer>()!] });
        var light = new SceneObject("Light", o.Transform);
        light.Transform.LocalPosition = new Vector3(0, 2.95f, 0);
        var lamp = light.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.82f, 0.55f), Intensity = 1.4f, Range = 9f });
        // Lit only in night levels, its reach in proportion to a scaled post.
        o.AddComponent(new LightRangeScaler { targetLight = lamp });
        light.AddComponent<LightNightOpen>();
        o.AddComponent(new CapsuleCollider { Radius = 0.09f, Height = 2.8f, Center = new Vector3(0, 1.4f, 0) });
        return o;
    }

    /// <summary>A tall pole with a red and white pennant: starts and finishes.</summary>
    public static SceneObject Banner()
    {
        var o = new SceneObject("Banner");
        var pole = Cached("banner.pole", () =>
        {
            var b = new MeshBuilder("BannerPole");
            b.AddCylinder(new Vector3(0, 0.1f, 0), 0.2f, 0.2f, 16);
            b.AddCylinder(new Vector3(0, 2.1f, 0), 0.06f, 4f, 12);
            b.AddSphere(new Vector3(0, 4.15f, 0), 0.1f, 12, 8);
            return b.ToMesh();
        });
        o.AddComponent(new MeshRenderer(pole, Looks.Gold) { IsStatic = true });
        var cloth = Cached("banner.cloth", () =>
        {
            var b = new MeshBuilder("Pennant");
            // A triangle from the pole out to its tip, in red and white stripes.
            const int stripes = 6;
            const float length = 1.6f, half = 0.45f, middle = 3.55f;
            for (int i = 0; i < stripes; i++)
            {
                float z0 = i * length / stripes, z1 = (i + 1) * length / stripes;
                float h0 = half * (1 - z0 / length), h1 = half * (1 - z1 / length);
                b.VertexColor = (i & 1) == 0 ? new Color(0.86f, 0.16f, 0.18f) : Color.White;
                b.AddQuad(new(0, middle - h0, z0), new(0, middle - h1, z1), new(0, middle + h1, z1), new(0, middle + h0, z0), Vector3.UnitX);
            }
            return b.ToMesh();
        });
        Part("Pennant", o.Transform, cloth, Looks.Cloth, Vector3.Zero);
        o.AddComponent(new CapsuleCollider { Radius = 0.07f, Height = 4.1f, Center = new Vector3(0, 2.05f, 0) });
        return o;
    }
}
