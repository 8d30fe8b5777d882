/*
 * Covers the driver's pose and seat, the brake button and the AI that steers vehicles. Most tests
 * build a VehicleFixture, add the components under test to a car or character, tick the host and
 * read the state back. The knee hint test calls a pure function and needs no world. Input is
 * switched off on the drivers, so entering and leaving happen only through direct calls. Logged
 * warnings are counted to show that they are not repeated.
 */
using System.Numerics;
using KavoTPS;
using KavoTPS.AI;
using KavoTPS.FX;
using KavoTPS.VehicleSystem;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;

namespace Game.Tests;

public class DriverAndAiTests
{
    /// <summary>
    /// The rows fit a base offset of 3 per unit of weight: weight 0.5 without steering gives 1.5 on
    /// both sides. Full steering at 15 m/s adds 4.5 to the knee on the side of the turn, so steer
    /// -1 gives left -7.5 and leaves right at 3.
    /// </summary>
    [Theory]
    [InlineData(-1f, 15f, 1f, -7.5f, 3f)]
    [InlineData(-1f, 20f, 1f, -7.5f, 3f)] // speed counts up to 15 m/s
    [InlineData(1f, 15f, 1f, -3f, 7.5f)]
    [InlineData(0f, 15f, 0.5f, -1.5f, 1.5f)]
    public void KneeHintsOpenIntoTheTurnMoreAtSpeed(float steer, float speed, float weight, float left, float right)
    {
        var (l, r) = ProceduralDrivingAnimation.KneeHints(weight, steer, speed);
        Assert.Equal(new Vector3(left, 0, 10), l);
        Assert.Equal(new Vector3(right, 0, 10), r);
    }

    [Fact]
    public void TheDriverSitsOnTheSeatWithHandsOnTheGripsAndGetsOffBeside()
    {
        using var f = new VehicleFixture();
        // The car starts kinematic and switched off, so the later checks prove that entering it
        // both frees the body and turns it on.
        var car = f.Car(new Vector3(0, 0.05f, 0), kinematic: true);
        car.IsOn = false;
        var who = Characters.Build(0);
        who.Transform.Position = new Vector3(-2.5f, 0, 0);
        var drive = who.AddComponent<DriveVehicles>();
        drive.useInput = false;
        var pose = who.AddComponent<ProceduralDrivingAnimation>();
        car.SceneObject.AddComponent<EnterableVehicle>();
        f.Host.Tick(2);
        Assert.Same(car, drive.Nearest());
        Assert.True(drive.EnterVehicle(car));
        Assert.True(car.IsOn);
        Assert.False(car.RigidBody!.IsKinematic);
        f.Host.Tick(5);
        Assert.True(pose.Posed);
        var anim = who.GetComponent<Animator>()!;
        Assert.Equal(1f, anim.GetIKPositionWeight(IKGoal.LeftHand));
        // The hand target is compared with the grip's current position, since the car is no longer
        // kinematic and may have shifted a little while settling.
        Assert.True(Vector3.Distance(anim.GetIKPosition(IKGoal.RightHand), car.InverseKinematicTargetPositions.RightHandPositionIK!.Position) < 0.01f);
        Assert.True(Vector3.Distance(who.Transform.Position, car.InverseKinematicTargetPositions.CharacterPosition!.Position) < 0.01f);
        drive.ExitVehicle();
        Assert.False(car.IsOn);
        Assert.Null(drive.VehicleToDrive);
        var p = who.Transform.Position;
        // The body is 2 m wide around x = 0, so its left side lies near -1. Anything below -1.5 is
        // clear of it, and the Z limit keeps the driver beside the seat, not at an end of the car.
        Assert.True(p.X < -1.5f && MathF.Abs(p.Z) < 1f, $"got off at {p}");
    }

    [Fact]
    public void AVehicleWithoutSeatTargetsLeavesTheDriverAlone()
    {
        using var f = new VehicleFixture();
        // This vehicle is assembled from bare parts, without the fixture's equipping step, so it
        // has no seat or limb targets.
        var o = new SceneObject("Cart");
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var v = o.AddComponent<Vehicle>();
        var who = Characters.Build(1);
        var drive = who.AddComponent<DriveVehicles>();
        drive.useInput = false;
        var pose = who.AddComponent<ProceduralDrivingAnimation>();
        f.Host.Tick();
        drive.EnterVehicle(v);
        f.Host.Tick(3);
        Assert.False(pose.Posed);
        // Three ticks pass with the driver aboard, yet the warning may appear only once.
        Assert.Equal(1, f.Host.Log.Count("has no seat and limb targets"));
    }

    [Fact]
    public void BrakeDragHoldsForTwoSecondsEvenWhileHeldAndSkipsWithoutAVehicle()
    {
        using var f = new VehicleFixture();
        var gm = new SceneObject("GM").AddComponent<Game_Manager>();
        Game_Manager._Instance = gm;
        try
        {
            var brake = new SceneObject("BrakeButton").AddComponent<Brake>();
            brake.brake_down(); // no vehicle: nothing happens
            var car = f.Car(new Vector3(0, 0.05f, 0));
            gm.Vehicle_Selected = car.SceneObject;
            brake.brake_down();
            Assert.Equal(5f, car.RigidBody!.Drag);
            Assert.Equal(5f, car.RigidBody.AngularDrag);
            f.Host.TickSeconds(1);
            brake.brake_down(); // a second press: its own restore follows 2 s later
            // The first press was at 0 s and the second at 1 s, so this reaches 2.1 s. The first
            // restore, due at 2 s, has already run and the drag is back to normal, although the
            // second press is only 1.1 s old.
            f.Host.TickSeconds(1.1f);
            Assert.Equal(0.05f, car.RigidBody.Drag);
            Assert.Equal(0.1f, car.RigidBody.AngularDrag);
            brake.brake_down();
            // Releasing the button restores the drag at once, without waiting for the two seconds.
            brake.brake_up();
            Assert.Equal(0.05f, car.RigidBody.Drag);
        }
        finally { Game_Manager._Instance = null; }
    }

    [Fact]
    public void RandomDestinationsComeEveryTenSecondsOrWhenClose()
    {
        using var f = new VehicleFixture();
        // The kinematic car stays at (30, 30) whatever the AI wants, which keeps the bounds
        // checked below fixed.
        var car = f.Car(new Vector3(30, 0.05f, 30), kinematic: true);
        car.SceneObject.AddComponent<KavoVehicleAI>();
        var roam = car.SceneObject.AddComponent<VehicleAIRandomDestination>();
        roam.Configure(VehicleAIRandomDestination.Modes.WorldPosition, 10f, 10f, 50f, 3);
        f.Host.Tick(2);
        var first = roam.RandomDestination;
        // Twenty steps of half a second cover the ten-second period. Every destination seen on the
        // way must lie within 50 m of the world origin on each axis and at ground height.
        for (int i = 0; i < 20; i++)
        {
            var d = roam.RandomDestination;
            Assert.InRange(d.X, -50f, 50f); Assert.InRange(d.Z, -50f, 50f); Assert.Equal(0f, d.Y);
            f.Host.TickSeconds(0.5f);
        }
        Assert.NotEqual(first, roam.RandomDestination);
        // relative to the car, and a destination drawn close by is replaced at once
        var near = car.SceneObject.AddComponent<VehicleAIRandomDestination>();
        // With a closeness limit of 1000 m, any destination within the 50 m range counts as
        // reached, so a new one is due on the next tick and not after ten seconds.
        near.Configure(VehicleAIRandomDestination.Modes.RelativePosition, 10f, 1000f, 50f, 4);
        f.Host.Tick();
        var a = near.RandomDestination;
        f.Host.Tick();
        Assert.NotEqual(a, near.RandomDestination);
        // Around the car at 30 the allowed values run from -20 to 80, so the range is measured
        // from the car and not from the world origin.
        Assert.True(MathF.Abs(near.RandomDestination.X - 30) <= 50 && MathF.Abs(near.RandomDestination.Z - 30) <= 50);
    }

    [Fact]
    public void TheVehicleAiDrivesToItsDestinationOnTheStreetGraphAndWaitsOffIt()
    {
        using var f = new VehicleFixture();
        var g = new NavGraph("streets");
        int a = g.AddNode(new Vector3(0, 0, 0), NavNodeKind.Lane), b = g.AddNode(new Vector3(0, 0, 60), NavNodeKind.Lane);
        g.Connect(a, b, NavArea.Drive);
        g.Build();
        // The graph is registered with the current engine, so the fixture's host has to exist
        // before this line.
        NavSystem.Of(GameEngine.Current).Register(g);
        var car = f.Car(new Vector3(0, 0.05f, 0));
        var ai = car.SceneObject.AddComponent<KavoVehicleAI>();
        f.Host.Tick(2);
        ai.Destination = new Vector3(0, 0, 60);
        ai.RecalculatePath();
        f.Host.TickSeconds(6);
        Assert.True(car.Transform.Position.Z > 20f, $"at {car.Transform.Position}");
        // This point is far from the only street. The route is asked for twice, and the missing
        // route may be logged just once.
        ai.Destination = new Vector3(500, 0, 500);
        ai.RecalculatePath();
        ai.RecalculatePath();
        Assert.Equal(1, f.Host.Log.Count("no street route"));
    }
}
