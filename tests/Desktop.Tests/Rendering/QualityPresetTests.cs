/*
 * Checks the quality presets: how a setting's text picks one, how their budgets rise from low to
 * high, and how a preset turns distance, prop size and fog into a level of detail. Expected
 * distances for single cases are pinned on Medium alone, while the ordering rules run over
 * QualityPreset.All. The tests share no state and can run in any order.
 */
namespace Desktop.Tests.Rendering;

public class QualityPresetTests
{
    [Theory]
    [InlineData(null, "medium", true)]
    [InlineData("", "medium", true)]
    [InlineData("low", "low", true)]
    [InlineData(" High ", "high", true)]
    [InlineData("ultra", "medium", false)]
    public void FromSetting_NamesAPreset_ElseTheDefaultWithAReason(string? value, string expected, bool quiet)
    {
        // Collects whatever FromSetting reports through its callback. Null and empty text fall
        // back to medium silently; "ultra" also gives medium but must leave a message quoting the
        // rejected word.
        var said = new List<string>();
        Assert.Equal(expected, QualityPreset.FromSetting(value, said.Add).Name);
        Assert.Equal(quiet, said.Count == 0);
        if (!quiet) Assert.Contains("ultra", said[0]);
    }

    [Fact]
    public void Presets_SpendMoreFromLowToHigh_AndTheDefaultIsMedium()
    {
        // Compares references, so an equal copy of Medium would fail.
        Assert.Same(QualityPreset.Medium, QualityPreset.Default);
        var (low, mid, high) = (QualityPreset.Low, QualityPreset.Medium, QualityPreset.High);
        Assert.False(low.Shadows);
        Assert.True(mid.Shadows && high.Shadows);
        Assert.True(high.ShadowMapSize > mid.ShadowMapSize);
        Assert.True(low.ViewDistance < mid.ViewDistance && mid.ViewDistance < high.ViewDistance);
        Assert.True(low.SmallPropDistance < mid.SmallPropDistance && mid.SmallPropDistance < high.SmallPropDistance);
        Assert.True(low.PropDistance < mid.PropDistance && mid.PropDistance < high.PropDistance);
        // Equal distances pass; only a reversed order fails, with the preset's name as the
        // message.
        foreach (var p in QualityPreset.All) Assert.True(p.SmallPropDistance <= p.PropDistance && p.PropDistance <= p.ViewDistance, p.Name);
    }

    // Medium: small props whole to 40 m, far to 110 m; others whole to 100 m, far to 280 m; level
    // 5's fog (0.0095) all but hides anything past about 182 m.
    [Theory]
    [InlineData(30f, true, 0f, PropDetail.Near)]
    [InlineData(80f, true, 0f, PropDetail.Far)]
    [InlineData(120f, true, 0f, PropDetail.Hidden)]
    [InlineData(99f, false, 0.0022f, PropDetail.Near)]
    [InlineData(200f, false, 0.0022f, PropDetail.Far)]
    [InlineData(300f, false, 0f, PropDetail.Hidden)]
    [InlineData(170f, false, 0.0095f, PropDetail.Far)]
    [InlineData(200f, false, 0.0095f, PropDetail.Hidden)]
    public void DetailAt_ByDistanceKindAndFog(float distance, bool small, float fog, PropDetail expected) =>
        Assert.Equal(expected, QualityPreset.Medium.DetailAt(distance, small, fog));

    [Fact]
    public void EveryPreset_DrawsAPropWholeBeforeFarBeforeNotAtAll()
    {
        foreach (var p in QualityPreset.All)
            foreach (bool small in new[] { true, false })
            {
                // Starting from Near makes the first comparison, at 0 m, accept any level no finer
                // than that.
                var last = PropDetail.Near;
                for (float d = 0; d < 1000; d += 5)
                {
                    var now = p.DetailAt(d, small, 0.003f);
                    // Relies on PropDetail's numeric order, Hidden lowest and Near highest: Near,
                    // Far, Hidden passes, but a return from Far to Near fails.
                    Assert.True(now <= last, $"{p.Name}, small {small}: {now} at {d} m after {last}");
                    last = now;
                }
                // The last distance sampled is 995 m, so a preset still drawing props there in
                // this fog fails.
                Assert.Equal(PropDetail.Hidden, last);
            }
    }
}
