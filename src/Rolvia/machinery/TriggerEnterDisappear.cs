using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A wall that disappears when its trigger fires; the behaviour comes with the doors-and-triggers subsystem. The map loader sets its tag.</summary>
public sealed class TriggerEnterDisappear : Component
{
    public string triggerTag = "";
}
