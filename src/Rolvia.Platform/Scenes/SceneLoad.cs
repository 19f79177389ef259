namespace Rolvia.Platform.Scenes;

/// <summary>
/// A background scene load. Progress climbs to 0.9 while the load is prepared and stays there until
/// <see cref="AllowSceneActivation"/> is set; then the scene replaces the current one at the end of a
/// frame and progress reaches 1.
/// </summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal int FramesPrepared;
}
