using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>One contact point as recorded after a step: normal from the pair's first collider toward its second.</summary>
    internal struct ContactPointData
    {
        public Vector3 Point;
        public Vector3 Normal;
        public float Separation;
        public float Impulse;
    }

    private enum EventKind : byte
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        public int PointStart;
        public int PointCount;
        public Vector3 RelativeVelocity;
    }

    /// <summary>What is known about one pair of colliders that touch or overlap. A is the collider with the lower id.</summary>
    internal sealed class PairState
    {
        public Collider A = null!;
        public Collider B = null!;
        public int Stamp;
        public bool Trigger;

        // Parked: asleep, out of the lists walked every step, at this index of the parked list.
        public bool Parked;
        public int ParkedIndex;
        public bool Entered;
        public int PointCount;
        public ContactPointData[] Points = new ContactPointData[4];
        public Vector3 RelativeVelocity;
        public RigidBody? BodyA;
        public RigidBody? BodyB;
    }

    private readonly Dictionary<long, PairState> triggerPairs = [];
    private readonly List<PairState> triggerList = [];
    private readonly Dictionary<long, PairState> contactPairs = [];
    private readonly List<PairState> contactList = [];
    private readonly Stack<PairState> pairPool = new();
    private readonly List<PairState> parkedContacts = [];
    private readonly List<PairState> parkedTriggers = [];
    private bool rulesChanged;
    private int seenLayerChanges = GameObject.LayerChanges;
    private readonly List<PendingEvent> events = [];
    private readonly List<ICollisionReceiver> collisionReceivers = [];
    private readonly List<ITriggerReceiver> triggerReceivers = [];
    private readonly Collision collision = new();
    private readonly ProxySink overlapSink = new();
    private ContactPointData[] eventPoints = new ContactPointData[64];
    private int eventPointCount;
    private int stepStamp;

    // The kinematic bodies, listed again only when a body comes, goes or changes its motion type.
    private readonly List<Rigidbody> kinematicBodies = [];
    private bool kinematicDirty = true;
    private bool delivering;

    /// <summary>
    /// Calls the receivers of the contacts and trigger overlaps that the last step began, kept or ended.
    /// Receivers run even on disabled components; a throwing receiver is
    /// logged with "[Physics]" and the others still run. Main thread (called by the host after each step).
    /// </summary>
    public void DeliverEvents()
    {
        if (delivering || events.Count == 0)
        {
            return;
        }
        delivering = true;
        try
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (!EngineObject.IsAlive(e.A) || !EngineObject.IsAlive(e.B))
                {
                    continue;
                }
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerStay:
                    case EventKind.TriggerExit:
                        DeliverTrigger(e.Kind, e.A, e.B);
                        if (EngineObject.IsAlive(e.A) && EngineObject.IsAlive(e.B))
                        {
                            DeliverTrigger(e.Kind, e.B, e.A);
                        }
                        break;
                    default:
                        DeliverCollision(e, e.A, e.B, flip: true, e.RelativeVelocity);
                        if (EngineObject.IsAlive(e.A) && EngineObject.IsAlive(e.B))
                        {
                            DeliverCollision(e, e.B, e.A, flip: false, -e.RelativeVelocity);
                        }
                        break;
                }
            }
        }
        finally
        {
            events.Clear();
            eventPointCount = 0;
            delivering = false;
        }
    }

    /// <summary>
    /// Records that two colliders, one of them a trigger, overlap in the current step. Main thread: the world steps
    /// on it alone, so the narrow phase that calls this runs there too.
    /// </summary>
    internal void RecordOverlap(Collider a, Collider b)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }
        var key = PairKey(a.Id, b.Id);
        if (!triggerPairs.TryGetValue(key, out var pair))
        {
            // Nobody listens to this pair: no bookkeeping. Should someone start listening, the pair
            // begins for them with an enter at the next step.
            if (!a.HasTriggerReceivers() && !b.HasTriggerReceivers())
            {
                return;
            }
            pair = RentPair(a, b);
            pair.Trigger = true;
            triggerPairs.Add(key, pair);
            triggerList.Add(pair);
        }
        else if (pair.Parked)
        {
            Unpark(pair);
        }
        pair.Stamp = stepStamp;
    }

    /// <summary>
    /// Jitter2 only tests pairs with a dynamic body in them, so a kinematic body's colliders are tested here
    /// against the static and kinematic triggers they reach (and a kinematic trigger against static colliders).
    /// Runs before the world step, on the poses the world step starts from.
    /// </summary>
    private void FindKinematicTriggerOverlaps()
    {
        RefreshKinematicBodies();
        var tree = world.DynamicTree;
        foreach (var rb in kinematicBodies)
        {
            if (!rb.IsKinematic || !rb.DetectCollisions || rb.World != this)
            {
                continue;
            }
            foreach (var c in rb.Colliders)
            {
                foreach (var shape in c.Shapes)
                {
                    overlapSink.Clear();
                    var box = shape.WorldBoundingBox;
                    var sink = overlapSink;
                    tree.Query(ref sink, box);
                    for (var i = 0; i < overlapSink.Count; i++)
                    {
                        if (overlapSink[i] is not RigidBodyShape otherShape || otherShape is not IOwnedShape owned)
                        {
                            continue;
                        }
                        var other = owned.Owner;
                        if (!c.IsTrigger && !other.IsTrigger)
                        {
                            continue;
                        }
                        if (other.Body is { IsKinematic: false } || !CanCollide(c, other) || ReferenceEquals(c, other))
                        {
                            continue;
                        }
                        if (ShapesOverlap(shape, otherShape))
                        {
                            RecordOverlap(c, other);
                        }
                    }
                }
            }
        }
        overlapSink.Clear();
    }

    private void RefreshKinematicBodies()
    {
        if (!kinematicDirty)
        {
            return;
        }
        kinematicDirty = false;
        kinematicBodies.Clear();
        foreach (var rb in bodies)
        {
            if (rb.IsKinematic)
            {
                kinematicBodies.Add(rb);
            }
        }
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba is null || bb is null)
        {
            return false;
        }
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>Compares this step's contacts with the last step's and queues enter, stay and exit.</summary>
    private void CollectContacts()
    {
        var contacts = world.RawData.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            {
                continue;
            }
            if (!shapesById.TryGetValue(cd.Key.Key1, out var shape1) || !shapesById.TryGetValue(cd.Key.Key2, out var shape2))
            {
                continue;
            }
            var c1 = shape1.Owner;
            var c2 = shape2.Owner;
            if (ReferenceEquals(c1, c2))
            {
                continue;
            }
            var key = PairKey(c1.Id, c2.Id);
            if (!contactPairs.TryGetValue(key, out var pair))
            {
                // Nobody listens to this pair: no bookkeeping. Should someone start listening, the pair
                // begins for them with an enter at the next step.
                if (!c1.HasCollisionReceivers() && !c2.HasCollisionReceivers())
                {
                    continue;
                }
                pair = c1.Id < c2.Id ? RentPair(c1, c2) : RentPair(c2, c1);
                contactPairs.Add(key, pair);
                contactList.Add(pair);
            }
            else if (pair.Parked)
            {
                Unpark(pair);
            }
            if (pair.Stamp != stepStamp)
            {
                pair.Stamp = stepStamp;
                pair.PointCount = 0;
                pair.BodyA = SimulationBody(pair.A);
                pair.BodyB = SimulationBody(pair.B);
            }
            // Jitter2's normal points from the arbiter's first body toward its second; ours from A toward B.
            var sign = ReferenceEquals(c1, pair.A) ? 1f : -1f;
            var body1 = ((RigidBodyShape)shape1).RigidBody!;
            var body2 = ((RigidBodyShape)shape2).RigidBody!;
            AddPoint(pair, ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, body1, body2, sign);
            AddPoint(pair, ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, body1, body2, sign);
            AddPoint(pair, ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, body1, body2, sign);
            AddPoint(pair, ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, body1, body2, sign);
        }

        for (var i = contactList.Count - 1; i >= 0; i--)
        {
            var pair = contactList[i];
            if (pair.Stamp == stepStamp && pair.PointCount > 0)
            {
                pair.RelativeVelocity = VelocityBeforeStep(pair.A, pair.Points[0].Point) - VelocityBeforeStep(pair.B, pair.Points[0].Point);
                QueueContact(pair.Entered ? EventKind.CollisionStay : EventKind.CollisionEnter, pair);
                pair.Entered = true;
            }
            else if (pair.Stamp == stepStamp)
            {
                // Touching without a point this step: kept, quiet.
            }
            else if (StillAsleep(pair))
            {
                // Sleeping bodies keep their contacts but stay quiet, as they do not move; the pair is left
                // alone until one of them wakes or changes.
                RemoveAtSwap(contactList, i);
                Park(pair, parkedContacts);
            }
            else
            {
                if (pair.Entered)
                {
                    Queue(EventKind.CollisionExit, pair.A, pair.B);
                }
                contactPairs.Remove(PairKey(pair.A.Id, pair.B.Id));
                RemoveAtSwap(contactList, i);
                ReturnPair(pair);
            }
        }
    }

    /// <summary>Compares this step's trigger overlaps with the last step's and queues enter, stay and exit.</summary>
    private void CollectTriggers()
    {
        for (var i = triggerList.Count - 1; i >= 0; i--)
        {
            var pair = triggerList[i];
            if (pair.Stamp == stepStamp)
            {
                Queue(pair.Entered ? EventKind.TriggerStay : EventKind.TriggerEnter, pair.A, pair.B);
                pair.Entered = true;
                continue;
            }
            if (!Awake(pair.A) && !Awake(pair.B) && (IsBody(pair.A) || IsBody(pair.B)))
            {
                // Neither side moves, so Jitter2 did not test the pair; it still overlaps and stays quiet. It is
                // left alone until one of them wakes, moves or changes; then the overlap is tested again.
                if (pair.A.MovedStamp != stepStamp && pair.B.MovedStamp != stepStamp && CanCollide(pair.A, pair.B))
                {
                    RemoveAtSwap(triggerList, i);
                    Park(pair, parkedTriggers);
                    continue;
                }
                if (StillOverlapping(pair.A, pair.B))
                {
                    pair.Stamp = stepStamp;
                    continue;
                }
            }
            if (pair.Stamp != stepStamp - 1 && StillOverlapping(pair.A, pair.B))
            {
                // Parked until this step (a body woke, or the collision rules changed) and not tested by the world
                // step that came before it was unparked: not seeing it says nothing, so its shapes decide.
                Queue(pair.Entered ? EventKind.TriggerStay : EventKind.TriggerEnter, pair.A, pair.B);
                pair.Entered = true;
                pair.Stamp = stepStamp;
                continue;
            }
            if (pair.Entered)
            {
                Queue(EventKind.TriggerExit, pair.A, pair.B);
            }
            triggerPairs.Remove(PairKey(pair.A.Id, pair.B.Id));
            RemoveAtSwap(triggerList, i);
            ReturnPair(pair);
        }
    }

    /// <summary>Drops every pair a collider is in, without exit calls (it left the simulation).</summary>
    private void ForgetPairs(Collider c)
    {
        UnparkPairsOf(c);
        for (var i = contactList.Count - 1; i >= 0; i--)
        {
            var pair = contactList[i];
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c))
            {
                contactPairs.Remove(PairKey(pair.A.Id, pair.B.Id));
                RemoveAtSwap(contactList, i);
                ReturnPair(pair);
            }
        }
        for (var i = triggerList.Count - 1; i >= 0; i--)
        {
            var pair = triggerList[i];
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c))
            {
                triggerPairs.Remove(PairKey(pair.A.Id, pair.B.Id));
                RemoveAtSwap(triggerList, i);
                ReturnPair(pair);
            }
        }
    }

    private static void AddPoint(PairState pair, ref ContactData.Contact contact, uint used, RigidBody body1, RigidBody body2, float sign)
    {
        if (used == 0)
        {
            return;
        }
        var p1 = body1.Position + contact.RelativePosition1;
        var p2 = body2.Position + contact.RelativePosition2;
        var normal = contact.Normal;
        if (pair.PointCount == pair.Points.Length)
        {
            Array.Resize(ref pair.Points, pair.Points.Length * 2);
        }
        pair.Points[pair.PointCount++] = new ContactPointData
        {
            Point = PhysicsConvert.ToNumerics((p1 + p2) * 0.5f),
            Normal = PhysicsConvert.ToNumerics(normal) * sign,
            Separation = JVector.Dot(p2 - p1, normal),
            Impulse = contact.Impulse,
        };
    }

    private Vector3 VelocityBeforeStep(Collider c, Vector3 point)
    {
        var rb = c.Body;
        // A body left unprepared slept when the step began: it did not move.
        return rb is null || rb.PreparedStamp != stepStamp
            ? Vector3.Zero
            : rb.VelocityBeforeStep + Vector3.Cross(rb.AngularVelocityBeforeStep, point - rb.CenterBeforeStep);
    }

    /// <summary>
    /// Whether a contact not seen this step was skipped only because its bodies sleep: the colliders still
    /// belong to the same bodies, none of them is awake, and one is a dynamic body (sleeping).
    /// </summary>
    private static bool StillAsleep(PairState pair)
    {
        var a = SimulationBody(pair.A);
        var b = SimulationBody(pair.B);
        return ReferenceEquals(a, pair.BodyA) && ReferenceEquals(b, pair.BodyB)
            && !Awake(pair.A) && !Awake(pair.B)
            && (pair.A.Body is { IsKinematic: false } || pair.B.Body is { IsKinematic: false });
    }

    private static RigidBody? SimulationBody(Collider c) => c.Body?.Body ?? c.StaticBody;

    private static bool IsBody(Collider c) => c.Body is not null;

    private static bool Awake(Collider c)
    {
        var body = c.Body?.Body;
        return body is not null && body.IsActive && body.MotionType != MotionType.Static;
    }

    private bool StillOverlapping(Collider a, Collider b)
    {
        if (!CanCollide(a, b))
        {
            return false;
        }
        foreach (var sa in a.Shapes)
        {
            foreach (var sb in b.Shapes)
            {
                if (!JBoundingBox.Disjoint(sa.WorldBoundingBox, sb.WorldBoundingBox) && ShapesOverlap(sa, sb))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void QueueContact(EventKind kind, PairState pair)
    {
        var needed = eventPointCount + pair.PointCount;
        if (needed > eventPoints.Length)
        {
            Array.Resize(ref eventPoints, Math.Max(needed, eventPoints.Length * 2));
        }
        Array.Copy(pair.Points, 0, eventPoints, eventPointCount, pair.PointCount);
        events.Add(new PendingEvent
        {
            Kind = kind,
            A = pair.A,
            B = pair.B,
            PointStart = eventPointCount,
            PointCount = pair.PointCount,
            RelativeVelocity = pair.RelativeVelocity,
        });
        eventPointCount = needed;
    }

    private void Queue(EventKind kind, Collider a, Collider b) =>
        events.Add(new PendingEvent { Kind = kind, A = a, B = b });

    private void DeliverCollision(in PendingEvent e, Collider self, Collider other, bool flip, Vector3 relativeVelocity)
    {
        collision.Set(self, other, eventPoints, e.PointStart, e.PointCount, flip, relativeVelocity);
        var owner = self.Body?.GameObject ?? self.GameObject;
        DeliverCollisionTo(owner, e.Kind);
        if (!ReferenceEquals(owner, self.GameObject))
        {
            DeliverCollisionTo(self.GameObject, e.Kind);
        }
    }

    private void DeliverCollisionTo(GameObject target, EventKind kind)
    {
        if (!EngineObject.IsAlive(target))
        {
            return;
        }
        collisionReceivers.Clear();
        target.GetComponents(collisionReceivers);
        for (var i = 0; i < collisionReceivers.Count; i++)
        {
            var receiver = collisionReceivers[i];
            if (receiver is EngineObject o && o.IsDestroyed)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter:
                        receiver.OnCollisionEnter(collision);
                        break;
                    case EventKind.CollisionStay:
                        receiver.OnCollisionStay(collision);
                        break;
                    default:
                        receiver.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"[Physics] collision receiver {receiver.GetType().Name} on \"{target.Name}\" failed");
            }
        }
        collisionReceivers.Clear();
    }

    private void DeliverTrigger(EventKind kind, Collider self, Collider other)
    {
        var owner = self.Body?.GameObject ?? self.GameObject;
        DeliverTriggerTo(owner, kind, other);
        if (!ReferenceEquals(owner, self.GameObject))
        {
            DeliverTriggerTo(self.GameObject, kind, other);
        }
    }

    private void DeliverTriggerTo(GameObject target, EventKind kind, Collider other)
    {
        if (!EngineObject.IsAlive(target))
        {
            return;
        }
        triggerReceivers.Clear();
        target.GetComponents(triggerReceivers);
        for (var i = 0; i < triggerReceivers.Count; i++)
        {
            var receiver = triggerReceivers[i];
            if (receiver is EngineObject o && o.IsDestroyed)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter:
                        receiver.OnTriggerEnter(other);
                        break;
                    case EventKind.TriggerStay:
                        receiver.OnTriggerStay(other);
                        break;
                    default:
                        receiver.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"[Physics] trigger receiver {receiver.GetType().Name} on \"{target.Name}\" failed");
            }
        }
        triggerReceivers.Clear();
    }

    /// <summary>
    /// The game moved or rebuilt a collider, or changed its body: the coming step tests its sleeping pairs again.
    /// </summary>
    private void Touch(Collider c)
    {
        c.MovedStamp = stepStamp + 1;
        UnparkPairsOf(c);
    }

    /// <summary>Layers, per-pair choices or a body's collisions changed: every sleeping pair is looked at again.</summary>
    internal void CollisionRulesChanged() => rulesChanged = true;

    /// <summary>Brings back to the walked lists the sleeping pairs that this step may have changed.</summary>
    private void WakeParkedPairs()
    {
        var layers = GameObject.LayerChanges;
        if (rulesChanged || layers != seenLayerChanges)
        {
            rulesChanged = false;
            seenLayerChanges = layers;
            while (parkedContacts.Count > 0)
            {
                Unpark(parkedContacts[^1]);
            }
            while (parkedTriggers.Count > 0)
            {
                Unpark(parkedTriggers[^1]);
            }
            return;
        }
        if (parkedContacts.Count == 0 && parkedTriggers.Count == 0)
        {
            return;
        }
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is Rigidbody rb && rb.World == this)
            {
                foreach (var c in rb.Colliders)
                {
                    UnparkPairsOf(c);
                }
            }
        }
    }

    private static void Park(PairState pair, List<PairState> parked)
    {
        pair.Parked = true;
        pair.ParkedIndex = parked.Count;
        parked.Add(pair);
        (pair.A.ParkedPairs ??= []).Add(pair);
        (pair.B.ParkedPairs ??= []).Add(pair);
    }

    private void UnparkPairsOf(Collider c)
    {
        var list = c.ParkedPairs;
        while (list is { Count: > 0 })
        {
            Unpark(list[^1]);
        }
    }

    /// <summary>Puts a parked pair back on the list walked every step, where the next look decides about it.</summary>
    private void Unpark(PairState pair)
    {
        var parked = pair.Trigger ? parkedTriggers : parkedContacts;
        var index = pair.ParkedIndex;
        var last = parked[^1];
        parked[index] = last;
        last.ParkedIndex = index;
        parked.RemoveAt(parked.Count - 1);
        pair.A.ParkedPairs!.Remove(pair);
        pair.B.ParkedPairs!.Remove(pair);
        pair.Parked = false;
        (pair.Trigger ? triggerList : contactList).Add(pair);
    }

    private PairState RentPair(Collider a, Collider b)
    {
        var pair = pairPool.Count > 0 ? pairPool.Pop() : new PairState();
        pair.A = a;
        pair.B = b;
        pair.Trigger = false;
        pair.Parked = false;
        pair.Entered = false;
        pair.PointCount = 0;
        pair.Stamp = 0;
        return pair;
    }

    private void ReturnPair(PairState pair)
    {
        pair.A = null!;
        pair.B = null!;
        pairPool.Push(pair);
    }

    private static void RemoveAtSwap<T>(List<T> list, int index)
    {
        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>Collects tree proxies for overlap tests; grows once, then never allocates.</summary>
    private sealed class ProxySink : ISink<IDynamicTreeProxy>
    {
        private IDynamicTreeProxy[] items = new IDynamicTreeProxy[64];

        public int Count { get; private set; }

        public IDynamicTreeProxy this[int index] => items[index];

        public void Add(in IDynamicTreeProxy item)
        {
            if (Count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
            }
            items[Count++] = item;
        }

        public void Clear()
        {
            Array.Clear(items, 0, Count);
            Count = 0;
        }
    }
}
