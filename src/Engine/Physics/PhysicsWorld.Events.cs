/*
 * Turns what the physics step finds into trigger, collision and joint-break callbacks on game
 * objects. During the step the narrow filter records trigger overlaps, and the arbiter callbacks
 * gather contacts into one pair per two bodies. Afterwards the update methods check those pairs
 * against the step count, hold back endings for a grace period and queue events. Delivery then
 * drains the queue to the behaviours, so their code runs outside the pair bookkeeping. These
 * stages share the tables, pools and scratch lists, and only the recording of triggers takes the
 * lock, so the updates must not overlap a running step.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private enum EventKind { TriggerEnter, TriggerExit, CollisionEnter, JointBreak }

    /// <summary>
    /// Which fields are filled depends on Kind: Other for the two trigger kinds, Collision for
    /// CollisionEnter, Force for JointBreak. The senders rely on this when they dereference them.
    /// </summary>
    private readonly record struct PendingEvent(EventKind Kind, GameObject Target, Collider? Other, Collision? Collision, float Force);

    private sealed class TriggerPair
    {
        public Collider Trigger = null!;
        public PhysicsBody Other = null!;
        public Collider OtherCollider = null!;
        /// <summary>
        /// Step count at the last recorded overlap; UpdateTriggers also moves it forward while a
        /// body sleeps.
        /// </summary>
        public long LastSeen;
    }

    // Pairs and their tables have room for a level's worth from the start, and a pair that ended is
    // kept for the next one: a vehicle passing zones and rocks coming and going make no garbage.
    private const int PairRoom = 64;
    private readonly Stack<TriggerPair> freeTriggerPairs = Made<TriggerPair>(PairRoom);
    private readonly Stack<ContactPair> freeContactPairs = Made<ContactPair>(PairRoom);

    /// <summary>
    /// The stack gets twice the room it is filled with: 64 pairs in 128 places, so pairs made later
    /// can come back to it without growing the array at once.
    /// </summary>
    private static Stack<T> Made<T>(int count) where T : new()
    {
        var made = new Stack<T>(2 * count);
        for (int i = 0; i < count; i++) made.Push(new T());
        return made;
    }

    /// <summary>
    /// The references are cleared so that a pooled pair keeps no collider or body alive. The pair
    /// must already be out of triggerPairs and newTriggerPairs, or its next use would show up under
    /// the old entry.
    /// </summary>
    private void FreeTriggerPair(TriggerPair pair)
    {
        pair.Trigger = null!;
        pair.Other = null!;
        pair.OtherCollider = null!;
        freeTriggerPairs.Push(pair);
    }

    private sealed class ContactPair
    {
        public PhysicsBody A = null!, B = null!;
        /// <summary>
        /// Number of live arbiters between the two bodies; several shapes or triangles can touch at
        /// once, so one ending does not mean the bodies have parted.
        /// </summary>
        public int Count;
        public long ZeroSince;
        /// <summary>
        /// True once the enter event is queued, and until the pair has been without contact for
        /// longer than the grace; while it is true, new arbiters queue nothing.
        /// </summary>
        public bool Touching;
        /// <summary>
        /// The arbiter that opened a contact not yet reported; UpdateContacts reads point and
        /// normal from it and then lets it go.
        /// </summary>
        public Arbiter? First;
        public Vector3 VelocityA, VelocityB;
        public Collider? ColliderA, ColliderB;
    }

    /// <summary>
    /// Each field is set again here, since a pooled pair still carries the counts and velocities of
    /// its last use.
    /// </summary>
    private ContactPair NewContactPair(PhysicsBody a, PhysicsBody b)
    {
        var p = freeContactPairs.Count > 0 ? freeContactPairs.Pop() : new ContactPair();
        (p.A, p.B, p.Count, p.ZeroSince, p.Touching, p.First) = (a, b, 0, 0, false, null);
        (p.VelocityA, p.VelocityB, p.ColliderA, p.ColliderB) = (default, default, null, null);
        return p;
    }

    private void FreeContactPair(ContactPair p)
    {
        (p.A, p.B, p.First, p.ColliderA, p.ColliderB) = (null!, null!, null, null, null);
        freeContactPairs.Push(p);
    }

    private readonly object triggerLock = new();
    private NarrowFilter narrowFilter = null!;
    private readonly Dictionary<ulong, TriggerPair> triggerPairs = new(PairRoom);
    private readonly List<TriggerPair> newTriggerPairs = new(PairRoom);
    /// <summary>
    /// Scratch list used by several methods for keys of different tables, so each must leave it
    /// empty. Keys are gathered first to keep removals out of the loop over the table.
    /// </summary>
    private readonly List<ulong> goneKeys = new(PairRoom);
    private readonly Dictionary<Arbiter, ContactPair> liveArbiters = new(JitterRoom.Contacts);
    private readonly Dictionary<ulong, ContactPair> contactPairs = new(2 * PairRoom);
    private readonly List<ContactPair> newContacts = new(PairRoom);
    private readonly List<Arbiter> goneArbiters = new(PairRoom);
    private readonly HashSet<ulong> ignoredPairs = new();
    private readonly List<PendingEvent> events = new(PairRoom);
    private readonly List<PendingEvent> delivering = new(PairRoom);
    private readonly Action<Arbiter> beginCollide, endCollide;

    /// <summary>
    /// Same key for either order of ids, smaller id in the high half: (3, 7) and (7, 3) both give
    /// 0x0000000300000007. The cast through uint stops a negative id from spreading its sign bits
    /// over the other half.
    /// </summary>
    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>
    /// Not symmetric: the high half is a collider id and the low half a body id. A body with
    /// several shapes in one trigger therefore makes a single pair, which keeps the collider
    /// recorded first.
    /// </summary>
    private static ulong TriggerKey(Collider trigger, PhysicsBody other) => ((ulong)(uint)trigger.PhysicsId << 32) | (uint)other.Id;

    /// <summary>
    /// Not counted: one call with false ends the ignoring however often it was set. NarrowFilter
    /// reads the set without a lock, so it must not change during a world step.
    /// </summary>
    internal void IgnorePair(PhysicsBody a, PhysicsBody b, bool ignore)
    {
        if (ignore) ignoredPairs.Add(PairKey(a.Id, b.Id));
        else ignoredPairs.Remove(PairKey(a.Id, b.Id));
    }

    // ---------------- triggers ----------------

    /// <summary>Called from the narrow phase (maybe on worker threads): a trigger shape overlaps another body.</summary>
    private void RecordTrigger(Collider trigger, PhysicsBody other, Collider otherCollider)
    {
        var key = TriggerKey(trigger, other);
        lock (triggerLock)
        {
            if (triggerPairs.TryGetValue(key, out var pair))
            {
                // A known overlap only has its step refreshed; being absent from newTriggerPairs
                // after its first update is what keeps it from entering again.
                pair.LastSeen = StepCount;
                return;
            }
            pair = freeTriggerPairs.Count > 0 ? freeTriggerPairs.Pop() : new TriggerPair();
            pair.Trigger = trigger;
            pair.Other = other;
            pair.OtherCollider = otherCollider;
            pair.LastSeen = StepCount;
            triggerPairs[key] = pair;
            newTriggerPairs.Add(pair);
        }
    }

    /// <summary>
    /// Runs after the world step. Exits are queued before enters, and a pair found in
    /// newTriggerPairs has not had its enter event yet.
    /// </summary>
    private void UpdateTriggers()
    {
        // StepCount was raised after the world step, so a pair seen in it has LastSeen == StepCount - 1.
        long now = StepCount - 1;
        foreach (var (key, pair) in triggerPairs)
        {
            // With a grace of 3 and now = 10, a pair last seen in step 8 stays and one last seen
            // in step 7 goes, having been missed in steps 8, 9 and 10.
            if (pair.LastSeen >= now - ExitGraceSteps + 1) continue;
            // Jitter stops testing a pair whose bodies sleep: that is no exit.
            bool asleep = (pair.Other.IsDynamic && !pair.Other.Body.IsActive)
                          || (pair.Trigger.Body is { } tb && tb.IsDynamic && !tb.Body.IsActive);
            // Refreshing LastSeen restarts the grace, so a body that wakes has time to be seen
            // again. A removed body or a trigger without a body gets no such reprieve and exits.
            if (asleep && !pair.Other.Removed && pair.Trigger.Body != null) { pair.LastSeen = now; continue; }
            goneKeys.Add(key);
        }
        foreach (var key in goneKeys)
        {
            var pair = triggerPairs[key];
            triggerPairs.Remove(key);
            // Came and went inside the grace: nothing to tell.
            if (!newTriggerPairs.Remove(pair)) QueueTrigger(EventKind.TriggerExit, pair);
            // Only after QueueTrigger has read the pair, because freeing clears its references.
            FreeTriggerPair(pair);
        }
        goneKeys.Clear();
        foreach (var pair in newTriggerPairs) QueueTrigger(EventKind.TriggerEnter, pair);
        newTriggerPairs.Clear();
    }

    /// <summary>
    /// Queues two to four events: one for each collider's own object, and one for each body's owner
    /// where that is another object, as with a collider on a child. Each side is handed the
    /// opposite collider.
    /// </summary>
    private void QueueTrigger(EventKind kind, TriggerPair pair)
    {
        var trig = pair.Trigger;
        var other = pair.OtherCollider;
        events.Add(new PendingEvent(kind, trig.GameObject, other, null, 0));
        var trigOwner = trig.Body?.Owner;
        if (trigOwner != null && trigOwner != trig.GameObject) events.Add(new PendingEvent(kind, trigOwner, other, null, 0));
        events.Add(new PendingEvent(kind, other.GameObject, trig, null, 0));
        if (pair.Other.Owner != other.GameObject) events.Add(new PendingEvent(kind, pair.Other.Owner, trig, null, 0));
    }

    /// <summary>
    /// Forgets the pairs of one collider, on either side, without queueing exit events.
    /// </summary>
    private void DropTriggerPairsOf(Collider c)
    {
        foreach (var (key, pair) in triggerPairs)
            if (pair.Trigger == c || pair.OtherCollider == c) goneKeys.Add(key);
        foreach (var key in goneKeys)
        {
            newTriggerPairs.Remove(triggerPairs[key]);
            triggerPairs.Remove(key);
        }
        goneKeys.Clear();
    }

    // ---------------- collisions ----------------

    /// <summary>Contacts begun between two shapes so far (a rock rolling onto new ground triangles
    /// begins one for each): the physics library makes its contact bookkeeping for them.</summary>
    public long ContactsBegun { get; private set; }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (liveArbiters.ContainsKey(arbiter)) return;   // raised once per body of the pair
        ContactsBegun++;
        // Contacts with a body that carries no PhysicsBody are not tracked, so OnEndCollide finds
        // nothing for them either.
        if (arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b) return;
        var key = PairKey(a.Id, b.Id);
        if (!contactPairs.TryGetValue(key, out var pair))
        {
            // A is the body with the smaller id, whichever way round the arbiter has them.
            pair = a.Id < b.Id ? NewContactPair(a, b) : NewContactPair(b, a);
            contactPairs[key] = pair;
        }
        liveArbiters[arbiter] = pair;
        pair.Count++;
        // Only the arbiter that opens an unreported contact fills in the details; later ones in
        // the same touch just raise Count.
        if (!pair.Touching && pair.First is null)
        {
            pair.First = arbiter;
            // Stored now because UpdateContacts runs later, when the bodies may already move
            // differently.
            pair.VelocityA = pair.A.Body.Velocity;
            pair.VelocityB = pair.B.Body.Velocity;
            ref var data = ref arbiter.Handle.Data;
            var (s1, s2) = (data.Key.Key1, data.Key.Key2);
            var c1 = (arbiter.Body1.Tag as PhysicsBody)!.ColliderOf(s1);
            var c2 = (arbiter.Body2.Tag as PhysicsBody)!.ColliderOf(s2);
            // c1 belongs to Body1, which may be either A or B, so the colliders are swapped to
            // match the pair.
            if (pair.A == a) { pair.ColliderA = c1; pair.ColliderB = c2; }
            else { pair.ColliderA = c2; pair.ColliderB = c1; }
            newContacts.Add(pair);
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        // Removing the entry makes a second call for the same arbiter harmless: it returns here,
        // and Count drops once per contact.
        if (!liveArbiters.Remove(arbiter, out var pair)) return;
        pair.Count--;
        if (pair.Count == 0) pair.ZeroSince = StepCount;
        if (pair.First == arbiter)
        {
            pair.First = null;
            // A touch that began and ended before UpdateContacts is dropped without an event.
            if (!pair.Touching) newContacts.Remove(pair);
        }
    }

    private void UpdateContacts()
    {
        foreach (var pair in newContacts)
        {
            if (pair.Touching || pair.Count == 0) { pair.First = null; continue; }
            pair.Touching = true;
            Vector3 point = Vector3.Zero, normal = Vector3.Zero;
            // If the opening arbiter is no longer live its data is not read, and the event goes
            // out with zero point and normal.
            if (pair.First is { } arb && liveArbiters.ContainsKey(arb))
            {
                ref var data = ref arb.Handle.Data;
                ref var c = ref data.Contact0;
                var n = (Vector3)c.Normal;
                // Refuses a zero or very short normal, and NaN too, since any comparison with NaN
                // is false; a unit normal has a squared length of 1 and passes.
                if (float.IsFinite(n.X) && n.LengthSquared() > 0.5f)
                {
                    point = (Vector3)arb.Body1.Position + (Vector3)c.RelativePosition1;
                    // Jitter's normal runs from Body1 to Body2; A's normal points from B towards A.
                    normal = arb.Body1 == pair.A.Body ? -n : n;
                }
            }
            pair.First = null;
            // Velocity of A relative to B. With A at 5 and B at 2 along an axis, A is told 3 and B
            // is told -3; the normal is flipped in the same way, so it points towards the
            // receiver.
            var rel = pair.VelocityA - pair.VelocityB;
            QueueCollision(pair.A, pair.ColliderA, pair.B, pair.ColliderB, rel, point, normal);
            QueueCollision(pair.B, pair.ColliderB, pair.A, pair.ColliderA, -rel, point, -normal);
        }
        newContacts.Clear();
        foreach (var (_, pair) in contactPairs)
            if (pair.Touching && pair.Count == 0 && StepCount - pair.ZeroSince > ExitGraceSteps) pair.Touching = false;
    }

    /// <summary>
    /// Tells the body's owner, and also the object of the collider that was hit when that is
    /// another one; both events share one Collision.
    /// </summary>
    private void QueueCollision(PhysicsBody self, Collider? selfCollider, PhysicsBody other, Collider? otherCollider, Vector3 rel, Vector3 point, Vector3 normal)
    {
        var collision = new Collision(other.Owner, otherCollider, rel, point, normal);
        events.Add(new PendingEvent(EventKind.CollisionEnter, self.Owner, null, collision, 0));
        if (selfCollider != null && selfCollider.GameObject != self.Owner)
            events.Add(new PendingEvent(EventKind.CollisionEnter, selfCollider.GameObject, null, collision, 0));
    }

    /// <summary>
    /// Clears a body out of the tables without queueing exits. Trigger and contact pairs leave the
    /// new lists before they are pooled, so a reused pair cannot be reported for the old body.
    /// </summary>
    private void DropPairsOf(PhysicsBody body)
    {
        foreach (var (key, pair) in triggerPairs)
            if (pair.Other == body || pair.Trigger.Body == body) goneKeys.Add(key);
        foreach (var key in goneKeys)
        {
            var pair = triggerPairs[key];
            newTriggerPairs.Remove(pair);
            triggerPairs.Remove(key);
            FreeTriggerPair(pair);
        }
        goneKeys.Clear();
        // Arbiters go before their pairs are pooled; otherwise a late OnEndCollide would lower the
        // Count of a pair already serving two other bodies.
        foreach (var (arb, pair) in liveArbiters)
            if (pair.A == body || pair.B == body) goneArbiters.Add(arb);
        foreach (var arb in goneArbiters) liveArbiters.Remove(arb);
        goneArbiters.Clear();
        foreach (var (key, pair) in contactPairs)
            if (pair.A == body || pair.B == body) goneKeys.Add(key);
        foreach (var key in goneKeys)
        {
            var pair = contactPairs[key];
            contactPairs.Remove(key);
            newContacts.Remove(pair);
            FreeContactPair(pair);
        }
        goneKeys.Clear();
        // A loop, not RemoveWhere: its lambda would hold the body, made anew each time one goes.
        foreach (var k in ignoredPairs)
            if ((int)(k >> 32) == body.Id || (int)(uint)k == body.Id) goneKeys.Add(k);
        foreach (var k in goneKeys) ignoredPairs.Remove(k);
        goneKeys.Clear();
    }

    /// <summary>
    /// Events still waiting are discarded along with the pairs, so nothing from before the call is
    /// delivered after it.
    /// </summary>
    private void ClearEventState()
    {
        triggerPairs.Clear(); newTriggerPairs.Clear(); liveArbiters.Clear(); contactPairs.Clear();
        newContacts.Clear(); ignoredPairs.Clear(); events.Clear(); goneKeys.Clear();
    }

    // ---------------- joints ----------------

    private void CheckJoints(float dt)
    {
        // Joints are measured against the length of one substep: a dt of 0.02 with 4 substeps
        // gives 0.005. Math.Max keeps a count of zero from dividing.
        float substep = dt / Math.Max(1, world.SubstepCount);
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.Measure(substep, out var force)) continue;
            j.Break(world);
            events.Add(new PendingEvent(EventKind.JointBreak, j.GameObject, null, null, force));
        }
    }

    /// <summary>
    /// Queues a break found outside CheckJoints; it is delivered in order with the other events.
    /// </summary>
    internal void QueueJointBreak(Joint j, float force) => events.Add(new PendingEvent(EventKind.JointBreak, j.GameObject, null, null, force));

    // ---------------- delivery ----------------

    /// <summary>Trigger, collision and joint events delivered so far.</summary>
    public long EventsDelivered { get; private set; }

    // The event being delivered, read by the senders below (made once, so delivery makes no closures).
    private PendingEvent delivered;
    private Action<Behaviour>? sendTriggerEnter, sendTriggerExit, sendCollisionEnter, sendJointBreak;

    private void DeliverEvents()
    {
        if (events.Count == 0) return;
        // These capture only this and read the delivered field when they run, so one delegate of
        // each kind serves every event.
        sendTriggerEnter ??= b => b.OnTriggerEnter(delivered.Other!);
        sendTriggerExit ??= b => b.OnTriggerExit(delivered.Other!);
        sendCollisionEnter ??= b => b.OnCollisionEnter(delivered.Collision!);
        sendJointBreak ??= b => b.OnJointBreak(delivered.Force);
        // The batch moves to a second list, so events queued by a behaviour during delivery land
        // in events and wait for the next call instead of changing the list being walked.
        delivering.AddRange(events);
        events.Clear();
        // Counts queued events, one per target object, not behaviours reached: a trigger entry
        // adds two to four.
        EventsDelivered += delivering.Count;
        for (int i = 0; i < delivering.Count; i++)
        {
            // Must be set before the send, as the delegates take their argument from it.
            delivered = delivering[i];
            switch (delivered.Kind)
            {
                case EventKind.TriggerEnter:
                    engine.SendToBehaviours(delivered.Target, "OnTriggerEnter", sendTriggerEnter);
                    break;
                case EventKind.TriggerExit:
                    engine.SendToBehaviours(delivered.Target, "OnTriggerExit", sendTriggerExit);
                    break;
                case EventKind.CollisionEnter:
                    engine.SendToBehaviours(delivered.Target, "OnCollisionEnter", sendCollisionEnter);
                    break;
                case EventKind.JointBreak:
                    engine.SendToBehaviours(delivered.Target, "OnJointBreak", sendJointBreak);
                    break;
            }
        }
        // Lets go of the last event's object, collider and collision.
        delivered = default;
        delivering.Clear();
    }

    // ---------------- filters ----------------

    /// <summary>Triggers (recorded, never solid), layers and jointed pairs, then Jitter's own edge filter for the rest.</summary>
    private sealed class NarrowFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        /// <summary>
        /// Returning true keeps the contact and false drops it. Layers come first, so a trigger
        /// sees only layers it collides with; triggers come before ignored pairs, so an ignored
        /// pair still raises trigger events.
        /// </summary>
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA.RigidBody.Tag is not PhysicsBody a || shapeB.RigidBody.Tag is not PhysicsBody b)
                return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            if (!owner.LayersCollide(a.LayerOf(shapeA), b.LayerOf(shapeB))) return false;
            bool ta = a.IsTrigger(shapeA), tb = b.IsTrigger(shapeB);
            if (ta || tb)
            {
                // Two triggers do not notice each other.
                if (ta && tb) return false;
                // A negative depth is a CCD prediction, not an overlap.
                if (penetration >= 0)
                {
                    if (ta) owner.RecordTrigger(a.ColliderOf(shapeA)!, b, b.ColliderOf(shapeB)!);
                    else owner.RecordTrigger(b.ColliderOf(shapeB)!, a, a.ColliderOf(shapeA)!);
                }
                // False even when the overlap was recorded, so a trigger never gets a contact to
                // push with.
                return false;
            }
            if (owner.ignoredPairs.Count > 0 && owner.ignoredPairs.Contains(PairKey(a.Id, b.Id))) return false;
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }

    /// <summary>
    /// Drops pairs by layer before the costlier narrow phase. Triggers and ignored pairs are not
    /// judged here, because an overlap needs the narrow phase to be found; proxies without a
    /// PhysicsBody pass through.
    /// </summary>
    private sealed class BroadFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (sa.RigidBody?.Tag is not PhysicsBody a || sb.RigidBody?.Tag is not PhysicsBody b) return true;
            return owner.LayersCollide(a.LayerOf(sa), b.LayerOf(sb));
        }
    }
}
