/*
 * Checks when coroutines start, resume and stop. Runner supplies the sequences, and each one
 * writes marks that carry the frame number; the tests run frames of 1/16 s and read the marks
 * back, often through FrameOf. StartCoroutine runs a sequence at once up to its first wait, so
 * marks made there belong to frame 0, and later ones to the frame that resumed it. The returned
 * handle and the scheduler's running count show whether a sequence has ended.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Engine.Tests.Timing;

public class SequenceTests
{
    /// <summary>
    /// Exact in binary, so 16 frames add up to exactly one second and the expected frames can be
    /// worked out without rounding.
    /// </summary>
    private const float Dt = 1f / 16;

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// Gives marks such as "tick@2", the form that FrameOf takes apart and the tests compare.
        /// </summary>
        public void Mark(string what) => Marks.Add($"{what}@{Time.FrameCount}");

        public IEnumerator WaitOnce(object? wait)
        {
            Mark("start");
            yield return wait;
            Mark("end");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Mark("tick");
                yield return null;
            }
        }

        /// <summary>
        /// Yields the child's enumerator itself, without starting it as a sequence of its own;
        /// ViaStart waits on the handle of a started one. Both must behave alike.
        /// </summary>
        public IEnumerator Inline(float seconds)
        {
            Mark("outer");
            yield return Child("inline", seconds);
            Mark("outer-end");
        }

        public IEnumerator ViaStart(float seconds)
        {
            Mark("outer");
            yield return StartCoroutine(Child("started", seconds));
            Mark("outer-end");
        }

        /// <summary>
        /// With 0.5 s the wait ends in frame 8 and the extra null moves the end mark to frame 9.
        /// </summary>
        public IEnumerator Child(string name, float seconds)
        {
            Mark(name);
            yield return new WaitForSeconds(seconds);
            yield return null;
            Mark(name + "-end");
        }

        /// <summary>
        /// Yields once first, so the exception is thrown when a frame resumes the sequence and not
        /// inside StartCoroutine.
        /// </summary>
        public IEnumerator Throws()
        {
            Mark("before");
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }

    private static (GameEngine engine, Runner runner) Fixture()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var runner = engine.CreateObject("R").AddComponent<Runner>();
        return (engine, runner);
    }

    /// <summary>
    /// Returns the frame of the first mark with exactly this name, or -1 if there is none. The "@"
    /// in the prefix keeps "outer" from matching "outer-end@9", and the number is read from just
    /// after it, so "end@16" gives 16.
    /// </summary>
    private static int FrameOf(Runner r, string mark) =>
        r.Marks.Where(m => m.StartsWith(mark + "@", StringComparison.Ordinal)).Select(m => int.Parse(m[(mark.Length + 1)..], CultureInfo.InvariantCulture)).DefaultIfEmpty(-1).First();

    /// <summary>
    /// Game-time waits stretch with the scale: at 0.5 a frame adds 1/32 s, so one second takes 32
    /// frames, while a realtime wait takes 16 at each scale listed.
    /// </summary>
    [Theory]
    // what the sequence waits on, time scale, frame it resumes in (-1: not within 3 s); started before frame 1
    [InlineData("null", 1f, 1)]
    [InlineData("null", 0f, 1)]
    [InlineData("seconds 1", 1f, 16)]
    [InlineData("seconds 1", 0.5f, 32)]
    [InlineData("seconds 1", 0f, -1)]          // game time stands still
    [InlineData("seconds 0", 1f, 1)]
    [InlineData("seconds 0", 0f, 1)]           // a zero wait is one frame, even frozen
    [InlineData("realtime 1", 1f, 16)]
    [InlineData("realtime 1", 0f, 16)]         // real time runs on
    [InlineData("realtime 1", 4f, 16)]
    [InlineData("until frame 5", 1f, 5)]
    [InlineData("until frame 5", 0f, 5)]
    [InlineData("fixed", 1f, 1)]
    [InlineData("fixed", 0f, -1)]              // no fixed steps while frozen
    [InlineData("unknown", 0f, 1)]             // any other value waits one frame
    public void Sequence_WaitAtTimeScale_ResumesInExpectedFrame(string wait, float timeScale, int frame)
    {
        var (engine, r) = Fixture();
        engine.Time.TimeScale = timeScale;
        var parts = wait.Split(' ');
        object? instruction = parts[0] switch
        {
            "null" => null,
            "seconds" => new WaitForSeconds(float.Parse(parts[1], CultureInfo.InvariantCulture)),
            "realtime" => new WaitForSecondsRealtime(float.Parse(parts[1], CultureInfo.InvariantCulture)),
            "until" => new WaitUntil(() => engine.Time.FrameCount >= int.Parse(parts[2], CultureInfo.InvariantCulture)),
            "fixed" => new WaitForFixedUpdate(),
            _ => "something else",
        };
        var co = r.StartCoroutine(r.WaitOnce(instruction));
        Assert.Equal(0, FrameOf(r, "start"));   // runs at once up to its first wait
        // 48 frames, well past the latest expected resume in frame 32, so a mark still missing
        // means the wait did not end.
        engine.RunSeconds(3, Dt);
        Assert.Equal(frame, FrameOf(r, "end"));
        Assert.Equal(frame >= 0, co.IsDone);
        // A sequence that never resumed must still be held by the scheduler; a finished one must
        // have been removed.
        Assert.Equal(frame >= 0 ? 0 : 1, engine.Scheduler.RunningSequenceCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NestedSequence_InlineOrStarted_ResumesTheOuterInTheFrameTheInnerEnds(bool started)
    {
        var (engine, r) = Fixture();
        var name = started ? "started" : "inline";
        r.StartCoroutine(started ? r.ViaStart(0.5f) : r.Inline(0.5f));
        engine.RunSeconds(1, Dt);
        Assert.Equal(0, FrameOf(r, "outer"));
        Assert.Equal(0, FrameOf(r, name));
        Assert.Equal(9, FrameOf(r, name + "-end"));   // 0.5 s of waiting, then one more frame
        Assert.Equal(9, FrameOf(r, "outer-end"));
        Assert.Equal(0, engine.Scheduler.RunningSequenceCount);
    }

    /// <summary>
    /// Stopping a sequence counts as its end for whoever waits on it. Forever ticks in frames 0, 1
    /// and 2, is stopped, and the waiter goes on in frame 3 instead of hanging.
    /// </summary>
    [Fact]
    public void Sequence_WaitingForAnother_ResumesWhenThatOneIsStopped()
    {
        var (engine, r) = Fixture();
        var forever = r.StartCoroutine(r.Forever());
        r.StartCoroutine(r.WaitOnce(forever));
        engine.RunFrames(2, Dt);
        r.StopCoroutine(forever);
        engine.Frame(Dt);
        Assert.Equal(3, FrameOf(r, "end"));
        Assert.Equal(3, r.Marks.Count(m => m.StartsWith("tick", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Deactivation ends the sequence for good, so reactivating the object adds no ticks after
    /// frame 2.
    /// </summary>
    [Fact]
    public void Sequence_ObjectDeactivated_StopsAndDoesNotResumeOnReactivation()
    {
        var (engine, r) = Fixture();
        var co = r.StartCoroutine(r.Forever());
        engine.RunFrames(2, Dt);
        r.GameObject.SetActive(false);
        engine.RunFrames(2, Dt);
        r.GameObject.SetActive(true);
        engine.RunFrames(2, Dt);
        Assert.Equal(["tick@0", "tick@1", "tick@2"], r.Marks);
        Assert.True(co.IsDone);
        Assert.Equal(0, engine.Scheduler.RunningSequenceCount);
    }

    /// <summary>
    /// The runner's own object is not switched off here; being inactive through its parent is
    /// enough to stop the sequence.
    /// </summary>
    [Fact]
    public void Sequence_ParentDeactivated_Stops()
    {
        var (engine, r) = Fixture();
        var parent = engine.CreateObject("P");
        r.Transform.SetParent(parent.Transform);
        r.StartCoroutine(r.Forever());
        parent.SetActive(false);
        engine.RunFrames(2, Dt);
        Assert.Equal(["tick@0"], r.Marks);
    }

    /// <summary>
    /// Unlike deactivating the object, disabling the component leaves its sequences running.
    /// </summary>
    [Fact]
    public void Sequence_BehaviourDisabled_KeepsRunning()
    {
        var (engine, r) = Fixture();
        r.StartCoroutine(r.Forever());
        r.Enabled = false;
        engine.RunFrames(2, Dt);
        Assert.Equal(["tick@0", "tick@1", "tick@2"], r.Marks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sequence_OwnerDestroyed_Stops(bool destroyObject)
    {
        var (engine, r) = Fixture();
        r.StartCoroutine(r.Forever());
        engine.Frame(Dt);
        if (destroyObject) engine.Destroy(r.GameObject);
        else engine.Destroy(r);
        // The destroy takes effect at the end of the first of these frames, so one more tick
        // appears and the other two add none.
        engine.RunFrames(3, Dt);
        Assert.Equal(["tick@0", "tick@1", "tick@2"], r.Marks);   // frame 2 ran before the end-of-frame destroy
        Assert.Equal(0, engine.Scheduler.RunningSequenceCount);
    }

    [Fact]
    public void StopCoroutine_And_StopAll_StopOnlyTheirOwn()
    {
        var (engine, r) = Fixture();
        var other = engine.CreateObject("O").AddComponent<Runner>();
        var a = r.StartCoroutine(r.Forever());
        r.StartCoroutine(r.Forever());
        other.StartCoroutine(other.Forever());
        r.StopCoroutine(a);
        engine.Frame(Dt);
        // Two marks from starting both sequences, plus one from the sequence that was not stopped.
        Assert.Equal(3, r.Marks.Count);
        r.StopAllCoroutines();
        engine.Frame(Dt);
        Assert.Equal(3, r.Marks.Count);
        Assert.Equal(["tick@0", "tick@1", "tick@2"], other.Marks);
    }

    [Fact]
    public void StartCoroutine_OnInactiveObject_IsLoggedAndNotRun()
    {
        var (engine, r) = Fixture();
        r.GameObject.SetActive(false);
        var co = r.StartCoroutine(r.Forever());
        engine.Frame(Dt);
        // The caller still gets a handle, already done, so code that holds it needs no null check.
        Assert.True(co.IsDone);
        Assert.Empty(r.Marks);
        Assert.Contains("Timed sequence not started: 'R' is inactive.", engine.Log.Lines);
    }

    /// <summary>
    /// The exception does not leave RunFrames even though the fixture turns rethrowing on: it
    /// becomes one logged error, ends its own sequence, and the other one ticks in frames 0 to 2.
    /// </summary>
    [Fact]
    public void Sequence_StepThrows_IsLoggedEndsAndOthersGoOn()
    {
        var (engine, r) = Fixture();
        var bad = r.StartCoroutine(r.Throws());
        var good = r.StartCoroutine(r.Forever());
        engine.RunFrames(2, Dt);
        Assert.True(bad.IsDone);
        Assert.False(good.IsDone);
        Assert.Equal(1, engine.Log.ErrorCount);
        Assert.Contains("InvalidOperationException: bad step", engine.Log.Lines[0]);
        Assert.Equal(3, r.Marks.Count(m => m.StartsWith("tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void Sequence_SharedWaitObject_CanBeYieldedAgain()
    {
        // Game code caches its waits to avoid allocating each time; one object must serve any number of yields.
        var (engine, r) = Fixture();
        var wait = new WaitForSeconds(0.25f);
        IEnumerator Loop()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return wait;
                r.Mark("beat");
            }
        }
        r.StartCoroutine(Loop());
        engine.RunSeconds(1, Dt);
        // 0.25 s is 4 frames, and each yield counts from its own start, hence 4, 8 and 12. Time
        // left over inside the shared object would shift the later beats.
        Assert.Equal(["beat@4", "beat@8", "beat@12"], r.Marks);
    }
}
