/*
 * Checks clip lengths, playback through the raylib backend, and music decoding, using the real
 * files under the content root. The playback test builds a small scene, advances it with engine
 * frames and backend updates, and compares the backend's list of playing voices with what the
 * sources were told to do. It ends early on a machine without an audio device. The decoding test
 * compares two decoders sample by sample.
 */
using Engine;

namespace Desktop.Tests.Audio;

public class AudioBackendTests
{
    [Theory]
    [InlineData("sounds/engine_low.wav", 2.0)]
    [InlineData("sounds/music_play.qoa", 64.0)]
    [InlineData("sounds/click.wav", 0.05)]
    [InlineData("fonts/OFL.txt", 0.0)]          // not a sound: no length, no exception
    [InlineData("sounds/none.wav", 0.0)]
    public void ClipInfo_File_ReportsItsLength(string file, double seconds)
    {
        // The last argument is a number of decimals: both lengths are rounded to three places
        // before they are compared.
        Assert.Equal(seconds, ClipInfo.Length(Path.Combine(RepoPaths.Content, file)), 3);
    }

    [Fact]
    public void Backend_SourcesPlayLoopAndStop_VoicesFollowThem()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        engine.Resources.Root = RepoPaths.Content;
        ClipInfo.RegisterLoader(engine.Resources);
        var lines = new List<string>();
        // The sink is added before the backend opens, so a line logged during opening is there for
        // the silent branch to count.
        engine.Log.AddSink((_, m) => lines.Add(m));
        using var audio = RaylibAudioBackend.Open(engine);
        Assert.Same(audio, engine.Audio.Backend);

        var music = engine.CreateObject("Music").AddComponent<AudioSource>();
        music.loop = true;
        music.clip = engine.Resources.Load<AudioClip>("sounds/music_play");
        var car = engine.CreateObject("Car");
        var motor = car.AddComponent<AudioSource>();
        (motor.loop, motor.spatialBlend, motor.pitch) = (true, 1f, 1.6f);
        motor.clip = engine.Resources.Load<AudioClip>("sounds/engine_low");
        music.Play();
        motor.Play();
        engine.Frame(1 / 60f);
        // A null output device may play a short clip through in no time: hold it with the listener pause.
        engine.Audio.ListenerPaused = true;
        motor.PlayOneShot(engine.Resources.Load<AudioClip>("sounds/win"));
        engine.Frame(1 / 60f);
        audio.Update();

        if (audio.Silent)
        {
            // No device on this machine: one line says so and nothing is kept playing.
            Assert.Single(lines, l => l.StartsWith("Audio:", StringComparison.Ordinal));
            Assert.Empty(audio.Playing);
            return;
        }
        Assert.Equal(64f, music.clip!.Length, 2);
        // The sort keys are 0 for the music, 1 for the car's loop and 2 for its one-shot, so the
        // backend may list them in any order.
        Assert.Equal(
            [("Music", "music_play.qoa", false), ("Car", "engine_low.wav", false), ("Car", "win.wav", true)],
            audio.Playing.OrderBy(p => p.source == "Music" ? 0 : p.oneShot ? 2 : 1));

        engine.Audio.ListenerPaused = false;
        // A loop turned right down is kept, not taken for ended: it is there when turned up again.
        motor.volume = 0f;
        engine.Frame(1 / 60f);
        audio.Update();
        audio.Update();
        Assert.Contains(("Car", "engine_low.wav", false), audio.Playing);
        motor.volume = 1f;
        engine.Frame(1 / 60f);
        audio.Update();
        Assert.Contains(("Car", "engine_low.wav", false), audio.Playing);
        motor.Stop();                 // stops the loop and its one-shots
        // No frame or update runs after the stop, so the list must already have dropped both of
        // the car's voices.
        Assert.Equal([("Music", "music_play.qoa", false)], audio.Playing);
        engine.Destroy(music.GameObject);
        engine.Frame(1 / 60f);
        audio.Update();
        Assert.Empty(audio.Playing);
    }

    [Theory]
    [InlineData("sounds/music_menu.qoa")]
    [InlineData("sounds/music_play.qoa")]
    public unsafe void MusicFile_ThePlayersDecoderReadsWhatTheOfflineMixReads(string file)
    {
        var path = Path.Combine(RepoPaths.Content, file);
        var ours = SoundFile.Read(path)!.Value;
        var wave = Raylib_cs.Raylib.LoadWave(path);
        try
        {
            Assert.Equal(((uint)ours.rate, 1u), (wave.SampleRate, wave.Channels));
            // Equal counts, with the single channel checked above, keep the index in the loop
            // below inside raylib's buffer.
            Assert.Equal((uint)ours.samples.Length, wave.SampleCount);   // raylib names the frame count so
            float* theirs = Raylib_cs.Raylib.LoadWaveSamples(wave);
            double worst = 0;
            // Dividing by 32768 brings 16-bit values to raylib's float scale: 16384 becomes 0.5.
            // The 1e-3 allowed below is then about 33 integer steps.
            for (int i = 0; i < ours.samples.Length; i++) worst = Math.Max(worst, Math.Abs(theirs[i] - ours.samples[i] / 32768f));
            // Freed before the assertion, so a mismatch does not leak the buffer; the wave itself
            // is left to the finally block.
            Raylib_cs.Raylib.UnloadWaveSamples(theirs);
            Assert.True(worst < 1e-3, $"{file}: the two decoders differ by {worst}");
        }
        finally { Raylib_cs.Raylib.UnloadWave(wave); }
    }
}
