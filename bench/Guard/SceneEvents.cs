using Engine;

namespace Bench.Guard;

/// <summary>
/// Tells a quiet frame from an event frame: in an event frame (and the one after it, where new
/// objects start) objects joined or left the scene, turned on or off, the physics delivered a
/// trigger, collision or joint event, or two shapes began to touch (a rock rolling onto new
/// ground, where the physics library grows its contact bookkeeping). A checkpoint taken or a rock
/// spawned may allocate; a quiet frame of driving must not.
/// </summary>
public sealed class SceneEvents(GameEngine engine)
{
    private int structure = engine.StructureVersion;
    private long physics = engine.Physics.EventsDelivered, contacts = engine.Physics.ContactsBegun;
    private bool lastWasEvent;

    /// <summary>Call once at the end of each frame: whether that frame was an event frame.</summary>
    public bool EndFrame()
    {
        int s = engine.StructureVersion;
        long p = engine.Physics.EventsDelivered, c = engine.Physics.ContactsBegun;
        bool now = s != structure || p != physics || c != contacts;
        structure = s;
        physics = p;
        contacts = c;
        bool eventFrame = now || lastWasEvent;
        lastWasEvent = now;
        return eventFrame;
    }
}
