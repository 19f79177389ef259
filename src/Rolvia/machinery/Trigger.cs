using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A trigger volume that acts on tagged objects; its behaviour comes with the doors-and-triggers subsystem. The map loader sets its tag.</summary>
public sealed class Trigger : Component
{
    public string triggerTag = "";
}
