using System.Diagnostics;

namespace Desktop.Tests;

public class WindowIconTests
{
    /// <summary>The desktop reads the window's icons from the window itself: every size the game
    /// ships, each the rounded tile (clear corners, solid middle), not a blank or a scrambled one.</summary>
    [DisplayFact]
    public void Window_GivesTheDesktopTheGamesIconInEverySize()
    {
        using var dir = new TempDir();
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, PlayerProcess.PlayerDll));
        foreach (var a in new[] { "--scene", "1", "--seconds", "60", "--data-dir", dir.Path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        List<(int width, int height, uint[] argb)> icons = [];
        try
        {
            ulong? window = null;
            for (int i = 0; i < 400 && icons.Count < WindowIcon.Sizes.Length; i++)
            {
                window ??= X11Close.WindowOf(p.Id);
                if (window is ulong w) icons = X11Icon.Read(w);
                if (icons.Count < WindowIcon.Sizes.Length) Thread.Sleep(50);
            }
            Assert.True(window.HasValue, "no window for the player");
            X11Close.Send(window.Value);
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)), "the player did not end after the close");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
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
