namespace Desktop.Tests;

public class FocusLossTests
{
    /// <summary>In a real window, a level that is running pauses, with its pause panel, when the
    /// X server's focus goes from the window to the screen's root. On a display of its own, so the
    /// focus taken touches no other test's window.</summary>
    [DisplayFact]
    public void ALevelInTheWindow_PausesWhenTheWindowLosesTheFocus()
    {
        using var dir = new TempDir();
        using var xvfb = PrivateDisplay.Start();
        // The level loads in the background for as long as the machine takes: OK goes once it is there.
        var script = dir.Write("ok.txt", "0 await OkButton\n");
        using var player = new LivePlayer(xvfb.Name, "--scene", "3", "--level", "2", "--seconds", "60", "--script", script, "--data-dir", dir.File("data"));
        Assert.True(LivePlayer.Within(40, () => player.Logged("Mediation: screen Current Level2")), "the level did not start: " + player.Log);
        var root = xvfb.Xdotool("search", "--maxdepth", "0", "--name", "");
        var window = xvfb.Xdotool("search", "--name", GameWindow.Title).Split('\n')[0];
        // Under the instruction (until the script's OK) a lost focus changes nothing: the focus
        // goes back and forth until the running level pauses.
        Assert.True(LivePlayer.Within(30, () =>
        {
            xvfb.Xdotool("windowfocus", window);
            xvfb.Xdotool("windowfocus", root);
            return LivePlayer.Within(0.5, () => player.Logged("Level paused: the window lost the focus"));
        }), "the level went on: " + player.Log);
    }
}
