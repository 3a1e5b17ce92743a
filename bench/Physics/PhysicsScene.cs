using System.Numerics;
using Engine;
using Fixtures;
using Vehicles;

namespace Bench.Physics;

/// <summary>
/// The physics benchmark's scene: a 129 x 129 height grid 2 m apart with hills of about ±6 m,
/// one vehicle driving in circles on its raycast wheels, and 20 rocks (24-point convex hulls,
/// 300 kg, continuous collision) dropped onto the hills.
/// </summary>
public sealed class PhysicsScene
{
    public const float Dt = 1f / 60f;

    public PhysicsScene(bool rocksAwake, string vehicle = "towTruck")
    {
        Engine = new GameEngine();
        Physics = PhysicsWorld.Of(Engine);
        const int n = 129;
        const float spacing = 2f;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                heights[z * n + x] = 6f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f) + 1.5f * MathF.Sin(x * 0.31f + z * 0.23f);
        var terrain = new GameObject("Terrain");
        var mesh = terrain.AddComponent<MeshCollider>();
        float half = (n - 1) * spacing / 2;
        mesh.SetHeightGrid(n, n, spacing, heights, new Vector3(-half, 0, -half));
        Engine.Add(terrain);

        float Ground(float x, float z)
        {
            Physics.RayCast(new Vector3(x, 100, z), -Vector3.UnitY, 200, out var hit);
            return hit.Point.Y;
        }

        Vehicle = Engine.Instantiate(VehicleTemplates.Build(vehicle), new Vector3(0, Ground(0, 0) + 1f, 0), Quaternion.Identity);
        Controller = Vehicle.GetComponent<VehicleController>()!;

        var rng = new Random(7);
        var points = new Vector3[24];
        for (int r = 0; r < 20; r++)
        {
            for (int i = 0; i < points.Length; i++)
            {
                var d = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
                points[i] = Vector3.Normalize(d) * (0.5f + 0.25f * rng.NextSingle());
            }
            var rock = new GameObject("Rock" + r);
            float rx = 20 + (r % 5) * 6, rz = -20 + (r / 5) * 7;
            rock.Transform.LocalPosition = new Vector3(rx, Ground(rx, rz) + 2f, rz);
            var rb = rock.AddComponent<Rigidbody>();
            rb.mass = 300;
            rb.continuousCollision = true;
            rb.neverSleep = rocksAwake;
            rock.AddComponent<ConvexCollider>().points = (Vector3[])points.Clone();
            Engine.Add(rock);
        }
    }

    public GameEngine Engine { get; }
    public PhysicsWorld Physics { get; }
    public GameObject Vehicle { get; }
    public VehicleController Controller { get; }

    /// <summary>Runs whole frames with the vehicle on a steady throttle and steering (circles of about 15 m).</summary>
    public void WarmUp(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Controller.SetDriverInput(new DriveInput(0.5f, 0.6f));
            Engine.Frame(Dt);
        }
    }

    /// <summary>One physics step, the vehicle's wheels included.</summary>
    public void Step()
    {
        Controller.SetDriverInput(new DriveInput(0.5f, 0.6f));
        Physics.Step(Dt);
    }
}
