/*
 * Turns the crank about its local X axis by the back wheel's motor torque scaled by speed, then
 * levels the pedals against a reference up direction. OnStart looks up the parents for the bike
 * and borrows its transform as that reference when none is set.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace KavoTPS.VehicleSystem;

/// <summary>A bicycle's crank: turns with the back wheel's drive while the bike is on the ground, and keeps both
/// pedals level with the bike.</summary>
public class BikePedal : Component
{
    public Vehicle? Bike;
    public WheelCollider? BackWheel;
    public float PedalRotateSpeed = 0.2f;
    public Transform? RightPedal, LeftPedal;
    public Transform? FootUpOrientator;
    public Transform? RightFootTarget, LeftFootTarget;

    public override void OnStart()
    {
        for (var t = Transform.Parent; t != null && Bike == null; t = t.Parent) Bike = t.SceneObject.GetComponent<Vehicle>();
        if (FootUpOrientator == null && Bike != null) FootUpOrientator = Bike.Transform;
    }

    public override void OnUpdate()
    {
        if (BackWheel == null || FootUpOrientator == null || Bike == null || RightFootTarget == null || LeftFootTarget == null) return;
        if (!Bike.IsGrounded) return;
        // Torque 100, pedal speed 0.2 and 5 of a top speed of 10 give a rate of 10; the floor
        // avoids dividing by zero.
        float rate = BackWheel.MotorTorque * PedalRotateSpeed * MathF.Abs(Bike.LocalVelocity.Z) / MathF.Max(Bike.Engine.MaxForwardSpeed, 1e-3f);
        Transform.LocalRotation *= MathX.AngleAxis(Time.DeltaTime * rate, Vector3.UnitX);
        var up = FootUpOrientator.Up;
        // Comes after the crank turn, so this frame's tilt is removed too.
        if (RightPedal != null) RightPedal.Rotation = MathX.FromToRotation(RightPedal.Up, up) * RightPedal.Rotation;
        if (LeftPedal != null) LeftPedal.Rotation = MathX.FromToRotation(LeftPedal.Up, up) * LeftPedal.Rotation;
    }
}
