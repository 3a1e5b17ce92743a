/*
 * Checks that a running level opens its pause panel when the window loses focus, while the
 * instruction panel, the main menu and a switched-off setting leave things as they were.
 */
using Engine;

namespace Game.Tests;

public class FocusPauseTests
{
    private static void Focus(GameWorld w, bool on)
    {
        // The flag alone does nothing visible to the test; the frame that follows lets the game
        // notice the change.
        w.Engine.Application.HasFocus = on;
        w.Frames(1);
    }

    [Fact]
    public void LosingTheFocus_PausesARunningLevelThroughItsPausePanel_OnlyWhileItRuns()
    {
        var w = new GameWorld(mountains: false);
        w.StartLevel(2);
        Focus(w, false);                        // under the instruction: the level stands still already
        Assert.False(w.Active("PausePanel"));
        Focus(w, true);
        w.Press("OkButton");
        w.Frames(1);

        Focus(w, false);
        Assert.True(w.Active("PausePanel"));
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.True(w.Engine.Audio.ListenerPaused);
        Focus(w, true);                         // back: it stays paused until the player resumes
        Assert.True(w.Active("PausePanel"));
        w.Press("ResumeButton");
        w.Frames(1);
        Assert.Equal(1f, w.Engine.Time.TimeScale);

        // With the setting at 0 the same loss of focus must leave the level running. The focus was
        // given back above, so this is a real change from on to off.
        GameSettings.Set(GameSettings.FocusPauseKey, 0);
        Focus(w, false);
        Assert.False(w.Active("PausePanel"));
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void LosingTheFocus_OutsideALevel_ChangesNothing()
    {
        var w = new GameWorld();
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.MainMenuScene);
        w.Frames(1);
        Focus(w, false);
        Focus(w, true);
        Assert.Equal("MainMenu", w.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.False(w.Engine.Audio.ListenerPaused);
    }
}
