using System.Numerics;
using System.Reflection;

namespace Engine;

public sealed partial class GameEngine
{
    private enum Phase { Fixed, Update, Late }

    private readonly List<GameObject> persistentRoots = new();
    private readonly List<Behaviour> updateList = new();
    private readonly List<Behaviour> lateList = new();
    private readonly List<Behaviour> fixedList = new();
    private readonly List<Behaviour> startList = new();
    private readonly List<Behaviour> startBuffer = new();
    private readonly List<GameObject> pendingDestroys = new();
    private readonly List<Component> pendingComponentDestroys = new();
    private readonly List<(GameObject obj, double due)> delayedDestroys = new();
    private static readonly Dictionary<Type, (bool update, bool late, bool fix, PresentationAttribute? presentation)> Overrides = new();

    /// <summary>The roots of the current scene, then the persistent roots.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        var scene = Scenes.ActiveScene;
        if (scene != null)
            foreach (var r in scene.Roots) yield return r;
        foreach (var r in persistentRoots) yield return r;
    }

    /// <summary>The objects kept across scene loads, by index (the walks of every frame allocate nothing).</summary>
    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    /// <summary>Every object in the engine, depth first in scene order, active or not.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in AllRoots())
            foreach (var o in root.SelfAndDescendants())
                yield return o;
    }

    internal int RootIndex(GameObject root)
    {
        var list = root.IsPersistent ? persistentRoots : Scenes.ActiveScene?.Roots;
        return list?.IndexOf(root) ?? 0;
    }
}
