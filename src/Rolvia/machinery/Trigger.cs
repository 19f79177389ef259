using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// A trigger volume that, when the ball enters it, hides every disappearing wall carrying its tag
/// and then itself. The map loader sets the tag; a trigger with an empty tag never acts.
/// </summary>
public sealed class Trigger : Component
{
    public const string WallTag = "Trigger";

    public string triggerTag = "";
    /// <summary>The scene's objects tagged "Trigger", gathered at start-up.</summary>
    public SceneObject[] triggerAll = [];

    protected override void Start()
    {
        if (string.IsNullOrEmpty(triggerTag)) return;
        triggerAll = SceneObject.FindGameObjectsWithTag(WallTag);
        bool any = false;
        foreach (var o in triggerAll)
            if (o.GetComponent<TriggerEnterDisappear>() is { } w && w.triggerTag == triggerTag) { any = true; break; }
        if (!any) Log.Line($"Trigger '{Name}' with tag '{triggerTag}' finds no wall carrying that tag; it hides nothing");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (string.IsNullOrEmpty(triggerTag) || !(other.CompareTag("Ball") || other.CompareTag("IronBall"))) return;
        for (int i = 0; i < triggerAll.Length; i++)
        {
            var o = triggerAll[i];
            if (!o.IsDestroyed && o.GetComponent<TriggerEnterDisappear>() is { } wall && wall.triggerTag == triggerTag)
                o.SetActive(false);
            if (i == 0) SceneObject.SetActive(false);
        }
    }
}
