using System.Diagnostics;
using Engine;

namespace Desktop;

/// <summary>
/// Main-thread work for a scene still loading: planned once for its detached roots, then done a
/// slice of about a given time a call (at least one step, so a slice smaller than any step still
/// gets on), while the loading frames go on.
/// </summary>
public sealed class WarmQueue
{
    private readonly List<Action> steps = new();
    private int next;

    /// <summary>The roots the steps were planned for.</summary>
    public IReadOnlyList<GameObject>? Roots { get; private set; }

    /// <summary>True when <paramref name="roots"/> are not the ones planned for: the steps are then
    /// cleared, and the caller adds the new ones.</summary>
    public bool Begin(IReadOnlyList<GameObject> roots)
    {
        if (ReferenceEquals(roots, Roots)) return false;
        Clear();
        Roots = roots;
        return true;
    }

    public void Add(Action step) => steps.Add(step);

    /// <summary>Runs steps for about <paramref name="budgetMs"/>; answers the share done, 1 when all are.</summary>
    public float Run(double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        do
        {
            if (next < steps.Count) steps[next++]();
        }
        while (next < steps.Count && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs);
        return steps.Count == 0 ? 1f : next / (float)steps.Count;
    }

    public void Clear()
    {
        steps.Clear();
        next = 0;
        Roots = null;
    }
}
