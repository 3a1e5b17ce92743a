/*
 * Checks that an EngineSound added to a spawned suv plays a looping, fully spatial source near its
 * idle pitch, then raises pitch and volume as throttle lifts the engine's rpm.
 */
using System.Numerics;
using Engine;
using Vehicles;

namespace Vehicles.Tests;

public class EngineSoundTests
{
    [Fact]
    public void EngineSound_Accelerating_PitchAndVolumeRiseFromIdle()
    {
        var f = new DriveFixture();
        var car = f.Spawn("suv", new Vector3(0, 1, 0));
        var sound = car.AddComponent<EngineSound>();
        sound.clip = new AudioClip { Name = "engine_loop", Length = 1f };
        var vc = car.GetComponent<VehicleController>()!;
        f.Run(0.5f);
        var source = sound.Source!;
        Assert.True(source.IsPlaying && source.loop && source.spatialBlend == 1f);
        Assert.NotSame(car.GetComponent<AudioSource>(), source);   // the vehicle's own source stays free
        // Copied into locals because the source is live: the checks after 3 s of full throttle
        // compare its new values with these.
        float idlePitch = source.pitch, idleVolume = source.volume;
        Assert.Equal(sound.idlePitch, idlePitch, 1);
        f.Drive(vc, new DriveInput(1f, 0f), 3f);
        Assert.True(vc.EngineRpm > vc.idleRpm + 500, $"rpm {vc.EngineRpm}");
        Assert.True(source.pitch > idlePitch + 0.1f && source.pitch <= sound.maxPitch, $"pitch {source.pitch}");
        Assert.True(source.volume > idleVolume);
    }
}
