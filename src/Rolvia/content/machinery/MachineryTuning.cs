using System.Numerics;

namespace Kelnort.Rolvia;

/// <summary>
/// Every number the machinery templates are built with, in one place; docs/machinery.md explains them.
/// Sizes are in units (a ball is 1 across); templates stand on their origin, which a map puts on the road.
/// </summary>
public static class MachineryTuning
{
    // ---- explosive crate ----
    public const float CrateSize = 1.2f;
    public const float CrateExplosionForce = 3550f;
    public const float CrateBoomThreshold = 3f;

    // ---- jump board ----
    public static readonly Vector3 BoardDeck = new(3f, 0.16f, 3f);
    public const float BoardHeight = 2f;
    public const float BoardTime = 0.5f;
    /// <summary>Depth of the trigger volume above the deck: a ball resting on the deck is inside it.</summary>
    public const float BoardTriggerDepth = 0.6f;
    /// <summary>Width of the trigger volume: a ball sets the board off only once it is well on the deck.</summary>
    public const float BoardTriggerWidth = 1.4f;

    // ---- jump box ----
    public static readonly Vector3 JumpBoxVolume = new(1.8f, 1.2f, 1.8f);
    /// <summary>Distance between the two markers: the push line's length before the map scales the box.</summary>
    public const float JumpBoxMarkerSpan = 1f;
    /// <summary>The force the gallery's boxes use (a map sets its own per box).</summary>
    public const float JumpBoxGalleryForce = 40f;

    // ---- wind ----
    public static readonly Vector3 WindZoneVolume = new(3.6f, 8f, 3.6f);
    public const float WindBoost = 40f;
    public static readonly Vector3 StrongWindZoneVolume = new(3.6f, 12f, 3.6f);
    public const float StrongWindBoost = 110f;

    // ---- magnets ----
    public const float MagnetRadius = 5f;
    public const float MagnetBoost = 300f;
    public const float MagnetBlockRadius = 5f;
    public const float MagnetBlockBoost = 250f;
    public const float MagnetBlockMass = 2f;
    public const float MagnetBlockSlideSpeed = 2.5f;

    // ---- force and scale fields ----
    public static readonly Vector3 ForceFieldVolume = new(4f, 3f, 10f);
    public static readonly Vector3 ScaleFieldVolume = new(4f, 4.5f, 16f);
    public const float GrowFieldFrom = 1f, GrowFieldTo = 2f;
    public const float RestoreFieldFrom = 2f, RestoreFieldTo = 1f;

    // ---- cooling ----
    public static readonly Vector3 CoolingVolume = new(3f, 3f, 2.4f);
    public const int CoolingTarget = 25;

    // ---- wooden box ----
    public const float WoodBoxSize = 1f;
    public const float WoodBoxMass = 1.5f;
}
