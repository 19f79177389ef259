using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>The destination of the level scene, placed by the map loader. Its arrival behaviour comes with the level-run subsystem.</summary>
public sealed class Destination : Component
{
}
