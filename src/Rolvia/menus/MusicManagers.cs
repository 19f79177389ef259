using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>Finds the music manager that survives scene loads, or makes it from its template.</summary>
public static class MusicManagers
{
    public const string Template = "Manager/BGMManager";

    public static BGMManager? FindOrMake()
    {
        if (SceneObject.FindWithTag("BGM") != null) return BGMManager.BGMManagerStatic;
        var template = Resources.Load(Template);
        if (template == null)
        {
            Log.Line($"No object template '{Template}'; no music");
            return null;
        }
        return template.Instantiate().GetComponent<BGMManager>();
    }
}
