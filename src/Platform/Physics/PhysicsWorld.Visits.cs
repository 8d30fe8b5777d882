using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Platform.Physics.PhysicsMath;

namespace Platform.Physics;

// Trigger visits, and the contacts of kinematically moved bodies.
public sealed partial class PhysicsWorld
{
    // A trigger is reached once per visitor: a rigid body with several colliders (a character's body and its wider
    // sensing capsule) is one visitor, a collider without a body is its own. A trigger on a child object of its
    // body (a vehicle's get-in zone) is a sensor of its own, so it is not mistaken for the body's solid parts. The
    // overlapping collider pairs of two visitors add up to one visit; enter goes out with the first pair, exit with
    // the last, stay once per step.
    readonly struct VisitKey : IEquatable<VisitKey>
    {
        public readonly int A, B;
        public VisitKey(int a, int b) { if (a <= b) { A = a; B = b; } else { A = b; B = a; } }
        public bool Equals(VisitKey o) => A == o.A && B == o.B;
        public override bool Equals(object? obj) => obj is VisitKey k && Equals(k);
        public override int GetHashCode() => A * 92821 ^ B;
    }

    sealed class Visit
    {
        // the colliders the events name, one of each visitor (null once that collider's pair has ended)
        public Collider? A, B;
        public int Pairs, StayStep;
    }

    readonly Dictionary<VisitKey, Visit> visits = new(32);
    readonly Stack<Visit> visitPool = new();

    Visit NewVisit() { visitsMade++; return new Visit(); }

    static int VisitorId(Collider c)
    {
        var rb = c.owner;
        return rb != null && (!c.IsTrigger || c.SceneObject == rb.SceneObject) ? rb.physicsId : c.physicsId;
    }

    void VisitEnter(Pair p)
    {
        var key = p.Visit = new VisitKey(VisitorId(p.A), VisitorId(p.B));
        if (!visits.TryGetValue(key, out var v))
        {
            v = visitPool.Count > 0 ? visitPool.Pop() : NewVisit();
            v.A = v.B = null; v.Pairs = 0; v.StayStep = -1;
            visits.Add(key, v);
        }
        v.Pairs++;
        v.StayStep = stepIndex;
        if (v.Pairs > 1) return;
        v.A = p.A; v.B = p.B;
        QueueVisit(v, EventKind.TriggerEnter);
    }

    void VisitStay(Pair p)
    {
        if (!visits.TryGetValue(p.Visit, out var v) || v.StayStep == stepIndex) return;
        v.StayStep = stepIndex;
        if (v.A == null || v.B == null) { v.A = p.A; v.B = p.B; }
        QueueVisit(v, EventKind.TriggerStay);
    }

    /// <summary>One collider pair of a visit has ended; the visit ends with its last pair.</summary>
    void VisitExit(Pair p, Collider? leaving = null)
    {
        var key = p.Visit;
        if (!visits.TryGetValue(key, out var v)) return;
        if (--v.Pairs > 0)
        {
            // the visit goes on through another pair: stop naming the collider that has gone
            bool named = (v.A == p.A && v.B == p.B) || (v.A == p.B && v.B == p.A);
            if (named || (leaving != null && (v.A == leaving || v.B == leaving))) v.A = v.B = null;
            return;
        }
        if (v.A == null || v.B == null) { v.A = p.A; v.B = p.B; }
        QueueVisit(v, EventKind.TriggerExit);
        visits.Remove(key);
        v.A = v.B = null;
        visitPool.Push(v);
    }

    void QueueVisit(Visit v, EventKind kind)
    {
        Queue(kind, v.A!, v.B!, null);
        Queue(kind, v.B!, v.A!, null);
    }

    /// <summary>How far apart (metres) a kinematic body and another collider may be and still touch: a character
    /// controller stops a few centimetres short of what it walks into.</summary>
    internal const float KinematicContactSkin = 0.05f;

    readonly List<IDynamicTreeProxy> kinematicCandidates = new(32);

    /// <summary>
    /// The solver skips kinematic-static pairs altogether and keeps no contact points for kinematic-dynamic ones once
    /// the kinematic body has pushed the other clear, so after the step every kinematic body that moved, touched
    /// something a step ago or listens to contacts measures its own: what lies within <see cref="KinematicContactSkin"/> of its solid
    /// colliders becomes a contact of the usual enter / stay / exit bookkeeping.
    /// </summary>
    void FindKinematicContacts()
    {
        for (int i = 0; i < kinematicBodies.Count; i++)
        {
            var rb = kinematicBodies[i];
            var b = rb.body!;
            rb.kinematicQueryStep = b.MotionType == MotionType.Kinematic && b.Shapes.Count > 0
                && (rb.stepStartVelocity != Vector3.Zero || b.AngularVelocity != JVector.Zero || rb.kinematicTouchStep == stepIndex - 1
                    || BodyWants(rb)) ? stepIndex : -1;
        }
        for (int i = 0; i < kinematicBodies.Count; i++)
        {
            var rb = kinematicBodies[i];
            if (rb.kinematicQueryStep != stepIndex) continue;
            var list = rb.attached;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.IsTrigger || c.owner != rb) continue;
                var shapes = c.shapes;
                for (int s = 0; s < shapes.Length; s++) KinematicShapeContacts(rb, c, shapes[s]);
            }
        }
    }

    void KinematicShapeContacts(Rigidbody rb, Collider c, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        var skin = new JVector(KinematicContactSkin);
        kinematicCandidates.Clear();
        World.DynamicTree.Query(kinematicCandidates, new JBoundingBox(box.Min - skin, box.Max + skin));
        var ignore = state.Matrix.IgnoreMask[c.SceneObject.Layer];
        for (int i = 0; i < kinematicCandidates.Count; i++)
        {
            if (kinematicCandidates[i] is not RigidBodyShape os) continue;
            var oc = ColliderOf(os);
            if (oc == null || oc == c || oc.IsTrigger || !oc.registered) continue;
            var orb = oc.owner;
            if (orb == rb) continue;
            // a pair of two measuring kinematic bodies is measured once, by the lower number
            if (orb != null && orb.kinematicQueryStep == stepIndex && orb.physicsId < rb.physicsId) continue;
            if ((ignore & (1 << oc.SceneObject.Layer)) != 0) continue;
            if (orb != null && (rb.joints.Count > 0 || orb.joints.Count > 0) && PairFilter.Joined(rb, orb)) continue;
            bool want = Wants(c), otherWants = Wants(oc);
            if (!want && !otherWants) continue;
            var b = shape.RigidBody; var ob = os.RigidBody;
            if (!NarrowPhase.Collision(shape, os, b.Orientation, ob.Orientation, b.Position, ob.Position,
                    out var pa, out var pb, out var jn, out float penetration)) continue;
            if (penetration < -KinematicContactSkin) continue;
            rb.kinematicTouchStep = stepIndex;
            var p = ContactPair(c, oc, want, otherWants, out bool wantA, out bool wantB);
            bool cIsA = c == p.A;
            // the normal points from c towards oc; a receiver sees it pointing from the other collider to itself
            var n = N(jn);
            var point = (N(pa) + N(pb)) * 0.5f;
            var relV = (orb?.stepStartVelocity ?? Vector3.Zero) - rb.stepStartVelocity;
            if (wantA) AddPoint(p.FromA, point, cIsA ? -n : n, -penetration, Vector3.Zero, cIsA ? relV : -relV);
            if (wantB) AddPoint(p.FromB, point, cIsA ? n : -n, -penetration, Vector3.Zero, cIsA ? -relV : relV);
        }
        kinematicCandidates.Clear();
    }
}
