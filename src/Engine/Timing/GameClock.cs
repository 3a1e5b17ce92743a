namespace Engine;

/// <summary>
/// The engine's clocks: game time (scaled, stands still at time scale 0), real time (unscaled)
/// and the fixed physics step. The loop advances it by the delta its caller gives, never by the
/// wall clock, so a run is exact and repeatable.
/// </summary>
public sealed class GameClock
{
    /// <summary>How close a due time must come to count as reached. Waits are float seconds (0.05f,
    /// 3 * (1f / 60)) that miss the summed frame times by up to a few tenths of a microsecond; without
    /// the allowance such a wait would end a frame late about half the time.</summary>
    public const double DueTolerance = 1e-6;

    private float timeScale = 1f;

    /// <summary>Seconds of game time per second of real time; 0 freezes the game but frames keep running.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be >= 0") : value;
    }

    /// <summary>The fixed physics step in seconds. Jitter2 asks for at most 1/60 s.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>The most game time one frame may advance: the run's one clamp on deltas. A stall (a
    /// window drag, a debugger pause) or a high time scale cannot run a burst of catch-up steps;
    /// the real clock still follows the whole delta.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Game seconds of this frame (the fixed step inside <c>FixedUpdate</c>).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real seconds of this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the start, at the start of this frame (or of this fixed step).</summary>
    public double Time => InFixedStep ? FixedTime : time;

    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>How far the game clock is past the last fixed step, in [0, 1): for interpolating drawn bodies.</summary>
    public float FixedStepAlpha => FixedDeltaTime <= 0 ? 0 : (float)Math.Clamp(accumulator / FixedDeltaTime, 0, 1);

    private float frameDelta;
    private double time;
    private double accumulator;

    /// <summary>Advances the clocks by one frame of <paramref name="realDelta"/> seconds and returns how many fixed steps are due.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        frameDelta = Math.Min(realDelta * timeScale, MaximumDeltaTime);
        time += frameDelta;
        accumulator += frameDelta;
        // Float deltas (1/60f, 0.025f) sum to a hair under whole steps; without the allowance a step
        // due in this frame would slip to the next one.
        int steps = FixedDeltaTime > 0 ? (int)(accumulator / FixedDeltaTime + 1e-5) : 0;
        accumulator -= steps * (double)FixedDeltaTime;   // may end a hair below 0 by the allowance above; kept, so no time is lost
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    /// <summary>Back to the state of a fresh process (between tests).</summary>
    internal void Reset()
    {
        timeScale = 1f; frameDelta = 0; time = 0; accumulator = 0;
        UnscaledDeltaTime = 0; UnscaledTime = 0; FixedTime = 0; FrameCount = 0; InFixedStep = false;
    }
}
