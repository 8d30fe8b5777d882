using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using static Platform.Tests.PhysicsFixture;

namespace Platform.Tests.Physics;

/// <summary>A body with colliders on child objects (a car), switched off and on again as pools do.</summary>
public class SwitchedOffBodyTests
{
    static SceneObject Car(Vector3 at)
    {
        var car = new SceneObject("Car");
        car.Transform.Position = at;
        car.AddComponent<Rigidbody>().Mass = 800;
        var hull = new SceneObject("Hull", car.Transform);
        hull.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        hull.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var roof = new SceneObject("Roof", hull.Transform);
        roof.Transform.LocalPosition = new Vector3(0, 0.8f, -0.5f);
        roof.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 2);
        return car;
    }

    static bool Hit(Vector3 from) => Platform.Physics.Physics.Raycast(from, -Vector3.UnitY, out var hit, 20f) && hit.Collider!.Name != "Ground";

    [Fact]
    public void SwitchedOffItLeavesNothingBehindAndSwitchedOnItRestsAndIsHitAgainWithoutAllocating()
    {
        using var host = Host();
        Ground();
        var car = Car(new Vector3(0, 0.5f, 0));
        host.Tick(60);
        var rested = car.Transform.Position;
        Assert.InRange(rested.Y, -0.05f, 0.05f);
        Assert.True(Hit(new Vector3(0, 10, -0.5f)));

        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            car.SetActive(false);
            host.Tick();
            // neither the body nor its child colliders stay in the world as something to hit
            Assert.False(Hit(new Vector3(0, 10, -0.5f)), "a switched-off car was hit");
            Assert.False(Hit(new Vector3(0, 10, 1.5f)), "a switched-off hull was hit");
            car.Transform.Position = new Vector3(10, 0.6f, 0);
            car.SetActive(true);
            host.Tick(40);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // back where it was put, resting on the ground and solid again
            Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
            Assert.True(Vector2.Distance(new Vector2(car.Transform.Position.X, car.Transform.Position.Z), new Vector2(10, 0)) < 0.05f);
            Assert.True(Hit(new Vector3(10, 10, -0.5f)), "the car came back without its roof");
            if (round == 2) Assert.Equal(0, used);
            car.Transform.Position = new Vector3(0, 0.6f, 0);
            host.Tick(40);
        }

        // removed for good after being switched off: nothing of it is left to hit either
        car.SetActive(false);
        SceneObject.Destroy(car);
        host.Tick();
        Assert.False(Hit(new Vector3(0, 10, -0.5f)));
    }

    [Fact]
    public void AHingedWheelSwitchedOffAndOnKeepsItsJointWithoutAllocatingUnlessItWasMovedOnItsHull()
    {
        using var host = Host();
        var rig = new SceneObject("Rig");
        rig.Transform.Position = new Vector3(0, 5, 0);
        var hull = new SceneObject("Hull", rig.Transform);
        hull.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var hrb = hull.AddComponent<Rigidbody>();
        hrb.Mass = 1000; hrb.IsKinematic = true;
        var wheel = new SceneObject("Wheel", rig.Transform);
        wheel.Transform.LocalPosition = new Vector3(1.6f, -1, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.4f;
        var wrb = wheel.AddComponent<Rigidbody>();
        wrb.Mass = 50; wrb.AngularDrag = 0; wrb.MaxAngularVelocity = 100;
        var hinge = wheel.AddComponent<HingeJoint>();
        hinge.ConnectedBody = hrb; hinge.Axis = Vector3.UnitX;
        host.Tick(10);

        var offset = new Vector3(1.6f, -1, 0);
        for (int round = 0; round < 4; round++)
        {
            if (round == 3)
            {
                // moved on its hull while switched off: held where it now is, not pulled back to the old axle
                offset = new Vector3(1.6f, -1.5f, 0.5f);
                wheel.Transform.LocalPosition = offset;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.SetActive(false);
            host.Tick();
            rig.Transform.Position = new Vector3(20 * round, 5, 0);
            rig.SetActive(true);
            host.Tick();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 2) Assert.Equal(0, used);
            // hanging on its axle under gravity, and turned about the axle only by a skewed push
            for (int i = 0; i < 30; i++) { wrb.AddTorque(new Vector3(30, 30, 0)); host.Tick(); }
            Assert.True(Vector3.Distance(wheel.Transform.Position, rig.Transform.Position + offset) < 0.02f,
                $"round {round}: wheel at {wheel.Transform.Position}, axle at {rig.Transform.Position + offset}");
            Assert.True(wrb.AngularVelocity.X > 5f && MathF.Abs(wrb.AngularVelocity.Y) < 0.1f, $"round {round}: spin {wrb.AngularVelocity}");
            wrb.AngularVelocity = Vector3.Zero;
        }
    }
}
