/*
 * Turns a scene object and its visual model into a physical car or bike. EquipCar and EquipBike
 * take the same path: Body adds the box and rigidbody, the vehicle component gets its engine
 * figures, Wheel creates the wheel colliders, which are paired with mesh pivots found by name, and
 * Target creates the seat, hand and foot points. RefreshWheels is called after the wheels are
 * assigned and before the driver's targets are made. Offsets are local, with +Z forward and +X
 * right. The class holds no state between calls.
 */
using System.Numerics;
using KavoTPS.VehicleSystem;
using Platform.Engine;
using Platform.Physics;

namespace OpenCity.Vehicles;

/// <summary>Puts the wheel physics, the body and the driver's targets on a car or bike made by the vehicle models.</summary>
public static class WheeledVehicles
{
    public const float CarMass = 1300f, BikeMass = 250f;

    static WheelCollider Wheel(Transform root, string name, Vector3 centre, float radius, float spring, float damper)
    {
        // the suspension hangs from above the wheel's centre: the spring's rest point plus the sag under the load
        var o = new SceneObject("Collider_" + name, root);
        // A car wheel centred at 0.36 gets its collider object at 0.43.
        o.Transform.LocalPosition = centre + new Vector3(0, 0.07f, 0);
        var w = o.AddComponent<WheelCollider>();
        w.Radius = radius;
        w.SuspensionDistance = 0.3f;
        w.Spring = new SuspensionSpring(spring, damper, 0.5f);
        // Inverting the two set bits leaves every layer as ground except IgnoreRaycast and layer
        // 8.
        w.GroundMask = ~((1 << Layers.IgnoreRaycast) | (1 << 8));
        return w;
    }

    static Transform Target(Transform parent, string name, Vector3 at, Quaternion? rot = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        // Without a rotation the new object keeps its default local one.
        if (rot != null) o.Transform.LocalRotation = rot.Value;
        return o.Transform;
    }

    /// <summary>Makes <paramref name="root"/> a car on four wheels (the model's "Wheel_FL" ... pivots).</summary>
    public static Car EquipCar(SceneObject root, Transform model, Vector3 size, bool kinematic)
    {
        // Runs first so that the rigidbody is already on the root when the vehicle component and
        // wheel colliders are added.
        Body(root, size, CarMass, kinematic, 0.32f);
        var car = root.AddComponent<Car>();
        car.Engine.TorqueForce = 900f;
        car.Engine.BrakeForce = 2400f;
        car.Engine.AutoBrakeForce = 150f;
        car.Engine.MaxForwardSpeed = 32f;
        car.Engine.MaxRearSpeed = 8f;
        car.Engine.CenterOfMass = new Vector3(0, 0.1f, 0.1f);
        // To the left, on the driver's side; with a body 2 wide the side is at -1, so the
        // character stands 1.2 clear of it.
        car.CharacterExitingPosition = new Vector3(-2.2f, 0, 0.2f);
        // The first pass builds the front axle and the second the rear, 2.7 apart. The front
        // steers and takes 0.6 of the braking; the rear drives and takes the other 0.4, so the
        // brake shares add up to 1.
        foreach (var (front, z) in new[] { (true, 1.35f), (false, -1.35f) })
        {
            var a = new Axle
            {
                LeftWheel = Wheel(root.Transform, front ? "FL" : "RL", new Vector3(-0.93f, 0.36f, z), 0.36f, 38000, 4200),
                RightWheel = Wheel(root.Transform, front ? "FR" : "RR", new Vector3(0.93f, 0.36f, z), 0.36f, 38000, 4200),
                LeftMesh = model.FindDeep(front ? "Wheel_FL" : "Wheel_RL"),
                RightMesh = model.FindDeep(front ? "Wheel_FR" : "Wheel_RR"),
                ThrottleInfluence = front ? 0f : 1f,
                BrakeInfluence = front ? 0.6f : 0.4f,
                MaxSteerAngle = front ? 32f : 0f,
                AntiRollForce = 0.25f,
            };
            car.Axles.Add(a);
        }
        // Has to follow the loop, so that both axles are in the list when it runs.
        car.RefreshWheels();
        var ik = car.InverseKinematicTargetPositions;
        var seat = Target(root.Transform, "DriverSeat", new Vector3(-0.45f, -0.05f, -0.35f));
        ik.CharacterPosition = seat;
        // Hands lie 0.17 and feet 0.13 to either side of the seat's x of -0.45, so moving the seat
        // sideways means shifting all four by the same amount.
        ik.LeftHandPositionIK = Target(root.Transform, "LeftHandIK", new Vector3(-0.62f, 1.2f, 0.3f));
        ik.RightHandPositionIK = Target(root.Transform, "RightHandIK", new Vector3(-0.28f, 1.2f, 0.3f));
        ik.LeftFootPositionIK = Target(root.Transform, "LeftFootIK", new Vector3(-0.58f, 0.42f, 0.45f));
        ik.RightFootPositionIK = Target(root.Transform, "RightFootIK", new Vector3(-0.32f, 0.42f, 0.45f));
        var w = car.AnimationWeights;
        w.FrontalLeanWeight = 0.3f; w.SideLeanWeight = 0.5f; w.LookAtDirectionWeight = 0.8f; w.HintMovementWeight = 1f;
        return car;
    }

    /// <summary>Makes <paramref name="root"/> a motorbike (the model's "Wheel_F", "Wheel_R" pivots and "Lean").</summary>
    public static Motorcycle EquipBike(SceneObject root, Transform model, Vector3 size, bool kinematic)
    {
        Body(root, size, BikeMass, kinematic, 0.3f);
        var bike = root.AddComponent<Motorcycle>();
        bike.Engine.TorqueForce = 360f;
        bike.Engine.BrakeForce = 700f;
        bike.Engine.AutoBrakeForce = 30f;
        bike.Engine.MaxForwardSpeed = 30f;
        bike.Engine.MaxRearSpeed = 4f;
        bike.Engine.CenterOfMass = new Vector3(0, 0.1f, 0);
        bike.CharacterExitingPosition = new Vector3(-1.3f, 0, 0);
        // Both wheels sit on the centre line, 1.7 apart, so unlike the car the bike has no
        // sideways wheel base to stand on.
        bike.FrontWheel = Wheel(root.Transform, "F", new Vector3(0, 0.34f, 0.9f), 0.33f, 14000, 1500);
        bike.BackWheel = Wheel(root.Transform, "R", new Vector3(0, 0.34f, -0.8f), 0.33f, 14000, 1500);
        bike.FrontMesh = model.FindDeep("Wheel_F");
        bike.BackMesh = model.FindDeep("Wheel_R");
        bike.LeanModel = model.FindDeep("Lean");
        bike.RefreshWheels();
        // Under the leaning part the rider's targets tilt with it, keeping hands and feet on the
        // bike. A model without "Lean" falls back to the root, and the offsets are then local to
        // that.
        var lean = bike.LeanModel ?? root.Transform;
        var ik = bike.InverseKinematicTargetPositions;
        ik.CharacterPosition = Target(lean, "DriverSeat", new Vector3(0, 0.02f, -0.45f));
        ik.LeftHandPositionIK = Target(lean, "LeftHandIK", new Vector3(-0.3f, 1.15f, 0.58f));
        ik.RightHandPositionIK = Target(lean, "RightHandIK", new Vector3(0.3f, 1.15f, 0.58f));
        ik.LeftFootPositionIK = Target(lean, "LeftFootIK", new Vector3(-0.24f, 0.42f, 0.05f));
        ik.RightFootPositionIK = Target(lean, "RightFootIK", new Vector3(0.24f, 0.42f, 0.05f));
        var w = bike.AnimationWeights;
        w.FrontalLeanWeight = 0.6f; w.SideLeanWeight = 1f; w.LookAtDirectionWeight = 0.8f; w.HintMovementWeight = 0.6f; w.FootPlacement = true;
        return bike;
    }

    /// <summary>The body: a box above the wheels (so only the tyres touch the road), dynamic unless parked.</summary>
    static void Body(SceneObject root, Vector3 size, float mass, bool kinematic, float clearance)
    {
        // Existing components are reused, so a root that already has a box or rigidbody does not
        // get a second one.
        var box = root.GetComponent<BoxCollider>() ?? root.AddComponent<BoxCollider>();
        // The bottom is raised by the clearance while the top stays at size.Y: a height of 1.6
        // with 0.32 clearance gives a box 1.28 high centred at 0.96, spanning 0.32 to 1.6. size.Y
        // must exceed the clearance for a positive height.
        box.Size = new Vector3(size.X, size.Y - clearance, size.Z);
        box.Center = new Vector3(0, clearance + (size.Y - clearance) / 2, 0);
        var rb = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        // Brake.brake_up writes these same two drag values when the brake is released, so a change
        // here needs the same change there.
        rb.Drag = 0.05f;
        rb.AngularDrag = 0.1f;
    }
}
