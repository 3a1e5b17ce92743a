/*
 * Checks how a quality setting is turned into a preset, and that the presets keep their order of
 * cost from low to high.
 */
namespace Desktop.Tests.Rendering;

public class QualityPresetTests
{
    /// <summary>
    /// Null and empty quietly mean the default, and " High " shows that case and surrounding spaces
    /// are ignored. An unknown name also gives medium, but with a message that quotes it.
    /// </summary>
    [Theory]
    [InlineData(null, "medium", true)]
    [InlineData("", "medium", true)]
    [InlineData("low", "low", true)]
    [InlineData(" High ", "high", true)]
    [InlineData("ultra", "medium", false)]
    public void FromSetting_NamesAPreset_ElseTheDefaultWithAReason(string? value, string expected, bool quiet)
    {
        var said = new List<string>();
        Assert.Equal(expected, QualityPreset.FromSetting(value, said.Add).Name);
        Assert.Equal(quiet, said.Count == 0);
        if (!quiet) Assert.Contains("ultra", said[0]);
    }

    [Fact]
    public void Presets_SpendMoreFromLowToHigh_AndTheDefaultIsMedium()
    {
        Assert.Same(QualityPreset.Medium, QualityPreset.Default);
        var (low, mid, high) = (QualityPreset.Low, QualityPreset.Medium, QualityPreset.High);
        Assert.False(low.Shadows);
        Assert.True(mid.Shadows && high.Shadows);
        // Low is left out because it draws no shadows.
        Assert.True(high.ShadowMapSize > mid.ShadowMapSize);
        Assert.True(low.ViewDistance < mid.ViewDistance && mid.ViewDistance < high.ViewDistance);
        Assert.True(low.SmallPropDistance < mid.SmallPropDistance && mid.SmallPropDistance < high.SmallPropDistance);
        Assert.True(low.PropDistance < mid.PropDistance && mid.PropDistance < high.PropDistance);
        // Within a preset small props vanish first, then props, and neither is drawn beyond the
        // view distance.
        foreach (var p in QualityPreset.All) Assert.True(p.SmallPropDistance <= p.PropDistance && p.PropDistance <= p.ViewDistance, p.Name);
    }
}
