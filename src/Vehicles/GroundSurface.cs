using System.Numerics;

namespace Vehicles;

/// <summary>What the ground under a tyre is made of.</summary>
public enum GroundKind { Asphalt, Dirt, Grass, Rock }

/// <summary>
/// How a kind of ground treats a tyre: its share of the tyre's grip on asphalt, and how many times
/// the asphalt's rolling resistance it costs. Loose ground grips less and drags more, so the road
/// is the fast way; bare rock grips well but is only found where the ground is steep.
/// </summary>
public readonly record struct GroundSurface(float Grip, float Rolling)
{
    public static readonly GroundSurface Asphalt = new(1f, 1f);
    public static readonly GroundSurface Dirt = new(0.68f, 2.6f);
    // Grips enough that a rear-driven truck backs up a 10° grass bank, its weight off the driven wheels.
    public static readonly GroundSurface Grass = new(0.52f, 4f);
    public static readonly GroundSurface Rock = new(0.72f, 1.6f);

    public static GroundSurface Of(GroundKind kind) => kind switch
    {
        GroundKind.Dirt => Dirt,
        GroundKind.Grass => Grass,
        GroundKind.Rock => Rock,
        _ => Asphalt,
    };
}

/// <summary>A component on a ground collider's object that tells which kind of ground lies at a point of it.</summary>
public interface IGroundSurfaces
{
    GroundKind KindAt(Vector3 point, Vector3 normal);

    /// <summary>Whether the top at a point is loose (earth, gravel), so it crunches under a tyre; a gravel road may grip like asphalt and still be loose.</summary>
    bool LooseAt(Vector3 point, Vector3 normal) => KindAt(point, normal) == GroundKind.Dirt;

    /// <summary>How the ground at a point treats a tyre: its kind's figures unless the ground says otherwise (wet, snowy).</summary>
    GroundSurface SurfaceAt(Vector3 point, Vector3 normal) => GroundSurface.Of(KindAt(point, normal));
}
