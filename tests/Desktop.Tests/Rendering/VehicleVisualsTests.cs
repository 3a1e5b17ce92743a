using System.Numerics;
using Engine;
using Fixtures;
using Vehicles;

namespace Desktop.Tests.Rendering;

public class VehicleVisualsTests
{
    // The drawn wheels must sit, steer and roll where the vehicle package says its wheels are.
    [Fact]
    public void Collect_DrivingAndSteeringRight_WheelsFollowTheWheelStates()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        PhysicsWorld.Of(engine);
        var ground = new GameObject("Ground");
        var slab = ground.AddComponent<BoxCollider>();
        (slab.size, slab.center) = (new Vector3(400, 2, 400), new Vector3(0, -1, 0));
        engine.Add(ground);
        var suv = engine.Instantiate(VehicleTemplates.Build("suv"), new Vector3(0, 1, 0), Quaternion.Identity);
        var vc = suv.GetComponent<VehicleController>()!;
        for (int i = 0; i < 90; i++) { vc.SetDriverInput(new DriveInput(0.6f, 1f)); engine.Frame(1f / 60f); }

        var visuals = new VehicleVisuals();
        var drawn = new List<(MeshRenderer r, Matrix4x4 m)>();
        visuals.Collect(vc, t => t.LocalToWorld, hasRenderers: false, drawn);
        var wheels = drawn.Where(d => d.r.mesh == "wheel").ToList();
        Assert.Equal(vc.Wheels.Count, wheels.Count);
        for (int i = 0; i < wheels.Count; i++)
        {
            var state = vc.Wheels[i];
            var m = wheels[i].m;
            // The unit wheel's centre (0, 0.5, 0) lands on the wheel centre.
            var centre = Vector3.Transform(new Vector3(0, 0.5f, 0), m);
            Assert.True(Vector3.Distance(suv.Transform.TransformPoint(state.LocalCenter), centre) < 1e-3f, $"wheel {i} at {centre}");
            // The hub (+X of the unit wheel) faces out of the vehicle on both sides.
            var hubOut = suv.Transform.InverseTransformDirection(Vector3.TransformNormal(Vector3.UnitX, m));
            Assert.True(MathF.Sign(hubOut.X) == MathF.Sign(state.Settings.position.X), $"wheel {i} hub faces in");
            // Steered right: the wheel's rolling direction (-Z of the unit wheel, before the spin) turns to +X.
            if (state.Settings.steered)
            {
                Assert.True(state.SteerAngle > 5f);
                var axle = suv.Transform.InverseTransformDirection(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, m)));
                Assert.True(MathF.Abs(axle.Z) > 0.08f, $"wheel {i} is not turned");
                Assert.True(axle.Z * MathF.Sign(axle.X) > 0, $"wheel {i} turns the wrong way");
            }
            Assert.NotEqual(0f, state.SpinAngle);
        }
        // No renderers of its own: its body is built from its colliders, with rear lights.
        Assert.Contains(drawn, d => d.r.mesh.EndsWith(" body", StringComparison.Ordinal));
        var brake = drawn.Single(d => d.r.mesh.EndsWith(" brake", StringComparison.Ordinal)).r;
        var reverse = drawn.Single(d => d.r.mesh.EndsWith(" reverse", StringComparison.Ordinal)).r;
        Assert.False(visuals.Glows(brake) || visuals.Glows(reverse));

        // On the brakes the brake lights glow; nearly stopped and reversing, the reverse lights.
        bool Glow(MeshRenderer r, DriveInput input, int steps)
        {
            for (int i = 0; i < steps; i++) { vc.SetDriverInput(input); engine.Frame(1f / 60f); }
            visuals.BeginFrame();
            drawn.Clear();
            visuals.Collect(vc, t => t.LocalToWorld, hasRenderers: false, drawn);
            return visuals.Glows(r);
        }
        Assert.True(Glow(brake, new DriveInput(0, 0, Brake: 1f), 2));
        Assert.False(Glow(brake, new DriveInput(0.5f, 0), 2));
        Assert.True(Glow(reverse, new DriveInput(-1f, 0), 240));
        Assert.False(Glow(brake, new DriveInput(-1f, 0), 1));

        drawn.Clear();
        visuals.Collect(vc, t => t.LocalToWorld, hasRenderers: true, drawn);
        Assert.DoesNotContain(drawn, d => d.r.mesh.StartsWith("vehicle-part", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, 1f, 10f, 3, false, true, false)]     // brake pedal
    [InlineData(-1f, 0f, 10f, 3, false, true, false)]    // throttle back while rolling on: the controller brakes
    [InlineData(1f, 0f, -3f, -1, false, true, true)]     // throttle on while rolling back in reverse
    [InlineData(-1f, 0f, -2f, -1, false, false, true)]   // reversing
    [InlineData(1f, 0f, 10f, 3, false, false, false)]    // driving on
    [InlineData(0f, 1f, 0f, -1, true, false, false)]     // parked on its brakes: dark
    public void Lights_FollowTheDriversInput(float throttle, float brake, float speed, int gear, bool parked, bool brakeLit, bool reverseLit)
    {
        Assert.Equal((brakeLit, reverseLit), VehicleLights.Of(new DriveInput(throttle, 0, brake), speed, gear, parked));
    }
}
