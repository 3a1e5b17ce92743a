namespace Engine;

/// <summary>Marks a non-public field as set from scene and template files, and copied by instantiation.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
