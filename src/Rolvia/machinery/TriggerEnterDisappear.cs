using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A wall that disappears when its trigger fires; it does not disappear yet. The map loader sets its tag.</summary>
public sealed class TriggerEnterDisappear : Component
{
    public string triggerTag = "";
}
