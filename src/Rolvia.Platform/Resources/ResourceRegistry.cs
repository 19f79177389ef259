namespace Rolvia.Platform.Resources;

/// <summary>
/// Object templates by resource path ("Machinery/{0}" with the name filled in). Paths are registered
/// one by one or served by a family provider that builds templates from the name; an unknown path
/// returns null and the caller decides (maps log and skip).
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly List<(string prefix, Func<string, Template?> provider)> providers = new();

    public Template Register(string path, Func<SceneObject> build)
    {
        var t = new Template(path, build);
        templates[path] = t;
        return t;
    }

    /// <summary>Serves every path under <paramref name="prefix"/> (e.g. "Static/Stone/") that the provider knows.</summary>
    public void RegisterProvider(string prefix, Func<string, Template?> provider) => providers.Add((prefix, provider));

    public Template? Load(string path)
    {
        if (templates.TryGetValue(path, out var t)) return t;
        foreach (var (prefix, provider) in providers)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var made = provider(path[prefix.Length..]);
            if (made != null)
            {
                templates[path] = made;
                return made;
            }
        }
        return null;
    }

    public bool Exists(string path) => Load(path) != null;

    public IEnumerable<string> RegisteredPaths => templates.Keys;
}
