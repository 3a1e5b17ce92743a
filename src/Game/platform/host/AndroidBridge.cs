using System.Reflection;
using Engine;

/// <summary>
/// The game's way into the host program, shaped like a phone's native bridge: static methods of a
/// host class called by class path and method name, the current activity object and its integer
/// queries, and named messages from the host to a scene object. The class is looked up by its
/// path on every call. Messages are queued and delivered on the main thread at the start of the
/// next frame, to public operations of the object's own components only.
/// </summary>
public sealed class AndroidBridge : IEngineSystem
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, IAndroidClass> classes = new(StringComparer.Ordinal);
    private readonly Queue<(string obj, string method)> messages = new();

    public AndroidBridge(GameEngine engine) => this.engine = engine;

    /// <summary>The activity the host player exposes; null when the game runs outside any host.</summary>
    public IAndroidObject? CurrentActivity { get; set; }

    public void RegisterClass(string classPath, IAndroidClass host) => classes[classPath] = host;

    /// <summary>Calls a static method of the host class at <paramref name="classPath"/>.</summary>
    public void CallStatic(string classPath, string method, params object?[] args)
    {
        if (!classes.TryGetValue(classPath, out var host))
            throw new HostCallException($"no host class '{classPath}' (calling {method})");
        host.CallStatic(method, args);
    }

    /// <summary>Calls an instance method of the current activity that returns an integer.</summary>
    public int CallActivityInt(string method)
    {
        var activity = CurrentActivity ?? throw new HostCallException($"no current activity (calling {method}): the game runs outside a host");
        return activity.CallInt(method);
    }

    /// <summary>Queues a named message from the host to the scene object <paramref name="objectName"/>.</summary>
    public void SendMessage(string objectName, string method) => messages.Enqueue((objectName, method));

    void IEngineSystem.FrameStart() => DeliverMessages();

    /// <summary>Delivers every queued message; each finds its object anew.</summary>
    public void DeliverMessages()
    {
        int n = messages.Count;
        for (int i = 0; i < n; i++)
        {
            var (name, method) = messages.Dequeue();
            var target = engine.Find(name);
            if (target is null)
            {
                engine.Log.Warning($"Host message '{method}': no active object named '{name}'; ignored.");
                continue;
            }
            bool found = false;
            foreach (var c in target.Components.ToArray())
            {
                if (c is not Behaviour b || b.IsDestroyed) continue;
                var m = HostOperation(b.GetType(), method);
                if (m is null) continue;
                found = true;
                try { m.Invoke(b, null); }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    engine.Log.Error($"Host message '{method}' to '{name}': {e.InnerException.GetType().Name}: {e.InnerException.Message}");
                    if (engine.RethrowComponentExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                }
            }
            if (!found) engine.Log.Warning($"Host message '{method}' to '{name}': no such operation; ignored.");
        }
    }

    // Only the game's own public operations: a host must not reach engine internals such as
    // CancelInvoke or lifecycle methods by naming them.
    private static MethodInfo? HostOperation(Type type, string name)
    {
        var m = MethodLookup.Find(type, name, publicOnly: true);
        if (m is null || m.GetParameters().Length != 0 || m.DeclaringType is null || m.DeclaringType.Assembly == typeof(GameEngine).Assembly) return null;
        return m.ReturnType == typeof(void) ? m : null;
    }

    void IEngineSystem.Reset() => messages.Clear();
}
