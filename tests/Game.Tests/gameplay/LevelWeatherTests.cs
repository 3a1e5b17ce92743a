/*
 * Checks the weather that a level's course carries, first as data and then as physics. One test
 * starts the levels in turn and compares the scene's sun, the instruction text and its Chinese
 * translation with the level's weather component. The other drives a car on a bare flat ground,
 * once with full and once with reduced grip, and compares the braking distances. That drive uses
 * its own engine, without a game world, so that grip is what differs between the two runs.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Vehicles;

namespace Game.Tests;

/// <summary>Each level's light and weather from its course data, and what wet and snowy ground does to the tyres.</summary>
public class LevelWeatherTests
{
    private const float Dt = GameWorld.Dt;

    [Fact]
    public void EachLevel_PutsItsOwnLightAndWeatherOnTheSun_AndWetOrSnowyLevelsSaySoInBothLanguages()
    {
        // Collects the light of the levels already visited; Add returns false on a repeated
        // combination, which fails the test.
        var seen = new HashSet<(Vector3 rot, Color horizon, float fog)>();
        int wet = 0;
        for (int level = 1; level <= GameBootstrap.LevelCount; level++)
        {
            var w = new GameWorld(mountains: false);
            Light? sun = null;
            // The sun has to exist before the level starts, so the callback creates it during the
            // start.
            var lm = w.StartLevel(level, _ => sun = w.Engine.CreateObject("Sun").AddComponent<Light>());
            var weather = lm.Levels[level - 1].LevelObject!.GetComponentInChildren<LevelWeather>();
            Assert.True(weather != null, $"level {level} has no weather in its course");
            Assert.NotEqual("", weather.mood);
            // Euler angles can differ in number and still mean the same rotation, so the forward
            // directions are compared instead, within a small tolerance.
            var turned = new GameObject("Expected");
            turned.Transform.LocalEulerAngles = weather.sunRotation;
            Assert.True(Vector3.Distance(turned.Transform.Forward, sun!.Transform.Forward) < 1e-4f, $"level {level}'s sun shines along {sun.Transform.Forward}");
            Assert.Equal((weather.sunColor, weather.skyHorizonColor, weather.fogDensity, weather.precipitation, weather.shadows),
                         (sun.color, sun.skyHorizonColor, sun.fogDensity, sun.precipitation, sun.shadows));
            Assert.True(seen.Add((weather.sunRotation, weather.skyHorizonColor, weather.fogDensity)), $"level {level} has the light of another level");

            string instruction = lm.Levels[level - 1].Instruction;
            // A missing text object or component yields an empty string, which fails the Chinese
            // check on a level with precipitation.
            var zh = w.Engine.Find("InstructionText")?.GetComponent<LocalisedText>()?.Translate(instruction) ?? "";
            bool falls = weather.precipitation != Precipitation.None;
            Assert.Equal(falls, weather.roadGrip < 1f);
            Assert.Equal(falls, instruction.Contains("grip", StringComparison.Ordinal));
            Assert.Equal(falls, zh.Contains("抓地力", StringComparison.Ordinal));
            Assert.InRange(weather.roadGrip, 0.8f, 1f);   // a little slippier, never a skating rink
            if (falls) wet++;
        }
        Assert.InRange(wet, 2, 4);
    }

    /// <summary>Brakes the small car from 50 km/h on a flat ground whose surfaces answer through the mountain world's rules with the weather's grip.</summary>
    private static float BrakingDistance(float grip)
    {
        var e = new GameEngine { RethrowComponentExceptions = true };
        var g = new GameObject("Ground");
        var box = g.AddComponent<BoxCollider>();
        box.size = new Vector3(100, 2, 600);
        // A box 2 high centred at -1 puts the top of the ground at height 0.
        box.center = new Vector3(0, -1, 0);
        var world = new GameObject("World").AddComponent<MountainWorld>();   // never woken: only its rules and grip
        world.GripScale = grip;
        g.AddComponent<GroundSurfaces>().World = world;
        e.Add(g);
        var car = e.Instantiate(VehicleTemplates.Build("passied"), new Vector3(0, 0.5f, 280), Quaternion.Identity);
        var v = car.GetComponent<VehicleController>()!;
        // Lets the car drop from 0.5 and settle on its wheels before it is driven.
        e.RunSeconds(1f, Dt);
        // 50 km/h is 50 / 3.6, about 13.9 m/s. The frame limit ends the loop if the car never gets
        // that fast.
        for (int i = 0; i < 40 * 60 && v.ForwardSpeed < 50f / 3.6f; i++) { v.SetDriverInput(new DriveInput(1f, 0f)); e.Frame(Dt); }
        var from = car.Transform.Position;
        // Stops at 0.05 m/s rather than at zero, which a simulated body may not reach exactly.
        for (int i = 0; i < 15 * 60 && v.ForwardSpeed > 0.05f; i++) { v.SetDriverInput(new DriveInput(0f, 0f, Brake: 1f)); e.Frame(Dt); }
        return Vector3.Distance(from, car.Transform.Position);
    }

    [Fact]
    public void WetOrSnowyGround_StopsTheCarLater_ByAboutTheGripItLoses()
    {
        float dry = BrakingDistance(1f), snowy = BrakingDistance(0.85f);
        // With the same starting speed, distance grows as 1 / grip: 1 / 0.85 is about 1.18, and
        // the range leaves room for the tyre model on both sides.
        Assert.InRange(snowy / dry, 1.08f, 1.3f);
    }
}
