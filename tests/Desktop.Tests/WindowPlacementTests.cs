using Desktop;

namespace Desktop.Tests;

public class WindowPlacementTests
{
    [Theory]
    // stored x, y, w, h         screen x, y, w, h        expected x, y, w, h
    [InlineData(100, 80, 1280, 720, 0, 0, 1920, 1080, 100, 80, 1280, 720)]       // fits: as stored
    [InlineData(1500, 900, 1280, 720, 0, 0, 1920, 1080, 640, 360, 1280, 720)]    // hangs off the right and bottom: moved back
    [InlineData(-400, -50, 800, 600, 0, 0, 1920, 1080, 0, 0, 800, 600)]          // off the left and top
    [InlineData(0, 0, 2560, 1440, 0, 0, 1280, 720, 0, 0, 1280, 720)]             // larger than the screen: the screen's size
    [InlineData(10, 10, 100, 50, 0, 0, 1280, 720, 10, 10, 640, 360)]             // too small to play in
    [InlineData(3000, 200, 1280, 720, 1920, 0, 1280, 1024, 1920, 200, 1280, 720)] // a second screen to the right
    [InlineData(null, null, 1280, 720, 0, 0, 1920, 1080, 320, 180, 1280, 720)]   // nothing stored: centred
    public void Fit_BringsAStoredSizeAndPlaceInsideTheScreen(int? x, int? y, int w, int h, int sx, int sy, int sw, int sh, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), WindowPlacement.Fit(x, y, w, h, sx, sy, sw, sh));

    [Fact]
    public void Fit_OnAScreenSmallerThanTheLeastSize_TakesTheWholeScreen() =>
        Assert.Equal(new WindowPlacement(0, 0, 600, 300), WindowPlacement.Fit(50, 50, 1280, 720, 0, 0, 600, 300));
}
