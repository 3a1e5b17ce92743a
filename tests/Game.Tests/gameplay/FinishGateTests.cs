/*
 * Puts the player's vehicle on level 7's finish, then on each checkpoint, then on the finish
 * again, and follows the objective count from 1 to 0 and on to the completion panel.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The time trial's finish near its start counts only once the lap's checkpoints are collected.</summary>
public class FinishGateTests
{
    [Fact]
    public void Level7_FinishReachedBeforeTheLap_DoesNothing_AfterEveryCheckpoint_Wins()
    {
        var w = new GameWorld();
        var lm = w.StartLevel(7);
        w.Press("OkButton");
        var body = lm.PlayerMain!.GetComponent<Rigidbody>()!;
        var finish = w.Engine.Find("Levels/Level7/Finish")!.Transform.Position;
        void DriveThrough(Vector3 p)
        {
            // Places the body slightly above the point and stops it, then the second that follows
            // gives the triggers there time to react.
            body.Teleport(p + new Vector3(0, 0.3f, 0), lm.PlayerMain.Transform.Rotation);
            body.Velocity = Vector3.Zero;
            w.Seconds(1);
        }
        DriveThrough(finish);
        Assert.Equal(1, lm.Objectives);
        // Moves clear of the finish, so that the later return enters it anew.
        DriveThrough(finish + new Vector3(0, 0, 30));

        var checkpoints = w.Engine.Find("Levels/Level7/Checkpoints")!.Transform;
        // The positions are copied first because collected checkpoints leave their parent, which
        // would change the list during the loop.
        foreach (var c in checkpoints.Children.Select(t => t.Position).ToList()) DriveThrough(c);
        Assert.Equal(0, checkpoints.ChildCount);
        DriveThrough(finish);
        Assert.Equal(0, lm.Objectives);
        // Covers the wait of about two seconds between the last objective and the result panel.
        w.Seconds(2.1);
        Assert.True(w.Active("LevelComplete"));
    }
}
