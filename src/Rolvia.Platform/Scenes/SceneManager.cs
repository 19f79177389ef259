namespace Rolvia.Platform.Scenes;
using Rolvia.Platform.Logging;

/// <summary>
/// Named scenes and their loading. A scene is a builder that creates its objects; loading destroys the
/// current scene's objects (survivors excepted), builds the new one inside a construction batch, and
/// wakes everything before anything starts.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private string? pendingLoad;
    private SceneLoad? background;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Fader = new Fader(this);
    }

    public Fader Fader { get; }

    public event Action<Scene>? SceneLoaded;

    public string ActiveSceneName => engine.ActiveScene.Name;

    public IEnumerable<string> Names => builders.Keys;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool Has(string name) => builders.ContainsKey(name);

    internal bool HasPendingLoad => pendingLoad != null || background != null;

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!Has(name))
        {
            Log.Line($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
            return;
        }
        pendingLoad = name;
    }

    /// <summary>Builds the scene now (boot, tools and tests).</summary>
    public Scene LoadSceneImmediate(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        var scene = engine.ReplaceActiveScene(name);
        using (engine.BeginConstruction())
        {
            build(scene);
        }
        engine.NotifySceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Starts a background load; the returned operation reports progress and can hold activation.</summary>
    public SceneLoad? LoadSceneAsync(string name)
    {
        if (!Has(name))
        {
            Log.Line($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
            return null;
        }
        background = new SceneLoad(name);
        return background;
    }

    /// <summary>Fade-and-load shorthand.</summary>
    public bool FadeAndLoad(string name, Color color, float speedFactor = 1f) => Fader.FadeAndLoad(name, color, speedFactor);

    internal void RunFrame()
    {
        Fader.Run(engine.Clock.FrameDeltaTime);
        if (background is { } op)
        {
            // Preparation is cheap here (scenes are builders), but it still spans a few frames so
            // loading screens can show their bar moving and decide when to let the scene in.
            op.FramesPrepared++;
            op.Progress = Math.Min(0.9f, op.FramesPrepared * 0.3f);
        }
    }

    internal void RunPendingLoad()
    {
        if (background is { } op && op.Progress >= 0.9f && op.AllowSceneActivation)
        {
            background = null;
            LoadSceneImmediate(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
            pendingLoad = null;
            return;
        }
        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            LoadSceneImmediate(name);
        }
    }
}
