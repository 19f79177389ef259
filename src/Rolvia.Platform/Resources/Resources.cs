namespace Rolvia.Platform.Resources;

/// <summary>Template lookup for component code.</summary>
public static class Resources
{
    public static Template? Load(string path) => Engine.Current.Resources.Load(path);
}
