using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

/// <summary>A height grid is in the physics only near dynamic bodies, patch by patch: what a body
/// feels must not tell it from the whole grid in the tree.</summary>
public class GroundPatchTests
{
    private const int Samples = 81;   // 80 cells of 1 m: forty patches a side

    /// <summary>The same grid as one whole triangle mesh in the tree from the start.</summary>
    private static GameObject WholeMesh(GameEngine engine, Func<float, float, float> height)
    {
        var h = new float[Samples * Samples];
        float half = (Samples - 1) / 2f;
        for (int z = 0; z < Samples; z++)
            for (int x = 0; x < Samples; x++) h[z * Samples + x] = height(x - half, z - half);
        MeshCollider.GridToMesh(Samples, Samples, 1f, h, new Vector3(-half, 0, -half), out var verts, out var tris);
        var g = new GameObject("Whole");
        var mesh = g.AddComponent<MeshCollider>();
        mesh.vertices = verts;
        mesh.indices = tris;
        return engine.Add(g);
    }

    private static float Flat(float x, float z) => 0;

    private static float Hills(float x, float z) => MathF.Sin(x * 0.15f) * 1.2f + MathF.Cos(z * 0.2f) * 0.8f;

    /// <summary>A box pushed across the ground, over patch seam after patch seam: its path and its
    /// bumps on the patches are the path and bumps on the whole mesh. Without the neighbours' normals
    /// at a seam the edge filter would let the box trip there (about 0.7 m/s up on flat ground). At
    /// 45 m/s it crosses a 2 m patch in under three steps: the ground ahead must already be in.</summary>
    [Theory]
    [InlineData(false, 12)]
    [InlineData(true, 12)]
    [InlineData(true, 45)]
    public void ABoxDrivenOverPatchSeams_FeelsWhatItFeelsOnTheWholeMesh_AndNeverFallsThrough(bool hills, float speed)
    {
        Func<float, float, float> height = hills ? Hills : Flat;
        var whole = Drive(patched: false, height, speed);
        var patched = Drive(patched: true, height, speed);
        Assert.True(patched.lowest > whole.lowest - 0.02f, $"the box's middle came {patched.lowest:F3} m over the patches, {whole.lowest:F3} m over the whole mesh");
        Assert.True(patched.maxUp <= whole.maxUp + 0.05f, $"bumps: {patched.maxUp:F3} m/s up on patches, {whole.maxUp:F3} on the whole mesh");
        Assert.True(Vector3.Distance(whole.end, patched.end) < 0.05f, $"ended at {patched.end} on patches, {whole.end} on the whole mesh");
        Assert.True(patched.end.X > 10, $"the box stopped at x = {patched.end.X}");
    }

    private static (Vector3 end, float lowest, float maxUp) Drive(bool patched, Func<float, float, float> height, float speed)
    {
        var engine = NewEngine();
        if (patched) GridGround(engine, Samples, height: height);
        else WholeMesh(engine, height);
        var box = Box(engine, new Vector3(-30, height(-30, 0.3f) + 0.6f, 0.3f), new Vector3(1.2f, 0.5f, 1.0f), mass: 50);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.drag = rb.angularDrag = 0;
        engine.RunSeconds(0.5);
        int made = World(engine).GroundPatchesMade;
        float lowest = float.MaxValue, maxUp = 0;
        rb.Velocity = new Vector3(speed, 0, 0);
        for (int i = 0; i < 240; i++)
        {
            // Pushed along the ground at an even speed, as a truck's wheels would.
            var v = rb.Velocity;
            rb.AddForce(new Vector3((speed - v.X) * 50 * 10, 0, -v.Z * 50 * 10));
            engine.Frame(Dt);
            var p = box.Transform.Position;
            if (p.X >= 35) break;
            lowest = MathF.Min(lowest, p.Y - height(p.X, p.Z));
            maxUp = MathF.Max(maxUp, rb.Velocity.Y - VerticalOfGround(height, p, rb.Velocity));
        }
        // The drive takes its patches from those made with the ground: none is made on the way.
        Assert.Equal(made, World(engine).GroundPatchesMade);
        return (box.Transform.Position, lowest, maxUp);
    }

    // The vertical speed that following the ground's slope alone gives.
    private static float VerticalOfGround(Func<float, float, float> height, Vector3 p, Vector3 v) =>
        (height(p.X + v.X * 0.01f, p.Z + v.Z * 0.01f) - height(p.X, p.Z)) / 0.01f;

    /// <summary>A truck-sized box sliding along the grid's lines and the same across them at 45
    /// degrees: across, it brings in about the ground it passes over, not all of what its
    /// world-aligned box (twice as wide) passes over.</summary>
    [Fact]
    public void ABoxHeadingAcrossTheGridsLines_BringsInAboutWhatItDoesAlongThem()
    {
        int along = Slide(0), across = Slide(45);
        Assert.True(along > 20, $"{along} patches along");
        Assert.True(across <= along * 1.2f, $"{across} patches brought in across the lines, {along} along them");
    }

    private static int Slide(float heading)
    {
        var engine = NewEngine();
        var ground = GridGround(engine, Samples);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180);
        var way = Vector3.Transform(-Vector3.UnitZ, turn);
        var box = Box(engine, -way * 20 + new Vector3(0, 0.55f, 0), new Vector3(2.5f, 1, 8), mass: 1000);
        box.Transform.LocalRotation = turn;
        var rb = box.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 240; i++)
        {
            // 40 m at 10 m/s, kept straight.
            rb.Velocity = way * 10;
            rb.AngularVelocity = Vector3.Zero;
            engine.Frame(Dt);
        }
        return Patches(engine, ground).PlacedSoFar;
    }

    /// <summary>Two bodies far apart: the ground is in under each of them and nowhere else; once one
    /// leaves, its patch goes after a while and the other's stays.</summary>
    [Fact]
    public void BodiesFarApart_KeepOnlyTheirOwnPatches_APatchLeftBehindGoesAfterAWhile()
    {
        var engine = NewEngine();
        var ground = GridGround(engine, Samples);
        // Cell (x, z) of the grid is at world (x - 40, z - 40); each ball in the middle of a patch,
        // its box with the reach (1.8 m) inside it.
        var a = Ball(engine, new Vector3(-27, 0.4f, -27), radius: 0.4f);          // over cells 12-13: patch (6, 6)
        Ball(engine, new Vector3(29, 0.4f, 21), radius: 0.4f, name: "Far");       // over cells 68-69, 60-61: patch (34, 30)
        engine.RunSeconds(2);
        var patches = Patches(engine, ground);
        Assert.Equal(2, patches.PlacedCount);
        Assert.True(patches.IsPlaced(12, 12) && patches.IsPlaced(69, 61));

        // Lifted away off the grid: its patch stays a few steps, then goes; the far ball's stays.
        a.GetComponent<Rigidbody>()!.Teleport(new Vector3(-28, 0.5f, -200), Quaternion.Identity);
        engine.RunFrames(2);
        Assert.True(patches.IsPlaced(12, 12));
        engine.RunFrames(GroundPatches.KeepSteps + 2);
        Assert.False(patches.IsPlaced(12, 12));
        Assert.Equal(1, patches.PlacedCount);
        Assert.True(patches.IsPlaced(69, 61));
    }

    /// <summary>A rock dropped from high up: no ground is in under it while it falls, it lands on the
    /// hills all the same, and once it sleeps it keeps the ground it lies on.</summary>
    [Fact]
    public void ARockDroppedFrom30Metres_LandsWhereNoPatchWas_AndKeepsItsGroundAsleep()
    {
        var engine = NewEngine();
        var ground = GridGround(engine, Samples, height: Hills);
        var rock = Box(engine, new Vector3(13.3f, Hills(13.3f, -7.1f) + 30, -7.1f), new Vector3(1.2f, 1.2f, 1.2f), mass: 300, name: "Rock");
        var rb = rock.GetComponent<Rigidbody>()!;
        engine.RunFrames(2);
        var patches = Patches(engine, ground);
        Assert.Equal(0, patches.PlacedCount);

        engine.RunSeconds(5);
        Assert.True(rb.IsSleeping, "the rock never came to rest");
        engine.RunSeconds(2);
        var p = rock.Transform.Position;
        Assert.InRange(p.Y - Hills(p.X, p.Z), 0.4f, 0.9f);
        Assert.True(patches.PlacedCount is > 0 and <= 4, $"{patches.PlacedCount} patches under one rock");
    }

    private static GroundPatches Patches(GameEngine engine, GameObject ground) =>
        ground.GetComponent<MeshCollider>()!.Body!.Patches!;
}
