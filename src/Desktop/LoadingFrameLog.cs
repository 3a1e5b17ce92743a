using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Desktop;

/// <summary>
/// --bench-frames: while the level selection screen loads the gameplay scene, and for the first
/// frames of the level, one log line a frame with its wall time and the loading bar's value, then
/// a summary: frames, the longest one, and the distinct bar values shown. A frame is timed from
/// one frame's start to the next, so it holds the scene switch at the frame's end and its drawing;
/// beside it, how much of it the frame's thread stood ready without a CPU (on a shared machine the
/// rest is the frame's own cost), for every logged frame after the first.
/// </summary>
public sealed class LoadingFrameLog(GameEngine engine) : IEngineSystem
{
    /// <summary>Frames of the new scene still logged after the switch (its first drawing builds meshes).</summary>
    public const int FramesAfterSwitch = 5;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<float> barValues = new();
    private int afterSwitch = -1;
    private int frames;
    private double longest;

    // What the last frame showed, seen at its end; logged at the next start with its full time.
    private bool seen;
    private bool seenLoading, seenGameplay;
    private float? seenBar;
    // The thread's wait for a CPU when the last logged frame began; NaN when that frame was not watched.
    private double waitAtStart = double.NaN;

    void IEngineSystem.FrameEnd()
    {
        var select = engine.FindObjectOfType<LevelSelect>();   // every frame: the finder that makes no list
        seen = true;
        seenLoading = select?.async != null;
        seenBar = seenLoading ? select!.FillBar?.Value : null;
        seenGameplay = engine.Scenes.ActiveScene.BuildIndex == GameBootstrap.GameplayScene;
    }

    void IEngineSystem.FrameStart()
    {
        double ms = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        if (!seen) return;
        seen = false;
        bool loading = seenLoading;
        // Read only around a load: the level selection's quiet frames stay free of it.
        double wait = loading || afterSwitch >= 0 ? FrameTimeReport.RunQueueWaitMs() : double.NaN;
        double waited = wait - waitAtStart;
        waitAtStart = wait;
        if (loading) afterSwitch = 0;
        else if (afterSwitch >= 0 && seenGameplay) afterSwitch++;
        else if (afterSwitch >= 0) afterSwitch = -1;
        if (!loading && (afterSwitch <= 0 || afterSwitch > FramesAfterSwitch))
        {
            if (afterSwitch > FramesAfterSwitch) Summary();
            return;
        }
        frames++;
        longest = Math.Max(longest, ms);
        float? bar = seenBar;
        if (bar is float b && (barValues.Count == 0 || barValues[^1] != b)) barValues.Add(b);
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Loading frame {frames}: {ms:F1} ms{(double.IsNaN(waited) ? "" : $" ({waited:F1} ms of it waiting for a CPU)")}, {(bar is float v ? $"bar {v:F2}" : "level on screen")}"));
    }

    private void Summary()
    {
        if (frames == 0) return;
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Loading: {frames} frames, longest {longest:F1} ms, bar values shown: {string.Join(", ", barValues.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)))}"));
        frames = 0;
        longest = 0;
        barValues.Clear();
        afterSwitch = -1;
    }
}
