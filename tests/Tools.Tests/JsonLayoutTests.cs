using ContentTools;

namespace Tools.Tests;

/// <summary>The generated parts of the scene must come out exactly as they are committed: a changed
/// number form or line break rewrites thousands of lines.</summary>
public class JsonLayoutTests
{
    private static List<object?> L(params object?[] v) => [.. v];

    public static TheoryData<object?, string> Layouts => new()
    {
        // Whole numbers as written, the rest always with a point; non-ASCII kept in objects.
        { new Map { ["name"] = "Arrow1", ["position"] = L((Num)12.0, 0, (Num)(-3.5)), ["zh"] = "终点" },
            "{\"name\": \"Arrow1\", \"position\": [12.0, 0, -3.5], \"zh\": \"终点\"}" },
        // An object holding an object of more than two keys is broken out even when short.
        { new Map { ["name"] = "A", ["fields"] = new Map { ["a"] = 1, ["b"] = 2, ["c"] = 3 } },
            "{\n    \"name\": \"A\",\n    \"fields\": {\"a\": 1, \"b\": 2, \"c\": 3}\n  }" },
        { new Map { ["type"] = "X", ["fields"] = new Map { ["a"] = 1, ["b"] = 2 } }, "{\"type\": \"X\", \"fields\": {\"a\": 1, \"b\": 2}}" },
        // A long list of short lists wraps several to a line.
        { new Map { ["points"] = Enumerable.Range(0, 12).Select(x => (object?)L((Num)(x * 10.5), 0, -x)).ToList() },
            "{\n    \"points\": [\n      [0.0, 0, 0], [10.5, 0, -1], [21.0, 0, -2], [31.5, 0, -3], [42.0, 0, -4], [52.5, 0, -5], [63.0, 0, -6],\n"
            + "      [73.5, 0, -7], [84.0, 0, -8], [94.5, 0, -9], [105.0, 0, -10], [115.5, 0, -11]\n    ]\n  }" },
        // Lists of plain values escape past ASCII; exponents and the shortest round-trip digits.
        { L(L("终点", (Num)1e-05), L((Num)(0.1 + 0.2))), "[[\"\\u7ec8\\u70b9\", 1e-05], [0.30000000000000004]]" },
        { L(new Map { ["k"] = L() }, new Map()), "[\n    {\"k\": []},\n    {}\n  ]" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Format_LaysOutAsTheCommittedScene(object? value, string expected) => Assert.Equal(expected, JsonLayout.Format(value, 1));

    [Theory]
    [InlineData(0.125, 0.12)]                 // exact halves go to even
    [InlineData(0.375, 0.38)]
    [InlineData(2.675, 2.67)]                 // just below the half in binary
    [InlineData(-1.005, -1.0)]
    [InlineData(99.40000152587891, 99.4)]     // a float widened
    public void RoundTo_RoundsTheExactValue(double v, double expected) => Assert.Equal(expected, Num.RoundTo(v, 2));
}
