/*
 * Runs SceneFuzzer with settings looked up by name through RobustnessCounts, logs the cases, and
 * fails if one ended as Unchecked, Crash or Hang.
 */
using Engine.Tests;
using Xunit.Abstractions;

namespace Game.Tests;

public sealed class SceneFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void BrokenScenesAndTemplates_EndInAClearErrorOrASoundScene_NeverErrorsACrashOrAHang()
    {
        // tools/robustness.sh runs the full count; the suite tries a handful.
        var fuzzer = new SceneFuzzer(seed: RobustnessCounts.Get("TRUCKGAME_FUZZ_SEED", 10), frames: RobustnessCounts.Get("TRUCKGAME_FUZZ_FRAMES", 30), TimeSpan.FromSeconds(RobustnessCounts.Get("TRUCKGAME_FUZZ_CASE_SECONDS", 60)));
        // May record fewer cases than asked, since the run stops once MaxHangs cases have hung.
        fuzzer.Run(RobustnessCounts.Get("TRUCKGAME_FUZZ_CASES", 12));
        output.WriteLine(fuzzer.Summary());
        // Written before the assertion, so the full list is there when the test fails.
        foreach (var c in fuzzer.Cases) output.WriteLine($"{c.Number} {c.File} {c.Mutation}: {c.Outcome} {c.Detail}");
        var bad = fuzzer.Failures.ToList();
        Assert.True(bad.Count == 0, fuzzer.Summary() + "\n" + string.Join("\n", bad.Select(c => $"{c.File} {c.Mutation}: {c.Outcome} {c.Detail}")));
    }
}
