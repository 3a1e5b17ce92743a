using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Runs the physics library's ground-building and stepping code once on a scratch world of its
/// own, so the first level's terrain colliders are built by compiled, optimised code. Touches no
/// engine: safe on a worker thread while the game runs.
/// </summary>
public static class PhysicsWarmup
{
    public static void Run(int samples = 129, int rounds = 3)
    {
        for (int round = 0; round < rounds; round++)
        {
            var world = new World();
            var heights = new float[samples * samples];
            for (int z = 0; z < samples; z++)
                for (int x = 0; x < samples; x++)
                    heights[z * samples + x] = MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.13f) * 3f;
            // The terrain's own triangulation, so the warmed code is the code a level's ground runs.
            MeshCollider.GridToMesh(samples, samples, 2f, heights, Vector3.Zero, out var grid, out var indices);
            var verts = new JVector[grid.Length];
            for (int i = 0; i < grid.Length; i++) verts[i] = grid[i];
            var ground = world.CreateRigidBody();
            ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(verts, indices)), MassInertiaUpdateMode.Preserve);
            ground.MotionType = MotionType.Static;
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = new JVector(samples, 6f, samples);
            for (int i = 0; i < 30; i++) world.Step(1f / 60f, false);
            world.Clear();
        }
    }
}
