/*
 * Builds the scenes the physics tests run in: a host with a fixed frame time, box and ball
 * objects, and a component that logs physics callbacks. The builders take no host, and the tests
 * create one with Host() before calling them. An object gets a Rigidbody only when a positive mass
 * is passed; otherwise it is a collider alone. Recorder sits on the object whose events a test
 * wants to count.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Testing;

namespace Platform.Tests;

/// <summary>Small scenes for the physics tests: a headless host stepping one 0.02 s physics step per frame.</summary>
static class PhysicsFixture
{
    public const float Dt = 0.02f;

    /// <summary>A fresh engine: its gravity, layer matrix and query rule are the defaults.</summary>
    public static HeadlessHost Host() => new(Dt);

    /// <summary>
    /// y is the height of the top face, not of the centre: the box is 1 thick and its centre sits
    /// 0.5 lower, so the default spans -1 to 0.
    /// </summary>
    public static SceneObject Ground(float y = 0f, float size = 200f)
    {
        var g = new SceneObject("Ground");
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return g;
    }

    public static SceneObject Box(string name, Vector3 pos, Vector3 size, float mass = 0f, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (mass > 0) o.AddComponent<Rigidbody>().Mass = mass;
        return o;
    }

    public static SceneObject Ball(string name, Vector3 pos, float radius, float mass = 0f, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (mass > 0) o.AddComponent<Rigidbody>().Mass = mass;
        return o;
    }

    /// <summary>Writes down every trigger and contact event it receives.</summary>
    public sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        public readonly List<Contact> Contacts = new();
        public Contact? LastContact;
        public Vector3 FirstNormal, FirstPoint;
        /// <summary>
        /// Matches the whole string, so the caller passes event and object name, as in "trigger
        /// enter Zone".
        /// </summary>
        public int Count(string e) => Events.Count(x => x == e);
        public override void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Name);
        public override void OnTriggerStay(Collider other) => Events.Add("trigger stay " + other.Name);
        public override void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Name);
        public override void OnContactEnter(Contact c)
        {
            Events.Add("contact enter " + c.Collider.Name);
            // Only the first usable contact is kept: a non-zero FirstNormal blocks later ones, and
            // a contact without points is logged but not read.
            if (c.ContactCount > 0 && FirstNormal == Vector3.Zero) { FirstNormal = c.Normal; FirstPoint = c.GetContact(0).Point; }
            LastContact = c;
        }
        public override void OnContactStay(Contact c) { Events.Add("contact stay " + c.Collider.Name); LastContact = c; }
        public override void OnContactExit(Contact c) => Events.Add("contact exit " + c.Collider.Name);
    }
}
