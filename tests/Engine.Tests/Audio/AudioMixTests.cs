/*
 * Checks AudioMix sample by sample: a test attaches a mixer to its own engine, plays sources,
 * renders and compares the floats with values worked out from the clips' known samples. The
 * constructor writes those clips to a temporary folder used as the resource root, and Dispose
 * deletes it. The mixer's time is counted in rendered frames, so the lengths given to Hear set
 * where a voice stands, while engine.Frame moves the engine's own clock.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Audio;

/// <summary>The game's mixer on clips written for the test: a steady level and a saw that tells where in its clip a voice is.</summary>
[Collection(AllocationCount.Name)]
public sealed class AudioMixTests : IDisposable
{
    /// <summary>
    /// The clips are written at the mixer's own rate, so at pitch 1 one clip sample gives one
    /// output frame, and an output index is also a place in the clip.
    /// </summary>
    private const int Rate = AudioMix.Rate, Saw = 4000;
    // Either channel's share of a source in the middle.
    private const float Centre = 0.5f * 0.5f * (3 - 0.25f);
    private const float Dt = 1f / 60;

    private readonly string dir = Directory.CreateTempSubdirectory("audiomix-").FullName;
    private readonly GameEngine engine = new() { RethrowComponentExceptions = true };
    private readonly List<string> warnings = new();

    public AudioMixTests()
    {
        engine.Resources.Root = dir;
        engine.Log.AddSink((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); });
        Wav("level.wav", Enumerable.Repeat((short)16384, Rate).ToArray());            // 0.5 for a second
        Wav("saw.wav", Enumerable.Range(0, Saw).Select(i => (short)(i * 8)).ToArray());  // climbs 8 a sample
        File.WriteAllText(Path.Combine(dir, "notes.wav"), "not a sound");
    }

    public void Dispose() => Directory.Delete(dir, true);

    private void Wav(string name, short[] samples)
    {
        using var w = new BinaryWriter(File.Create(Path.Combine(dir, name)));
        // Sizes are in bytes, two per sample: 4000 samples give 8000 bytes of data and 8036 in the
        // RIFF field, which leaves out the first 8 of the 44 header bytes.
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
    }

    /// <summary>
    /// The sample expected i frames after the clip's start, wrapped for the loop: SawAt(4009) is
    /// SawAt(9), 72 / 32768.
    /// </summary>
    private static float SawAt(int i) => i % Saw * 8 / 32768f;

    private static AudioClip Clip(string name) => new() { Name = name, Path = name + ".wav", Length = 1 };

    private AudioSource Play(string clip, bool loop = true, bool music = false)
    {
        var s = engine.CreateObject(clip).AddComponent<AudioSource>();
        (s.clip, s.loop, s.music) = (Clip(clip), loop, music);
        s.Play();
        return s;
    }

    private AudioMix Mix()
    {
        var mix = new AudioMix(engine, inBackground: false);
        engine.Audio.Backend = mix;
        return mix;
    }

    private static float[] Hear(AudioMix mix, int frames, Vector3 listener = default)
    {
        var b = new float[frames * 2];
        // Follow places the listener before the render. UnitX is its right-hand side, so a source
        // at positive x is louder in the right channel.
        mix.Follow(listener, Vector3.UnitX);
        mix.Render(b);
        return b;
    }

    /// <summary>
    /// Samples are interleaved left, right; keeping the even indexes makes index n the left channel
    /// of frame n, counted on across the joined parts.
    /// </summary>
    private static float[] Left(params float[][] parts) => parts.SelectMany(p => p.Where((_, i) => i % 2 == 0)).ToArray();

    public static TheoryData<string, float> Changes => new()
    {
        { "volume", 0.2f }, { "mute", 0 }, { "stop", 0 }, { "listener pause", 0 }, { "destroy", 0 },
        { "music volume", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChange_RampsToItsNewLevel_WithoutAJump(string change, float after)
    {
        var mix = Mix();
        var s = Play("level");
        var before = Hear(mix, 1000);
        switch (change)
        {
            case "volume": s.volume = 0.2f; break;
            case "mute": s.mute = true; break;
            case "stop": s.Stop(); break;
            case "listener pause": engine.Audio.ListenerPaused = true; break;
            case "destroy": engine.Destroy(s.GameObject); break;
            // Two changes at once: the source becomes music while the music volume halves, and the
            // level must still go from 1 to 0.5 in one ramp.
            case "music volume": (s.music, engine.Audio.MusicVolume) = (true, 0.5f); break;
        }
        engine.Frame(Dt);
        var left = Left(before, Hear(mix, 2000));

        Assert.Equal(0.5f * Centre, left[999], 5);
        Assert.Equal(0.5f * Centre * after, left[^1], 5);
        // The whole change spread evenly over the ramp is the largest step allowed: for volume 0.2
        // the level falls from 0.34375 to 0.06875, so 0.275 / RampFrames. The loop also compares
        // frames 999 and 1000, the join where an unramped change would jump.
        float step = 0.5f * Centre * (1 - after) / AudioMix.RampFrames;
        for (int i = 1; i < left.Length; i++)
            Assert.True(MathF.Abs(left[i] - left[i - 1]) <= step * 1.01f + 1e-6f, $"{change}: a jump of {left[i] - left[i - 1]} at {i}");
        if (change is "stop" or "destroy") Assert.Empty(mix.Voices);
    }

    [Fact]
    public void APitchStep_Ramps_AndALoopGoesRoundWithoutAGap()
    {
        var mix = Mix();
        var s = Play("saw");
        var first = Left(Hear(mix, Saw + 10));
        // Round the end of the loop and back to its start.
        Assert.Equal(SawAt(Saw - 1) * Centre, first[Saw - 1], 6);
        Assert.Equal(SawAt(0) * Centre, first[Saw], 6);
        Assert.Equal(SawAt(9) * Centre, first[Saw + 9], 6);

        s.pitch = 2;
        var faster = Left(Hear(mix, 600));
        // The saw's rise per output frame at pitch 1; at pitch 2 it is twice that. A pitch that
        // jumped would give no steps in between, which the half-way check below rules out.
        float one = 8 / 32768f * Centre;
        var steps = faster.Zip(faster.Skip(1), (a, b) => b - a).Where(d => d > 0).ToArray();   // not the wrap
        Assert.All(steps, d => Assert.InRange(d, one * 0.99f, 2 * one * 1.01f));
        Assert.Equal(2 * one, steps[^1], 6);
        Assert.InRange(steps[AudioMix.RampFrames / 2], 1.4f * one, 1.6f * one);   // half-way up the ramp, half-way to the new pitch
    }

    [Fact]
    public void TheListenerPause_HoldsEveryVoicesPlace_AndTheyGoOnFromItAfter()
    {
        var mix = Mix();
        var s = Play("saw");
        Hear(mix, 1000);
        engine.Audio.ListenerPaused = true;
        var paused = Left(Hear(mix, 3000));
        Assert.All(paused[AudioMix.RampFrames..], v => Assert.Equal(0f, v));
        // The fade out is the only way it moved.
        Assert.Equal((1000 + AudioMix.RampFrames) / (double)Rate, mix.PlaceOf(s)!.Value, 9);
        Hear(mix, 3000);
        Assert.Equal((1000 + AudioMix.RampFrames) / (double)Rate, mix.PlaceOf(s)!.Value, 9);

        engine.Audio.ListenerPaused = false;
        var resumed = Left(Hear(mix, 1000));
        Assert.Equal(SawAt(1000 + AudioMix.RampFrames + 999) * Centre, resumed[999], 6);
    }

    [Fact]
    public void AQuietLoop_IsNotMixed_ButKeepsItsPlace()
    {
        var mix = Mix();
        var s = Play("saw");
        s.volume = 0;
        Hear(mix, 10000);
        // 10000 frames are two and a half rounds of the 4000-sample clip, which leaves the place
        // at sample 2000.
        Assert.Equal(10000 % Saw / (double)Rate, mix.PlaceOf(s)!.Value, 9);
        s.volume = 1;
        var heard = Left(Hear(mix, 1000));
        Assert.Equal(SawAt(10999) * Centre, heard[999], 6);
    }

    [Fact]
    public void OneShots_OverlapOnTheirSource_AndGoWhenTheyEnd_AsDoesAClipThatDoesNotLoop()
    {
        var mix = Mix();
        var radio = Play("level", loop: false);
        radio.PlayOneShot(Clip("saw"));
        radio.PlayOneShot(Clip("saw"), 0.5f);
        // Each entry gives the source's object name, the clip's path and whether it is a one-shot.
        // Play names the object after its first clip, hence "level" beside saw.wav.
        Assert.Equal([("level", "level.wav", false), ("level", "saw.wav", true), ("level", "saw.wav", true)], mix.Voices);
        var heard = Left(Hear(mix, Rate + 10));
        // The steady 0.5 plus the saw at volumes 1 and 0.5: (0.5 + 1.5 * 0.7324) * 0.6875 is about
        // 1.099. A sum above 1 is expected unchanged, so clamping inside Render would fail here.
        Assert.Equal((0.5f + 1.5f * SawAt(3000)) * Centre, heard[3000], 6);
        Assert.Equal(0.5f * Centre, heard[Saw], 6);
        Assert.Equal(0f, heard[Rate]);
        Assert.Empty(mix.Voices);
    }

    [Fact]
    public void OneShotAfterOneShot_EachIsHeardFromItsStartAtItsOwnVolume_AndAllocatesNothingOnceItsClipIsHeld()
    {
        var mix = Mix();
        var horn = engine.CreateObject("horn").AddComponent<AudioSource>();
        var saw = Clip("saw");
        var buffer = new float[2 * 1000];
        // One shot to its end, then another at another volume: what an ended voice leaves must not carry over.
        float Shot(float volume)
        {
            horn.PlayOneShot(saw, volume);
            mix.Follow(default, Vector3.UnitX);
            float first = 0;
            // Five blocks of 1000 frames run past the saw's 4000 samples, so the voice has ended
            // on return. Index 200 of the first block is the left channel of frame 100.
            for (int heard = 0; heard < Saw + 1000; heard += 1000)
            {
                Array.Clear(buffer);
                mix.Render(buffer);
                if (heard == 0) first = buffer[2 * 100];
            }
            return first;
        }
        Assert.Equal(SawAt(100) * Centre, Shot(1f), 6);
        Assert.Empty(mix.Voices);
        // The first shot has already had the clip loaded, and clip and buffer are reused, so the
        // bytes counted from here come from playing the second shot.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float second = Shot(0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0.5f * SawAt(100) * Centre, second, 6);
        Assert.Empty(mix.Voices);
    }

    /// <summary>
    /// The level is the master volume times either music or effects, chosen by the source's flag:
    /// 0.5 * 0.6 = 0.3 in the fourth row, while a music volume of 0.4 leaves the effect in the
    /// third row at 1.
    /// </summary>
    [Theory]
    // master, music, effects, a music source?, the level heard (relative)
    [InlineData(0.5f, 1f, 1f, false, 0.5f)]
    [InlineData(1f, 0.4f, 1f, true, 0.4f)]
    [InlineData(1f, 0.4f, 1f, false, 1f)]
    [InlineData(0.5f, 1f, 0.6f, false, 0.3f)]
    [InlineData(1f, 1f, 0f, false, 0f)]
    public void ThePlayersVolumes_ScaleLoopsAndOneShots(float master, float music, float effects, bool isMusic, float level)
    {
        (engine.Audio.MasterVolume, engine.Audio.MusicVolume, engine.Audio.EffectsVolume) = (master, music, effects);
        var mix = Mix();
        var s = Play("level", music: isMusic);
        var loop = Left(Hear(mix, 100));
        s.Stop();
        // The stopped loop needs RampFrames to fade out; without this render its tail would be
        // added to the one-shot measured next.
        Hear(mix, AudioMix.RampFrames);
        s.PlayOneShot(Clip("level"));
        var shot = Left(Hear(mix, 100));
        Assert.Equal(0.5f * Centre * level, loop[50], 5);
        Assert.Equal(0.5f * Centre * level, shot[50], 5);
    }

    [Theory]
    // where the source is, left and right heard (relative to a source in the middle, close by)
    [InlineData(3f, 0f, 0.2175f, 1.4335f)]
    [InlineData(-3f, 0f, 1.4335f, 0.2175f)]
    [InlineData(0f, 60f, 0.1f, 0.1f)]
    [InlineData(0f, 300f, 0f, 0f)]
    public void ASourceInTheWorld_IsHeardFromItsSide_AndFadesWithDistance(float x, float z, float left, float right)
    {
        var mix = Mix();
        var s = Play("level");
        s.spatialBlend = 1;
        s.Transform.Position = new Vector3(x, 0, z);
        var heard = Hear(mix, 100);
        Assert.Equal(0.5f * Centre * left, heard[100], 3);
        Assert.Equal(0.5f * Centre * right, heard[101], 3);
    }

    [Fact]
    public void AClipThatCannotBeRead_IsWarnedOfOnce_AndPlaysNothing()
    {
        var mix = Mix();
        Play("missing");
        Play("notes");
        // Play builds a new clip object on each call, so this second source shows that the warning
        // is not repeated per clip object.
        Play("notes");
        var heard = Hear(mix, 100);
        Assert.All(heard, v => Assert.Equal(0f, v));
        Assert.Empty(mix.Voices);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("missing", warnings[0]);
        Assert.Contains("notes", warnings[1]);
    }

    [Fact]
    public void SourcesAlreadyPlaying_AreHeardFromWhereTheyAre()
    {
        var s = Play("saw");
        // No mixer is attached yet: the engine alone moves the source on by the time of 1000
        // samples, and the new mixer must start the voice there instead of at zero.
        engine.Frame(1000f / Rate);
        var mix = Mix();
        Assert.Equal(s.PlaybackTime, mix.PlaceOf(s)!.Value, 6);
    }

    [Fact]
    public void ASceneChange_LetsGoOfClipsNothingPlaysOrHolds_AndOneLetGoPlaysAgainFromItsFile()
    {
        GameObject Holder(string name, string clip, bool play)
        {
            var o = new GameObject(name);
            var s = o.AddComponent<AudioSource>();
            (s.clip, s.loop, s.playOnAwake) = (Clip(clip), true, play);
            return o;
        }
        engine.Scenes.Register(new CodeScene("Menu", b => b.Roots.Add(Holder("menu music", "level", play: true))));
        // The level's source holds its clip without playing it: that is enough to keep it.
        engine.Scenes.Register(new CodeScene("Level", b => b.Roots.Add(Holder("horn", "saw", play: false))));
        var mix = Mix();
        engine.Scenes.LoadSceneNow("Menu");
        engine.Frame(Dt);
        engine.Find("menu music")!.GetComponent<AudioSource>()!.PlayOneShot(Clip("saw"));
        Hear(mix, 100);
        Assert.Equal(["level.wav", "saw.wav"], mix.HeldClips.Order());

        engine.Scenes.LoadSceneNow("Level");
        engine.Frame(Dt);
        // Rendering beyond the saw's length also gives the one-shot started in the menu time to
        // finish, so no voice is left for the checks below.
        Hear(mix, Saw + 10);   // the menu's music fades out from its own samples, let go or not
        Assert.Equal(["saw.wav"], mix.HeldClips);
        Assert.Empty(mix.Voices);

        engine.Find("horn")!.GetComponent<AudioSource>()!.PlayOneShot(Clip("level"));
        Assert.Equal(0.5f * Centre, Left(Hear(mix, 100))[50], 6);
        Assert.Equal(["level.wav", "saw.wav"], mix.HeldClips.Order());
    }
}
