using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The world's dressing in a level: trees, stones, buildings and guard rails are solid; what a truck knocks over or drives through is not.</summary>
public class SolidDressingTests
{
    [Fact]
    public void InALevel_TreesStonesBuildingsAndBarriersStopARay_PostsSignsFencesBushesAndGrassDoNot()
    {
        var w = new GameWorld();
        w.StartLevel(4);
        w.Frames(2);
        var dressing = w.Engine.Find("Dressing")!;
        var physics = PhysicsWorld.Of(w.Engine);
        int hit = 0;
        var kinds = new[] { "tree", "pine", "stone", "house", "barn", "barrier", "post", "roadsign", "warning", "fence", "bush", "grass" };
        foreach (var kind in kinds)
        {
            var piece = dressing.Transform.Children.Select(c => c.GameObject).First(o => o.Name == kind);
            bool solid = kind is not ("post" or "roadsign" or "warning" or "fence" or "bush" or "grass");
            Assert.Equal(solid, piece.GetComponent<BoxCollider>() != null);
            Assert.Null(piece.GetComponentInParent<Rigidbody>());   // static: never moves, never woken
            // Level with the piece's foot (a building's sunk into its slope: higher), from 6 m off towards it.
            var at = piece.Transform.Position + new Vector3(0, kind is "house" or "barn" ? 1.5f : 0.3f, 0);
            var from = at + new Vector3(6, 0, 0);
            if (physics.RayCast(from, at - from, 6.5f, out var h) && h.GameObject == piece) hit++;
            else Assert.False(solid, $"a ray at the {kind} at {at} hit {(h.Collider is null ? "nothing" : h.GameObject.Name)}");
        }
        Assert.Equal(6, hit);
    }
}
