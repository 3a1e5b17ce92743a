/*
 * Checks that the load of levels 4 and 6 stays on the flatbed, once under full throttle and once
 * through a respawn. Both tests start a level, gather its load objects, step the game and turn
 * each load's position into the truck's own frame, where one fixed box stands for the bed. Both
 * also require that the game status never reads as loose when they look at it.
 */
using System.Numerics;
using Engine;
using Vehicles;

namespace Game.Tests;

/// <summary>What the flatbed carries on its own levels: pulling away flat out along the road keeps it on the bed.</summary>
public class LoadRideTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void FullThrottleFromTheStart_AlongTheRoad_KeepsTheLoadFor20Seconds(int level)
    {
        var w = new GameWorld();
        GameBootstrap.Apply(w.Engine, level, autodrive: true);
        var lm = w.StartLevel(level);
        // The driver component may not exist yet when the level has just started, and the lookup
        // below needs it.
        w.RunUntil(() => lm.PlayerMain!.GetComponent<WaypointDriver>() != null, 5, "the autodrive taking the wheel");
        var truck = lm.PlayerMain!;
        var driver = truck.GetComponent<WaypointDriver>()!;
        // The autodrive steers along the course and brakes where a bend or a junction needs it; everywhere
        // else the throttle is flat down, whatever the course's own speed.
        driver.Enabled = false;
        driver.targetSpeed = 100;
        var v = truck.GetComponent<VehicleController>()!;
        var course = lm.Levels[level - 1].LevelObject!.Transform;
        var loads = level == 4
            ? course.Find("Cargo")!.Children.Select(c => c.GameObject).ToList()
            : [truck.Transform.Find("Load")!.GameObject];
        float top = 0;
        for (int i = 0; i < 20 * 60; i++)
        {
            var plan = driver.Plan(truck.Transform.Position, truck.Transform.Rotation, v.ForwardSpeed);
            // A negative throttle is the plan's braking and passes unchanged; zero or more becomes
            // 1, with the rest of the plan kept.
            v.SetDriverInput(plan.Throttle < 0 ? plan : plan with { Throttle = 1f });
            w.Frames(1);
            top = MathF.Max(top, v.ForwardSpeed);
            foreach (var load in loads)
            {
                // In the truck's frame the same limits hold whichever way it heads or leans on the
                // road.
                var onBed = truck.Transform.InverseTransformPoint(load.Transform.Position);
                Assert.True(onBed.Y > 1.6f && MathF.Abs(onBed.X) < 1.2f && onBed.Z > -1.2f && onBed.Z < 3.3f,
                    $"level {level}: {load.Name} left the bed after {i / 60f:F1} s at {v.ForwardSpeed:F1} m/s, now at {onBed} on it");
            }
            Assert.NotEqual(LevelManager.LooseStatus, GameManager.Instance.GameStatus);
        }
        // A truck that hardly moved would keep its load too, so the run counts only if it got past
        // 15 m/s.
        Assert.True(top > 15, $"level {level}: reached only {top:F1} m/s");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void Respawn_LiftsTheLoadWithTheTruck_SoTheLevelGoesOn(int level)
    {
        var w = new GameWorld();
        var lm = w.StartLevel(level);
        w.Seconds(2);
        var truck = lm.PlayerMain!;
        var course = lm.Levels[level - 1].LevelObject!.Transform;
        var loads = level == 4
            ? course.Find("Cargo")!.Children.Select(c => c.GameObject).ToList()
            : [truck.Transform.Find("Load")!.GameObject];
        float before = truck.Transform.Position.Y;
        lm.respawnVehicle();
        // No frame has run since the call, so respawnVehicle itself must have raised the truck.
        Assert.True(truck.Transform.Position.Y > before + 2, "the truck went up");
        // Gives truck and load time to come down again before the load is measured.
        w.Seconds(4);
        foreach (var load in loads)
        {
            var onBed = truck.Transform.InverseTransformPoint(load.Transform.Position);
            Assert.True(onBed.Y > 1.6f && MathF.Abs(onBed.X) < 1.2f && onBed.Z > -1.2f && onBed.Z < 3.3f, $"level {level}: {load.Name} is at {onBed} on the bed after the respawn");
        }
        Assert.NotEqual(LevelManager.LooseStatus, GameManager.Instance.GameStatus);
    }
}
