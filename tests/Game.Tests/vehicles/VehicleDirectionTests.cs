/*
 * Drives a car or a bike forward, then back, then forward again by flipping the throttle, and
 * checks that each change of direction really ends in motion that way.
 */
using System.Numerics;
using KavoTPS.VehicleSystem;

namespace Game.Tests;

public class VehicleDirectionTests
{
    [Theory, MemberData(nameof(VehiclePhysicsTests.Kinds), MemberType = typeof(VehiclePhysicsTests))]
    public void PressingTheOtherWayBrakesThenDrivesThatWay(string kind)
    {
        using var f = new VehicleFixture();
        Vehicle v = kind == "car" ? f.Car(new Vector3(0, 0.05f, 0)) : f.Bike(new Vector3(0, 0.05f, 0));
        f.Host.TickSeconds(0.5f);
        v.Throttle = 1;
        f.Host.TickSeconds(3);
        v.Throttle = -1;
        Assert.True(f.Host.TickUntil(() => v.ForwardSpeed < -0.5f, 600), $"never reversed: {v.ForwardSpeed}");
        var log = new System.Text.StringBuilder();
        v.Throttle = 1;
        // Ten samples over 3 s record speed, throttle and brake for the failure message, since a
        // brake that stays on would show up there.
        for (int i = 0; i < 10; i++) { f.Host.TickSeconds(0.3f); log.Append($"{v.ForwardSpeed:0.00}/{v.FinalThrottle:0.00}/{v.FinalBrake:0.00}/{v.BrakeTorqueNow:0} "); }
        Assert.True(v.ForwardSpeed > 2f, log.ToString());
    }
}
