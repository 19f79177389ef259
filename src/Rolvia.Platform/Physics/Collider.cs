using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rolvia.Platform.Physics;

/// <summary>
/// Where a collider's shapes sit inside the body that carries them: the body frame has the body
/// object's rotation and world units (scale is already applied), with its origin at the centre of mass.
/// </summary>
internal readonly struct ColliderFrame(Vector3 translation, Quaternion rotation, Vector3 scale)
{
    public readonly Vector3 Translation = translation;
    public readonly Quaternion Rotation = rotation;
    public readonly Vector3 Scale = scale;

    public bool SameAs(in ColliderFrame other) => Translation == other.Translation && Rotation == other.Rotation && Scale == other.Scale;
}

/// <summary>
/// Base of all collision shapes. A collider whose object (or a parent) has a live <see cref="Rigidbody"/>
/// moves with that body; without one it is static and follows its transform when moved. A disabled
/// collider, or one on an inactive object, takes no part in the world.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private bool isTrigger;
    private PhysicMaterial? material;

    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    internal int id;
    internal bool queued;
    internal int queryStamp;
    internal readonly List<RigidBodyShape> shapes = new(1);
    // A static collider switched off keeps its body and shapes (in shapes, out of the world) until it
    // is switched on again (a laser door's beams go off and on every few seconds); stale when it
    // changed meanwhile.
    internal PhysicsBody? parked;
    internal bool parkedStale;
    // The run of Jitter's ids its static body and shapes took when they were made: given out again,
    // shifted, when the parked collider returns, as a body and shapes made anew would have had them.
    internal ulong idBase, idSpan;
    internal int parkedIndex = -1;
    // The shapes of a collider on a rigid body are kept when it is switched off or its body is
    // rebuilt (a jump board's trigger goes off and on with every stroke): the body they were made
    // for and where in it, and stale once the collider itself changed.
    internal PhysicsBody? shapesFor;
    internal ColliderFrame shapesFrame;
    internal bool shapesStale;
    // Pose of this collider's object relative to the body object, for colliders on child objects.
    internal int trackedVersion = -1;
    internal Vector3 trackedPosition;
    internal Quaternion trackedRotation = Quaternion.Identity;
    internal Vector3 trackedScale;

    /// <summary>Offset of the shape from the object's origin, in the object's local units.</summary>
    public Vector3 Center { get => center; set { if (center == value) return; center = value; Changed(); } }

    /// <summary>A trigger reports overlaps through the trigger hooks and never pushes anything.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Changed(); } }

    /// <summary>Surface values; null means <see cref="PhysicMaterial.Default"/>. Applies to contacts that start after the change.</summary>
    public PhysicMaterial? Material { get => material; set => material = value; }

    internal PhysicMaterial EffectiveMaterial => material ?? PhysicMaterial.Default;

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (body != null) return body.Component;
            for (var t = SceneObject.Transform; t != null; t = t.Parent)
            {
                var rb = t.SceneObject.GetComponent<Rigidbody>();
                if (rb != null && rb.IsActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space bounding box of the collider's shapes (empty while it is not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            world?.Flush();
            if (shapes.Count == 0 || body == null) return (Transform.Position, Transform.Position);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in shapes)
            {
                var b = s.WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToV());
                max = Vector3.Max(max, b.Max.ToV());
            }
            return (min, max);
        }
    }

    /// <summary>Marks the shapes for a rebuild before the next physics step or query.</summary>
    protected void Changed() => world?.MarkColliderChanged(this);

    protected override void OnEnable()
    {
        world = PhysicsWorld.Install(SceneObject.Engine);
        world.AddCollider(this);
    }

    protected override void OnDisable() => world?.RemoveCollider(this);

    protected override void OnDestroy() => world?.ForgetParked(this);

    /// <summary>Volume (for mass distribution) and the centre of that volume in the collider's object space, scaled.</summary>
    internal abstract float Volume(Vector3 scale, out Vector3 localCenter);

    /// <summary>Appends this collider's Jitter shapes, placed in the body frame.</summary>
    internal abstract void CreateShapes(in ColliderFrame frame, PhysicsWorld world, List<RigidBodyShape> into);

    /// <summary>How many shapes <see cref="CreateShapes"/> makes, or a little more (room is made for them ahead).</summary>
    internal virtual int ShapeCount => 1;

    /// <summary>Gives an existing shape of this collider the size and offset of <paramref name="frame"/>; false when it must be rebuilt instead.</summary>
    internal virtual bool Resize(RigidBodyShape shape, in ColliderFrame frame) => false;

    /// <summary>
    /// The primitive inside <paramref name="shape"/>, after moving it to where <see cref="Place"/>
    /// would put it; null when the wrapping would have to change.
    /// </summary>
    internal static RigidBodyShape? Replace(RigidBodyShape shape, in ColliderFrame frame, Vector3 localPosition)
    {
        var t = frame.Translation + PhysicsMath.Rotate(localPosition, frame.Rotation);
        if (shape is TransformedShape ts)
        {
            var jt = t.ToJ();
            if (ts.Translation != jt) ts.Translation = jt;
            return ts.OriginalShape;
        }
        return t.LengthSquared() < 1e-14f ? shape : null;
    }

    /// <summary>True when the shapes can only be static or kinematic (an open triangle mesh).</summary>
    internal virtual bool IsMeshOnly => false;

    internal Vector3 ScaledCenter(Vector3 scale) => center * scale;

    /// <summary>Wraps a primitive built around its own centre so it sits at <paramref name="localPosition"/>/<paramref name="localRotation"/> of the collider.</summary>
    internal static RigidBodyShape Place(RigidBodyShape raw, in ColliderFrame frame, Vector3 localPosition, Quaternion localRotation)
    {
        var t = frame.Translation + PhysicsMath.Rotate(localPosition, frame.Rotation);
        var r = PhysicsMath.Turn(frame.Rotation, localRotation);
        if (t.LengthSquared() < 1e-14f && PhysicsMath.IsIdentity(r)) return raw;
        var m = JMatrix.CreateFromQuaternion(r.ToJ());
        var jt = t.ToJ();
        return new TransformedShape(raw, in jt, in m);
    }

    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal static void SplitScale(Vector3 scale, int direction, out float along, out float radial)
    {
        var a = PhysicsMath.Abs(scale);
        switch (direction)
        {
            case 0: along = a.X; radial = MathF.Max(a.Y, a.Z); break;
            case 2: along = a.Z; radial = MathF.Max(a.X, a.Y); break;
            default: along = a.Y; radial = MathF.Max(a.X, a.Z); break;
        }
    }

    internal const float MinExtent = 1e-4f;
}

/// <summary>An oriented box of <see cref="Size"/> (full lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { if (size == value) return; size = value; Changed(); } }

    private Vector3 ScaledSize(Vector3 scale) => Vector3.Max(PhysicsMath.Abs(size * scale), new Vector3(MinExtent));

    internal override float Volume(Vector3 scale, out Vector3 localCenter)
    {
        localCenter = ScaledCenter(scale);
        var s = ScaledSize(scale);
        return s.X * s.Y * s.Z;
    }

    internal override void CreateShapes(in ColliderFrame frame, PhysicsWorld world, List<RigidBodyShape> into) =>
        into.Add(Place(new BoxShape(ScaledSize(frame.Scale).ToJ()), frame, ScaledCenter(frame.Scale), Quaternion.Identity));

    internal override bool Resize(RigidBodyShape shape, in ColliderFrame frame)
    {
        if (Replace(shape, frame, ScaledCenter(frame.Scale)) is not BoxShape box) return false;
        box.Size = ScaledSize(frame.Scale).ToJ();
        return true;
    }
}

/// <summary>A sphere of <see cref="Radius"/>; the largest scale factor of the object scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; Changed(); } }

    internal float ScaledRadius(Vector3 scale) => MathF.Max(MinExtent, radius * PhysicsMath.MaxAbs(scale));

    internal override float Volume(Vector3 scale, out Vector3 localCenter)
    {
        localCenter = ScaledCenter(scale);
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void CreateShapes(in ColliderFrame frame, PhysicsWorld world, List<RigidBodyShape> into) =>
        into.Add(Place(new SphereShape(ScaledRadius(frame.Scale)), frame, ScaledCenter(frame.Scale), Quaternion.Identity));

    internal override bool Resize(RigidBodyShape shape, in ColliderFrame frame)
    {
        if (Replace(shape, frame, ScaledCenter(frame.Scale)) is not SphereShape sphere) return false;
        sphere.Radius = ScaledRadius(frame.Scale);
        return true;
    }
}

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) along local axis <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z). With <see cref="SmoothJoints"/> a ball rolls over the joint between two
/// capsules laid end to end (rails) without hitting the next cap.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; Changed(); } }
    public float Height { get => height; set { if (height == value) return; height = value; Changed(); } }
    public int Direction { get => direction; set { if (direction == value) return; direction = Math.Clamp(value, 0, 2); Changed(); } }

    /// <summary>Contacts on the end caps that nearly graze along the axis lose their axial part. On by default.</summary>
    public bool SmoothJoints { get; set; } = true;

    private void Dimensions(Vector3 scale, out float r, out float length)
    {
        SplitScale(scale, direction, out float along, out float radial);
        r = MathF.Max(MinExtent, radius * radial);
        length = MathF.Max(0f, height * along - 2f * r);
    }

    internal override float Volume(Vector3 scale, out Vector3 localCenter)
    {
        localCenter = ScaledCenter(scale);
        Dimensions(scale, out float r, out float length);
        return MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void CreateShapes(in ColliderFrame frame, PhysicsWorld world, List<RigidBodyShape> into)
    {
        Dimensions(frame.Scale, out float r, out float length);
        into.Add(Place(new CapsuleShape(r, length), frame, ScaledCenter(frame.Scale), AxisRotation(direction)));
    }

    internal override bool Resize(RigidBodyShape shape, in ColliderFrame frame)
    {
        if (direction != 1 && shape is not TransformedShape) return false;
        if (Replace(shape, frame, ScaledCenter(frame.Scale)) is not CapsuleShape capsule) return false;
        Dimensions(frame.Scale, out float r, out float length);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }
}

/// <summary>A solid cylinder of <see cref="Height"/> along local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CylinderCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; Changed(); } }
    public float Height { get => height; set { if (height == value) return; height = value; Changed(); } }
    public int Direction { get => direction; set { if (direction == value) return; direction = Math.Clamp(value, 0, 2); Changed(); } }

    private void Dimensions(Vector3 scale, out float r, out float h)
    {
        SplitScale(scale, direction, out float along, out float radial);
        r = MathF.Max(MinExtent, radius * radial);
        h = MathF.Max(MinExtent, height * along);
    }

    internal override float Volume(Vector3 scale, out Vector3 localCenter)
    {
        localCenter = ScaledCenter(scale);
        Dimensions(scale, out float r, out float h);
        return MathF.PI * r * r * h;
    }

    internal override void CreateShapes(in ColliderFrame frame, PhysicsWorld world, List<RigidBodyShape> into)
    {
        Dimensions(frame.Scale, out float r, out float h);
        into.Add(Place(new CylinderShape(h, r), frame, ScaledCenter(frame.Scale), AxisRotation(direction)));
    }

    internal override bool Resize(RigidBodyShape shape, in ColliderFrame frame)
    {
        if (direction != 1 && shape is not TransformedShape) return false;
        if (Replace(shape, frame, ScaledCenter(frame.Scale)) is not CylinderShape cylinder) return false;
        Dimensions(frame.Scale, out float r, out float h);
        cylinder.Radius = r;
        cylinder.Height = h;
        return true;
    }
}

/// <summary>
/// A triangle mesh given as vertex and index arrays (three indices per triangle, in the object's
/// local space). Open meshes are static or kinematic only; with <see cref="Convex"/> the vertices'
/// convex hull is used and the collider can also sit on a dynamic body. Triangles that share
/// vertex indices are treated as one surface, so balls roll over their seams.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();
    private OrientedBox[] boxes = Array.Empty<OrientedBox>();
    private bool convex;

    /// <summary>
    /// Solid boxes that belong to the same surface as the triangles (one body, one contact pair with
    /// whatever touches any of them): far fewer shapes than their faces as triangles. Open meshes only.
    /// </summary>
    public OrientedBox[] Boxes { get => boxes; set { boxes = value ?? Array.Empty<OrientedBox>(); Changed(); } }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); Changed(); } }
    public int[] Indices { get => indices; set { indices = value ?? Array.Empty<int>(); Changed(); } }
    public bool Convex { get => convex; set { if (convex == value) return; convex = value; Changed(); } }

    /// <summary>Sets both arrays with one rebuild.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        vertices = meshVertices ?? Array.Empty<Vector3>();
        indices = meshIndices ?? Array.Empty<int>();
        Changed();
    }

    internal override bool IsMeshOnly => !convex;

    internal override int ShapeCount => vertices.Length == 0 ? (convex ? 0 : boxes.Length) : convex ? 1 : boxes.Length + indices.Length / 3;

    internal override float Volume(Vector3 scale, out Vector3 localCenter)
    {
        localCenter = ScaledCenter(scale);
        if (!convex || vertices.Length == 0) return 0f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { var s = v * scale; min = Vector3.Min(min, s); max = Vector3.Max(max, s); }
        localCenter += 0.5f * (min + max);
        var d = Vector3.Max(max - min, new Vector3(MinExtent));
        return d.X * d.Y * d.Z;
    }

    internal override void CreateShapes(in ColliderFrame frame, PhysicsWorld world, List<RigidBodyShape> into)
    {
        var offset = ScaledCenter(frame.Scale);
        if (!convex)
            foreach (var b in boxes)
                // Exact under a uniform scale, which is all a course piece ever has.
                into.Add(Place(new BoxShape(Vector3.Max(PhysicsMath.Abs(b.Size * frame.Scale), new Vector3(MinExtent)).ToJ()), frame, b.Centre * frame.Scale + offset, b.Rotation));
        if (vertices.Length == 0) return;
        if (convex)
        {
            var points = new JVector[vertices.Length];
            for (int i = 0; i < points.Length; i++)
                points[i] = (frame.Translation + PhysicsMath.Rotate(vertices[i] * frame.Scale + offset, frame.Rotation)).ToJ();
            into.Add(new PointCloudShape(points));
            return;
        }
        if (indices.Length < 3) return;
        var mesh = world.GetTriangleMesh(vertices, indices, frame, offset);
        if (mesh == null) return;
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new TriangleShape(mesh, i));
    }
}
