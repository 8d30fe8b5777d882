using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Platform.Engine;
using static Platform.Physics.PhysicsMath;

namespace Platform.Physics;

// Trigger and contact pairs, found during the step and turned into enter / stay / exit events after it.
public sealed partial class PhysicsWorld
{
    readonly struct PairKey : IEquatable<PairKey>
    {
        public readonly Collider A, B;
        public PairKey(Collider a, Collider b) { if (a.physicsId <= b.physicsId) { A = a; B = b; } else { A = b; B = a; } }
        public bool Equals(PairKey o) => ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B);
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        public override int GetHashCode() => A.physicsId * 92821 ^ B.physicsId;
    }

    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int Seen;
        public bool Entered;
        // a trigger pair's visit, fixed when it entered
        public VisitKey Visit;
        // contact data seen from A and from B (reused every step)
        public readonly Contact FromA = new(), FromB = new();

        /// <summary>Drops every reference a pooled pair holds, so the pool never keeps colliders (and their scenes) alive.</summary>
        public void Clear()
        {
            A = null!; B = null!; Seen = 0; Entered = false;
            Blank(FromA); Blank(FromB);
        }

        static void Blank(Contact c)
        {
            c.ThisCollider = null!; c.Collider = null!;
            c.Points.Clear();
            c.Impulse = Vector3.Zero; c.RelativeVelocity = Vector3.Zero;
        }
    }

    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, ContactEnter, ContactStay, ContactExit }

    struct PendingEvent
    {
        public EventKind Kind;
        public Collider Self, Other;
        public SceneObject SelfObject;
        public SceneObject? BodyObject;
        public Contact? Contact;
    }

    readonly Dictionary<PairKey, Pair> triggerPairs = new(64);
    readonly Dictionary<PairKey, Pair> contactPairs = new(256);
    readonly Stack<Pair> pairPool = new();
    // pairs that ended this step: their contact data travels with the exit events, so they go back to the pool
    // (cleared) only once the events are delivered
    readonly List<Pair> endedPairs = new(32);
    readonly List<PairKey> removeKeys = new(32);
    readonly List<PendingEvent> events = new(64);
    int triggerStep;
    bool delivering;

    /// <summary>The broad-phase filter: layer matrix, jointed bodies, and trigger overlaps (which never become contacts).</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld w;
        public PairFilter(PhysicsWorld w) { this.w = w; }

        // Runs for every pair of overlapping boxes in every step, sleeping ones too: it reads as few objects as it can
        // (the collider through the body's tag, its cached layer), the common case being a plain solid pair.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var ca = Owner(sa); var cb = Owner(sb);
            if (ca == null || cb == null) return true;
            if (ca == cb) return false;
            if ((w.state.Matrix.IgnoreMask[ca.layer] & (1 << cb.layer)) != 0) return false;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (ca.owner != null && ca.owner == cb.owner) return false;
                var ba = sa.RigidBody; var bb = sb.RigidBody;
                if (NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position)) w.TriggerSeen(ca, cb);
                return false;
            }
            var ra = ca.owner; var rb = cb.owner;
            if (ra != null && rb != null && (ra.joints.Count > 0 || rb.joints.Count > 0) && Joined(ra, rb)) return false;
            return true;
        }

        static Collider? Owner(RigidBodyShape s)
        {
            // static bodies carry their collider, moving ones their rigidbody
            var tag = s.RigidBody?.Tag;
            if (tag is Rigidbody rb) return rb.soleCollider ?? ColliderOf(s);
            return tag as Collider;
        }

        internal static bool Joined(Rigidbody a, Rigidbody b)
        {
            var list = a.joints;
            for (int i = 0; i < list.Count; i++)
            {
                var j = list[i];
                if (j.EnableCollision) continue;
                if ((j.Body == a && j.ConnectedBody == b) || (j.Body == b && j.ConnectedBody == a)) return true;
            }
            return false;
        }
    }

    void TriggerSeen(Collider a, Collider b)
    {
        var key = new PairKey(a, b);
        if (!triggerPairs.TryGetValue(key, out var p))
        {
            p = pairPool.Count > 0 ? pairPool.Pop() : NewPair();
            p.A = key.A; p.B = key.B; p.Entered = false;
            triggerPairs.Add(key, p);
        }
        p.Seen = triggerStep;
    }

    static bool Resting(Collider c)
    {
        var b = c.owner?.body ?? c.staticBody;
        return b == null || b.MotionType == MotionType.Static || !b.IsActive;
    }

    void CollectTriggerEvents()
    {
        removeKeys.Clear();
        foreach (var kv in triggerPairs)
        {
            var p = kv.Value;
            if (p.Seen != stepIndex)
            {
                // a pair whose bodies both sleep is not tested: it is still touching
                if (Resting(p.A) && Resting(p.B) && p.A.registered && p.B.registered) p.Seen = stepIndex;
                else
                {
                    removeKeys.Add(kv.Key);
                    if (p.Entered) VisitExit(p);
                    continue;
                }
            }
            if (p.Entered) VisitStay(p);
            else VisitEnter(p);
            p.Entered = true;
        }
        foreach (var k in removeKeys) { endedPairs.Add(triggerPairs[k]); triggerPairs.Remove(k); }
        removeKeys.Clear();
    }

    void CollectContactEvents()
    {
        // every contact someone hears of has a listening body or a listening static on one side: walk their
        // contacts, each pair once
        for (int bi = 0; bi < listeningBodies.Count; bi++)
        {
            var body = listeningBodies[bi].body!;
            // a sleeping body's contacts cannot change: its pairs are kept below without a look
            if (!body.IsActive || body.Contacts.Count == 0) continue;
            foreach (var arbiter in body.Contacts)
            {
                var b1 = arbiter.Body1; var b2 = arbiter.Body2;
                // pairs with a kinematic body are measured by FindKinematicContacts
                if (b1.MotionType == MotionType.Kinematic || b2.MotionType == MotionType.Kinematic) continue;
                var other = b1 == body ? b2 : b1;
                // two awake listening bodies: taken from body 1's side
                if (b1 != body && other.Tag is Rigidbody { wants: true } && other.IsActive) continue;
                TakeContact(arbiter);
            }
        }
        for (int si = 0; si < listeningStatics.Count; si++)
        {
            var sb = listeningStatics[si].staticBody;
            if (sb == null || sb.Contacts.Count == 0) continue;
            foreach (var arbiter in sb.Contacts)
            {
                var other = arbiter.Body1 == sb ? arbiter.Body2 : arbiter.Body1;
                if (other.MotionType != MotionType.Dynamic || !other.IsActive) continue;
                if (other.Tag is Rigidbody { wants: true }) continue; // taken from the body's side
                TakeContact(arbiter);
            }
        }
        FinishContacts();
    }

    void TakeContact(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if ((cd.UsageMask & ContactData.MaskContactAll) == 0) return;
        var c1 = ColliderFor(arbiter.Body1, cd.Key.Key1); var c2 = ColliderFor(arbiter.Body2, cd.Key.Key2);
        if (c1 == null || c2 == null || c1 == c2) return;
        bool want1 = Wants(c1), want2 = Wants(c2);
        if (!want1 && !want2) return;
        AddContact(ref cd, c1, c2, want1, want2);
    }

    static Collider? ColliderFor(Jitter2.Dynamics.RigidBody b, ulong shapeId)
    {
        var tag = b.Tag;
        if (tag is Collider c) return c;
        if (tag is not Rigidbody rb) return null;
        if (rb.soleCollider != null) return rb.soleCollider;
        var list = rb.attached;
        for (int i = 0; i < list.Count; i++)
        {
            var sh = list[i].shapes;
            for (int k = 0; k < sh.Length; k++) if (sh[k].ShapeId == shapeId) return list[i];
        }
        return null;
    }

    /// <summary>Whether anything on the body's object or its colliders' objects listens to contacts (once per step).</summary>
    bool BodyWants(Rigidbody rb)
    {
        int v = SceneObject.ContactListenersChanged;
        if (rb.wantsStamp == v) return rb.wants;
        bool w = Listens(rb.SceneObject, contact: true);
        for (int i = 0; i < rb.attached.Count && !w; i++) w = Listens(rb.attached[i].SceneObject, contact: true);
        rb.wantsStamp = v; rb.wants = w;
        return w;
    }

    /// <summary>The contact pair of two colliders, its data cleared the first time it is seen in this step.</summary>
    Pair ContactPair(Collider c1, Collider c2, bool want1, bool want2, out bool wantA, out bool wantB)
    {
        var key = new PairKey(c1, c2);
        if (!contactPairs.TryGetValue(key, out var p))
        {
            p = pairPool.Count > 0 ? pairPool.Pop() : NewPair();
            p.A = key.A; p.B = key.B; p.Entered = false;
            p.Seen = 0;
            contactPairs.Add(key, p);
        }
        wantA = c1 == p.A ? want1 : want2; wantB = c1 == p.A ? want2 : want1;
        if (p.Seen != stepIndex)
        {
            p.Seen = stepIndex;
            if (wantA) Reset(p.FromA, p.A, p.B);
            if (wantB) Reset(p.FromB, p.B, p.A);
        }
        return p;
    }

    void AddContact(ref ContactData cd, Collider c1, Collider c2, bool want1, bool want2)
    {
        {
            var p = ContactPair(c1, c2, want1, want2, out bool wantA, out bool wantB);
            ref var d1 = ref cd.Body1.Data;
            ref var d2 = ref cd.Body2.Data;
            var pos1 = N(d1.Position); var pos2 = N(d2.Position);
            // body 1 of the contact belongs to A or to B
            bool oneIsA = c1 == p.A;
            // of body 2 relative to body 1, as they met (before this step's solver changed it)
            var relV = (c2.owner?.stepStartVelocity ?? Vector3.Zero) - (c1.owner?.stepStartVelocity ?? Vector3.Zero);
            for (int k = 0; k < 4; k++)
            {
                uint mask = k switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
                if ((cd.UsageMask & mask) == 0) continue;
                ref var ct = ref ContactAt(ref cd, k);
                var p1 = pos1 + N(ct.RelativePosition1);
                var p2 = pos2 + N(ct.RelativePosition2);
                var n = N(ct.Normal); // points from body 1 towards body 2
                float sep = Vector3.Dot(p2 - p1, n);
                var point = (p1 + p2) * 0.5f;
                var impulse = n * ct.Impulse;
                // seen by a receiver the normal points from the other collider to it
                var n1 = -n; var n2 = n;
                if (wantA) AddPoint(p.FromA, point, oneIsA ? n1 : n2, sep, oneIsA ? impulse : -impulse, oneIsA ? relV : -relV);
                if (wantB) AddPoint(p.FromB, point, oneIsA ? n2 : n1, sep, oneIsA ? -impulse : impulse, oneIsA ? -relV : relV);
            }
        }
    }

    void FinishContacts()
    {
        removeKeys.Clear();
        foreach (var kv in contactPairs)
        {
            var p = kv.Value;
            if (p.Seen != stepIndex && Resting(p.A) && Resting(p.B) && p.A.registered && p.B.registered) p.Seen = stepIndex;
            if (p.Seen != stepIndex)
            {
                removeKeys.Add(kv.Key);
                if (p.Entered) QueuePair(p, EventKind.ContactExit);
                continue;
            }
            QueuePair(p, p.Entered ? EventKind.ContactStay : EventKind.ContactEnter);
            p.Entered = true;
        }
        foreach (var k in removeKeys) { endedPairs.Add(contactPairs[k]); contactPairs.Remove(k); }
        removeKeys.Clear();
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static void Reset(Contact c, Collider self, Collider other)
    {
        c.ThisCollider = self; c.Collider = other;
        c.Points.Clear();
        c.Impulse = Vector3.Zero;
        c.RelativeVelocity = Vector3.Zero;
    }

    static void AddPoint(Contact c, Vector3 point, Vector3 normal, float sep, Vector3 impulse, Vector3 relV)
    {
        if (c.Points.Count < 16)
            c.Points.Add(new ContactPoint { Point = point, Normal = normal, Separation = sep, ThisCollider = c.ThisCollider, OtherCollider = c.Collider });
        c.Impulse += impulse;
        c.RelativeVelocity = relV;
    }

    /// <summary>Whether anything on the collider's object or its body's object listens to contacts.</summary>
    static bool Wants(Collider c)
    {
        int v = SceneObject.ContactListenersChanged;
        var rb = c.owner;
        if (c.wantsStamp == v && c.wantsOwner == rb) return c.wants;
        bool w = Listens(c.SceneObject, contact: true) || (rb != null && rb.SceneObject != c.SceneObject && Listens(rb.SceneObject, contact: true));
        c.wantsStamp = v; c.wantsOwner = rb; c.wants = w;
        return w;
    }

    static bool Listens(SceneObject o, bool contact)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) { var h = comps[i].handlers; if (contact ? h.Contact : h.Trigger) return true; }
        return false;
    }

    void QueuePair(Pair p, EventKind kind)
    {
        bool contact = kind >= EventKind.ContactEnter;
        Queue(kind, p.A, p.B, contact ? p.FromA : null);
        Queue(kind, p.B, p.A, contact ? p.FromB : null);
    }

    void Queue(EventKind kind, Collider self, Collider other, Contact? contact)
    {
        if (contact != null && (contact.ThisCollider != self || contact.Collider != other)) Reset(contact, self, other);
        events.Add(new PendingEvent
        {
            Kind = kind,
            Self = self,
            Other = other,
            SelfObject = self.SceneObject,
            BodyObject = self.owner?.SceneObject ?? self.AttachedRigidbody?.SceneObject,
            Contact = contact,
        });
    }

    /// <summary>A collider leaves: every pair it was in ends with an exit.</summary>
    void ForgetPairs(Collider c)
    {
        Forget(triggerPairs, c, EventKind.TriggerExit);
        Forget(contactPairs, c, EventKind.ContactExit);
        if (!delivering && events.Count > 0) DeliverEvents();
    }

    void Forget(Dictionary<PairKey, Pair> pairs, Collider c, EventKind exit)
    {
        if (pairs.Count == 0) return;
        removeKeys.Clear();
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.A != c && p.B != c) continue;
            removeKeys.Add(kv.Key);
            if (p.Entered)
            {
                // the exit carries copies: the pooled pair may be reused before the event is delivered
                if (exit == EventKind.ContactExit)
                {
                    Queue(exit, p.A, p.B, Copy(p.FromA, p.A, p.B));
                    Queue(exit, p.B, p.A, Copy(p.FromB, p.B, p.A));
                }
                else VisitExit(p, leaving: c);
            }
        }
        foreach (var k in removeKeys) { Release(pairs[k]); pairs.Remove(k); }
        removeKeys.Clear();
    }

    static Contact Copy(Contact from, Collider self, Collider other)
    {
        var c = new Contact { ThisCollider = self, Collider = other, RelativeVelocity = from.RelativeVelocity, Impulse = from.Impulse };
        if (from.ThisCollider == self) c.Points.AddRange(from.Points);
        return c;
    }

    void DeliverEvents()
    {
        if (delivering) return;
        delivering = true;
        try
        {
            // handlers may disable or remove colliders: their exits are appended and delivered in this same pass
            for (int i = 0; i < events.Count; i++)
            {
                var ev = events[i];
                DeliverTo(ev.SelfObject, ev);
                if (ev.BodyObject != null && ev.BodyObject != ev.SelfObject) DeliverTo(ev.BodyObject, ev);
            }
        }
        finally
        {
            events.Clear();
            delivering = false;
            for (int i = 0; i < endedPairs.Count; i++) Release(endedPairs[i]);
            endedPairs.Clear();
        }
    }

    Pair NewPair() { pairsMade++; return new Pair(); }

    void Release(Pair p)
    {
        p.Clear();
        pairPool.Push(p);
    }

    static void DeliverTo(SceneObject o, in PendingEvent ev)
    {
        if (o.IsDestroyed || !o.activeInHierarchy) return;
        var comps = o.components;
        bool contact = ev.Kind >= EventKind.ContactEnter;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.created) continue;
            if (contact ? !c.handlers.Contact : !c.handlers.Trigger) continue;
            try
            {
                switch (ev.Kind)
                {
                    case EventKind.TriggerEnter: c.OnTriggerEnter(ev.Other); break;
                    case EventKind.TriggerStay: c.OnTriggerStay(ev.Other); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(ev.Other); break;
                    case EventKind.ContactEnter: c.OnContactEnter(ev.Contact!); break;
                    case EventKind.ContactStay: c.OnContactStay(ev.Contact!); break;
                    case EventKind.ContactExit: c.OnContactExit(ev.Contact!); break;
                }
            }
            catch (Exception ex)
            {
                GameEngine.ReportHandlerError(c, ev.Kind switch
                {
                    EventKind.TriggerEnter => "OnTriggerEnter",
                    EventKind.TriggerStay => "OnTriggerStay",
                    EventKind.TriggerExit => "OnTriggerExit",
                    EventKind.ContactEnter => "OnContactEnter",
                    EventKind.ContactStay => "OnContactStay",
                    _ => "OnContactExit",
                }, ex);
            }
            if (!o.activeInHierarchy) return;
        }
    }
}
