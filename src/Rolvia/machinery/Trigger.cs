using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// A trigger volume that, when the ball enters it, hides every disappearing wall carrying its tag
/// and then itself. The map loader sets the tag; a trigger with an empty tag never acts, and one whose
/// tag no wall carries says so once and does nothing.
/// </summary>
public sealed class Trigger : Component
{
    public const string WallTag = "Trigger";

    public string triggerTag = "";
    /// <summary>The scene's objects tagged "Trigger", gathered at start-up.</summary>
    public SceneObject[] triggerAll = [];
    /// <summary>Some gathered wall carries this trigger's tag; a trigger with none to hide does nothing at all.</summary>
    private bool hasWalls;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(triggerTag)) return;
        triggerAll = SceneObject.FindGameObjectsWithTag(WallTag);
        hasWalls = false;
        foreach (var o in triggerAll)
            if (o.GetComponent<TriggerEnterDisappear>() is { } w && w.triggerTag == triggerTag) { hasWalls = true; break; }
        if (!hasWalls) Log.Line($"Trigger '{Name}' with tag '{triggerTag}' finds no wall carrying that tag; it hides nothing");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (string.IsNullOrEmpty(triggerTag) || !hasWalls || !(other.CompareTag("Ball") || other.CompareTag("IronBall"))) return;
        for (int i = 0; i < triggerAll.Length; i++)
        {
            var o = triggerAll[i];
            if (!o.IsDestroyed && o.GetComponent<TriggerEnterDisappear>() is { } wall && wall.triggerTag == triggerTag)
                o.SetActive(false);
            if (i == 0) SceneObject.SetActive(false);
        }
    }
}
