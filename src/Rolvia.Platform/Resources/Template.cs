using System.Numerics;

namespace Rolvia.Platform.Resources;

/// <summary>
/// An object template: a builder that makes a fresh object tree. Instantiation runs the builder inside
/// a construction batch and places the root before anything wakes, so wake-up code sees its final
/// placement and every field the builder set.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate() => Build(null, null, null);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Build(position, rotation, parent);

    public SceneObject Instantiate(Transform parent) => Build(null, null, parent);

    private SceneObject Build(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var engine = Engine.Current;
        using (engine.BeginConstruction())
        {
            var root = build();
            if (parent != null) root.Transform.SetParent(parent, false);
            if (rotation is { } r) root.Transform.Rotation = r;
            if (position is { } p) root.Transform.Position = p;
            return root;
        }
    }

    public override string ToString() => $"Template({Name})";
}
