using System.Numerics;
using Engine;
using Vehicles;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Short-lived puffs the renderer adds to the world: dust behind the wheels of a vehicle moving
/// on dirt (off the roads, or on a road whose surface is earth-coloured), thicker while they slide;
/// spray off a wet asphalt road; and a splash where a vehicle meets the water. They follow the game's scaled clock (they stop under a pause) and
/// change nothing in the game. At most <see cref="Capacity"/> live at once.
/// </summary>
public sealed class Particles
{
    public const int Capacity = 96;

    public struct Puff
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size0, Size1, Gravity;
        public Engine.Color Colour;
    }

    private readonly Puff[] puffs = new Puff[Capacity];
    private int count;
    private readonly Dictionary<VehicleController, float> dustDue = new();
    private readonly HashSet<VehicleController> wet = new();
    private readonly Random rnd = new(4242);
    private readonly List<VehicleController> seen = new();

    public int Count => count;
    public ReadOnlySpan<Puff> Live => puffs.AsSpan(0, count);

    /// <summary>Ages the puffs by <paramref name="dt"/> game seconds and lets each vehicle raise new ones.</summary>
    // Lists, not read-only views: the loops of every frame then enumerate without allocating.
    public void Update(float dt, List<VehicleController> vehicles, List<Road> roads, List<Water> waters, float wetness)
    {
        if (dt <= 0) return;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref puffs[i];
            p.Age += dt;
            if (p.Age >= p.Life) { puffs[i--] = puffs[--count]; continue; }
            p.Velocity.Y -= p.Gravity * dt;
            p.Velocity *= MathF.Exp(-1.5f * dt);
            p.Position += p.Velocity * dt;
        }
        seen.Clear();
        foreach (var vc in vehicles)
        {
            seen.Add(vc);
            Splash(vc, waters);
            Dust(vc, dt, roads, wetness);
        }
        if (wet.Count > 0) wet.RemoveWhere(v => !seen.Contains(v));
    }

    private void Dust(VehicleController vc, float dt, List<Road> roads, float wetness)
    {
        float speed = MathF.Abs(vc.ForwardSpeed);
        if (speed < 4f) { dustDue[vc] = 0; return; }
        float due = dustDue.GetValueOrDefault(vc) + dt * MathF.Min(speed, 20f) * 0.9f;
        var wheels = vc.Wheels;
        var back = -vc.Transform.Forward * MathF.Sign(vc.ForwardSpeed);
        while (due >= 1f)
        {
            due -= 1f;
            // A rear wheel on the ground.
            int w = wheels.Count >= 4 ? 2 + rnd.Next(2) : rnd.Next(Math.Max(wheels.Count, 1));
            if (w >= wheels.Count || !wheels[w].Grounded) continue;
            var at = wheels[w].ContactPoint;
            float slide = MathF.Min(1f, MathF.Abs(wheels[w].SideSlip) / 4f);
            if (OnDirt(at, roads))
                Add(new Puff
                {
                    Position = at + new Vector3(0, 0.2f, 0),
                    Velocity = back * (1f + speed * 0.12f) + new Vector3(R(0.6f), 0.8f + R(0.3f) + slide, R(0.6f)),
                    Life = 1.0f + R(0.3f) + slide, Size0 = 0.4f, Size1 = 1.5f + speed * 0.03f + slide, Gravity = -0.2f,
                    Colour = new Engine.Color(0.74f, 0.66f, 0.54f, 0.32f + 0.2f * slide),
                });
            else if (wetness > 0.3f && speed > 7f)
                // Thrown up off the wet asphalt: quick, low and pale, falling back at once.
                Add(new Puff
                {
                    Position = at + new Vector3(0, 0.25f, 0) + back * 0.4f,
                    Velocity = back * (0.5f + speed * 0.25f) + new Vector3(R(0.5f), 1.4f + R(0.4f), R(0.5f)),
                    Life = 0.45f + R(0.1f), Size0 = 0.3f, Size1 = 1.1f + speed * 0.02f, Gravity = 4f,
                    Colour = new Engine.Color(0.82f, 0.85f, 0.88f, 0.22f * wetness),
                });
        }
        dustDue[vc] = due;
    }

    private void Splash(VehicleController vc, List<Water> waters)
    {
        var pos = vc.Transform.Position;
        Water? into = null;
        foreach (var w in waters)
        {
            var c = w.Transform.Position;
            if (MathF.Abs(pos.X - c.X) < w.size.X / 2 && MathF.Abs(pos.Z - c.Z) < w.size.Y / 2 && pos.Y < c.Y + 0.8f) { into = w; break; }
        }
        if (into is null) { wet.Remove(vc); return; }
        if (!wet.Add(vc)) return;
        var surface = new Vector3(pos.X, into.Transform.Position.Y + 0.1f, pos.Z);
        for (int i = 0; i < 28; i++)
        {
            float a = i * MathF.Tau / 28f;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Add(new Puff
            {
                Position = surface + outward * (1.0f + R(0.4f)),
                Velocity = outward * (1.8f + R(0.8f)) + new Vector3(0, 6.5f + R(2.5f), 0),
                Life = 1.3f + R(0.3f), Size0 = 0.5f, Size1 = 1.1f, Gravity = 9.8f,
                Colour = new Engine.Color(0.95f, 0.98f, 1f, 0.85f),
            });
        }
    }

    /// <summary>Whether a point is on earth: off every road, or on one whose surface is earth-coloured.</summary>
    public static bool OnDirt(Vector3 p, List<Road> roads)
    {
        foreach (var r in roads)
        {
            var pts = r.points;
            float half = r.width / 2 + 0.3f;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var a = r.Transform.TransformPoint(pts[i]);
                var b = r.Transform.TransformPoint(pts[i + 1]);
                if (FlatDistance(p, a, b) > half) continue;
                // On this road: earth-coloured surfaces raise dust too.
                return r.Earthen;
            }
        }
        return true;
    }

    private static float FlatDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(ap, ab * t);
    }

    private void Add(in Puff p)
    {
        if (count < Capacity) puffs[count++] = p;
    }

    private float R(float spread) => ((float)rnd.NextDouble() * 2 - 1) * spread;

    /// <summary>The puff's size and opacity now: it grows and fades out.</summary>
    public static (float size, float alpha) Look(in Puff p)
    {
        float t = p.Age / MathF.Max(p.Life, 1e-3f);
        return (p.Size0 + (p.Size1 - p.Size0) * MathF.Sqrt(t), p.Colour.a * (1 - t) * (1 - t));
    }

    /// <summary>A low, round lump for a puff (20 triangles), white for the tint to colour.</summary>
    public static MeshBuilder PuffMesh()
    {
        var b = new MeshBuilder();
        var (verts, faces) = PropMeshes.Icosphere(0);
        foreach (var (i, j, k) in faces) b.Triangle(verts[i] * 0.5f, verts[j] * 0.5f, verts[k] * 0.5f, RColor.White);
        return b;
    }
}
