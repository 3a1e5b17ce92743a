using System.Runtime;
using Engine;

namespace Desktop;

/// <summary>
/// After a scene load in the window, once the new scene's first frame has built what it needs
/// (the ground's physics shapes come then), one full compacting collection that also gives the
/// freed memory back: the last scene's garbage would otherwise keep the process a hundred MB
/// larger until the collector gets round to it. The loading frame is long anyway.
/// </summary>
public sealed class LoadSettler : IEngineSystem
{
    private int framesToGo = -1;

    /// <summary>Collections made so far (for tests and the bench).</summary>
    public int Settled { get; private set; }

    public static LoadSettler Install(GameEngine engine)
    {
        var settler = new LoadSettler();
        engine.AddSystem(settler);
        engine.Scenes.SceneLoaded += _ => settler.framesToGo = 2;
        return settler;
    }

    public void FrameEnd()
    {
        if (framesToGo < 0 || --framesToGo > 0) return;
        framesToGo = -1;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Settled++;
    }
}
