/*
 * Drives a component from its first Awake to its last update. Adding a component, switching a
 * behaviour or activating an object ends in Enable or Disable, which set Live and the list flags.
 * Enable also queues a behaviour for Start and joins it to the phase lists whose methods its type
 * overrides. Each frame then compacts those lists, runs the queued Starts and walks the lists by
 * phase. Disable leaves the lists alone, so an entry with Live false stays until the next
 * compaction and the walks step over it.
 */
using System.Numerics;
using System.Reflection;

namespace Engine;

public sealed partial class GameEngine
{
    internal void OnComponentAdded(Component c)
    {
        // Nothing is lost by returning here: Activate wakes and enables the component when its
        // object becomes active.
        if (!c.GameObject.ActiveInHierarchy) return;
        EnsureAwake(c);
        if (c is Behaviour b && b.Enabled && !b.Live && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Enable(b);
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.Live)
        {
            EnsureAwake(b);
            // Tested again because Awake runs component code, which may have switched this
            // behaviour, or its object, on or off.
            if (b.Enabled && !b.Live && b.GameObject.ActiveInHierarchy) Enable(b);
        }
        else if (!b.Enabled && b.Live) Disable(b, stopSequences: false);
    }

    internal void OnActivationChanged(GameObject obj, bool wasActive)
    {
        bool now = obj.ActiveInHierarchy;
        // Switching an object under an inactive parent leaves its state in the hierarchy at false,
        // so nothing is called.
        if (now == wasActive) return;
        if (now) Activate(obj);
        else Deactivate(obj);
    }

    private void Activate(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        // Walked by index with Count read afresh, so an Awake may add components; one already
        // woken and enabled on being added passes through unchanged.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            EnsureAwake(c);
            if (!obj.ActiveInHierarchy) return;   // Awake deactivated its own object
            if (c is Behaviour b && b.Enabled && !b.Live && !b.IsDestroyed) Enable(b);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Activate(children[i].GameObject);
    }

    private void Deactivate(GameObject obj)
    {
        // Only descendants that were active in the hierarchy have live behaviours to switch off.
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Live) Disable(b, stopSequences: true);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Deactivate(children[i].GameObject);
    }

    private void EnsureAwake(Component c)
    {
        if (c.Awoken) return;
        // Set before the call, so an Awake that throws or leads back here is not run twice.
        c.Awoken = true;
        Call(c, "Awake", static x => x.Awake());
    }

    private void Enable(Behaviour b)
    {
        b.Live = true;
        var (update, late, fix, presentation) = OverridesOf(b.GetType());
        b.Presentation = presentation != null;
        b.SkipsUnshown = presentation is { EveryFrame: false };
        // The flag can still be set from an earlier enable: off and on again within a frame keeps
        // the one entry, and so one Update a frame.
        if (update && !b.InUpdateList) { b.InUpdateList = true; updateList.Add(b); }
        if (late && !b.InLateList) { b.InLateList = true; lateList.Add(b); }
        if (fix && !b.InFixedList) { b.InFixedList = true; fixedList.Add(b); }
        if (!b.Started && !b.InStartList) { b.InStartList = true; startList.Add(b); }
        Call(b, "OnEnable", static x => ((Behaviour)x).OnEnable());
    }

    private void Disable(Behaviour b, bool stopSequences)
    {
        b.Live = false;
        // Only deactivating the object stops sequences; clearing Enabled alone leaves them
        // running.
        if (stopSequences) Scheduler.StopAll(b);
        Call(b, "OnDisable", static x => ((Behaviour)x).OnDisable());
    }

    private static (bool update, bool late, bool fix, PresentationAttribute? presentation) OverridesOf(Type t)
    {
        // The cache is static, shared by all engines in the process, which may run on different
        // threads.
        lock (Overrides)
        {
            if (Overrides.TryGetValue(t, out var o)) return o;
            static bool Declared(Type t, string name)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                // An override's base definition belongs to the class that first declared the
                // method, so the two types differ. For an Update merely inherited from that class
                // they are equal, and the behaviour stays out of the list.
                return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
            }
            o = (Declared(t, "Update"), Declared(t, "LateUpdate"), Declared(t, "FixedUpdate"), t.GetCustomAttribute<PresentationAttribute>(inherit: true));
            Overrides[t] = o;
            return o;
        }
    }

    private void CompactLists()
    {
        Compact(updateList, static b => { if (b.Live) return false; b.InUpdateList = false; return true; });
        Compact(lateList, static b => { if (b.Live) return false; b.InLateList = false; return true; });
        Compact(fixedList, static b => { if (b.Live) return false; b.InFixedList = false; return true; });
    }

    private static void Compact(List<Behaviour> list, Predicate<Behaviour> dead)
    {
        // RemoveAll runs only once a dead entry is seen; returning at once keeps the loop from
        // enumerating a changed list.
        foreach (var b in list)
            if (!b.Live) { list.RemoveAll(dead); return; }
    }

    private void RunStarts()
    {
        // A Start may enable further behaviours; they land in startList and get their Start in
        // another pass of this same call.
        while (startList.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(startList);
            startList.Clear();
            foreach (var b in startBuffer)
            {
                b.InStartList = false;
                // One switched off before its turn is dropped unstarted; Enable queues it again
                // later.
                if (b.Started || b.IsDestroyed || !b.Live) continue;
                b.Started = true;
                Call(b, "Start", static x => ((Behaviour)x).Start());
            }
        }
        startBuffer.Clear();
    }

    private void RunPhase(List<Behaviour> list, Phase phase, bool presenting = false)
    {
        bool skipUnshown = !FramesShown && phase != Phase.Fixed;
        // Fixed before the walk: if the third of 5 behaviours adds a sixth, the loop still ends at
        // 5 and the sixth waits for the next walk.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.Live || !b.Started || (b.SkipsUnshown && skipUnshown) || (presenting && !b.Presentation)
                || (b.UpdatesAsleep && phase != Phase.Fixed)) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Update: b.Update(); break;
                    case Phase.Late: b.LateUpdate(); break;
                    // Stepped is set only after FixedUpdate returns, so ReportException can tell a
                    // failure in the first step and fail the scene.
                    default: b.FixedUpdate(); b.Stepped = true; break;
                }
            }
            catch (Exception e)
            {
                ReportException(b, phase switch { Phase.Update => "Update", Phase.Late => "LateUpdate", _ => "FixedUpdate" }, e);
            }
        }
    }

    private void Call(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportException(c, what, e); }
    }

    /// <summary>Delivers an event to every live behaviour of <paramref name="obj"/> (physics events, messages).</summary>
    public void SendToBehaviours(GameObject obj, string what, Action<Behaviour> call)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Enabled) continue;
            try { call(b); }
            catch (Exception e) { ReportException(b, what, e); }
        }
    }

    /// <summary>Calls the parameterless (or single-argument) method <paramref name="methodName"/> on every
    /// behaviour of the object that has it; logs when none has it.</summary>
    public bool SendMessage(GameObject obj, string methodName, object? argument = null)
    {
        bool found = false;
        // Iterates over a copy, since the called method may add or remove components. Disabled
        // behaviours are called too.
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            var m = MethodLookup.Find(b.GetType(), methodName, argument);
            if (m is null) continue;
            found = true;
            SafeCall(b, methodName, m, MethodLookup.Arguments(m, argument));
        }
        if (!found) Log.Warning($"No component of {obj} has an operation '{methodName}'.");
        return found;
    }
}
