using Desktop;
using Desktop.Host;

namespace Desktop.Tests.Input;

public class SubFrameClickTests
{
    /// <summary>
    /// Polls of one run, space-separated: the button's presses (p) and releases (r) the X server saw
    /// since the last poll, then '+' when the window library shows the button held at that poll or
    /// '-' when not; a leading 'x' when the pointer is off the window. The clicks the window library
    /// missed, poll by poll.
    /// </summary>
    [Theory]
    [InlineData("pr-", "1")]                      // pressed and let go between two polls: lost by the window library
    [InlineData("pr+ -", "00")]                   // the window library read the press, and will read the release: its own click
    [InlineData("p+ + r-", "000")]                // an ordinary held click
    [InlineData("p- r-", "01")]                   // pressed just after one poll, let go just before the next
    [InlineData("p- + r-", "000")]                // the window library read it late, but read it
    [InlineData("prpr-", "2")]
    [InlineData("prp+ r-", "10")]                 // a quick click, then a held one
    [InlineData("r- pr-", "01")]                  // a release whose press was never seen
    [InlineData("xpr-", "0")]                     // clicked on another window
    [InlineData("xp- r-", "00")]                  // pressed elsewhere, let go over the window
    [InlineData("- pp r-", "001")]                // a repeated press (another device) is one press
    public void MissedClicks_AreTheOnesTheWindowLibraryNeverShowedHeld(string polls, string missed)
    {
        var clicks = new SubFrameClicks();
        var got = polls.Split(' ').Select(poll =>
        {
            bool on = !poll.StartsWith('x');
            var changes = poll.TrimStart('x')[..^1].Select(c => c == 'p').ToList();
            return clicks.Missed(changes, poll[^1] == '+', on);
        });
        Assert.Equal(missed, string.Concat(got));
    }

    /// <summary>
    /// In a real window, a press and release sent together (as a touchpad's tap comes), so that they
    /// fall between two frames: one closes the house advertisement once its countdown is over, the
    /// next presses the tap screen's button. On a display of its own, so the moving pointer touches
    /// no other test's window.
    /// </summary>
    [DisplayFact]
    public void PressAndReleaseInOneFrame_IsAClick_OnTheHostsOverlayAndOnTheGamesUi()
    {
        using var dir = new TempDir();
        using var xvfb = PrivateDisplay.Start();
        using var player = new LivePlayer(xvfb.Name, "--scene", "Sample", "--seconds", "60", "--data-dir", dir.File("data"));
        Assert.True(LivePlayer.Within(40, () => player.Logged("Host: interstitial shown")), "no advertisement came: " + player.Log);
        var close = HostOverlayView.CloseRect(1280, 720);
        int cx = (int)(close.X + close.Width / 2), cy = (int)(close.Y + close.Height / 2);
        // The close control works once the countdown is over: a quick click now and then until it does.
        Assert.True(LivePlayer.Within(20, () => { xvfb.Click(cx, cy); return LivePlayer.Within(0.4, () => player.Logged("Host: interstitial closed")); }),
            "the quick clicks never closed the advertisement: " + player.Log);
        xvfb.Click(640, 500);
        // The main menu's scene brings its own copy of the bridge, which wakes and steps aside.
        Assert.True(LivePlayer.Within(20, () => player.CountOf("===awake==") >= 2),
            "the quick click on the tap screen did not open the main menu: " + player.Log);
    }
}
