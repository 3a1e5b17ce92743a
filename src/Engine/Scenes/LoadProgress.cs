namespace Engine;

/// <summary>
/// A load's loading bar, as one weighted count of steps: each working stage has its share of the
/// bar, about the share of a level's load it takes, filled by its steps done of those planned (a
/// worker counts too). The share shown never falls, though a stage may find more work than it
/// planned at first.
/// </summary>
internal sealed class LoadProgress
{
    // Build, Prepare, Upload: the scene read from its file, its ground, world and drawing made on a
    // worker, the GPU uploads a slice a frame.
    private static readonly float[] Weights = [0.45f, 0.5f, 0.05f];

    /// <summary>The steps a share given as a fraction (the scene source's own) counts as.</summary>
    private const int FractionSteps = 1000;

    private readonly int[] planned = new int[Weights.Length], done = new int[Weights.Length];
    private float shown;

    public void Plan(LoadStage stage, int steps) => Interlocked.Add(ref planned[(int)stage], steps);

    public void Step(LoadStage stage, int steps = 1) => Interlocked.Add(ref done[(int)stage], steps);

    /// <summary>The stage is <paramref name="fraction"/> done, as it says itself.</summary>
    public void Reach(LoadStage stage, float fraction)
    {
        planned[(int)stage] = FractionSteps;
        done[(int)stage] = (int)(Math.Clamp(fraction, 0f, 1f) * FractionSteps);
    }

    /// <summary>The share of the load done while it is at <paramref name="stage"/>: the stages before
    /// it whole, its own by its steps; 1 from <see cref="LoadStage.Ready"/> on.</summary>
    public float Share(LoadStage stage)
    {
        if (stage >= LoadStage.Ready) return shown = 1f;
        float share = 0;
        for (int i = 0; i < (int)stage; i++) share += Weights[i];
        int p = Volatile.Read(ref planned[(int)stage]);
        if (p > 0) share += Weights[(int)stage] * Math.Min(1f, Volatile.Read(ref done[(int)stage]) / (float)p);
        return shown = Math.Max(shown, Math.Min(share, 1f));
    }
}
