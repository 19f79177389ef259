namespace Rolvia.Platform.Core;

/// <summary>
/// Sums what the engine's <see cref="Engine.AllocationWatch"/> reports, by the source's type and the
/// pass: where the garbage of a stretch of play came from. Diagnostics only (the play bench's
/// <c>where</c>, the desktop's <c>--bench-allocations</c>). The hooks that run inside another pass
/// (contact and trigger hooks inside the physics step, routines and delayed calls inside the
/// scheduler's passes) are listed on their own and counted in their pass as well.
/// </summary>
public sealed class AllocationTally
{
    private sealed class Sum
    {
        public long Bytes;
        public int Calls;
        public string Example = "";
    }

    // Room for every source up front, so the tally's own book-keeping allocates nothing that a pass
    // around it would count.
    private readonly Dictionary<(Type, string), Sum> sums = new(1024);

    /// <summary>Bytes of the passes that run at the loop's top level: the frame's bytes less these were spent outside the engine's loop.</summary>
    public long TopLevelBytes { get; private set; }

    public void Watch(object source, string pass, long bytes)
    {
        var key = (source.GetType(), pass);
        if (!sums.TryGetValue(key, out var sum))
            sums[key] = sum = new Sum { Example = source is Component c ? c.Name : source.GetType().Name };
        sum.Bytes += bytes;
        sum.Calls++;
        if (!IsNested(pass)) TopLevelBytes += bytes;
    }

    private static bool IsNested(string pass) => pass is "Routine" or "Invoke" || pass.StartsWith("Collision", StringComparison.Ordinal)
        || pass.StartsWith("Trigger", StringComparison.Ordinal) || pass.StartsWith("Step: ", StringComparison.Ordinal) || pass == "JointBreak";

    /// <summary>One line per source and pass, the most bytes first.</summary>
    public IEnumerable<string> Lines() => sums.OrderByDescending(kv => kv.Value.Bytes)
        .Select(kv => $"{kv.Value.Bytes,9} B in {kv.Value.Calls,6} calls  {kv.Key.Item1.Name}.{kv.Key.Item2} (e.g. on {kv.Value.Example})");
}
