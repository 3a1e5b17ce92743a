using Desktop.Host;

namespace Desktop.Tests.Host;

public class HostTextsTests
{
    [Theory]
    [InlineData(false, 3, "Close in 3", "Reward in 3")]
    [InlineData(false, 0, "Close in 0", "Reward in 0")]
    [InlineData(false, 250, "Close in 250", "Reward in 250")]
    [InlineData(true, 12, "12秒后关闭", "12秒后获得奖励")]
    public void Countdowns_ReadTheirSeconds_AndEachSecondsTextIsMadeOnce(bool chinese, int seconds, string closeIn, string videoEndsIn)
    {
        var texts = chinese ? HostTexts.Chinese : HostTexts.English;
        Assert.Equal(closeIn, texts.CloseIn(seconds));
        Assert.Equal(videoEndsIn, texts.VideoEndsIn(seconds));
        // Drawn every frame an overlay shows: the same second gives the same text, not a new one.
        if (seconds < 100) Assert.Same(texts.CloseIn(seconds), texts.CloseIn(seconds));
        Assert.NotEqual(texts.CloseIn(seconds), texts.CloseIn(seconds + 1));
    }
}
