using System.Numerics;
using Vehicles;

/// <summary>
/// On each terrain tile of the mountain world: tells a tyre what it stands on. The road is
/// asphalt and its shoulders and verge bare earth; ground steeper than <see cref="MountainWorld.rockSlope"/>
/// is rock; the rest is grass.
/// </summary>
public sealed class GroundSurfaces : Engine.Behaviour, IGroundSurfaces
{
    [NonSerialized] public MountainWorld? World;

    public GroundKind KindAt(Vector3 point, Vector3 normal) =>
        World?.SurfaceAt(point, normal) ?? GroundKind.Grass;
}
