/*
 * Stores local placement and works out world placement only when it is read. Every setter ends in
 * MarkDirty, which flags the subtree, moves Version on and tells watchers; the next world read
 * goes through Refresh, which pulls the parent chain up to date first. World setters convert the
 * value into the parent's space and store it as local, so local values are the only source of
 * truth. SetParent keeps the parent link and the child list in step and then lets the scene object
 * react.
 */
using System.Numerics;

namespace Rolvia.Platform.SceneGraph;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are derived and
/// cached; a change marks the whole subtree dirty and bumps <see cref="Version"/> so that systems
/// mirroring transforms (physics shapes, render batches) can tell what moved without a callback.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    /// <summary>
    /// Covers the three cached world values below, which are rebuilt together in Refresh.
    /// </summary>
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Incremented whenever this transform's world placement may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Told whenever <see cref="Version"/> moves on, so a system mirroring thousands of mostly
    /// still transforms (the physics world's static colliders) need not poll them all every step.
    /// </summary>
    internal ITransformWatcher? Watcher { get; set; }

    public string Name => SceneObject.Name;

    public Transform? Parent => parent;
    /// <summary>Set while an <see cref="InterpolatedTransform"/> smooths how this transform is drawn.</summary>
    internal InterpolatedTransform? Interpolation { get; set; }
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Writing an equal value still counts as a change: Version moves and the subtree goes dirty.
    /// </summary>
    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalised on the way in, as the rotation maths here relies on unit quaternions.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            // Undoes the parent's placement. With a parent at x = 10 and scale 2, a world x of 12
            // is stored as local x = 1.
            localPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent * local, so local is inverse(parent) * world: a wanted yaw
            // of 120 under a parent turned 90 is stored as 30.
            localRotation = parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on each call, so keep the result when converting many points.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathUtil.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each setter marks the subtree dirty, so this moves Version by two, where
        // SetLocalPositionAndRotation moves it by one.
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() > 1e-12f) Rotation = MathUtil.LookRotation(dir, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler angles (degrees), about local axes unless <paramref name="world"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // The right-hand quaternion of a product acts first: q on the left turns about world axes
        // after the current rotation, q on the right turns about the object's own axes.
        if (world) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Rotation only: unlike TransformPoint it ignores position and scale, so the vector keeps its
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // The same parent is a complete no-op, with no Version change and no OnParentChanged.
        if (newParent == parent) return;
        // Runs before anything is changed and also catches parenting to itself. A loop in the
        // chain would make MarkDirty and Refresh recurse without end.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{newParent!.Name}'");

        Vector3 wp = default, ws = default; Quaternion wr = default;
        // Read before the links change, because these getters go through the old parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            // Without a parent, local and world values are the same thing.
            if (newParent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localPosition = Vector3.Transform(wp, newParent.WorldToLocalMatrix);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
                var ps = newParent.LossyScale;
                // A world scale of 6 under a parent scale of 2 becomes a local 3.
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Dirty first, so that whatever OnParentChanged sets off reads the new placement and not
        // the cached one.
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// A parent axis scaled to zero cannot be divided out, so the value passes through unchanged
    /// instead of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // Each part is matched against direct children only and the first match is final: if
            // two children share a name, the second one's subtree is not tried.
            foreach (var c in t.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts here, so a transform counts as a child of itself.
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    internal void RemoveChildInternal(Transform child) => children.Remove(child);
    /// <summary>
    /// Only cuts the links: nothing is marked dirty and the scene object is not told, unlike
    /// SetParent(null).
    /// </summary>
    internal void DetachFromParentInternal() { parent?.children.Remove(this); parent = null; }

    private void MarkDirty()
    {
        worldDirty = true;
        Version++;
        Watcher?.TransformChanged(this);
        // Goes on through children that are already dirty, since their Version and Watcher must
        // register each change.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // With row vectors the left factor applies first: scale, then rotate, then move.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's property refreshes the parent, which is why the next two lines
            // can use its fields directly; keep this line first.
            localToWorld = local * parent.LocalToWorldMatrix;
            worldPosition = Vector3.Transform(localPosition, parent.localToWorld);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        worldDirty = false;
    }

    public override string ToString() => $"Transform({Name})";
}

/// <summary>Receives <see cref="Transform"/> change notices (see <see cref="Transform.Watcher"/>).</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform transform);
}
