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
            var verts = new JVector[samples * samples];
            for (int z = 0; z < samples; z++)
                for (int x = 0; x < samples; x++)
                    verts[z * samples + x] = new JVector(x * 2f, MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.13f) * 3f, z * 2f);
            var indices = new int[(samples - 1) * (samples - 1) * 6];
            int k = 0;
            for (int z = 0; z < samples - 1; z++)
                for (int x = 0; x < samples - 1; x++)
                {
                    int a = z * samples + x, b = a + 1, c = a + samples, d = c + 1;
                    indices[k++] = a; indices[k++] = c; indices[k++] = b;
                    indices[k++] = b; indices[k++] = c; indices[k++] = d;
                }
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
