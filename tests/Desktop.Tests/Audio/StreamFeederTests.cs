using System.Numerics;
using Engine;

namespace Desktop.Tests.Audio;

/// <summary>The ring between the frame's mix and the device's thread, driven by hand: no device, no threads.</summary>
public class StreamFeederTests
{
    private const float Dt = 1f / 60;

    // Sends every event to both mixes, so two mixes follow one world.
    private sealed class Both(AudioMix a, AudioMix b) : IAudioBackend
    {
        public void OnEvent(AudioSource source, AudioEvent e, AudioClip? clip, float volume)
        {
            a.OnEvent(source, e, clip, volume);
            b.OnEvent(source, e, clip, volume);
        }

        public void SetPaused(bool paused) { a.SetPaused(paused); b.SetPaused(paused); }
    }

    private static GameEngine World()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        engine.Resources.Root = RepoPaths.Content;
        ClipInfo.RegisterLoader(engine.Resources);
        return engine;
    }

    private static AudioSource Loop(GameEngine engine, string name, string clip)
    {
        var s = engine.CreateObject(name).AddComponent<AudioSource>();
        (s.clip, s.loop, s.spatialBlend) = (engine.Resources.Load<AudioClip>(clip), true, 1f);
        s.Play();
        return s;
    }

    [Fact]
    public void TheDevice_TakingItsOwnSizes_HearsExactlyWhatTheMixRenders()
    {
        var engine = World();
        var motor = Loop(engine, "Motor", "sounds/engine_low");
        var birds = Loop(engine, "Birds", "sounds/birds");
        var alone = new AudioMix(engine, inBackground: false);
        var fed = new StreamFeeder(new AudioMix(engine, inBackground: false));
        engine.Audio.Backend = new Both(alone, fed.Mix);
        var win = engine.Resources.Load<AudioClip>("sounds/win");

        var expected = new List<float>();
        var heard = new List<float>();
        int[] deviceSizes = [441, 512, 1000, 0, 300];
        for (int f = 0; f < 240; f++)
        {
            // The revs climb and fall, the birds come and go, a one-shot lands, the game pauses a while.
            motor.pitch = 1 + 0.8f * MathF.Sin(f / 20f);
            motor.Transform.Position = new Vector3(f % 30 - 15, 0, 2);
            birds.volume = f % 60 < 30 ? 0 : 1;
            if (f == 50) motor.PlayOneShot(win);
            engine.Audio.ListenerPaused = f is >= 100 and < 140;
            engine.Frame(Dt);
            alone.Follow(Vector3.Zero, Vector3.UnitX);
            fed.Mix.Follow(Vector3.Zero, Vector3.UnitX);

            int rendered = fed.Feed();
            var chunk = new float[rendered * 2];
            alone.Render(chunk);
            expected.AddRange(chunk);
            var taken = new float[deviceSizes[f % deviceSizes.Length] * 2];
            fed.Fill(taken);
            heard.AddRange(taken);
        }

        Assert.Equal(0, fed.Underruns);
        Assert.True(heard.Count > 100_000 && heard.Max(MathF.Abs) > 0.05f, "something was heard");
        Assert.Equal(expected.Take(heard.Count), heard);
    }

    [Fact]
    public void ALateFrame_IsHeardAsSilence_NeverAsOldSoundAgain()
    {
        var engine = World();
        Loop(engine, "Motor", "sounds/engine_low").spatialBlend = 0;
        var fed = new StreamFeeder(new AudioMix(engine, inBackground: false));
        engine.Audio.Backend = fed.Mix;
        fed.Mix.Follow(Vector3.Zero, Vector3.UnitX);

        Assert.Equal(StreamFeeder.Lead, fed.Feed());
        Assert.Equal(0, fed.Feed());   // already far enough ahead
        // The device takes the ring round more than once, then more than the frame wrote.
        var before = new float[3000 * 2];
        fed.Fill(before.AsSpan(0, 1500 * 2));
        fed.Feed();
        fed.Fill(before.AsSpan(1500 * 2));
        // What the device hands over is not clean.
        var late = Enumerable.Repeat(9f, StreamFeeder.Lead * 2 * 2).ToArray();
        fed.Fill(late);
        Assert.Equal(1, fed.Underruns);
        int have = StreamFeeder.Lead + 1500 - 3000;
        Assert.Contains(late[..(have * 2)], v => v != 0);
        Assert.All(late[(have * 2)..], v => Assert.Equal(0f, v));
        var again = Enumerable.Repeat(9f, 1000).ToArray();
        fed.Fill(again);
        Assert.All(again, v => Assert.Equal(0f, v));
        Assert.Equal(2, fed.Underruns);

        // The next frame's sound comes straight after: the voice went on from where the ring ended.
        Assert.Equal(StreamFeeder.Lead, fed.Feed());
        var next = new float[100];
        fed.Fill(next);
        Assert.Contains(next, v => v != 0);
    }
}
