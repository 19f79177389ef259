namespace Rolvia.Platform.SceneGraph;

/// <summary>
/// Dispatch list for one hook. Removal leaves a hole that is compacted after the pass, so a component
/// removed mid-dispatch is skipped and one added mid-dispatch waits for the next pass; nothing allocates
/// in steady state.
/// </summary>
internal sealed class ComponentList
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    private int dispatching;

    public int Count => count - holes;

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        if (dispatching == 0) Compact();
    }

    public int BeginPass() { dispatching++; return count; }
    public Component? this[int i] => items[i];
    public void EndPass() { if (--dispatching == 0 && holes > 0) Compact(); }

    public delegate void SlotSetter(Component c, int slot);

    private SlotSetter? setter;
    public void SetSlotSetter(SlotSetter s) => setter = s;

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null) continue;
            if (w != i)
            {
                items[w] = c;
                setter!(c, w);
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
