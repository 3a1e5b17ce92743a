namespace Engine;

/// <summary>A loaded scene: its build index, name, and root objects in order.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    internal List<GameObject> Roots { get; } = new();
    public IReadOnlyList<GameObject> RootObjects => Roots;
    public bool IsLoaded { get; internal set; }

    public override string ToString() => $"scene {BuildIndex} '{Name}'";
}
