using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A trigger volume that acts on tagged objects; it does nothing yet. The map loader sets its tag.</summary>
public sealed class Trigger : Component
{
    public string triggerTag = "";
}
