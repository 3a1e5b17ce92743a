namespace Engine;

/// <summary>The ground patches of one physics world not in use, by layout: a patch a body left is
/// filled for the next one it comes near, so driving about makes no new shapes.</summary>
internal sealed class GroundPatchPool
{
    private readonly Dictionary<int, Stack<GroundPatch>> free = new();
    private readonly Dictionary<int, int> made = new();

    public GroundPatch Take(int layout)
    {
        if (Free(layout).TryPop(out var patch)) return patch;
        made[layout] = made.GetValueOrDefault(layout) + 1;
        return new GroundPatch(layout);
    }

    public void Give(GroundPatch patch) => Free(patch.Layout).Push(patch);

    /// <summary>Patches made so far, every layout.</summary>
    public int MadeCount => made.Values.Sum();

    /// <summary>Free patches of <paramref name="layout"/> now.</summary>
    public int FreeCount(int layout) => Free(layout).Count;

    /// <summary>Makes patches of <paramref name="layout"/> until <paramref name="count"/> exist, as a
    /// ground is built: play then takes them from the pool rather than making them as it goes.</summary>
    public void Reserve(int layout, int count)
    {
        var stack = Free(layout);
        for (int n = made.GetValueOrDefault(layout); n < count; n++) stack.Push(new GroundPatch(layout));
        made[layout] = Math.Max(count, made.GetValueOrDefault(layout));
    }

    private Stack<GroundPatch> Free(int layout)
    {
        if (!free.TryGetValue(layout, out var stack)) free[layout] = stack = new Stack<GroundPatch>();
        return stack;
    }
}
