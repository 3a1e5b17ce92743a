/*
 * Drives an audio source inside a real engine and checks when its clip plays, how far it has got
 * and which one-shots still sound. Fixture builds the engine with one object named Radio. The
 * tests then switch the source or advance the engine in fixed frames, and read the result from the
 * source itself or from the engine's audio history. Playback moves only as frames run, so a test
 * must run time before it reads a position.
 */
using Engine;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so frame times add up without rounding: 0.4375 s
    /// is 7 frames and 0.5 s is 8. Lengths in these tests are multiples of it, which lets a clip
    /// end on a known frame.
    /// </summary>
    private const float Dt = 1f / 16;

    /// <summary>
    /// The clip and flags are set before the object joins the engine, because joining is what
    /// starts playback: the first test finds the source playing before a frame has run. Rethrowing
    /// makes a fault inside a component fail the test instead of only being logged.
    /// </summary>
    private static (GameEngine engine, AudioSource source) Fixture(bool loop = false, bool playOnAwake = true)
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var obj = new GameObject("Radio");
        var source = obj.AddComponent<AudioSource>();
        source.clip = new AudioClip { Name = "engine", Length = 1f };
        source.loop = loop;
        source.playOnAwake = playOnAwake;
        engine.Add(obj);
        return (engine, source);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenEnabled_AndDisablingOrDeactivatingStops()
    {
        var (engine, source) = Fixture();
        Assert.True(source.IsPlaying);
        Assert.Equal([source], engine.Audio.LiveSources);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Empty(engine.Audio.LiveSources);
        source.Enabled = true;
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Disabling the component and deactivating its object must each log one Stop, and enabling
        // again logs a second Play.
        Assert.Equal(
            [("Radio", AudioEvent.Play, "engine"), ("Radio", AudioEvent.Stop, "engine"), ("Radio", AudioEvent.Play, "engine"), ("Radio", AudioEvent.Stop, "engine")],
            engine.Audio.History);
    }

    [Theory]
    // loop, time scale, real seconds run, playing after, playback time after
    [InlineData(false, 1f, 0.5, true, 0.5f)]
    [InlineData(false, 1f, 1.0, false, 0f)]        // a clip played once ends at its length
    [InlineData(true, 1f, 1.25, true, 0.25f)]       // a looped one wraps
    [InlineData(false, 0f, 0.5, true, 0.5f)]       // sound runs on real time, even with the game frozen
    public void Playback_FollowsRealTime(bool loop, float timeScale, double seconds, bool playing, float at)
    {
        var (engine, source) = Fixture(loop);
        engine.Time.TimeScale = timeScale;
        // For the looped case 1.25 s is 20 frames over a 1 s clip, so the position wraps to 0.25.
        // The unlooped clip reaches its end after 16 frames and goes back to 0.
        engine.RunSeconds(seconds, Dt);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(at, source.PlaybackTime, 4);
    }

    [Fact]
    public void ListenerPause_HoldsPlaybackAndOneShots()
    {
        var (engine, source) = Fixture();
        source.PlayOneShot(new AudioClip { Name = "horn", Length = 0.5f });
        engine.RunSeconds(0.25, Dt);
        engine.Audio.ListenerPaused = true;
        engine.RunSeconds(2, Dt);
        // The two paused seconds add nothing: the position is still the 0.25 s heard before the
        // pause, and the source still counts as playing.
        Assert.Equal(0.25f, source.PlaybackTime, 4);
        Assert.True(source.IsPlaying);
        engine.Audio.ListenerPaused = false;
        engine.RunSeconds(0.1875, Dt);
        Assert.Equal(0.4375f, source.PlaybackTime, 4);
        Assert.Single(source.OneShots);               // 0.4375 s of its 0.5 s heard
        engine.RunSeconds(0.0625, Dt);
        Assert.Empty(source.OneShots);
    }

    [Fact]
    public void PlayOneShot_PlaysOverTheClipForItsLength_OnlyWhenLive()
    {
        var (engine, source) = Fixture();
        var horn = new AudioClip { Name = "horn", Length = 0.5f };
        source.volume = 0.5f;
        source.PlayOneShot(horn, 0.5f);
        // The source's volume and the shot's own are multiplied: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, Assert.Single(source.OneShots).volume);
        engine.RunSeconds(0.4375, Dt);
        Assert.Single(source.OneShots);
        engine.RunSeconds(0.0625, Dt);
        Assert.Empty(source.OneShots);
        Assert.True(source.IsPlaying);                 // the clip itself plays on

        source.Enabled = false;
        source.PlayOneShot(horn);
        Assert.Empty(source.OneShots);
        // Entry 0 is the Play from joining the engine, so the horn's one-shot comes next, ahead of
        // the Stop from disabling.
        Assert.Equal(AudioEvent.OneShot, engine.Audio.History[1].e);
    }

    /// <summary>A source that plays nothing is left out of the frame's updates; what it is told to
    /// play later runs its time as on a source that never rested.</summary>
    [Fact]
    public void AnIdleSource_TakesUpWhatItIsToldToPlay_AsIfItHadNeverRested()
    {
        var (engine, source) = Fixture(playOnAwake: false);
        engine.RunSeconds(1, Dt);
        // The idle second before this must not be charged to the horn: it still sounds after 7
        // frames and is gone after the eighth.
        source.PlayOneShot(new AudioClip { Name = "horn", Length = 0.5f });
        engine.RunSeconds(0.4375, Dt);
        Assert.Single(source.OneShots);
        engine.RunSeconds(0.0625, Dt);
        Assert.Empty(source.OneShots);
        engine.RunSeconds(1, Dt);
        source.Play();
        engine.RunSeconds(0.5, Dt);
        Assert.Equal(0.5f, source.PlaybackTime, 4);
        engine.RunSeconds(0.5, Dt);
        Assert.False(source.IsPlaying);
        // Playing again after the clip has run out begins at zero, so a quarter second later the
        // position is 0.25.
        source.Play();
        engine.RunSeconds(0.25, Dt);
        Assert.Equal(0.25f, source.PlaybackTime, 4);
    }

    [Fact]
    public void FindAllSources_ListsSourcesOnActiveObjectsEnabledOrNot()
    {
        var (engine, source) = Fixture(playOnAwake: false);
        var muted = engine.CreateObject("Muted").AddComponent<AudioSource>();
        muted.Enabled = false;
        var hidden = engine.CreateObject("Hidden");
        hidden.AddComponent<AudioSource>();
        hidden.SetActive(false);
        // A disabled component is still listed, while a deactivated object takes its source off
        // the list. Being listed does not start a source either, as the next check shows.
        Assert.Equal([source, muted], engine.Audio.FindAllSources(engine));
        Assert.False(source.IsPlaying);
    }
}
