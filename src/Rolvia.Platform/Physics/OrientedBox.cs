using System.Numerics;

namespace Rolvia.Platform.Physics;

/// <summary>A box of full lengths <paramref name="Size"/> turned by <paramref name="Rotation"/> about its centre, in a collider's local space.</summary>
public readonly record struct OrientedBox(Vector3 Centre, Vector3 Size, Quaternion Rotation);
