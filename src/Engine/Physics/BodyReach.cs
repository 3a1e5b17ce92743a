using System.Numerics;

namespace Engine;

/// <summary>Where a body may be within a step, as a box turned with it: its centre, its own axes
/// in the world and its half sizes along them, grown by what it may cover.</summary>
internal readonly record struct BodyReach(Vector3 Centre, Vector3 AxisX, Vector3 AxisY, Vector3 AxisZ, Vector3 Half);
