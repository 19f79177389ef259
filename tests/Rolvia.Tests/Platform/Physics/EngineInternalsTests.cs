using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Physics;

public class EngineInternalsTests
{
    /// <summary>
    /// The load-time reservations reach into Jitter's private members. A Jitter update that renames
    /// one would only cost allocations in play, silently: this says which.
    /// </summary>
    [Fact]
    public void The_physics_engines_private_members_still_resolve()
    {
        var missing = PhysicsWorld.UnresolvedInternals().ToList();
        Assert.True(missing.Count == 0, "no longer found in Jitter: " + string.Join(", ", missing));
    }
}
