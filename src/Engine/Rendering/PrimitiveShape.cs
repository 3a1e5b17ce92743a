namespace Engine;

/// <summary>The shapes a <see cref="MeshRenderer"/> can draw without a mesh file.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    /// <summary>The mesh named by <see cref="MeshRenderer.mesh"/>: a generated one ("rock", "tree", ...) or a model file.</summary>
    Mesh,
}
