using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Rolvia.Platform.Physics;

/// <summary>
/// Jitter's ids of bodies and shapes: one counter for the process, each new body and shape taking the
/// next. A static collider switched off and on again keeps its body and shapes and takes new ids for
/// them, as if they were made again. Should a Jitter update rename these members, <see cref="Usable"/>
/// turns false and colliders are made anew each time, as before (a test says so loudly).
/// </summary>
internal static class Ids
{
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    private static extern ref ulong CounterOf(World? world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong IdOf(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong IdOf(RigidBody body);

    public static readonly bool Usable = Resolves();

    private static bool Resolves()
    {
        try
        {
            _ = CounterOf(null);
            return typeof(Shape).GetField("ShapeId")?.FieldType == typeof(ulong)
                && typeof(RigidBody).GetField("RigidBodyId")?.FieldType == typeof(ulong);
        }
        catch (MissingFieldException) { return false; }
    }

    /// <summary>The last id given out (0 when the counter cannot be read).</summary>
    public static ulong Counter => Usable ? Volatile.Read(ref CounterOf(null)) : 0;

    /// <summary>Takes <paramref name="count"/> ids at once; returns the counter as it was before.</summary>
    public static ulong Take(ulong count) => Interlocked.Add(ref CounterOf(null), count) - count;

    public static void Shift(Shape shape, ulong by) => IdOf(shape) += by;

    public static void Shift(RigidBody body, ulong by) => IdOf(body) += by;
}
