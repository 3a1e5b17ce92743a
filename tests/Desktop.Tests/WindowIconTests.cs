namespace Desktop.Tests;

public class WindowIconTests
{
    /// <summary>The desktop reads the window's icons from the window itself: every size the game
    /// ships, each the rounded tile (clear corners, solid middle), not a blank or a scrambled one.</summary>
    [DisplayFact]
    public void Window_GivesTheDesktopTheGamesIconInEverySize()
    {
        using var dir = new TempDir();
        List<(int width, int height, uint[] argb)> icons = [];
        using (var player = new LivePlayer(Environment.GetEnvironmentVariable("DISPLAY")!, "--scene", "1", "--seconds", "60", "--data-dir", dir.Path))
        {
            // The player's start is the long part on a loaded machine: as long as the other window tests give it.
            ulong? window = null;
            LivePlayer.Within(40, () =>
            {
                if (player.Exited) return true;
                window ??= X11Close.WindowOf(player.Id);
                if (window is ulong w) icons = X11Icon.Read(w);
                if (icons.Count >= WindowIcon.Sizes.Length) return true;
                Thread.Sleep(50);   // asked of the X server a few times a second, not in a spin
                return false;
            });
            Assert.True(window.HasValue, "no window for the player: " + player.Log);
            X11Close.Send(window.Value);
            Assert.True(player.WaitForExit(20), "the player did not end after the close");
        }
        Assert.Equal(WindowIcon.Sizes, icons.Select(i => i.width));
        foreach (var (width, height, argb) in icons)
        {
            Assert.Equal(width, height);
            Assert.True(argb[0] >> 24 == 0, $"{width}px: the corner is not clear ({argb[0]:x8})");
            uint middle = argb[height / 2 * width + width / 2];
            Assert.True(middle >> 24 == 0xff, $"{width}px: the middle is not solid ({middle:x8})");
        }
    }
}
