using System.Numerics;
using Vehicles;

/// <summary>
/// On each terrain tile of the mountain world: tells a tyre what it stands on. The road is
/// asphalt and its shoulders, verge and banks bare earth; ground steeper than <see cref="MountainWorld.rockSlope"/>
/// is rock; the rest is grass. The level's weather can leave it all slippier (<see cref="MountainWorld.GripScale"/>).
/// </summary>
public sealed class GroundSurfaces : Engine.Behaviour, IGroundSurfaces
{
    [NonSerialized] public MountainWorld? World;

    public GroundKind KindAt(Vector3 point, Vector3 normal) =>
        World?.SurfaceAt(point, normal) ?? GroundKind.Grass;

    public bool LooseAt(Vector3 point, Vector3 normal) => World?.LooseAt(point) ?? false;

    public GroundSurface SurfaceAt(Vector3 point, Vector3 normal)
    {
        var s = GroundSurface.Of(KindAt(point, normal));
        float scale = World?.GripScale ?? 1f;
        return scale == 1f ? s : s with { Grip = s.Grip * scale };
    }
}
