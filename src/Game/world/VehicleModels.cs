using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>The vehicles' looks, built from coloured primitives. Every model has its origin on the ground.</summary>
public static class VehicleModels
{
    static readonly Material Tyre = new(new Color(0.08f, 0.08f, 0.09f), "Tyre");
    static readonly Material Glass = new(new Color(0.35f, 0.5f, 0.62f), "Glass");
    static readonly Material Chrome = new(new Color(0.75f, 0.76f, 0.8f), "Chrome");
    static readonly Material Lamp = new(new Color(1f, 0.95f, 0.7f), "Lamp") { Emission = new Color(0.9f, 0.85f, 0.5f) };
    static readonly Material Rear = new(new Color(0.8f, 0.08f, 0.05f), "RearLamp") { Emission = new Color(0.5f, 0.02f, 0.02f) };
    static readonly Material Dark = new(new Color(0.16f, 0.17f, 0.18f), "Dark");

    // the wheels' and the steering wheel's cylinder: twelve sides like the shared one in less than half its vertices
    static readonly Mesh Round = MeshBuilder.CompactCylinder(0.5f, 2f, 12);

    static SceneObject P(Transform parent, string name, PrimitiveType type, Vector3 pos, Vector3 scale, Material mat, Quaternion? rot = null) =>
        Shapes.Add(parent, name, type, pos, scale, mat, rot);

    static Renderer R(SceneObject o) => o.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Shares of the view's height where a car (<see cref="LodGroup.Size"/> 4.5 m) changes level; at 60 degrees a
    /// share is 0.87 x 4.5 / distance: every part within about 20 m, the body with lamps, bumpers and few-sided tyres
    /// to about 50 m, a few boxes to about 260 m, one box to about 2 km.
    /// </summary>
    internal const float FullShare = 0.2f, MidShare = 0.078f, CoarseShare = 0.015f, FarShare = 0.002f;

    static Transform Group(Transform parent, string name, Vector3 pos = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        return o.Transform;
    }

    static readonly Quaternion Sideways = MathX.Euler(0, 0, 90);
    static readonly Quaternion Lengthways = MathX.Euler(90, 0, 0);

    /// <summary>An open-top car, about 2 x 1.3 x 4.3 m: the driver shows over the doors. Each wheel is a pivot
    /// ("Wheel_FL" ...) at its centre holding the tyre, so the wheel physics can turn and spin it. The parts fixed to
    /// the body are built as one mesh per look ("Body", "Body Lamp", "Body RearLamp"); the steering wheel and the
    /// wheels stay apart because they move.</summary>
    public static Transform Car(Transform root, Color paint)
    {
        var body = new Material(paint, "CarPaint");
        var m = Group(root, "Model");
        // the full body and the mid-range one are two merges of the same pieces, the round lamps boxes in the second
        var full = new RigidParts(m);
        var near = new RigidParts(m);
        void Both(PrimitiveType type, Vector3 pos, Vector3 scale, Material mat, Quaternion? rot = null)
        {
            full.Add(type, pos, scale, mat, rot);
            near.Add(type, pos, scale, mat, rot);
        }
        Both(PrimitiveType.Box, new Vector3(0, 0.62f, 0), new Vector3(1.9f, 0.62f, 4.3f), body);
        Both(PrimitiveType.Box, new Vector3(0, 0.96f, 1.35f), new Vector3(1.8f, 0.06f, 1.5f), body);
        Both(PrimitiveType.Box, new Vector3(0, 0.96f, -1.6f), new Vector3(1.8f, 0.06f, 1.0f), body);
        Both(PrimitiveType.Box, new Vector3(0, 1.18f, 0.55f), new Vector3(1.7f, 0.42f, 0.05f), Glass, MathX.Euler(-25, 0, 0));
        Both(PrimitiveType.Box, new Vector3(0, 1.05f, -0.55f), new Vector3(1.6f, 0.5f, 0.18f), Dark);
        Both(PrimitiveType.Box, new Vector3(0, 0.42f, 2.16f), new Vector3(1.95f, 0.22f, 0.12f), Chrome);
        Both(PrimitiveType.Box, new Vector3(0, 0.42f, -2.16f), new Vector3(1.95f, 0.22f, 0.12f), Chrome);
        var fullParts = new List<Renderer>(12);
        var mid = new List<Renderer>(10);
        var wheelAt = new Vector3(-0.45f, 1.1f, 0.3f);
        var wheelSize = new Vector3(0.36f, 0.03f, 0.36f);
        var wheelTurn = MathX.Euler(-65, 0, 0);
        var steering = P(m, "SteeringWheel", PrimitiveType.Cylinder, wheelAt, wheelSize, Dark, wheelTurn).GetComponent<MeshRenderer>()!;
        steering.Mesh = Round;
        fullParts.Add(steering);
        var steeringLow = P(m, "SteeringWheel_low", PrimitiveType.Cylinder, wheelAt, wheelSize, Dark, wheelTurn).GetComponent<MeshRenderer>()!;
        steeringLow.Mesh = Mesh.Primitive(PrimitiveType.Cylinder, PrimitiveDetail.Low);
        mid.Add(steeringLow);
        for (int s = -1; s <= 1; s += 2)
        {
            full.Add(PrimitiveType.Sphere, new Vector3(0.65f * s, 0.72f, 2.14f), new Vector3(0.32f, 0.18f, 0.08f), Lamp);
            near.Add(PrimitiveType.Box, new Vector3(0.65f * s, 0.72f, 2.15f), new Vector3(0.3f, 0.15f, 0.06f), Lamp);
            Both(PrimitiveType.Box, new Vector3(0.7f * s, 0.75f, -2.15f), new Vector3(0.34f, 0.14f, 0.06f), Rear);
            for (int e = -1; e <= 1; e += 2)
            {
                var (wheel, tyre) = Wheel(m, $"Wheel_{(e > 0 ? "F" : "R")}{(s > 0 ? "R" : "L")}", new Vector3(0.93f * s, 0.36f, 1.35f * e), 0.72f, 0.26f);
                fullParts.Add(wheel);
                mid.Add(tyre);
            }
        }
        string key = Key(paint);
        fullParts.AddRange(full.Build("Body", "car body " + key));
        mid.AddRange(near.Build("Body_Mid", "car body mid " + key));
        // further off: the body, the glass, the seat backs and a block for each pair of wheels, in one mesh
        var coarse = new RigidParts(m)
            .Add(PrimitiveType.Box, new Vector3(0, 0.64f, 0), new Vector3(1.9f, 0.66f, 4.42f), body)
            .Add(PrimitiveType.Box, new Vector3(0, 1.18f, 0.55f), new Vector3(1.7f, 0.42f, 0.05f), Glass, MathX.Euler(-25, 0, 0))
            .Add(PrimitiveType.Box, new Vector3(0, 1.05f, -0.55f), new Vector3(1.6f, 0.5f, 0.18f), Dark)
            .Add(PrimitiveType.Box, new Vector3(0, 0.36f, 1.35f), new Vector3(2.38f, 0.72f, 0.72f), Tyre)
            .Add(PrimitiveType.Box, new Vector3(0, 0.36f, -1.35f), new Vector3(2.38f, 0.72f, 0.72f), Tyre)
            .Build("Body_Coarse", "car body coarse " + key);
        // the far box stands on the ground like the wheels and reaches the windscreen's top
        var far = R(P(m, "Lod_Far", PrimitiveType.Box, new Vector3(0, 0.65f, 0), new Vector3(2.1f, 1.3f, 4.42f), body));
        var g = m.SceneObject.AddComponent<LodGroup>();
        g.Size = 4.5f;
        g.AddLevel(FullShare, fullParts.ToArray()).AddLevel(MidShare, mid.ToArray()).AddLevel(CoarseShare, coarse.ToArray()).AddLevel(FarShare, far);
        return m;
    }

    static string Key(Color c) => FormattableString.Invariant($"{c.R:R} {c.G:R} {c.B:R} {c.A:R}");

    /// <summary>
    /// A car's wheel pivot with its tyre, hub and the spoke that shows it turning, all one mesh ("Wheel"), and the
    /// bare tyre in few sides ("Tyre", for the middle distance) beside it.
    /// </summary>
    static (Renderer Wheel, Renderer Tyre) Wheel(Transform parent, string name, Vector3 at, float diameter, float width)
    {
        var pivot = Group(parent, name, at);
        var tyre = RigidParts.Place(Vector3.Zero, new Vector3(diameter, width, diameter), Sideways);
        string key = FormattableString.Invariant($"car wheel {diameter:R} {width:R}");
        var whole = new RigidParts(pivot)
            .Add(Round, tyre, Tyre)
            .Add(Round, RigidParts.Place(new Vector3(0, 0.02f, 0), new Vector3(0.5f, 1.05f, 0.5f)) * tyre, Chrome)
            .Add(PrimitiveType.Box, Vector3.Zero, new Vector3(width * 1.12f, diameter * 0.85f, diameter * 0.14f), Chrome)
            .Build("Wheel", key);
        var bare = new RigidParts(pivot).Add(Mesh.Primitive(PrimitiveType.Cylinder, PrimitiveDetail.Low), tyre, Tyre).Build("Tyre", key + " tyre");
        return (whole[0], bare[0]);
    }

    /// <summary>
    /// Shares where the bike, the helicopter and the boat change level (and the tank, which keeps its own copy):
    /// every part to about 16 model sizes away (at 60 degrees), few-sided merged parts to about 58, one box to about 430.
    /// </summary>
    internal const float RideFullShare = 0.055f, RideMidShare = 0.015f, RideFarShare = 0.002f;

    /// <summary>Full, mid-range and far-box levels on the model's root.</summary>
    static void Levels(Transform m, float size, IEnumerable<Renderer> full, IEnumerable<Renderer> mid, Renderer far)
    {
        var g = m.SceneObject.AddComponent<LodGroup>();
        g.Size = size;
        g.AddLevel(RideFullShare, full.ToArray()).AddLevel(RideMidShare, mid.ToArray()).AddLevel(RideFarShare, far);
    }

    /// <summary>A part in the few-sided version of its primitive (boxes stay boxes).</summary>
    static RigidParts AddLow(this RigidParts parts, PrimitiveType type, Vector3 pos, Vector3 scale, Material mat, Quaternion? rot = null) =>
        parts.Add(Mesh.Primitive(type, PrimitiveDetail.Low), RigidParts.Place(pos, scale, rot), mat);

    /// <summary>A motorbike, about 0.8 x 1.2 x 2.1 m; its wheels are pivots like the car's ("Wheel_F", "Wheel_R"),
    /// everything above them sits under "Lean" so the bike can lean into turns. What leans is one mesh per look
    /// ("Body", "Body Lamp"), each wheel one more; further off the same in few sides ("Body_Mid", "Tyre"), then a
    /// box that leans with the rest ("Lod_Far").</summary>
    public static Transform Bike(Transform root, Color paint)
    {
        var body = new Material(paint, "BikePaint");
        var m = Group(root, "Model");
        var lean = Group(m, "Lean");
        string key = Key(paint);
        List<Renderer> full = [.. new RigidParts(lean)
            .Add(PrimitiveType.Capsule, new Vector3(0, 0.85f, 0.15f), new Vector3(0.38f, 0.45f, 0.38f), body, Lengthways)
            .Add(PrimitiveType.Box, new Vector3(0, 0.9f, -0.45f), new Vector3(0.32f, 0.12f, 0.7f), Dark)
            .Add(PrimitiveType.Box, new Vector3(0, 0.5f, 0), new Vector3(0.36f, 0.34f, 0.6f), Chrome)
            .Add(PrimitiveType.Cylinder, new Vector3(0, 0.75f, 0.78f), new Vector3(0.08f, 0.45f, 0.08f), Chrome, MathX.Euler(-20, 0, 0))
            .Add(PrimitiveType.Cylinder, new Vector3(0, 1.15f, 0.62f), new Vector3(0.06f, 0.36f, 0.06f), Dark, Sideways)
            .Add(PrimitiveType.Sphere, new Vector3(0, 1.0f, 0.85f), new Vector3(0.2f, 0.2f, 0.1f), Lamp)
            .Build("Body", "bike body " + key)];
        List<Renderer> mid = [.. new RigidParts(lean)
            .AddLow(PrimitiveType.Capsule, new Vector3(0, 0.85f, 0.15f), new Vector3(0.38f, 0.45f, 0.38f), body, Lengthways)
            .Add(PrimitiveType.Box, new Vector3(0, 0.9f, -0.45f), new Vector3(0.32f, 0.12f, 0.7f), Dark)
            .Add(PrimitiveType.Box, new Vector3(0, 0.5f, 0), new Vector3(0.36f, 0.34f, 0.6f), Chrome)
            .AddLow(PrimitiveType.Cylinder, new Vector3(0, 0.75f, 0.78f), new Vector3(0.08f, 0.45f, 0.08f), Chrome, MathX.Euler(-20, 0, 0))
            .Add(PrimitiveType.Box, new Vector3(0, 1.15f, 0.62f), new Vector3(0.72f, 0.06f, 0.06f), Dark)
            .Add(PrimitiveType.Box, new Vector3(0, 1.0f, 0.87f), new Vector3(0.18f, 0.18f, 0.06f), Lamp)
            .Build("Body_Mid", "bike body mid " + key)];
        foreach (var (name, z, width) in new[] { ("Wheel_F", 0.9f, 0.12f), ("Wheel_R", -0.8f, 0.14f) })
        {
            var (wheel, tyre) = Wheel(m, name, new Vector3(0, 0.34f, z), 0.66f, width);
            full.Add(wheel);
            mid.Add(tyre);
        }
        // from the ground to the handlebar, tyre to tyre, a little wider than the tank
        var far = R(P(lean, "Lod_Far", PrimitiveType.Box, new Vector3(0, 0.59f, 0.05f), new Vector3(0.42f, 1.18f, 2.36f), body));
        Levels(m, 2.4f, full, mid, far);
        return m;
    }

    /// <summary>A helicopter with a main rotor ("MainRotor") and a tail rotor ("TailRotor"), about 3 x 3.2 x 9 m.
    /// The airframe is one mesh per look ("Body"), each rotor one more, as the rotors turn; further off the
    /// airframe in few sides ("Body_Mid") and bare blades ("Blades_Mid"), then one box without rotors.</summary>
    public static Transform Helicopter(Transform root, Color paint)
    {
        var body = new Material(paint, "HeliPaint");
        var m = Group(root, "Model");
        string key = Key(paint);
        var frame = new RigidParts(m)
            .Add(PrimitiveType.Sphere, new Vector3(0, 1.55f, 0.4f), new Vector3(2.0f, 1.8f, 3.8f), body)
            .Add(PrimitiveType.Sphere, new Vector3(0, 1.75f, 1.4f), new Vector3(1.6f, 1.2f, 1.8f), Glass)
            .Add(PrimitiveType.Cylinder, new Vector3(0, 1.8f, -3.0f), new Vector3(0.4f, 2.2f, 0.4f), body, Lengthways)
            .Add(PrimitiveType.Box, new Vector3(0, 2.4f, -5.0f), new Vector3(0.12f, 1.1f, 0.8f), body);
        var frameLow = new RigidParts(m)
            .AddLow(PrimitiveType.Sphere, new Vector3(0, 1.55f, 0.4f), new Vector3(2.0f, 1.8f, 3.8f), body)
            .AddLow(PrimitiveType.Sphere, new Vector3(0, 1.75f, 1.4f), new Vector3(1.6f, 1.2f, 1.8f), Glass)
            .AddLow(PrimitiveType.Cylinder, new Vector3(0, 1.8f, -3.0f), new Vector3(0.4f, 2.2f, 0.4f), body, Lengthways)
            .Add(PrimitiveType.Box, new Vector3(0, 2.4f, -5.0f), new Vector3(0.12f, 1.1f, 0.8f), body);
        for (int s = -1; s <= 1; s += 2)
        {
            frame.Add(PrimitiveType.Cylinder, new Vector3(0.8f * s, 0.12f, 0.3f), new Vector3(0.12f, 1.5f, 0.12f), Dark, Lengthways);
            frame.Add(PrimitiveType.Box, new Vector3(0.7f * s, 0.45f, 0.3f), new Vector3(0.08f, 0.7f, 0.08f), Dark);
            // the skids as bars
            frameLow.Add(PrimitiveType.Box, new Vector3(0.8f * s, 0.12f, 0.3f), new Vector3(0.12f, 0.12f, 3f), Dark);
            frameLow.Add(PrimitiveType.Box, new Vector3(0.7f * s, 0.45f, 0.3f), new Vector3(0.08f, 0.7f, 0.08f), Dark);
        }
        var full = frame.Build("Body", "helicopter body " + key);
        var mid = frameLow.Build("Body_Mid", "helicopter body mid " + key);
        var rotor = Group(m, "MainRotor", new Vector3(0, 2.75f, 0.3f));
        full.AddRange(new RigidParts(rotor)
            .Add(PrimitiveType.Cylinder, new Vector3(0, -0.15f, 0), new Vector3(0.2f, 0.2f, 0.2f), Dark)
            .Add(PrimitiveType.Box, Vector3.Zero, new Vector3(8.5f, 0.05f, 0.3f), Dark)
            .Add(PrimitiveType.Box, Vector3.Zero, new Vector3(0.3f, 0.05f, 8.5f), Dark)
            .Build("Blades", "helicopter rotor"));
        mid.AddRange(new RigidParts(rotor)
            .Add(PrimitiveType.Box, Vector3.Zero, new Vector3(8.5f, 0.05f, 0.3f), Dark)
            .Add(PrimitiveType.Box, Vector3.Zero, new Vector3(0.3f, 0.05f, 8.5f), Dark)
            .Build("Blades_Mid", "helicopter rotor mid"));
        var tail = Group(m, "TailRotor", new Vector3(0.2f, 2.5f, -5.1f));
        full.AddRange(new RigidParts(tail)
            .Add(PrimitiveType.Box, Vector3.Zero, new Vector3(0.04f, 1.4f, 0.16f), Dark)
            .Add(PrimitiveType.Box, Vector3.Zero, new Vector3(0.04f, 0.16f, 1.4f), Dark)
            .Build("Blades", "helicopter tail rotor"));
        // one blade: turning, it sweeps the same disc
        mid.AddRange(new RigidParts(tail)
            .Add(PrimitiveType.Box, Vector3.Zero, new Vector3(0.04f, 1.4f, 0.16f), Dark)
            .Build("Blades_Mid", "helicopter tail rotor mid"));
        // the cabin's height, nose to fin
        var far = R(P(m, "Lod_Far", PrimitiveType.Box, new Vector3(0, 1.55f, -1.55f), new Vector3(2.0f, 1.8f, 7.9f), body));
        Levels(m, 9f, full, mid, far);
        return m;
    }

    /// <summary>A motor boat, about 2.4 x 1.8 x 6 m, floating with its origin at the waterline; nothing on it moves,
    /// so it is one mesh ("Body"); further off hull, bow, cabin and motor alone ("Body_Mid"), then one box.</summary>
    public static Transform Boat(Transform root, Color paint)
    {
        var hull = new Material(paint, "BoatPaint");
        var white = new Material(new Color(0.95f, 0.95f, 0.93f), "BoatDeck");
        var m = Group(root, "Model");
        string key = Key(paint);
        var full = new RigidParts(m)
            .Add(PrimitiveType.Box, new Vector3(0, 0.1f, -0.4f), new Vector3(2.4f, 0.9f, 4.6f), hull)
            .Add(PrimitiveType.Box, new Vector3(0, 0.15f, 2.2f), new Vector3(1.7f, 0.8f, 1.7f), hull, MathX.Euler(0, 45, 0))
            .Add(PrimitiveType.Box, new Vector3(0, 0.58f, -0.4f), new Vector3(2.3f, 0.06f, 4.4f), white)
            .Add(PrimitiveType.Box, new Vector3(0, 1.0f, 0.2f), new Vector3(1.6f, 0.8f, 1.4f), white)
            .Add(PrimitiveType.Box, new Vector3(0, 1.15f, 0.92f), new Vector3(1.5f, 0.5f, 0.05f), Glass, MathX.Euler(-20, 0, 0))
            .Add(PrimitiveType.Box, new Vector3(0, 0.7f, -2.8f), new Vector3(0.5f, 0.8f, 0.4f), Dark)
            .Build("Body", "boat body " + key);
        // the hull reaches up to the deck, so the deck's slab and the windscreen are left out
        var mid = new RigidParts(m)
            .Add(PrimitiveType.Box, new Vector3(0, 0.13f, -0.4f), new Vector3(2.4f, 0.96f, 4.6f), hull)
            .Add(PrimitiveType.Box, new Vector3(0, 0.15f, 2.2f), new Vector3(1.7f, 0.8f, 1.7f), hull, MathX.Euler(0, 45, 0))
            .Add(PrimitiveType.Box, new Vector3(0, 1.0f, 0.2f), new Vector3(1.6f, 0.8f, 1.4f), white)
            .Add(PrimitiveType.Box, new Vector3(0, 0.7f, -2.8f), new Vector3(0.5f, 0.8f, 0.4f), Dark)
            .Build("Body_Mid", "boat body mid " + key);
        // keel to the cabin's middle, motor to bow
        var far = R(P(m, "Lod_Far", PrimitiveType.Box, new Vector3(0, 0.4f, 0.2f), new Vector3(2.4f, 1.5f, 6.4f), hull));
        Levels(m, 6.4f, full, mid, far);
        return m;
    }

    /// <summary>A small propeller aircraft that carries the gift box.</summary>
    public static Transform GiftPlane(Transform root, Color paint)
    {
        var body = new Material(paint, "PlanePaint");
        var m = Group(root, "Model");
        P(m, "Fuselage", PrimitiveType.Capsule, Vector3.Zero, new Vector3(1.4f, 3.5f, 1.4f), body, Lengthways);
        P(m, "Wing", PrimitiveType.Box, new Vector3(0, 0.1f, 0.5f), new Vector3(11f, 0.15f, 1.6f), body);
        P(m, "Tailplane", PrimitiveType.Box, new Vector3(0, 0.3f, -3.0f), new Vector3(3.6f, 0.1f, 0.9f), body);
        P(m, "Fin", PrimitiveType.Box, new Vector3(0, 0.9f, -3.1f), new Vector3(0.12f, 1.3f, 0.9f), body);
        var prop = Group(m, "Propeller", new Vector3(0, 0, 3.55f));
        P(prop, "PropBlade", PrimitiveType.Box, Vector3.Zero, new Vector3(0.15f, 2.4f, 0.05f), Dark);
        return m;
    }

    /// <summary>The gift box: its first child is the lid, the second what shows when it opens.</summary>
    public static void GiftBox(Transform root)
    {
        var paper = new Material(new Color(0.9f, 0.2f, 0.35f), "GiftPaper");
        var ribbon = new Material(new Color(1f, 0.85f, 0.2f), "Ribbon");
        var lid = Group(root, "Lid", new Vector3(0, 0.55f, 0));
        P(lid, "LidTop", PrimitiveType.Box, Vector3.Zero, new Vector3(1.3f, 0.2f, 1.3f), paper);
        P(lid, "Bow", PrimitiveType.Sphere, new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.25f, 0.4f), ribbon);
        var opened = new SceneObject("Opened", root);
        opened.SetActive(false);
        P(opened.Transform, "Sparkle", PrimitiveType.Sphere, new Vector3(0, 1.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), new Material(new Color(1f, 0.95f, 0.5f), "Sparkle") { Emission = new Color(1f, 0.9f, 0.4f) });
        P(root, "BoxBody", PrimitiveType.Box, Vector3.Zero, new Vector3(1.2f, 1f, 1.2f), paper);
        P(root, "RibbonA", PrimitiveType.Box, Vector3.Zero, new Vector3(0.2f, 1.02f, 1.22f), ribbon);
    }
}
