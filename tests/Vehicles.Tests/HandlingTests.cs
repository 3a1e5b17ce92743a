using System.Numerics;
using Engine;
using Fixtures;
using Vehicles;

namespace Vehicles.Tests;

/// <summary>
/// Each template measured as a road test measures a car, on a small flat strip and a tilted slab:
/// 0–50 km/h, top speed, braking from 50 km/h, steady cornering grip, the steepest slope it climbs;
/// the trucks empty and loaded. The ranges keep the vehicles believable and in their order: the
/// trucks heavier and slower than the cars, a load or a towed car slower to start and to stop.
/// </summary>
public class HandlingTests
{
    private const float Dt = DriveFixture.Dt;
    private const float Kmh50 = 50f / 3.6f;

    public readonly record struct Figures(float ZeroTo50, float TopKmh, float Brake50, float LateralG, float ClimbDegrees)
    {
        public override string ToString() =>
            $"0-50 {ZeroTo50:F1} s, top {TopKmh:F0} km/h, 50-0 {Brake50:F1} m, grip {LateralG:F2} g, climbs {ClimbDegrees:F0}°";
    }

    private sealed class FixedSurface : Behaviour, IGroundSurfaces
    {
        public GroundKind Kind;
        public GroundKind KindAt(Vector3 point, Vector3 normal) => Kind;
    }

    /// <summary>A long level strip (the vehicle starts at its +Z end, facing down it), or a slab tilted up towards -Z.</summary>
    private static (GameEngine e, GameObject car, VehicleController v) Setup(string template, bool loaded, float slope = 0f, GroundKind? surface = null, bool facingDown = false)
    {
        var e = new GameEngine { RethrowComponentExceptions = true };
        var g = new GameObject("Ground");
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope * MathUtil.Deg2Rad);
        g.Transform.LocalRotation = tilt;
        var box = g.AddComponent<BoxCollider>();
        box.size = slope == 0 ? new Vector3(300, 2, 2400) : new Vector3(60, 2, 200);
        box.center = new Vector3(0, -1, 0);
        if (surface is { } kind) g.AddComponent<FixedSurface>().Kind = kind;
        e.Add(g);
        var start = slope == 0 ? new Vector3(0, 0.5f, 1150) : Vector3.Transform(new Vector3(0, 0.5f, 60), tilt);
        var car = e.Instantiate(VehicleTemplates.Build(template), start, facingDown ? tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : tilt);
        if (loaded)
            for (int i = 0; i < (template == "towTruck" ? 2 : 1); i++) car.Transform.GetChild(i).GameObject.SetActive(true);
        var v = car.GetComponent<VehicleController>()!;
        e.RunSeconds(1f, Dt);
        return (e, car, v);
    }

    private static void Step(GameEngine e, VehicleController v, DriveInput input)
    {
        v.SetDriverInput(input);
        e.Frame(Dt);
    }

    /// <summary>Full throttle from rest: the time to 50 km/h, and the speed it levels off at.</summary>
    private static (float zeroTo50, float top) Acceleration(string template, bool loaded, GroundKind? surface = null)
    {
        var (e, _, v) = Setup(template, loaded, surface: surface);
        float t = 0, t50 = float.PositiveInfinity, lastCheck = 0;
        float speedAtCheck = 0;
        while (t < 60f)
        {
            Step(e, v, new DriveInput(1f, 0f));
            t += Dt;
            if (float.IsPositiveInfinity(t50) && v.ForwardSpeed >= Kmh50) t50 = t;
            if (t - lastCheck >= 3f)
            {
                if (v.ForwardSpeed - speedAtCheck < 0.1f) break;
                speedAtCheck = v.ForwardSpeed;
                lastCheck = t;
            }
        }
        return (t50, v.ForwardSpeed * 3.6f);
    }

    /// <summary>Up to 50 km/h, then every brake: the distance to a stop.</summary>
    private static float Braking(string template, bool loaded, GroundKind? surface = null)
    {
        var (e, car, v) = Setup(template, loaded, surface: surface);
        for (int i = 0; i < 40 * 60 && v.ForwardSpeed < Kmh50; i++) Step(e, v, new DriveInput(1f, 0f));
        var from = car.Transform.Position;
        for (int i = 0; i < 15 * 60 && v.ForwardSpeed > 0.05f; i++) Step(e, v, new DriveInput(0f, 0f, Brake: 1f));
        return Vector3.Distance(from, car.Transform.Position);
    }

    /// <summary>Full lock while the speed creeps up: the most sideways acceleration held for a second.</summary>
    private static float CorneringG(string template, bool loaded)
    {
        var (e, car, v) = Setup(template, loaded);
        var rb = v.Body!;
        float target = 6f, best = 0, sum = 0;
        int n = 0;
        for (int i = 0; i < 24 * 60; i++)
        {
            target += 0.8f * Dt;
            float err = target - v.ForwardSpeed;
            Step(e, v, new DriveInput(Math.Clamp(err * 0.6f, 0f, 1f), 1f, Brake: err < -1f ? 0.3f : 0f));
            if (car.Transform.Up.Y < 0.7f) break;      // it tipped: what it held until now stands
            sum += MathF.Abs(rb.AngularVelocity.Y) * rb.Velocity.Length();
            if (++n == 60)
            {
                best = MathF.Max(best, sum / n / 9.81f);
                sum = 0;
                n = 0;
            }
        }
        return best;
    }

    /// <summary>The steepest slope, in 5° steps, it climbs 10 m up from a standstill.</summary>
    private static float Climb(string template, bool loaded, GroundKind? surface = null)
    {
        float best = 0;
        for (float slope = 10; slope <= 50; slope += 5)
        {
            var (e, car, v) = Setup(template, loaded, slope, surface);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope * MathUtil.Deg2Rad);
            var upSlope = Vector3.Transform(-Vector3.UnitZ, tilt);
            var from = car.Transform.Position;
            for (int i = 0; i < 8 * 60; i++) Step(e, v, new DriveInput(1f, 0f));
            if (Vector3.Dot(car.Transform.Position - from, upSlope) < 10f) break;
            best = slope;
        }
        return best;
    }

    private static Figures Measure(string template, bool loaded)
    {
        var (t50, top) = Acceleration(template, loaded);
        return new Figures(t50, top, Braking(template, loaded), CorneringG(template, loaded), Climb(template, loaded));
    }

    /// <summary>Ranges: 0–50 s, top km/h, 50–0 m, cornering g, steepest climb in degrees.</summary>
    public static TheoryData<string, bool, float[]> Ranges => new()
    {
        { "passied", false, [3.5f, 6f, 90, 120, 11, 14.5f, 0.75f, 0.92f, 15, 35] },
        { "suv", false, [3.5f, 5.5f, 95, 125, 12, 15.5f, 0.68f, 0.85f, 25, 40] },
        { "towTruck", false, [5f, 8f, 80, 100, 14, 18.5f, 0.58f, 0.75f, 15, 35] },
        { "towTruck", true, [7f, 11f, 55, 100, 17, 24f, 0.5f, 0.75f, 10, 30] },
        { "flatbed", false, [5f, 8f, 80, 100, 14, 18.5f, 0.58f, 0.75f, 15, 35] },
        { "flatbed", true, [6f, 11f, 75, 100, 15, 24f, 0.5f, 0.75f, 10, 30] },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Template_MeetsItsRoadTestFigures(string template, bool loaded, float[] r)
    {
        var f = Measure(template, loaded);
        var faults = new List<string>();
        void Check(string what, float value, float lo, float hi) { if (!(value >= lo && value <= hi)) faults.Add($"{what} {value:F2} not in {lo}..{hi}"); }
        Check("0-50 s", f.ZeroTo50, r[0], r[1]);
        Check("top km/h", f.TopKmh, r[2], r[3]);
        Check("50-0 m", f.Brake50, r[4], r[5]);
        Check("grip g", f.LateralG, r[6], r[7]);
        Check("climb °", f.ClimbDegrees, r[8], r[9]);
        Assert.True(faults.Count == 0, $"{template}{(loaded ? " loaded" : "")}: {f}\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Surfaces_TheRoadIsTheFastWay_LooseGroundGripsLessAndDragsMore()
    {
        var kinds = new[] { GroundKind.Asphalt, GroundKind.Dirt, GroundKind.Grass };
        var after8 = kinds.Select(k =>
        {
            var (e, _, v) = Setup("suv", false, surface: k);
            for (int i = 0; i < 8 * 60; i++) Step(e, v, new DriveInput(1f, 0f));
            return v.ForwardSpeed;
        }).ToArray();
        var stops = kinds.Select(k => Braking("suv", false, k)).ToArray();
        string seen = string.Join(", ", kinds.Select((k, i) => $"{k}: {after8[i] * 3.6f:F0} km/h after 8 s, 50-0 in {stops[i]:F1} m"));
        Assert.True(after8[0] > after8[1] + 1f && after8[1] > after8[2] + 1f, seen);
        Assert.True(stops[0] < stops[1] - 2f && stops[1] < stops[2] - 2f, seen);
        // Grass holds a climb of about 24° at most, and bare steep rock no more than the tyre can grip.
        Assert.InRange(Climb("suv", false, GroundKind.Grass), 10f, 25f);
    }

    /// <summary>Off the road on grass, every vehicle (the trucks loaded too) still gets going: flat out on
    /// the flat it is soon at a speed that takes it back to the road, and a gentle grass rise does not
    /// hold it to a crawl, whichever wheels it drives.</summary>
    [Theory]
    [InlineData("passied", false)]
    [InlineData("suv", false)]
    [InlineData("towTruck", false)]
    [InlineData("towTruck", true)]
    [InlineData("flatbed", true)]
    public void OnGrass_FullThrottle_GetsGoing_SlowerThanOnAsphalt(string template, bool loaded)
    {
        float After8(GroundKind kind, float slope)
        {
            var (e, _, v) = Setup(template, loaded, slope, kind);
            for (int i = 0; i < 8 * 60; i++) Step(e, v, new DriveInput(1f, 0f));
            return v.ForwardSpeed * 3.6f;
        }
        float grass = After8(GroundKind.Grass, 0), asphalt = After8(GroundKind.Asphalt, 0), rise = After8(GroundKind.Grass, 5);
        string seen = $"{template}{(loaded ? " loaded" : "")} after 8 s: {grass:F0} km/h on grass, {asphalt:F0} on asphalt, {rise:F0} up a 5° grass rise";
        Assert.True(grass >= 28f && asphalt >= grass + 5f, seen);
        Assert.True(rise >= 10f, seen);
    }

    /// <summary>Nose-in against a tree on a grass slope, a truck backs out: reverse pulls as a low gear
    /// does and grass grips enough for the rear wheels it drives, so 5 s of it up a 10° grass ramp takes
    /// the truck some 2 m back up it, room to turn away (the grip, not the gearbox, held it there before).</summary>
    [Theory]
    [InlineData("towTruck", false)]
    [InlineData("flatbed", false)]
    [InlineData("flatbed", true)]
    public void OnA10DegreeGrassRamp_FacingDown_ReverseBacksUpIt(string template, bool loaded)
    {
        var (e, car, v) = Setup(template, loaded, 10f, GroundKind.Grass, facingDown: true);
        float from = car.Transform.Position.Y;
        for (int i = 0; i < 5 * 60; i++) Step(e, v, new DriveInput(-1f, 0f));
        float rise = car.Transform.Position.Y - from;
        Assert.True(rise > 0.3f, $"{template}{(loaded ? " loaded" : "")}: {rise:F2} m up the ramp after 5 s in reverse, at {v.ForwardSpeed * 3.6f:F1} km/h");
    }

    [Theory]
    [InlineData("suv", 20f)]
    [InlineData("flatbed", 15f)]
    [InlineData("passied", 0f)]
    public void NoInput_AtAStandstill_HoldsOnItsBrakes(string template, float slope)
    {
        var (e, car, v) = Setup(template, loaded: false, slope);
        e.RunSeconds(1f, Dt);
        var at = car.Transform.Position;
        e.RunSeconds(20f, Dt);
        Assert.True(Vector3.Distance(at, car.Transform.Position) < 0.1f, $"rolled {Vector3.Distance(at, car.Transform.Position):F2} m");
        // It still drives off when asked.
        for (int i = 0; i < 3 * 60; i++) Step(e, v, new DriveInput(1f, 0f));
        Assert.True(v.ForwardSpeed > 2f);
    }

    [Theory]
    [InlineData("suv", 90f)]
    [InlineData("suv", 180f)]
    [InlineData("towTruck", -90f)]
    public void OnItsSideOrRoof_StaysThere_WhateverTheDriverAsks(string template, float roll)
    {
        var e = new GameEngine { RethrowComponentExceptions = true };
        var g = new GameObject("Ground");
        g.AddComponent<BoxCollider>().size = new Vector3(200, 2, 200);
        g.Transform.LocalPosition = new Vector3(0, -1, 0);
        e.Add(g);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad);
        var car = e.Instantiate(VehicleTemplates.Build(template), new Vector3(0, 1.6f, 0), rot);
        var v = car.GetComponent<VehicleController>()!;
        e.RunSeconds(2f, Dt);
        float upBefore = car.Transform.Up.Y;
        for (int i = 0; i < 6 * 60; i++) Step(e, v, new DriveInput(1f, i % 120 < 60 ? 1f : -1f));
        Assert.True(MathF.Abs(car.Transform.Up.Y - upBefore) < 0.15f, $"up {upBefore:F2} -> {car.Transform.Up.Y:F2}");
        Assert.True(car.Transform.Up.Y < 0.3f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0), car.Transform.Position with { Y = 0 }) < 3f, $"moved to {car.Transform.Position}");
    }
}
