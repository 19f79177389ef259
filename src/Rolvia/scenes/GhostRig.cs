using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>What a game scene carries for ghosts: the run's recorder and the ghost ball that races the player.</summary>
public static class GhostRig
{
    /// <summary>
    /// Adds the recorder (unless one survived the reload of this run) and the ghost ball. Call after the
    /// level controller is built, so the ghost moves after the timer's step within each physics step.
    /// </summary>
    public static TransformReader AttachToLevel()
    {
        if (Recorder.ForRun() == null)
            new SceneObject("Recorder") { Tag = Recorder.TagName }.AddComponent<Recorder>();
        var (root, balls) = GhostLooks.Build(GhostLooks.GhostObjectName, MapLoader.initialBallType);
        var up = new SceneObject("GhostUp", root.Transform.Parent);
        var down = new SceneObject("GhostDown", root.Transform.Parent);
        return root.AddComponent(new TransformReader { Balls = balls, up = up.Transform, down = down.Transform });
    }
}
