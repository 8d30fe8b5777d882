/*
 * Adds a self-running display to the demo scene: an animated gate, two walkers on a navigation
 * graph, and a director that runs the timing. Build creates the objects, and the director then
 * finds the gate and the walkers by name when it starts, so the names here and there must agree.
 * From then on it adds up frame time to open and close the gate, trigger explosions and turn the
 * sky, and it draws the labels. The walkers need no director: BackAndForth gives each one's
 * PathAgent a new goal after a pause.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Navigation;
using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>The engine's moving parts in the demo scene: a gate that opens and closes, two walkers crossing round a
/// crate (and each other), an explosion now and then, and immediate-mode labels.</summary>
internal static class DemoShowcase
{
    /// <summary>
    /// A point on the ground, not the crate's middle. The graph is laid out around it and the crate
    /// is raised by half its height.
    /// </summary>
    public static readonly Vector3 CrateAt = new(7.5f, 0, 6f);
    public static readonly Vector3 ExplosionAt = new(-1.5f, 1.2f, 11f);

    public static void Build()
    {
        // The director keeps adding to this shared setting, so it is reset here to start from a
        // known angle.
        RenderSettings.SkyRotation = 0;
        BuildGate();
        BuildWalkers();
        new SceneObject("Showcase").AddComponent<ShowcaseDirector>();
    }

    static void BuildGate()
    {
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(-7, 0, 4);
        Part("PostLeft", gate.Transform, new Vector3(-1.15f, 1.1f, 0), new Vector3(0.3f, 2.2f, 0.3f), new Color(0.35f, 0.33f, 0.3f));
        Part("PostRight", gate.Transform, new Vector3(1.15f, 1.1f, 0), new Vector3(0.3f, 2.2f, 0.3f), new Color(0.35f, 0.33f, 0.3f));
        // the door turns about its hinge by the left post
        var hinge = new SceneObject("Door", gate.Transform);
        // The door hangs from this empty object so that it swings about its edge. The panel sits 1
        // to the right of it, back at the gate's centre, and spans -0.975 to 0.975 between post
        // faces at -1 and 1.
        hinge.Transform.LocalPosition = new Vector3(-1f, 0, 0);
        Part("Panel", hinge.Transform, new Vector3(1f, 0.95f, 0), new Vector3(1.95f, 1.5f, 0.1f), new Color(0.62f, 0.4f, 0.2f));
        Part("Bar", hinge.Transform, new Vector3(1f, 1.55f, -0.08f), new Vector3(1.95f, 0.12f, 0.06f), new Color(0.3f, 0.2f, 0.12f));
        var anim = gate.AddComponent<Animator>();
        anim.AddState("closed", AnimationClip.Turn("closed", "Door", Vector3.Zero, Vector3.Zero, 0.1f));
        anim.AddState("open", AnimationClip.Turn("open", "Door", Vector3.Zero, new Vector3(0, -105, 0), 1.4f));
        // Starts at the angle where "open" ends, so the door does not jump if it has finished
        // opening. Change both angles together.
        anim.AddState("close", AnimationClip.Turn("close", "Door", new Vector3(0, -105, 0), Vector3.Zero, 1.4f));
        anim.Play("closed");
    }

    static void BuildWalkers()
    {
        // a square round the crate, with the diagonals through it: the walkers take the diagonals and steer round it
        var g = new NavGraph("demo");
        var c = CrateAt;
        int sw = g.AddNode(c + new Vector3(-3.5f, 0, -3)), se = g.AddNode(c + new Vector3(3.5f, 0, -3));
        int nw = g.AddNode(c + new Vector3(-3.5f, 0, 3)), ne = g.AddNode(c + new Vector3(3.5f, 0, 3));
        int mid = g.AddNode(c);
        g.Connect(sw, se); g.Connect(se, ne); g.Connect(ne, nw); g.Connect(nw, sw);
        // By way of the middle, opposite corners are about 9.2 apart, against 13 along the sides,
        // so the shortest route leads through the crate's spot and makes the walkers steer.
        g.Connect(sw, mid); g.Connect(mid, ne); g.Connect(se, mid); g.Connect(mid, nw);
        // The 0.8 is half the crate's side of 1.6. Resize the crate below and this has to follow,
        // or the walkers will avoid the wrong space.
        g.AddBoxObstacle(c, new Vector3(0.8f, 0.8f, 0.8f));
        NavSystem.Of(GameEngine.Current).Register(g);
        Part("Crate", null, c + new Vector3(0, 0.8f, 0), new Vector3(1.6f, 1.6f, 1.6f), new Color(0.7f, 0.55f, 0.3f));
        // The two diagonals have the same length and the walkers the same speed, so they meet near
        // the crate as well as having to get round it.
        Walker("Walker A", g, g.NodePosition(sw), g.NodePosition(ne), new Color(0.95f, 0.35f, 0.3f));
        Walker("Walker B", g, g.NodePosition(se), g.NodePosition(nw), new Color(0.3f, 0.6f, 0.95f));
    }

    /// <summary>
    /// The object's origin is at the feet, with the body and nose as children above it. The nose
    /// sits forward on Z to show which way the walker faces.
    /// </summary>
    static void Walker(string name, NavGraph g, Vector3 from, Vector3 to, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = from;
        var body = Part("Body", o.Transform, new Vector3(0, 0.85f, 0), new Vector3(0.7f, 0.85f, 0.7f), color, PrimitiveType.Capsule);
        body.GetComponent<MeshRenderer>()!.Material.Emission = color * 0.15f;
        Part("Nose", o.Transform, new Vector3(0, 1.35f, 0.33f), new Vector3(0.2f, 0.2f, 0.2f), new Color(0.95f, 0.9f, 0.8f));
        var a = o.AddComponent<PathAgent>();
        a.Graph = g; a.Speed = 1.6f; a.Radius = 0.4f; a.Acceleration = 6f; a.StoppingDistance = 0.2f;
        var back = o.AddComponent<BackAndForth>();
        // Both ends must be set before OnStart runs, because it sends the agent to B straight
        // away.
        back.A = from; back.B = to;
    }

    /// <summary>
    /// Position and scale are relative to the parent, or to the world when the parent is null. Each
    /// part gets its own material, so recolouring one leaves the others alone.
    /// </summary>
    static SceneObject Part(string name, Transform? parent, Vector3 at, Vector3 scale, Color color, PrimitiveType type = PrimitiveType.Box)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(type);
        r.SharedMaterial = new Material(color, name);
        return o;
    }

    /// <summary>Walks between two points, pausing a moment at each end.</summary>
    sealed class BackAndForth : Component
    {
        public Vector3 A, B;
        [NotCopied] PathAgent? agent;
        /// <summary>
        /// True while heading for B. The walker is placed at A, so its first trip is to B.
        /// </summary>
        [NotCopied] bool toB;
        [NotCopied] float wait;
        public override void OnStart() { agent = GetComponent<PathAgent>(); toB = true; agent?.SetDestination(B); }
        public override void OnUpdate()
        {
            if (agent == null || !agent.HasArrived) return;
            // Time builds up only while the agent has arrived. It is set back to zero on leaving,
            // so each stop lasts at least 0.8 seconds.
            wait += Time.DeltaTime;
            if (wait < 0.8f) return;
            wait = 0; toB = !toB;
            agent.SetDestination(toB ? B : A);
        }
    }

    /// <summary>Opens and closes the gate, sets off the explosions and draws the labels.</summary>
    sealed class ShowcaseDirector : Component
    {
        [NotCopied] Animator? gate;
        [NotCopied] Transform? walkerA, walkerB;
        /// <summary>
        /// Seconds since the director started, and the time at which the next explosion is due:
        /// 2.9, 5.9, 8.9 and so on.
        /// </summary>
        [NotCopied] float t, nextBang = 2.9f;
        public int Explosions { get; private set; }
        static readonly string[] gateTexts = { "Gate: closed", "Gate: opening", "Gate: closing" };
        /// <summary>
        /// Index into gateTexts. It is 0 until the gate first opens, then switches between 1 and 2
        /// as a movement starts, and holds that text until the next one.
        /// </summary>
        [NotCopied] int gateText;

        public override void OnStart()
        {
            // A name that is not found leaves its field null, and the code below then skips that
            // gate or name tag.
            gate = SceneObject.Find("Gate")?.GetComponent<Animator>();
            walkerA = SceneObject.Find("Walker A")?.Transform;
            walkerB = SceneObject.Find("Walker B")?.Transform;
        }

        public override void OnUpdate()
        {
            t += Time.DeltaTime;
            // the clouds drift round slowly with the sky
            RenderSettings.SkyRotation = (RenderSettings.SkyRotation + 4f * Time.DeltaTime) % 360f;
            // open at 1 s, close at 7 s, and so on every 8 s
            float cycle = t % 8f;
            if (gate != null)
            {
                // The state check makes Play run once per change; without it the clip would
                // restart on each frame. At t = 9 the cycle is back at 1 and the gate opens again.
                // During the first second it is not in "open", so nothing is played.
                if (cycle >= 1f && cycle < 7f && !gate.IsInState("open")) { gate.Play("open"); gateText = 1; }
                else if ((cycle < 1f || cycle >= 7f) && gate.IsInState("open")) { gate.Play("close"); gateText = 2; }
            }
            if (t >= nextBang)
            {
                // Steps from the due time, not from t, so late frames do not shift the rhythm. One
                // explosion is set off per frame: if a stall takes t from 2.8 to 9, the three that
                // are due follow on successive frames.
                nextBang += 3f;
                Explosions++;
                Effects.Spawn(EffectKind.Explosion, ExplosionAt);
            }
        }

        public override void OnGui()
        {
            Gui.Label(new Vector2(24, 20), "Immediate-mode label", new Color(1f, 0.9f, 0.5f), 26);
            Gui.Label(new Vector2(24, 52), gateTexts[gateText], Color.White, 20);
            NameTag(walkerA, "A");
            NameTag(walkerB, "B");
        }

        static void NameTag(Transform? who, string text)
        {
            if (who == null) return;
            // The tag floats 2.1 above the feet, over the body's top at 1.7. When the point has no
            // place on the screen the call returns false and nothing is drawn.
            if (ScreenPoints.WorldToScreen(who.Position + new Vector3(0, 2.1f, 0), out var p))
                Gui.Label(p, text, Color.White, 22, LabelAlign.Center);
        }
    }
}
