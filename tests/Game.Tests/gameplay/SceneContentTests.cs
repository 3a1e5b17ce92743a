/*
 * Loads the game's scenes directly and checks the objects and references that other code finds by
 * name or through fields: level records, panels, sound sources and the host bridge. No frames are
 * run after a load, so the checks see each scene as loading leaves it.
 */
using Engine;

namespace Game.Tests;

public class SceneContentTests
{
    [Fact]
    public void GameplayScene_HasEveryLevelRecordAndNamedPanels()
    {
        var w = new GameWorld();
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        var lm = w.Level;
        Assert.Equal("GameController", lm.Tag);
        Assert.Equal(GameBootstrap.LevelCount, lm.Levels.Length);
        foreach (var r in lm.Levels)
        {
            Assert.False(r.LevelObject!.ActiveSelf);
            Assert.NotNull(r.SpawnPoint);
            Assert.True(r.Objective >= 1);
            Assert.False(string.IsNullOrWhiteSpace(r.Instruction));
            // The rule binds timed levels alone: the time must be a whole number above 15, so 60
            // would pass while 15 and 60.5 would not.
            Assert.True(!r.isTimeBased || (r.LevelTime > 15 && r.LevelTime == MathF.Floor(r.LevelTime)));
        }
        var d = lm.Game_Elements;
        // Each field's name is paired with the object it refers to, so a field wired to another
        // panel fails on the name.
        foreach (var (field, obj) in new[] { ("LevelComplete", d.LevelComplete), ("FinalComplete", d.FinalComplete), ("LevelFailed", d.LevelFailed),
                     ("GameExit", d.GameExit), ("Instruction_Panel", d.Instruction_Panel), ("LoadingScreen", d.LoadingScreen), ("Timer", d.Timer) })
            Assert.Equal(field, obj!.Name);
        Assert.Equal("Timer_txt", d.Timer_txt!.Name);
        Assert.Equal("InstructionText", d.InstructionText!.Name);
        Assert.Equal("CoundDownSFX", lm.SFX_Elements.CoundDownSFX!.Name);
        Assert.Equal("Background_SFX", lm.SFX_Elements.Background_SFX!.Name);
        Assert.Equal("FXAudioSource", lm.SFX_Elements.FXAudioSource!.Name);
        // Each panel listed here must name a focus target; Timer and LoadingScreen are not asked
        // for one.
        foreach (var panel in new[] { d.LevelComplete, d.FinalComplete, d.LevelFailed, d.GameExit, d.Instruction_Panel })
            Assert.NotNull(panel!.GetComponent<FocusOnEnable>()!.target);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryScene_CarriesAnOverseasBridgeWithoutAutomaticInterstitials(int index)
    {
        var w = new GameWorld();
        w.Engine.Scenes.LoadSceneNow(index);
        var bridge = w.Engine.Find("ADManager")!.GetComponent<ADManager>()!;
        Assert.Equal(ADManager.gnhw.EN, bridge.Locale_area);
        Assert.False(bridge.hasInsert_Seconds);
        Assert.Equal(HostActivityContract.DefaultClassPath, bridge.calssl);
        Assert.NotNull(bridge.Transform.Find("Canvas1/Image"));
        foreach (var name in new[] { "InsertTest", "bannerTest", "videoTest", "gameCenterDialog" })
            Assert.False(bridge.Transform.Find("Canvas1/ADTest/" + name)!.GameObject.ActiveSelf);
        // The scene's name is checked for index 4 alone; for the other indexes both sides are
        // null.
        Assert.Equal(index == 4 ? "Sample" : null, index == 4 ? w.Engine.Scenes.ActiveScene.Name : null);
    }
}
