using System.Numerics;
using Engine;
using Vehicles;

namespace Game.Tests;

/// <summary>The sound world heard without a sound card: the mix of a drive rendered and listened to.</summary>
public class SoundWorldTests
{
    [Fact]
    public void ADriveInTheRain_MixesToASoundThatIsNeitherSilentNorClipped()
    {
        var w = new GameWorld();
        w.StartLevel(3);   // towing in the rain: the rain, the engine, the wind, the hitch
        w.Press("OkButton");
        w.Frames(2);
        var player = w.Engine.FindWithTag(VehicleTags.Player)!;
        var vc = player.GetComponent<VehicleController>()!;
        var mix = new AudioMix(w.Engine, inBackground: false);
        w.Engine.Audio.Backend = mix;
        const int perFrame = AudioMix.Rate / 60 * 2;
        var heard = new float[perFrame * 60 * 4];
        for (int f = 0; f < 60 * 4; f++)
        {
            // Off at full throttle, then a hard swerve: the revs climb, the tyres work.
            vc.SetDriverInput(new DriveInput(1f, f > 150 ? 1f : 0f));
            w.Engine.Frame(GameWorld.Dt);
            mix.Follow(player.Transform.Position, player.Transform.Right);
            mix.Render(heard.AsSpan(f * perFrame, perFrame));
        }
        vc.ClearDriverInput();

        Assert.Contains(w.Engine.FindObjectsOfType<AudioSource>(), s => s.IsPlaying && s.clip?.Name == "rain");
        float peak = heard.Max(MathF.Abs);
        Assert.True(peak < 1f, $"the mix clips: its peak is {peak:F2}");
        // Loud enough in every half second: something is always heard.
        for (int k = 0; k < heard.Length; k += AudioMix.Rate)
        {
            var part = heard.AsSpan(k, Math.Min(AudioMix.Rate, heard.Length - k));
            double rms = Math.Sqrt(part.ToArray().Average(v => (double)v * v));
            Assert.True(rms > 0.02, $"nearly silent {k / 2f / AudioMix.Rate:F1} s in (RMS {rms:F3})");
        }
    }

    [Fact]
    public void EveryClip_ReadsAt44kHz_HeardButNotClipped()
    {
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "sounds"));
        Assert.NotEmpty(files);
        Assert.All(files, f =>
        {
            var (samples, rate) = SoundFile.Read(f) ?? throw new Xunit.Sdk.XunitException($"{f} cannot be read");
            Assert.Equal(AudioMix.Rate, rate);
            float peak = samples.Max(s => Math.Abs(s / 32768f));
            Assert.True(peak is > 0.1f and < 1f, $"{Path.GetFileName(f)}: peak {peak}");
        });
    }

    [Fact]
    public void TheGravelRoad_Crunches_ThoughItGripsAsAsphalt()
    {
        var w = new GameWorld();
        GameBootstrap.Apply(w.Engine, 4, autodrive: true);   // level 4 leaves the depot on the gravel road
        w.StartLevel(4);
        var sound = w.Engine.FindWithTag(VehicleTags.Player)!.GetComponent<EngineSound>()!;
        float loudest = 0;
        for (int i = 0; i < 12 * 60; i++)
        {
            w.Frames(1);
            loudest = MathF.Max(loudest, sound.GravelSource!.volume);
        }
        Assert.True(loudest > 0.2f, $"gravel {loudest}");
    }
}
