namespace Engine;

/// <summary>The ground patches of one physics world not in use, by layout: a patch a body left is
/// filled for the next one it comes near, so driving about makes no new shapes.</summary>
internal sealed class GroundPatchPool
{
    private readonly Dictionary<int, Stack<GroundPatch>> free = new();

    public GroundPatch Take(int layout) =>
        free.TryGetValue(layout, out var stack) && stack.Count > 0 ? stack.Pop() : new GroundPatch(layout);

    public void Give(GroundPatch patch)
    {
        if (!free.TryGetValue(patch.Layout, out var stack)) free[patch.Layout] = stack = new Stack<GroundPatch>();
        stack.Push(patch);
    }
}
