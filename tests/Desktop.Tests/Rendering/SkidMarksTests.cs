using System.Numerics;

namespace Desktop.Tests.Rendering;

/// <summary>The tyres' marks: laid as a joined strip while a wheel slides, faded and dropped with age, in a ring that never grows.</summary>
[Collection(Engine.Tests.AllocationCount.Name)]
public class SkidMarksTests
{
    private const float Dt = 1f / 60f;
    private static readonly Func<int, bool> Always = _ => true;

    /// <summary>A wheel running along +X at <paramref name="speed"/> m/s, sliding while <paramref name="sliding"/> says so, one frame a call.</summary>
    private static void Run(SkidMarks marks, object wheel, ref float x, int frames, float speed, Func<int, bool> sliding)
    {
        for (int f = 0; f < frames; f++)
        {
            marks.Age(Dt);
            x += speed * Dt;
            marks.Track(wheel, new Vector3(x, 0.1f, 0), Vector3.UnitZ, 0.2f, sliding(f));
        }
    }

    [Fact]
    public void ASlide_LaysOneJoinedStrip_AGapInItStartsAnother_RollingLaysNothing()
    {
        var marks = new SkidMarks();
        float x = 0;
        Run(marks, "rolling", ref x, 60, 10f, _ => false);
        Assert.Equal(0, marks.Count);

        x = 0;
        Run(marks, "wheel", ref x, 120, 10f, f => f is < 50 or >= 60);   // 20 m, with a sixth of a second of grip in it
        int breaks = 0;
        float laid = 0;
        for (int i = 0; i < marks.Count; i++)
        {
            ref readonly var b = ref marks[i];
            float length = b.EndLeft.X - b.StartLeft.X;
            Assert.InRange(length, SkidMarks.Step, SkidMarks.Step + 10f * Dt);
            laid += length;
            if (i == 0) continue;
            ref readonly var a = ref marks[i - 1];
            Assert.Equal(0.4f, Vector3.Distance(b.StartLeft, b.StartRight), 3);   // the tread's width, across the way
            if (a.EndLeft == b.StartLeft) continue;
            breaks++;
            Assert.InRange(b.StartLeft.X - a.EndLeft.X, 1.6f, 1.7f + SkidMarks.Step);   // nothing laid where it gripped
        }
        Assert.Equal(1, breaks);
        Assert.InRange(laid, 17f, 18.4f);   // 18.3 m slid, less the bit a step short at each end
    }

    [Fact]
    public void Marks_StayDark_ThenFade_ThenGo()
    {
        var marks = new SkidMarks();
        float x = 0;
        Run(marks, "wheel", ref x, 30, 10f, _ => true);
        int laid = marks.Count;
        Assert.True(laid > 0);
        void Wait(float seconds) { for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) marks.Age(Dt); }

        Wait(SkidMarks.FadeAfter - 1);
        Assert.Equal(1f, SkidMarks.Opacity(marks[laid - 1]));
        Wait(5);
        Assert.Equal(laid, marks.Count);
        Assert.InRange(SkidMarks.Opacity(marks[laid - 1]), 0.2f, 0.9f);
        Assert.True(SkidMarks.Opacity(marks[0]) <= SkidMarks.Opacity(marks[laid - 1]));   // the older, the paler
        Wait(SkidMarks.Lifetime - SkidMarks.FadeAfter);
        Assert.Equal(0, marks.Count);
    }

    [Fact]
    public void AFullRing_GivesUpItsOldest_AndAllocatesNothingOnceTheWheelIsKnown()
    {
        var marks = new SkidMarks();
        float x = 0;
        // Warmed as long as it is measured, so the runtime's own tiering of these methods is done before the count.
        Run(marks, "wheel", ref x, 3 * SkidMarks.Capacity, 30f, Always);
        // A ring that allocates as it lays allocates in every round; the runtime's own one-off work
        // (a method's next tier, a type made on first use) lands in one round at most.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(marks, "wheel", ref x, 3 * SkidMarks.Capacity, 30f, Always);   // a segment a frame
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Equal(SkidMarks.Capacity, marks.Count);
        // Oldest first: the ring holds the last laid, the newest where the wheel is now.
        Assert.Equal(x, marks[SkidMarks.Capacity - 1].EndLeft.X, 3);
        for (int i = 1; i < marks.Count; i++) Assert.True(marks[i].StartLeft.X > marks[i - 1].StartLeft.X);
        Assert.Equal(x - SkidMarks.Capacity * 0.5f, marks[0].StartLeft.X, 2);
    }
}
