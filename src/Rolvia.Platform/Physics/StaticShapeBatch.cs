using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rolvia.Platform.Physics;

/// <summary>
/// Puts many static shapes into Jitter's tree at once. Jitter adds a shape by walking down the tree
/// to its best place, rebalancing every node above it and testing it against everything it
/// overlaps: for a long course's 44,000 road shapes that was the largest part of a first load,
/// though none of it pairs one piece with another (two static bodies never pair).
/// <para>
/// The batch leaves Jitter's tree as the one-by-one adds would in everything the simulation reads:
/// each shape gets the node number, the place in the proxy list and the activity it would have
/// got, and it pairs with the moving shapes already there as it would have, in the same order.
/// Only the grouping of the inner nodes differs, and the simulation never reads that: courses play
/// to the same bits either way. The grouping is cut by cost near the root and along a curve through
/// the shapes below: quick to build, and by the surface cost Jitter's own placing minimises (the load
/// bench prints both) about twice as dear to search, which headless play does not show; Jitter goes
/// on improving it a shape a step.
/// </para>
/// <para>
/// It reaches into Jitter's private members. Should an update of Jitter rename one, the batch
/// declines and every shape is added one by one as before; a test (through
/// <see cref="PhysicsWorld.UnresolvedInternals"/>) says so.
/// </para>
/// </summary>
internal sealed class StaticShapeBatch
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo? nodesField = typeof(DynamicTree).GetField("nodes", Private);
    private static readonly FieldInfo? rootField = typeof(DynamicTree).GetField("root", Private);
    private static readonly FieldInfo? nodePointerField = typeof(DynamicTree).GetField("nodePointer", Private);
    private static readonly FieldInfo? freeNodesField = typeof(DynamicTree).GetField("freeNodes", Private);
    private static readonly FieldInfo? proxiesField = typeof(DynamicTree).GetField("proxies", Private);
    private static readonly MethodInfo? overlapCheckMethod = typeof(DynamicTree).GetMethod("OverlapCheckAdd", Private, [typeof(int), typeof(int)]);
    private static readonly FieldInfo? bodyShapesField = typeof(RigidBody).GetField("InternalShapes", Private);
    private static readonly MethodInfo? shapeBodySetter = typeof(RigidBodyShape).GetProperty(nameof(RigidBodyShape.RigidBody))?.GetSetMethod(nonPublic: true);

    // Jitter refuses a shape whose box is larger than this; such a shape goes the usual way and is refused there.
    private const double LargestSurface = 9.007e15;

    internal static IEnumerable<string> UnresolvedInternals()
    {
        if (nodesField?.FieldType != typeof(DynamicTree.Node[])) yield return "DynamicTree.nodes";
        if (rootField?.FieldType != typeof(int)) yield return "DynamicTree.root";
        if (nodePointerField?.FieldType != typeof(int)) yield return "DynamicTree.nodePointer";
        if (freeNodesField?.FieldType != typeof(Stack<int>)) yield return "DynamicTree.freeNodes";
        if (proxiesField?.FieldType != typeof(Jitter2.DataStructures.PartitionedSet<IDynamicTreeProxy>)) yield return "DynamicTree.proxies";
        if (overlapCheckMethod == null || overlapCheckMethod.ReturnType != typeof(void)) yield return "DynamicTree.OverlapCheckAdd(int, int)";
        if (bodyShapesField?.FieldType != typeof(List<RigidBodyShape>)) yield return "RigidBody.InternalShapes";
        if (shapeBodySetter == null) yield return "RigidBodyShape.RigidBody (setter)";
    }

    private static readonly bool resolved = !UnresolvedInternals().Any();

    private readonly DynamicTree tree;
    private readonly Jitter2.DataStructures.PartitionedSet<IDynamicTreeProxy>? proxies;
    private readonly Action<int, int>? overlapCheck;
    private readonly Action<RigidBodyShape, RigidBody?>? setBody;
    private readonly List<RigidBodyShape> shapes = new();
    private readonly List<bool> active = new();
    // The shape list of the body shapes were last added to: a course piece brings a dozen at once.
    private RigidBody? lastBody;
    private List<RigidBodyShape>? lastBodyShapes;

    // Scratch of a commit: a course's load needs several megabytes of it once, so it is let go after.
    private int[] leaves = [], order = [], orderBack = [], inner = [];
    private Item[] items = [], itemsBack = [];

    /// <summary>A new shape's box and centre beside its leaf, so the build reads them in order.</summary>
    private struct Item
    {
        public float MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public float X, Y, Z;
        public int Leaf;
    }
    private ulong[] keys = [], keysBack = [];
    private readonly int[] counts = new int[256];
    private int innerNext;
    private readonly List<(int Leaf, int Other)> pairs = new();
    private readonly Stack<int> stack = new();

    public StaticShapeBatch(DynamicTree tree)
    {
        this.tree = tree;
        if (!resolved) return;
        proxies = (Jitter2.DataStructures.PartitionedSet<IDynamicTreeProxy>?)proxiesField!.GetValue(tree);
        overlapCheck = overlapCheckMethod!.CreateDelegate<Action<int, int>>(tree);
        setBody = shapeBodySetter!.CreateDelegate<Action<RigidBodyShape, RigidBody?>>();
    }

    /// <summary>How many shapes the batch has placed in the tree itself, not through Jitter's one-by-one add.</summary>
    public long Placed { get; private set; }

    /// <summary>Whether shapes are being gathered (between <see cref="Open"/> and <see cref="Commit"/>).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Starts gathering; false (and nothing gathered) when the batch cannot work with this Jitter.</summary>
    public bool Open() => IsOpen = proxies != null && overlapCheck != null && setBody != null;

    /// <summary>
    /// Attaches <paramref name="shape"/> to the static body <paramref name="body"/> as Jitter's own
    /// add would, its place in the tree to follow at <see cref="Commit"/>. False when the shape
    /// must go the usual way instead (after a commit, so the order of adds is kept).
    /// </summary>
    public bool Add(RigidBody body, RigidBodyShape shape)
    {
        if (!IsOpen || body.MotionType != MotionType.Static || shape.RigidBody != null) return false;
        if (body != lastBody)
        {
            lastBodyShapes = bodyShapesField!.GetValue(body) as List<RigidBodyShape>;
            lastBody = body;
        }
        if (lastBodyShapes == null) return false;
        setBody!(shape, body);
        // A static body has no motion to widen its box by, so the step's length does not matter.
        shape.UpdateWorldBoundingBox(0f);
        if (!(shape.WorldBoundingBox.GetSurfaceArea() <= LargestSurface))
        {
            setBody(shape, null);
            return false;
        }
        lastBodyShapes.Add(shape);
        shapes.Add(shape);
        active.Add(body.IsActive);
        return true;
    }

    /// <summary>Puts the gathered shapes into the tree, as if each had been added in turn, and closes the batch.</summary>
    public void Commit()
    {
        IsOpen = false;
        lastBody = null;
        lastBodyShapes = null;
        if (shapes.Count == 0) return;
        try
        {
            if (((Stack<int>)freeNodesField!.GetValue(tree)!).Count > 0)
            {
                // Freed nodes are reused in an order of Jitter's own: let it number them.
                for (int i = 0; i < shapes.Count; i++) tree.AddProxy(shapes[i], active[i]);
                return;
            }
            Build();
            Placed += shapes.Count;
        }
        finally
        {
            shapes.Clear();
            active.Clear();
            pairs.Clear();
            leaves = order = orderBack = inner = [];
            keys = keysBack = [];
            items = itemsBack = [];
        }
    }

    private void Build()
    {
        int n = shapes.Count;
        var nodes = (DynamicTree.Node[])nodesField!.GetValue(tree)!;
        int oldRoot = (int)rootField!.GetValue(tree)!;
        int pointer = (int)nodePointerField!.GetValue(tree)!;
        bool empty = oldRoot == -1;
        // Every add takes the next node for its leaf, then the next for the leaf's new parent (the
        // very first shape of an empty tree has none): the leaves are numbered as they would be.
        int top = pointer + 2 * n - (empty ? 1 : 0);
        if (top >= nodes.Length)
        {
            Array.Resize(ref nodes, Math.Max(top + 1, 2 * nodes.Length));
            nodesField.SetValue(tree, nodes);
        }
        if (leaves.Length < n)
        {
            leaves = new int[n];
            order = new int[n];
            orderBack = new int[n];
            inner = new int[n];
            keys = new ulong[n];
            keysBack = new ulong[n];
            items = new Item[n];
            itemsBack = new Item[n];
        }
        int innerCount = 0;
        int next = pointer;
        // Written out in floats: the vector types' operators are calls in the ahead-compiled
        // release, and these loops run once per shape.
        float lowX = float.MaxValue, lowY = float.MaxValue, lowZ = float.MaxValue;
        float highX = float.MinValue, highY = float.MinValue, highZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            int leaf = ++next;
            leaves[i] = leaf;
            if (!(empty && i == 0)) inner[innerCount++] = ++next;
            var shape = shapes[i];
            var box = shape.WorldBoundingBox;
            ref var node = ref nodes[leaf];
            node.Left = -1;
            node.Right = -1;
            node.Parent = -1;
            node.Proxy = shape;
            node.LeafCount = 1;
            node.Height = 0;
            node.ForceUpdate = false;
            node.ExpandedBox = new TreeBox(in box);
            ((IDynamicTreeProxy)shape).NodePtr = leaf;
            float x = (box.Min.X + box.Max.X) * 0.5f, y = (box.Min.Y + box.Max.Y) * 0.5f, z = (box.Min.Z + box.Max.Z) * 0.5f;
            if (x < lowX) lowX = x;
            if (x > highX) highX = x;
            if (y < lowY) lowY = y;
            if (y > highY) highY = y;
            if (z < lowZ) lowZ = z;
            if (z > highZ) highZ = z;
        }
        float scaleX = highX > lowX ? 1f / (highX - lowX) : 0f;
        float scaleY = highY > lowY ? 1f / (highY - lowY) : 0f;
        float scaleZ = highZ > lowZ ? 1f / (highZ - lowZ) : 0f;
        for (int i = 0; i < n; i++)
        {
            ref readonly var box = ref nodes[leaves[i]].ExpandedBox;
            float x = (box.Min.X + box.Max.X) * 0.5f, y = (box.Min.Y + box.Max.Y) * 0.5f, z = (box.Min.Z + box.Max.Z) * 0.5f;
            keys[i] = Spread((x - lowX) * scaleX) | Spread((y - lowY) * scaleY) << 1 | Spread((z - lowZ) * scaleZ) << 2;
            order[i] = i;
        }
        SortByKey(n);
        for (int i = 0; i < n; i++)
        {
            int leaf = leaves[order[i]];
            ref readonly var b = ref nodes[leaf].ExpandedBox;
            items[i] = new Item
            {
                MinX = b.Min.X, MinY = b.Min.Y, MinZ = b.Min.Z, MaxX = b.Max.X, MaxY = b.Max.Y, MaxZ = b.Max.Z,
                X = (b.Min.X + b.Max.X) * 0.5f, Y = (b.Min.Y + b.Max.Y) * 0.5f, Z = (b.Min.Z + b.Max.Z) * 0.5f,
                Leaf = leaf,
            };
        }
        innerNext = 0;
        int sub = Split(nodes, 0, n, 0);

        // Moving shapes already in the tree that the new ones overlap, found before the new ones
        // join it (two static shapes never pair, so nothing else can).
        pairs.Clear();
        if (!empty)
        {
            foreach (var proxy in proxies!)
                if (proxy is not RigidBodyShape { RigidBody.MotionType: MotionType.Static }) Overlapping(nodes, sub, proxy.NodePtr);
            int join = inner[innerNext++];
            Link(nodes, join, oldRoot, sub);
            sub = join;
        }
        nodes[sub].Parent = -1;
        rootField.SetValue(tree, sub);
        nodePointerField.SetValue(tree, next);
        for (int i = 0; i < n; i++) proxies!.Add(shapes[i], active[i]);

        // In the order the one-by-one adds would have made them: by the new shape, as it was added.
        // (A handful at most: the moving shapes a course's pieces overlap as it loads.)
        for (int i = 1; i < pairs.Count; i++)
            for (int j = i; j > 0 && pairs[j].CompareTo(pairs[j - 1]) < 0; j--) (pairs[j], pairs[j - 1]) = (pairs[j - 1], pairs[j]);
        foreach (var (leaf, other) in pairs) overlapCheck!(leaf, other);
    }

    /// <summary>
    /// The subtree over <see cref="items"/>[lo, hi), which lie in order along a curve that visits
    /// the shapes' centres region by region. The top nodes part their shapes where the two halves'
    /// boxes cost a search least (their surface times the shapes in them, the measure Jitter's own
    /// placing minimises), among a dozen cuts across the widest spread of their centres, keeping
    /// each half's order; below them, and wherever no cut parts the shapes, a range is halved along
    /// the curve.
    /// </summary>
    private int Split(DynamicTree.Node[] nodes, int lo, int hi, int depth)
    {
        if (hi - lo == 1) return items[lo].Leaf;
        int mid = depth < CheapestDepth && hi - lo >= CheapestLeast ? Cheapest(lo, hi) : -1;
        if (mid <= lo || mid >= hi) mid = (lo + hi) >> 1;
        int left = Split(nodes, lo, mid, depth + 1);
        int right = Split(nodes, mid, hi, depth + 1);
        int node = inner[innerNext++];
        Link(nodes, node, left, right);
        return node;
    }

    private const int Bins = 12;
    // Costing cuts reads every shape of a node; below the top few levels halving along the curve
    // builds much quicker, and the first load of a long course spends its time on little else.
    private const int CheapestDepth = 4, CheapestLeast = 32;
    private readonly int[] binCount = new int[Bins];
    private readonly float[] binBox = new float[6 * Bins];
    private readonly double[] leftCost = new double[Bins];

    /// <summary>Parts <see cref="items"/>[lo, hi) at the cheapest cut and returns where the second part begins; -1 when no cut parts it.</summary>
    private int Cheapest(int lo, int hi)
    {
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        for (int i = lo; i < hi; i++)
        {
            ref readonly var it = ref items[i];
            if (it.X < minX) minX = it.X;
            if (it.X > maxX) maxX = it.X;
            if (it.Y < minY) minY = it.Y;
            if (it.Y > maxY) maxY = it.Y;
            if (it.Z < minZ) minZ = it.Z;
            if (it.Z > maxZ) maxZ = it.Z;
        }
        float dx = maxX - minX, dy = maxY - minY, dz = maxZ - minZ;
        int axis = dx >= dy && dx >= dz ? 0 : dy >= dz ? 1 : 2;
        float from = axis == 0 ? minX : axis == 1 ? minY : minZ;
        float extent = axis == 0 ? dx : axis == 1 ? dy : dz;
        if (!(extent > 0f)) return -1;
        float perBin = Bins / extent;

        Array.Clear(binCount);
        for (int k = 0; k < Bins; k++)
        {
            binBox[6 * k] = binBox[6 * k + 1] = binBox[6 * k + 2] = float.MaxValue;
            binBox[6 * k + 3] = binBox[6 * k + 4] = binBox[6 * k + 5] = float.MinValue;
        }
        for (int i = lo; i < hi; i++)
        {
            ref readonly var it = ref items[i];
            int k = Bin(in it, axis, from, perBin);
            binCount[k]++;
            int at = 6 * k;
            if (it.MinX < binBox[at]) binBox[at] = it.MinX;
            if (it.MinY < binBox[at + 1]) binBox[at + 1] = it.MinY;
            if (it.MinZ < binBox[at + 2]) binBox[at + 2] = it.MinZ;
            if (it.MaxX > binBox[at + 3]) binBox[at + 3] = it.MaxX;
            if (it.MaxY > binBox[at + 4]) binBox[at + 4] = it.MaxY;
            if (it.MaxZ > binBox[at + 5]) binBox[at + 5] = it.MaxZ;
        }

        // The cost of each cut: the boxes of the bins before it and after it, each times its shapes.
        float aX = float.MaxValue, aY = float.MaxValue, aZ = float.MaxValue, bX = float.MinValue, bY = float.MinValue, bZ = float.MinValue;
        int n = 0;
        for (int k = 0; k < Bins - 1; k++)
        {
            Grow(k, ref aX, ref aY, ref aZ, ref bX, ref bY, ref bZ);
            n += binCount[k];
            leftCost[k] = n == 0 ? 0 : Surface(aX, aY, aZ, bX, bY, bZ) * n;
        }
        aX = aY = aZ = float.MaxValue;
        bX = bY = bZ = float.MinValue;
        n = 0;
        int cut = -1, before = 0;
        double best = double.MaxValue;
        for (int k = Bins - 1; k > 0; k--)
        {
            Grow(k, ref aX, ref aY, ref aZ, ref bX, ref bY, ref bZ);
            n += binCount[k];
            int left = hi - lo - n;
            if (left == 0 || n == 0) continue;
            double cost = leftCost[k - 1] + Surface(aX, aY, aZ, bX, bY, bZ) * n;
            if (cost <= best)
            {
                best = cost;
                cut = k;
                before = left;
            }
        }
        if (cut < 0) return -1;

        // Parted in place, each part in the order it had.
        int front = lo, back = 0;
        for (int i = lo; i < hi; i++)
        {
            if (Bin(in items[i], axis, from, perBin) < cut) items[front++] = items[i];
            else itemsBack[back++] = items[i];
        }
        Array.Copy(itemsBack, 0, items, front, back);
        return lo + before;
    }

    private static int Bin(in Item it, int axis, float from, float perBin)
    {
        int k = (int)(((axis == 0 ? it.X : axis == 1 ? it.Y : it.Z) - from) * perBin);
        return k < 0 ? 0 : k >= Bins ? Bins - 1 : k;
    }

    private void Grow(int k, ref float aX, ref float aY, ref float aZ, ref float bX, ref float bY, ref float bZ)
    {
        if (binCount[k] == 0) return;
        int at = 6 * k;
        if (binBox[at] < aX) aX = binBox[at];
        if (binBox[at + 1] < aY) aY = binBox[at + 1];
        if (binBox[at + 2] < aZ) aZ = binBox[at + 2];
        if (binBox[at + 3] > bX) bX = binBox[at + 3];
        if (binBox[at + 4] > bY) bY = binBox[at + 4];
        if (binBox[at + 5] > bZ) bZ = binBox[at + 5];
    }

    private static double Surface(float aX, float aY, float aZ, float bX, float bY, float bZ)
    {
        double x = bX - aX, y = bY - aY, z = bZ - aZ;
        return 2 * (x * y + y * z + z * x);
    }

    private static void Link(DynamicTree.Node[] nodes, int node, int left, int right)
    {
        ref readonly var a = ref nodes[left].ExpandedBox;
        ref readonly var b = ref nodes[right].ExpandedBox;
        var min = new JVector(a.Min.X < b.Min.X ? a.Min.X : b.Min.X, a.Min.Y < b.Min.Y ? a.Min.Y : b.Min.Y, a.Min.Z < b.Min.Z ? a.Min.Z : b.Min.Z);
        var max = new JVector(a.Max.X > b.Max.X ? a.Max.X : b.Max.X, a.Max.Y > b.Max.Y ? a.Max.Y : b.Max.Y, a.Max.Z > b.Max.Z ? a.Max.Z : b.Max.Z);
        ref var n = ref nodes[node];
        n.Left = left;
        n.Right = right;
        n.Parent = -1;
        n.Proxy = null;
        n.ForceUpdate = false;
        n.LeafCount = nodes[left].LeafCount + nodes[right].LeafCount;
        n.Height = 1 + Math.Max(nodes[left].Height, nodes[right].Height);
        n.ExpandedBox = new TreeBox(in min, in max);
        nodes[left].Parent = node;
        nodes[right].Parent = node;
    }

    /// <summary>Sorts <see cref="keys"/>[0, n) and <see cref="order"/> with them, a byte at a time, the lowest first (equal keys keep their order).</summary>
    private void SortByKey(int n)
    {
        for (int shift = 0; shift < 64; shift += 8)
        {
            Array.Clear(counts);
            for (int i = 0; i < n; i++) counts[(int)(keys[i] >> shift) & 255]++;
            if (counts[(int)(keys[0] >> shift) & 255] == n) continue;
            for (int d = 0, sum = 0; d < 256; d++) { int c = counts[d]; counts[d] = sum; sum += c; }
            for (int i = 0; i < n; i++)
            {
                int at = counts[(int)(keys[i] >> shift) & 255]++;
                keysBack[at] = keys[i];
                orderBack[at] = order[i];
            }
            (keys, keysBack) = (keysBack, keys);
            (order, orderBack) = (orderBack, order);
        }
    }

    /// <summary>21 bits of a position across the batch (0 to 1) with two zero bits after each, so three axes interleave.</summary>
    private static ulong Spread(float unit)
    {
        ulong v = (ulong)Math.Clamp((long)(unit * 2097151f), 0L, 2097151L);
        v = (v | v << 32) & 0x1F00000000FFFFUL;
        v = (v | v << 16) & 0x1F0000FF0000FFUL;
        v = (v | v << 8) & 0x100F00F00F00F00FUL;
        v = (v | v << 4) & 0x10C30C30C30C30C3UL;
        v = (v | v << 2) & 0x1249249249249249UL;
        return v;
    }

    /// <summary>Adds to <see cref="pairs"/> each new leaf under <paramref name="sub"/> whose box meets the box of node <paramref name="other"/>.</summary>
    private void Overlapping(DynamicTree.Node[] nodes, int sub, int other)
    {
        stack.Clear();
        stack.Push(sub);
        while (stack.Count > 0)
        {
            int at = stack.Pop();
            if (TreeBox.Disjoint(in nodes[at].ExpandedBox, in nodes[other].ExpandedBox)) continue;
            if (nodes[at].Proxy != null)
            {
                pairs.Add((at, other));
                continue;
            }
            stack.Push(nodes[at].Left);
            stack.Push(nodes[at].Right);
        }
    }
}
