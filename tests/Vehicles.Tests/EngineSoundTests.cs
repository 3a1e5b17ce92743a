using System.Numerics;
using Engine;
using Vehicles;

namespace Vehicles.Tests;

public class EngineSoundTests
{
    private static EngineSound Layered(EngineSound s)
    {
        s.clip = new AudioClip { Name = "engine_low", Length = 2f };
        s.highClip = new AudioClip { Name = "engine_high", Length = 2f };
        s.squealClip = new AudioClip { Name = "tyre_squeal", Length = 1f };
        s.gravelClip = new AudioClip { Name = "gravel", Length = 2f };
        s.windClip = new AudioClip { Name = "wind", Length = 4f };
        return s;
    }

    [Fact]
    public void Levels_FollowTheVehiclesState()
    {
        var s = Layered(new GameObject("car").AddComponent<EngineSound>());
        EngineSound.Mix L(float revs = 0, float throttle = 0, float speed = 0, float slide = 0, float asphalt = 1, float loose = 0, float climb = 0) =>
            s.Levels(new EngineSound.State(revs, throttle, speed, slide, asphalt, loose, climb));

        // The low layer at idle, the high one at the top, pitch with the revs.
        var idle = L();
        Assert.True(idle.Low > 0.2f && idle.High == 0f);
        Assert.Equal(s.idlePitch, idle.Pitch);
        var top = L(revs: 1, throttle: 1, speed: 25);
        Assert.True(top.High > 0.5f && top.Low < 0.01f, $"{top}");
        Assert.Equal(s.maxPitch, top.Pitch);
        var mid = L(revs: 0.5f);
        Assert.True(mid.Low > 0.1f && mid.High > 0.1f, $"crossfading at half revs: {mid}");
        // Louder under throttle at the same revs.
        Assert.True(L(revs: 0.5f, throttle: 1).Low > mid.Low && L(revs: 0.5f, throttle: 1).High > mid.High);
        // Louder still under load, pulling uphill; rolling downhill or coasting up it adds nothing.
        var flat = L(revs: 0.5f, throttle: 1);
        var uphill = L(revs: 0.5f, throttle: 1, climb: EngineSound.FullLoadClimb);
        Assert.Equal(1.25f, (uphill.Low + uphill.High) / (flat.Low + flat.High), 3);
        Assert.Equal(flat, L(revs: 0.5f, throttle: 1, climb: -0.1f));
        Assert.Equal(mid, L(revs: 0.5f, climb: EngineSound.FullLoadClimb));

        // Tyres squeal when they slide on asphalt, not on loose ground, where the gravel crunches with speed.
        Assert.Equal(0f, L(speed: 10, slide: 2f).Squeal);
        Assert.InRange(L(speed: 10, slide: 6f).Squeal, 0.3f, 0.7f);
        Assert.Equal(0f, L(speed: 10, slide: 6f, asphalt: 0, loose: 1).Squeal);
        Assert.Equal(0f, L(speed: 10).Gravel);
        Assert.True(L(speed: 10, asphalt: 0, loose: 1).Gravel > L(speed: 3, asphalt: 0, loose: 1).Gravel);

        // Wind: nothing at a crawl, rising with speed.
        Assert.Equal(0f, L(speed: 3).Wind);
        Assert.True(L(speed: 25).Wind > L(speed: 12).Wind && L(speed: 12).Wind > 0);
    }

    [Fact]
    public void OnADrive_EverySourceFollowsTheLevelsOfTheVehiclesStateEachFrame()
    {
        var f = new DriveFixture();
        var car = f.Spawn("suv", new Vector3(0, 1, 0));
        var sound = Layered(car.AddComponent<EngineSound>());
        var vc = car.GetComponent<VehicleController>()!;
        f.Run(0.5f);
        var sources = new[] { sound.Source!, sound.High!, sound.SquealSource!, sound.GravelSource!, sound.WindSource! };
        Assert.All(sources, src => Assert.True(src.IsPlaying && src.loop && src.spatialBlend == 1f));
        Assert.DoesNotContain(car.GetComponent<AudioSource>(), sources);   // the vehicle's own source stays free

        float highest = 0, squealed = 0;
        void Check()
        {
            var m = sound.Levels(EngineSound.StateOf(vc));
            Assert.Equal((m.Low, m.High, m.Pitch, m.Squeal, m.Wind), (sound.Source!.volume, sound.High!.volume, sound.Source.pitch, sound.SquealSource!.volume, sound.WindSource!.volume));
            highest = MathF.Max(highest, sound.High.volume);
            squealed = MathF.Max(squealed, sound.SquealSource.volume);
        }
        for (int i = 0; i < 180; i++) { vc.SetDriverInput(new DriveInput(1f, 0f)); f.Engine.Frame(DriveFixture.Dt); Check(); }
        Assert.True(vc.EngineRpm > vc.idleRpm + 500, $"rpm {vc.EngineRpm}");
        Assert.True(highest > 0.2f, "the high layer never came in");
        // A handbrake turn at speed: the tyres slide on the (asphalt) ground.
        for (int i = 0; i < 60; i++) { vc.SetDriverInput(new DriveInput(0f, 1f, 0f, 1f)); f.Engine.Frame(DriveFixture.Dt); Check(); }
        Assert.True(squealed > 0.1f, "no squeal in a handbrake turn");
    }

    [Fact]
    public void StateOf_DrivingUpASlope_IsAClimb_BackingDownItToo()
    {
        var f = new DriveFixture(slopeDegrees: 8f);   // the slab rises ahead of a car at yaw 0
        var car = f.Spawn("suv", new Vector3(0, 1, 0));
        var vc = car.GetComponent<VehicleController>()!;
        f.Run(0.5f);
        f.Drive(vc, new DriveInput(1f, 0f), 1.5f);
        Assert.InRange(EngineSound.StateOf(vc).Climb, 0.12f, 0.16f);
        f.Drive(vc, new DriveInput(-1f, 0f), 4f);   // brakes, then reverses down: still the nose up, the way it goes down
        Assert.True(vc.ForwardSpeed < -0.5f, $"speed {vc.ForwardSpeed}");
        Assert.InRange(EngineSound.StateOf(vc).Climb, -0.16f, -0.12f);
    }
}
