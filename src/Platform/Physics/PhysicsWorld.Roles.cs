using Jitter2.Dynamics;
using Platform.Engine;

namespace Platform.Physics;

// The few bodies and statics the passes after a step have to look at: those whose contacts someone listens to, and
// the kinematic bodies that measure their own. Worked out again only when bodies, colliders or listeners change,
// so a city full of bodies nobody listens to costs nothing after the step.
public sealed partial class PhysicsWorld
{
    readonly List<Rigidbody> listeningBodies = new(32);
    readonly List<Collider> listeningStatics = new(16);
    readonly List<Rigidbody> kinematicBodies = new(32);
    int rolesStamp;
    bool rolesDirty = true;

    void RefreshRoles()
    {
        int v = SceneObject.ContactListenersChanged;
        if (!rolesDirty && v == rolesStamp) return;
        rolesDirty = false;
        rolesStamp = v;
        listeningBodies.Clear(); listeningStatics.Clear(); kinematicBodies.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // also leaves rb.wants up to date for every body, which the contact pass reads
            if (BodyWants(rb)) listeningBodies.Add(rb);
            if (rb.body!.MotionType == MotionType.Kinematic) kinematicBodies.Add(rb);
        }
        for (int i = 0; i < statics.Count; i++) if (Wants(statics[i])) listeningStatics.Add(statics[i]);
    }
}
