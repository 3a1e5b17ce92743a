/*
 * Checks three small services: URL escaping, random ranges and the log. They need no engine or
 * scene, so a test creates the object it needs and compares plain values.
 */
using Engine;

namespace Engine.Tests.Platform;

public class PlatformTests
{
    [Theory]
    [InlineData("Truck-01_a.b~", "Truck-01_a.b~")]
    [InlineData("a b", "a%20b")]
    [InlineData("&=?/+#%", "%26%3D%3F%2F%2B%23%25")]
    [InlineData("größe", "gr%C3%B6%C3%9Fe")]
    [InlineData("卡车", "%E5%8D%A1%E8%BD%A6")]
    [InlineData("😀", "%F0%9F%98%80")]
    [InlineData("", "")]
    public void UrlEscape_EscapesAllButUnreservedAsUtf8_AndRoundTrips(string text, string escaped)
    {
        // Escaping works on UTF-8 bytes, not characters: one accented letter gives two escapes and
        // the emoji, a surrogate pair in the string, gives four. The hex digits must be upper
        // case.
        Assert.Equal(escaped, UrlEscape.Escape(text));
        Assert.Equal(text, UrlEscape.Unescape(escaped));
    }

    [Fact]
    public void RandomRange_Integers_StayInMinInclusiveMaxExclusiveAndCoverIt()
    {
        var random = new RandomSource();
        var seen = new HashSet<int>();
        // The source is not seeded here, but with five possible values the chance that 2000 draws
        // miss one is negligible.
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(-2, 3));
        Assert.Equal([-2, -1, 0, 1, 2], seen.Order());
        // An empty or reversed range returns the minimum instead of throwing.
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(4, random.Range(4, 1));
    }

    [Fact]
    public void RandomRange_SameSeed_SameSequence()
    {
        var a = new RandomSource();
        var b = new RandomSource();
        a.Seed(42);
        b.Seed(42);
        // The two sources are separate objects, so equal sequences show that the seed alone
        // determines the draws.
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        float f = a.Range(2f, 3f);
        Assert.InRange(f, 2f, 3f);
    }

    [Fact]
    public void Log_MessageWithLineBreaks_IsOneLineForEverySink()
    {
        var log = new Log();
        var got = new List<(LogLevel, string)>();
        log.AddSink((level, msg) => got.Add((level, msg)));
        var writer = new StringWriter();
        log.AddSink(Log.WriterSink(writer));
        log.Error("bad file\r\nat line 3\nnear 'x'");
        log.Warning("careful");
        log.Info("plain");
        // The first line break becomes " | " and the later one a single space, so a message keeps
        // its headline apart from its details.
        Assert.Equal([(LogLevel.Error, "bad file | at line 3 near 'x'"), (LogLevel.Warning, "careful"), (LogLevel.Info, "plain")], got);
        Assert.Equal(["ERROR: bad file | at line 3 near 'x'", "WARNING: careful", "plain"], writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // The warning and the info line must not raise the error count.
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void Log_KeptLines_AreBoundedNewestLast()
    {
        var log = new Log { KeepLines = 10 };
        for (int i = 0; i < 25; i++) log.Info($"line {i}");
        // The lower bound leaves room for old lines to be dropped in batches, as long as the limit
        // of 10 holds.
        Assert.InRange(log.Lines.Count, 5, 10);
        Assert.Equal("line 24", log.Lines[^1]);
    }
}
