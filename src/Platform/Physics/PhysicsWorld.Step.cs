using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Engine;
using static Platform.Physics.PhysicsMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

// The fixed step: transforms in, forces, the simulated world, poses out, events.
public sealed partial class PhysicsWorld
{
    void IEngineModule.PhysicsStep(float dt) => Step(dt);

    void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        stepDt = dt;
        stepIndex++;
        writingBack = false;
        World.Gravity = J(state.Gravity);
        ApplyMatrixChanges();
        var filter = triggerColliders > 0 || matrixIgnores || joints.Count > 0 ? pairFilter : null;
        if (World.BroadPhaseFilter != filter) World.BroadPhaseFilter = filter;

        // mesh colliders whose mesh was replaced or edited
        for (int i = 0; i < meshColliders.Count; i++) if (meshColliders[i].Stale) ColliderShapeChanged(meshColliders[i]);

        // statics follow their transforms (those that told us they moved)
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var c = movedStatics[i];
            c.staticMoved = false;
            var t = c.Transform;
            if (c.staticBody == null || !c.registered || t.IsDestroyed || t.Version == c.syncedVersion) continue;
            c.syncedVersion = t.Version;
            if (t.LossyScale != c.syncedScale) { ColliderShapeChanged(c); continue; }
            var b = c.staticBody;
            b.Position = J(t.Position);
            b.Orientation = J(t.Rotation);
            WakeTouching(b);
        }
        movedStatics.Clear();

        // bodies follow moved transforms; then forces and drag land as velocity changes. With no joints or wheels
        // working in between, both happen in one pass over the bodies.
        bool onePass = joints.Count == 0 && wheels.Count == 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.moved || rb.nested || rb.kinematicNow) { rb.moved = false; Follow(rb, rb.body!, dt); }
            // still asleep, unpushed and unwoken: its velocity is nil and its start velocity already reads so
            if (rb.rested && !rb.wakePending && rb.pendingForce == Vector3.Zero && rb.pendingTorque == Vector3.Zero && rb.pendingAngularAcceleration == Vector3.Zero) continue;
            if (onePass) ApplyForces(rb, rb.body!, dt);
        }
        if (!onePass)
        {
            for (int i = 0; i < joints.Count; i++) joints[i].BeforeStep(this);

            // wheels: every force from the same state first, then applied together
            for (int i = 0; i < wheels.Count; i++) wheels[i].ComputeForces(this, dt);
            for (int i = 0; i < wheels.Count; i++) wheels[i].ApplyForces();

            for (int i = 0; i < bodies.Count; i++) ApplyForces(bodies[i], bodies[i].body!, dt);
        }

        triggerStep = stepIndex;
        World.Step(dt, false);

        // after the step: clamp spin, refuse broken states, write poses back (our own writes are not news to us)
        int nestedBodies = 0;
        writingBack = true;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            var t = rb.Transform;
            bool wrote = WriteBack(rb, b, t);
            rb.wakePending = false;
            if (rb.wakeAfterStep)
            {
                // a body brought back this step wakes once its first step has run
                rb.wakeAfterStep = false;
                if (!rb.IsSleepingRequested && b.MotionType == MotionType.Dynamic) { b.SetActivationState(true); rb.wakePending = true; }
            }
            // a body left asleep was not written and its transform has not moved (or it would have told us)
            if (!wrote && !rb.nested) continue;
            if (t.Parent == null) rb.syncedVersion = t.Version;
            else nestedBodies++;
        }
        writingBack = false;
        // a body under another one may have moved with it after its own write: those read their version last
        if (nestedBodies > 0)
            for (int i = 0; i < bodies.Count; i++) { if (!bodies[i].nested) continue; var t = bodies[i].Transform; if (t.Parent != null) bodies[i].syncedVersion = t.Version; }
        for (int i = 0; i < wheels.Count; i++) wheels[i].AfterStep(dt);

        RefreshRoles();
        CollectTriggerEvents();
        FindKinematicContacts();
        CollectContactEvents();
        DeliverEvents();
    }

    /// <summary>A body follows its moved transform: a dynamic one teleports, a kinematic one travels there over the step.</summary>
    void Follow(Rigidbody rb, JBody b, float dt)
    {
        var t = rb.Transform;
        if (b.MotionType == MotionType.Kinematic)
        {
            if (t.Version != rb.syncedVersion)
            {
                var target = J(BodyOrigin(rb));
                b.Velocity = (target - b.Position) * (1f / dt);
                b.AngularVelocity = J(AngularVelocityBetween(N(b.Orientation), t.Rotation, dt));
                rb.teleported = true; // reached exactly after the step
            }
            else if (b.Velocity != JVector.Zero || b.AngularVelocity != JVector.Zero)
            {
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            }
            return;
        }
        if (t.Version != rb.syncedVersion) SyncBodyFromTransform(rb, true);
    }

    /// <summary>The body's pending forces land in this step as velocity changes, then game-style drag.</summary>
    static void ApplyForces(Rigidbody rb, JBody b, float dt)
    {
        if (b.MotionType != MotionType.Dynamic) { rb.stepStartVelocity = N(b.Velocity); return; }
        bool hasForce = rb.pendingForce != Vector3.Zero || rb.pendingTorque != Vector3.Zero || rb.pendingAngularAcceleration != Vector3.Zero;
        if (hasForce)
        {
            var dv = rb.pendingForce * (dt / rb.Mass) * rb.LinearMask;
            var dw = (rb.ApplyInverseInertia(rb.pendingTorque) + rb.pendingAngularAcceleration) * dt * rb.AngularMask;
            rb.pendingForce = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
            b.Velocity += J(dv);
            b.AngularVelocity += J(dw);
            // the spin limit holds while the step integrates, not only when it is read afterwards
            float maxSpin = rb.MaxAngularVelocity;
            var spin = b.AngularVelocity;
            float spin2 = spin.LengthSquared();
            if (spin2 > maxSpin * maxSpin && spin2 > 0) b.AngularVelocity = spin * (maxSpin / MathF.Sqrt(spin2));
        }
        if (!b.IsActive) { rb.stepStartVelocity = Vector3.Zero; return; }
        // straight on the body data: the property setters would also restart the sleep timer
        ref var data = ref b.Data;
        float drag = rb.Drag, adrag = rb.AngularDrag;
        if (drag > 0) data.Velocity *= 1f / (1f + drag * dt);
        if (adrag > 0) data.AngularVelocity *= float.IsPositiveInfinity(adrag) ? 0f : 1f / (1f + adrag * dt);
        rb.stepStartVelocity = N(data.Velocity);
    }

    /// <summary>Brings one body's transform to where the step left it (or the body to where a kinematic transform is).</summary>
    bool WriteBack(Rigidbody rb, JBody b, Transform t)
    {
        if (b.MotionType == MotionType.Kinematic)
        {
            rb.rested = false;
            if (rb.teleported)
            {
                rb.teleported = false;
                b.Position = J(BodyOrigin(rb));
                b.Orientation = J(t.Rotation);
            }
            rb.previousPosition = rb.currentPosition; rb.previousRotation = rb.currentRotation;
            rb.currentPosition = t.Position; rb.currentRotation = t.Rotation;
            return true;
        }
        if (!b.IsActive)
        {
            rb.previousPosition = rb.currentPosition; rb.previousRotation = rb.currentRotation;
            rb.rested = true;
            return false;
        }
        rb.rested = false;
        // read straight from the body data: a few thousand bodies a step go through here
        ref var data = ref b.Data;
        float max = rb.MaxAngularVelocity;
        var w = data.AngularVelocity;
        float w2 = w.LengthSquared();
        if (w2 > max * max && w2 > 0) data.AngularVelocity = w * (max / MathF.Sqrt(w2));

        var pos = N(data.Position);
        var rot = N(data.Orientation);
        if (!Finite(pos) || !Finite(rot) || !Finite(N(data.Velocity)) || !Finite(N(data.AngularVelocity)))
        {
            Log.Warning($"Rigidbody '{rb.Name}': the simulation produced an invalid state; the last valid pose is kept.");
            t.Position = rb.lastValidPosition; t.Rotation = rb.lastValidRotation;
            b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            SyncBodyFromTransform(rb, true);
            return true;
        }
        rot = Quaternion.Normalize(rot);
        var com = rb.CenterOfMass;
        var objPos = com == Vector3.Zero ? pos : pos - Vector3.Transform(com * t.LossyScale, rot);
        if (rot.LengthSquared() > 1e-12f) t.SetWorldPoseTrusted(objPos, rot);
        else { t.Rotation = rot; t.Position = objPos; }
        rb.previousPosition = rb.currentPosition; rb.previousRotation = rb.currentRotation;
        rb.currentPosition = objPos; rb.currentRotation = rot;
        rb.lastValidPosition = objPos; rb.lastValidRotation = rot;
        return true;
    }

    bool writingBack;

    void ITransformWatcher.TransformChanged(Transform t)
    {
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.staticBody != null && !c.staticMoved && c.world == this)
            {
                c.staticMoved = true;
                movedStatics.Add(c);
            }
            else if (!writingBack && comps[i] is Rigidbody rb && rb.world == this && rb.body != null)
            {
                rb.moved = true;
                rb.nested = t.Parent != null;
            }
        }
    }

    void WakeTouching(JBody staticBody)
    {
        foreach (var a in staticBody.Contacts)
        {
            var other = a.Body1 == staticBody ? a.Body2 : a.Body1;
            if (other.MotionType == MotionType.Dynamic) { other.SetActivationState(true); if (other.Tag is Rigidbody orb) orb.rested = false; }
        }
    }

    void ApplyMatrixChanges()
    {
        var m = state.Matrix;
        int v = m.Version;
        if (v == matrixVersion) return;
        matrixIgnores = AnyIgnored(m);
        int mask = v - matrixVersion > LayerMatrix.ChangeRing ? -1 : 0;
        if (mask == 0) for (int k = matrixVersion + 1; k <= v; k++) mask |= m.ChangeMasks[k % LayerMatrix.ChangeRing];
        matrixVersion = v;
        // an existing contact stays until the contact cache is dropped and the body woken
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            bool hit = false;
            for (int k = 0; k < rb.attached.Count && !hit; k++) hit = (mask & (1 << rb.attached[k].SceneObject.Layer)) != 0;
            if (!hit) continue;
            rb.body!.ClearContactCache();
            rb.body.SetActivationState(true);
            rb.rested = false;
        }
    }
}
