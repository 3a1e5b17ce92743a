using System.Numerics;
using Engine;
using Fixtures;
using Vehicles;

namespace Vehicles.Tests;

/// <summary>A ground, a vehicle from a template, and frames at an exact 1/60 s.</summary>
internal sealed class DriveFixture
{
    public const float Dt = 1f / 60f;

    public DriveFixture(float slopeDegrees = 0f, bool grid = false)
    {
        Engine = new GameEngine { RethrowComponentExceptions = true };
        Physics = PhysicsWorld.Of(Engine);
        var g = new GameObject("Ground");
        if (grid)
        {
            var mesh = g.AddComponent<MeshCollider>();
            int n = 161;
            mesh.gridWidth = n; mesh.gridDepth = n; mesh.gridSpacing = 2f;
            mesh.heights = new float[n * n];
            mesh.gridOrigin = new Vector3(-160, 0, -160);
        }
        else
        {
            // A wide tilted slab: its top face passes through the origin, rising towards -Z.
            g.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slopeDegrees * MathUtil.Deg2Rad);
            var box = g.AddComponent<BoxCollider>();
            box.size = new Vector3(400, 2, 400);
            box.center = new Vector3(0, -1, 0);
        }
        Ground = Engine.Add(g);
    }

    public GameEngine Engine { get; }
    public PhysicsWorld Physics { get; }
    public GameObject Ground { get; }

    public GameObject Spawn(string template, Vector3 position, float yawDegrees = 0f, Quaternion? tilt = null)
    {
        var rot = (tilt ?? Quaternion.Identity) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        return Engine.Instantiate(VehicleTemplates.Build(template), position, rot);
    }

    public void Run(float seconds) => Engine.RunSeconds(seconds, Dt);

    /// <summary>Runs frames with the driver's input set before each one.</summary>
    public void Drive(VehicleController v, DriveInput input, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            v.SetDriverInput(input);
            Engine.Frame(Dt);
        }
        v.ClearDriverInput();
    }

    public static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, -f.Z) * MathUtil.Rad2Deg;      // 0 facing -Z, positive turning right
    }
}
