using System.Numerics;
using System.Reflection;

namespace Engine;

public sealed partial class GameEngine
{
    // The finders walk the trees by index: they run every frame (cameras, listeners, the autodrive)
    // and must not allocate.

    // What FindWithTag found, by tag, with the structure version it was found at. Cameras, the
    // autodrive and the HUD ask every frame; in a steady frame nothing that decides the answer
    // (objects joining or leaving, activation, parents, order, tags) changes.
    private readonly Dictionary<string, (int version, GameObject? found)> tagged = new();
    // And all of them, for the rivals' and the HUD's looks twice a second: a walk of the scene each.
    private readonly Dictionary<string, (int version, List<GameObject> found)> taggedAll = new();
    private int structureVersion;

    /// <summary>Something that may change what a finder returns has changed.</summary>
    internal void TouchStructure() => structureVersion++;

    /// <summary>Raised whenever objects join or leave the scene, turn on or off, or change parent, order
    /// or tag: a frame in which it stays put changed nothing of the scene's make-up.</summary>
    public int StructureVersion => structureVersion;

    /// <summary>The first active object with the tag, in scene order; null if none.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (tagged.TryGetValue(tag, out var hit) && hit.version == structureVersion) return hit.found;
        var found = FindWithTagWalk(tag);
        if (tagged.Count > 256) tagged.Clear();
        tagged[tag] = (structureVersion, found);
        return found;
    }

    private GameObject? FindWithTagWalk(string tag)
    {
        var scene = Scenes.ActiveScene?.Roots;
        for (int i = 0; scene != null && i < scene.Count; i++)
            if (FindActive(scene[i], tag, byTag: true) is { } found) return found;
        for (int i = 0; i < persistentRoots.Count; i++)
            if (FindActive(persistentRoots[i], tag, byTag: true) is { } found) return found;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the active objects with the tag, in scene order.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (!taggedAll.TryGetValue(tag, out var hit))
        {
            if (taggedAll.Count > 64) taggedAll.Clear();
            hit = (structureVersion - 1, new List<GameObject>());
        }
        if (hit.version != structureVersion)
        {
            var found = hit.found;
            found.Clear();
            var scene = Scenes.ActiveScene?.Roots;
            for (int i = 0; scene != null && i < scene.Count; i++) AllTagged(scene[i], tag, found);
            for (int i = 0; i < persistentRoots.Count; i++) AllTagged(persistentRoots[i], tag, found);
            taggedAll[tag] = (structureVersion, found);
        }
        results.AddRange(hit.found);
    }

    private static void AllTagged(GameObject o, string tag, List<GameObject> results)
    {
        if (!ActiveHere(o)) return;
        if (o.Tag == tag) results.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) AllTagged(children[i].GameObject, tag, results);
    }

    /// <summary>The first active object named <paramref name="name"/>; a name with '/' is a path from a root.</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var slash = name.IndexOf('/');
            var rootName = name[..slash];
            foreach (var root in AllRoots())
            {
                if (root.Name != rootName) continue;
                var t = root.Transform.Find(name[(slash + 1)..]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        var scene = Scenes.ActiveScene?.Roots;
        for (int i = 0; scene != null && i < scene.Count; i++)
            if (FindActive(scene[i], name, byTag: false) is { } found) return found;
        for (int i = 0; i < persistentRoots.Count; i++)
            if (FindActive(persistentRoots[i], name, byTag: false) is { } found) return found;
        return null;
    }

    /// <summary>Any object by name, active or not (tools, dumps and scripts).</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        var scene = Scenes.ActiveScene?.Roots;
        for (int i = 0; scene != null && i < scene.Count; i++)
            if (FindAny(scene[i], name) is { } found) return found;
        for (int i = 0; i < persistentRoots.Count; i++)
            if (FindAny(persistentRoots[i], name) is { } found) return found;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        var scene = Scenes.ActiveScene?.Roots;
        for (int i = 0; scene != null && i < scene.Count; i++)
            if (FirstOfType<T>(scene[i]) is { } found) return found;
        for (int i = 0; i < persistentRoots.Count; i++)
            if (FirstOfType<T>(persistentRoots[i]) is { } found) return found;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the components of type T on active
    /// objects, in scene order: the form for every frame, with a list kept by the caller.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        var scene = Scenes.ActiveScene?.Roots;
        for (int i = 0; scene != null && i < scene.Count; i++) AllOfType(scene[i], results);
        for (int i = 0; i < persistentRoots.Count; i++) AllOfType(persistentRoots[i], results);
    }

    // The walks start at roots and stop at an inactive object, so "active here" is "active in the hierarchy".
    private static bool ActiveHere(GameObject o) => o.ActiveSelf && !o.IsDestroyed && o.Engine != null;

    private static GameObject? FindActive(GameObject o, string key, bool byTag)
    {
        if (!ActiveHere(o)) return null;
        if ((byTag ? o.Tag : o.Name) == key) return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindActive(children[i].GameObject, key, byTag) is { } f) return f;
        return null;
    }

    private static GameObject? FindAny(GameObject o, string name)
    {
        if (o.Name == name) return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindAny(children[i].GameObject, name) is { } f) return f;
        return null;
    }

    private static T? FirstOfType<T>(GameObject o) where T : class
    {
        if (!ActiveHere(o)) return null;
        if (o.GetComponent<T>() is { } c) return c;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (FirstOfType<T>(children[i].GameObject) is { } f) return f;
        return null;
    }

    private static void AllOfType<T>(GameObject o, List<T> results) where T : class
    {
        if (!ActiveHere(o)) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed) results.Add(t);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) AllOfType(children[i].GameObject, results);
    }
}
