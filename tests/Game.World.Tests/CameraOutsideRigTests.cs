/*
 * Plays each level with the autodrive and, after every frame, tests the camera position against
 * the box colliders of the player's vehicle and the level's cargo. Hits are gathered and not
 * thrown at once, so the level still runs to its end. The test then demands no hits, a completed
 * level and enough frames watched.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Vehicles;

namespace Game.Tests;

/// <summary>The follow camera stays outside the player's own rig (the vehicle, what it tows, what it
/// carries) all through each level's autodrive, in the chase, far and hood views by turns.</summary>
public class CameraOutsideRigTests
{
    private static readonly CameraView[] Turns = [CameraView.Chase, CameraView.FarChase, CameraView.Hood];
    private const double SecondsPerView = 5;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Autodrive_NoCameraPositionInsideTheRigsBoxes(int level)
    {
        var w = new GameWorld();
        GameBootstrap.Apply(w.Engine, level, autodrive: true);
        w.StartLevel(level);
        var camera = w.Engine.FindWithTag(VehicleTags.Camera)!.GetComponent<FollowCamera>()!;
        var cargo = w.Level.Levels[level - 1].LevelObject!.Transform.Find("Cargo");
        var boxes = new List<BoxCollider>();
        var inside = new List<string>();
        int frames = 0;
        while (w.Engine.Time.Time < 200 && !w.Active("LevelComplete") && !w.Active("FinalComplete") && !w.Active("LevelFailed"))
        {
            // Picks the view from engine time: at 12 s, 12 / 5 gives turn 2, the hood; at 15 s,
            // turn 3 wraps to the chase.
            var want = Turns[(int)(w.Engine.Time.Time / SecondsPerView) % Turns.Length];
            // NextView only steps onward, so it repeats until the wanted view is on; the cap of 4
            // keeps this from looping forever.
            for (int i = 0; i < 4 && camera.view != want; i++) camera.NextView();
            w.Frames(1);
            frames++;
            var vehicle = w.Level.PlayerMain;
            if (vehicle is null) continue;
            // Boxes are gathered afresh each frame, as the list is reused and PlayerMain is read
            // anew.
            boxes.Clear();
            vehicle.GetComponentsInChildren(boxes);
            if (cargo != null)
                foreach (var crate in cargo.Children) boxes.AddRange(crate.GameObject.GetComponentsInChildren<BoxCollider>());
            // Keeps only the first five hits, so the failure message stays short.
            if (RigBoxes.Holding(boxes, camera.Position) is { } box && inside.Count < 5)
                inside.Add($"{w.Engine.Time.Time:F2} s, {camera.view}: the camera at {camera.Position} is inside {box.Transform.Path}");
        }
        Assert.True(inside.Count == 0, $"level {level}:\n" + string.Join("\n", inside));
        Assert.True(w.Active("LevelComplete") || w.Active("FinalComplete"), $"level {level}: not completed after {w.Engine.Time.Time:F0} s");
        // Stops a run too short to prove anything from passing.
        Assert.True(frames > 600, $"level {level}: only {frames} frames watched");
    }
}
