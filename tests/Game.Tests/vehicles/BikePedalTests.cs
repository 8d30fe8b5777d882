/*
 * Builds a crank with two pedals by hand on a fixture bike and checks how BikePedal moves them.
 * The bike first settles, then drives under throttle so the crank must turn, and is finally held
 * in the air, where the crank must stay still.
 */
using System.Numerics;
using KavoTPS.VehicleSystem;
using Platform.Engine;

namespace Game.Tests;

public class BikePedalTests
{
    [Fact]
    public void TheCrankTurnsWithTheDriveOnTheGroundKeepsThePedalsLevelAndStandsStillInTheAir()
    {
        using var f = new VehicleFixture();
        var bike = f.Bike(new Vector3(0, 0.05f, 0));
        var crank = new SceneObject("Crank", bike.Transform);
        crank.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var pedal = crank.AddComponent<BikePedal>();
        pedal.BackWheel = bike.BackWheel;
        pedal.PedalRotateSpeed = 5f;
        pedal.RightPedal = new SceneObject("RightPedal", crank.Transform).Transform;
        pedal.LeftPedal = new SceneObject("LeftPedal", crank.Transform).Transform;
        pedal.RightFootTarget = new SceneObject("RF", pedal.RightPedal).Transform;
        pedal.LeftFootTarget = new SceneObject("LF", pedal.LeftPedal).Transform;
        f.Host.TickSeconds(0.5f);
        // The test never assigns Bike, so the component has to find it from its place under the
        // bike's transform.
        Assert.Same(bike, pedal.Bike);
        bike.Throttle = 1;
        f.Host.TickSeconds(2);
        var turned = crank.Transform.LocalRotation;
        Assert.True(MathX.Angle(turned, Quaternion.Identity) > 5f, "the crank did not turn");
        // A dot product of 0.99 allows the pedal about 8 degrees of tilt while the crank itself
        // turns.
        Assert.True(Vector3.Dot(pedal.RightPedal.Up, bike.Transform.Up) > 0.99f, "the pedal is not level");
        // lifted off the ground: the crank stops
        bike.RigidBody!.IsKinematic = true;
        bike.Transform.Position += new Vector3(0, 5, 0);
        f.Host.Tick(3);
        var held = crank.Transform.LocalRotation;
        f.Host.TickSeconds(0.5f);
        Assert.Equal(held, crank.Transform.LocalRotation);
    }
}
