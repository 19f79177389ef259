using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A wall that vanishes when a trigger with the same tag is entered. Its object carries the tag "Trigger"; the map loader sets its tag.</summary>
public sealed class TriggerEnterDisappear : Component
{
    public string triggerTag = "";
}
