using Engine;

namespace Game.Tests;

/// <summary>The level selection's keyboard and pad focus follows its grid: the live tiles in two
/// rows, then Back and Quit; and the desktop's Quit asks first.</summary>
public class LevelSelectFocusTests
{
    private static GameWorld Selection(int savedLevel, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var w = new GameWorld(mountains: false);
        w.Engine.Application.Platform = platform;
        Preferences.Instance.Level = savedLevel;
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.LevelSelectScene);
        w.Frames(2);
        return w;
    }

    private static string? Focus(GameWorld w) => UiSystem.For(w.Engine).Focused?.Name;

    private static string? Move(GameWorld w, string keys)
    {
        foreach (var k in keys.Split(' '))
        {
            w.Engine.Input.TapKey(Enum.Parse<Key>(k));
            w.Frames(1);
        }
        return Focus(w);
    }

    [Theory]
    // A fresh save: only level 1 is live. Right has nowhere to go in its row; Down reaches the row of Back and Quit.
    [InlineData(1, "Right", "Level1Button")]
    [InlineData(1, "Right Right Right", "Level1Button")]
    [InlineData(1, "Down", "BackButton")]
    [InlineData(1, "Down Right", "QuitButton")]
    [InlineData(1, "Down Right Up", "Level1Button")]
    [InlineData(1, "Down Right Left", "BackButton")]
    // Four levels open: the first row is walked, the end of it stays, and Down goes below the locked second row.
    [InlineData(4, "Right Right Right", "Level4Button")]
    [InlineData(4, "Right Right Right Right", "Level4Button")]
    [InlineData(4, "Right Right Right Down", "QuitButton")]
    // Everything open: the rows are walked in order.
    [InlineData(8, "Down Right", "Level6Button")]
    [InlineData(8, "Down Down", "BackButton")]
    [InlineData(8, "Right Right Right Down Down", "QuitButton")]
    public void Focus_MovesAlongTheScreensGrid_NeverAcrossIntoQuit(int saved, string keys, string expected)
    {
        var w = Selection(saved);
        Assert.Equal("Level1Button", Focus(w));
        Assert.Equal(expected, Move(w, keys));
    }

    [Fact]
    public void Focus_PadDpadMovesAsTheArrows()
    {
        var w = Selection(1);
        w.Engine.Input.TapButton(GamepadButton.DpadRight);
        w.Frames(1);
        Assert.Equal("Level1Button", Focus(w));
        w.Engine.Input.TapButton(GamepadButton.DpadDown);
        w.Frames(1);
        Assert.Equal("BackButton", Focus(w));
    }

    [Fact]
    public void DesktopQuit_AsksFirst_StayFocused_StayKeepsTheGame_ExitLeaves()
    {
        var w = Selection(1);
        w.Press("QuitButton");
        w.Frames(1);
        Assert.True(w.Active("ExitDialog"));
        Assert.Equal("StayButton", Focus(w));
        Assert.Empty(w.Host.TimesOf(HostActivityContract.ExitGame));

        w.Engine.Input.TapKey(Key.Enter);   // Stay
        w.Frames(1);
        Assert.False(w.Active("ExitDialog"));
        Assert.Equal("QuitButton", Focus(w));
        Assert.Empty(w.Host.TimesOf(HostActivityContract.ExitGame));

        w.Engine.Input.TapKey(Key.Enter);   // Quit again: the question again
        w.Frames(1);
        Assert.True(w.Active("ExitDialog"));
        w.Engine.Input.TapKey(Key.Escape);   // the back key is Stay
        w.Frames(1);
        Assert.False(w.Active("ExitDialog"));
        Assert.Equal("LevelSelect", w.Engine.Scenes.ActiveScene.Name);

        w.Press("QuitButton");
        w.Frames(1);
        w.Press("ExitConfirmButton");
        Assert.Single(w.Host.TimesOf(HostActivityContract.ExitGame));
    }

    [Fact]
    public void AndroidQuit_GoesToTheHostAtOnce()
    {
        var w = Selection(1, RuntimePlatform.Android);
        w.Press("QuitButton");
        w.Frames(1);
        Assert.False(w.Active("ExitDialog"));
        Assert.Single(w.Host.TimesOf(HostActivityContract.ExitGame));
    }
}
