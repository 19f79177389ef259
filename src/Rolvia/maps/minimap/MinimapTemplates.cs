using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The simplified substitutes the minimap creator places: every road piece in its own shape with one
/// flat, unlit colour per family and no collider; extras and machinery as small coloured blocks.
/// </summary>
public static class MinimapTemplates
{
    public const string Prefix = "MinimapCreator/";

    // Caches of materials made in code: the same look whenever they are made.
    [SurvivesReset] private static readonly Dictionary<PieceFamily, Material> pieceLooks = new();
    [SurvivesReset] private static Material? extraLook;
    [SurvivesReset] private static Material? machineLook;

    public static readonly (PieceFamily Family, string Path, Color Colour)[] Families =
    [
        (PieceFamily.Stone, Prefix + "Stone/", Color.FromHex("#D9DEE6")),
        (PieceFamily.Wood, Prefix + "Wood/", Color.FromHex("#C98E4E")),
        (PieceFamily.Ice, Prefix + "Ice/", Color.FromHex("#A9E4FF")),
        (PieceFamily.IronRail, Prefix + "IronRail/", Color.FromHex("#5E6877")),
    ];

    public static void Register(ResourceRegistry registry)
    {
        foreach (var (family, path, colour) in Families)
        {
            var f = family;
            var c = colour;
            registry.RegisterProvider(path, name => PieceLayout.Find(f, name) is { } layout ? new Template(path + name, () => Piece(layout, c)) : null);
        }
        // Extras and machinery: a block for every name the game has a template of, and none for names with path characters.
        registry.RegisterProvider(Prefix, name =>
        {
            if (!MapSpawner.IsPlainName(name)) return null;
            bool machine = Resources.Load("Machinery/" + name) != null;
            if (!machine && Resources.Load("Extras/" + name) == null) return null;
            return new Template(Prefix + name, () => Block(name, machine));
        });
    }

    private static SceneObject Piece(PieceLayout layout, Color colour)
    {
        if (!pieceLooks.TryGetValue(layout.Family, out var m)) pieceLooks[layout.Family] = m = new Material("Minimap" + layout.Family, colour) { Unlit = true };
        var o = new SceneObject(layout.Name);
        o.AddComponent(new MeshRenderer(PieceGeometry.For(layout).Mesh, m) { CastShadows = false });
        return o;
    }

    private static SceneObject Block(string name, bool machine)
    {
        var m = machine ? machineLook ??= new Material("MinimapMachine", Color.FromHex("#FF6B5B")) { Unlit = true }
            : extraLook ??= new Material("MinimapExtra", Color.FromHex("#FFD23F")) { Unlit = true };
        var o = new SceneObject(name);
        o.AddComponent(new MeshRenderer(Mesh.Box(new Vector3(1.6f, 0.6f, 1.6f)), m) { CastShadows = false });
        return o;
    }
}
