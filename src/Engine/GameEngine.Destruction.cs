using System.Numerics;
using System.Reflection;

namespace Engine;

public sealed partial class GameEngine
{
    /// <summary>Destroys the object at the end of this frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        pendingDestroys.Add(obj);
    }

    /// <summary>Destroys the object once <paramref name="delay"/> game seconds have passed.</summary>
    public void Destroy(GameObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay <= 0) Destroy(obj);
        else delayedDestroys.Add((obj, Time.Time + delay));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || pendingComponentDestroys.Contains(component)) return;
        pendingComponentDestroys.Add(component);
    }

    /// <summary>Destroys the object now: OnDisable and OnDestroy of its components and descendants, then it leaves the scene.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = Rent(spareObjects);
        var comps = Rent(spareComponents);
        try
        {
            AddSelfAndDescendants(obj, all);
            foreach (var o in all)
            {
                SnapshotComponents(o, comps);
                foreach (var c in comps)
                    if (c is Behaviour b && b.Live) Disable(b, stopSequences: true);
            }
            foreach (var o in all)
            {
                SnapshotComponents(o, comps);
                foreach (var c in comps) FinishComponent(c);
            }
            foreach (var o in all)
            {
                o.IsDestroyed = true;
                o.PendingDestroy = false;
            }
            var parent = obj.Transform.Parent;
            if (parent != null) parent.DetachChildForDestroy(obj.Transform);
            else if (obj.IsPersistent) persistentRoots.Remove(obj);
            else obj.Scene?.Roots.Remove(obj);
            foreach (var o in all) o.Engine = null;
        }
        finally
        {
            Return(spareObjects, all);
            Return(spareComponents, comps);
        }
    }

    // Destroys come in the middle of play (a rock gone, a checkpoint passed): what they walk is
    // copied into kept lists, taken one set for each destroy running (an OnDestroy may destroy at once).
    private readonly Stack<List<GameObject>> spareObjects = new();
    private readonly Stack<List<Component>> spareComponents = new();

    private static List<T> Rent<T>(Stack<List<T>> spare) => spare.Count > 0 ? spare.Pop() : new List<T>(16);

    private static void Return<T>(Stack<List<T>> spare, List<T> list)
    {
        list.Clear();
        spare.Push(list);
    }

    // In the order of SelfAndDescendants.
    private static void AddSelfAndDescendants(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) AddSelfAndDescendants(children[i].GameObject, into);
    }

    // A copy: disabling and destroying may change the object's components.
    private static void SnapshotComponents(GameObject o, List<Component> into)
    {
        into.Clear();
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++) into.Add(cs[i]);
    }

    public void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b && b.Live) Disable(b, stopSequences: true);
        FinishComponent(c);
        c.GameObject.RemoveComponentEntry(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            Scheduler.CancelInvokes(b, null);
            Scheduler.StopAll(b);
        }
    }

    private void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.Time;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].due > now + GameClock.DueTolerance) continue;
                var obj = delayedDestroys[i].obj;
                delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
        FlushDestroys();
        Scenes.EndOfFrame();
    }

    /// <summary>Carries out the pending destroys. Also run right after a scene wakes, so an object that
    /// removes itself in Awake (a later copy of a singleton) is gone before anything starts.</summary>
    internal void FlushDestroys()
    {
        // Destroy calls made by OnDestroy/OnDisable land in the same lists; loop until they are empty.
        while (pendingDestroys.Count > 0 || pendingComponentDestroys.Count > 0)
        {
            if (pendingComponentDestroys.Count > 0)
            {
                var cs = Rent(spareComponents);
                cs.AddRange(pendingComponentDestroys);
                pendingComponentDestroys.Clear();
                try { foreach (var c in cs) DestroyImmediate(c); }
                finally { Return(spareComponents, cs); }
            }
            if (pendingDestroys.Count > 0)
            {
                var os = Rent(spareObjects);
                os.AddRange(pendingDestroys);
                pendingDestroys.Clear();
                try { foreach (var o in os) DestroyImmediate(o); }
                finally { Return(spareObjects, os); }
            }
        }
    }
}
