/*
 * Drives a tank's hull from a single axis. Each frame the input script writes moveAxis,
 * Speed_Control turns it into the two track rates that Wheel_Rotate_CS reads, and the body's
 * speeds are sampled. Each physics step then uses that axis and those speeds to work the parking
 * brake, cancel yaw, press the hull down and bend its velocity along its heading. OnStart must
 * find the body through ID_Control_CS first, since without it the physics work is skipped. After
 * Destroyed_Linkage the next physics step only frees the body and removes this component.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Phys = Platform.Physics.Physics;

namespace Brenmoor.Tarvik;

/// <summary>
/// On the main body: turns the driver's axis into a rate for each track, and keeps the heavy body in hand (parking
/// brake, no unwanted spin, downforce, velocity kept along the hull, optional turn assist).
/// </summary>
public class Wheel_Control_CS : Component
{
    public float wheelTorque = 5000f;
    /// <summary>
    /// Wheel_Rotate_CS reads this once, at its start, and divides it by the wheel radius: 10 with a
    /// radius of 0.5 gives a spin limit of 20 rad/s. Later changes do not reach wheels already
    /// started.
    /// </summary>
    public float maxSpeed = 10f;
    public float downforce = 25000f;
    public float rayDistance = 1f;
    public float pivotTurnClamp = 0.5f;
    public bool supportBrakeTurn;
    public float supportBrakeTurnTorque = 50000f;
    /// <summary>
    /// From -1 to 1: the sign picks the torque's direction and the size scales the wheel's spin
    /// limit, so 0 holds the wheel.
    /// </summary>
    public float wheelLeftRate, wheelRightRate;
    public float currentVelocityMag, currentAngularVelocityMag;
    /// <summary>x = turn, y = drive.</summary>
    public Vector2 moveAxis;
    public bool isSelected;

    Transform? bodyTransform;
    Rigidbody? bodyRigidbody;
    bool parkingBrake;
    float stoppingTime;
    Wheel_Control_Input_00_Base_CS? inputScript;

    public const float parkingBrakeVelocity = 0.5f;
    public const float parkingBrakeLag = 0.5f;
    /// <summary>Largest change of the body's velocity towards the hull's heading, m/s².</summary>
    const float antiSlipAcceleration = 32f;

    public bool ParkingBrake => parkingBrake;
    public float StoppingTime => stoppingTime;
    public Wheel_Control_Input_00_Base_CS? InputScript => inputScript;

    public override void OnStart()
    {
        var id = GetComponentInParent<ID_Control_CS>();
        if (id != null)
        {
            // If the id has no body yet, it gathers its parts now, before they are copied here.
            if (id.bodyRigidbody == null) id.Store_Components();
            bodyTransform = id.bodyTransform;
            bodyRigidbody = id.bodyRigidbody;
        }
        Set_Input_Script();
        inputScript?.Prepare(this);
    }

    protected void SetInput(Wheel_Control_Input_00_Base_CS input) => inputScript = input;

    /// <summary>
    /// Reuses an input already on the object. An override must hand its own to SetInput, or no axis
    /// is ever read.
    /// </summary>
    protected virtual void Set_Input_Script() =>
        inputScript = GetComponent<Wheel_Control_Input_02_Mobile_CS>() ?? SceneObject.AddComponent<Wheel_Control_Input_02_Mobile_CS>();

    public override void OnUpdate()
    {
        inputScript?.Get_Input();
        Speed_Control();
        if (bodyRigidbody.Exists())
        {
            currentVelocityMag = bodyRigidbody.Velocity.Length();
            currentAngularVelocityMag = bodyRigidbody.AngularVelocity.Length();
        }
    }

    /// <summary>The driver's axis as a rate per track (the left wheels' axles point the other way).</summary>
    public void Speed_Control()
    {
        float x = moveAxis.X, y = moveAxis.Y;
        // Reversing mirrors the turn. The result is written back to moveAxis, so a second call
        // without fresh input would flip it again.
        if (y < 0) { x = -x; moveAxis.X = x; }
        if (y != 0)
        {
            float a = MathF.Abs(y);
            // Turn never exceeds drive: x = 1, y = -0.5 becomes x = -0.5, giving left 1 and right
            // 0.
            x = MathX.Clamp(x, -a, a);
            moveAxis.X = x;
            wheelLeftRate = MathX.Clamp(-y - x, -1f, 1f);
            wheelRightRate = MathX.Clamp(y - x, -1f, 1f);
        }
        else
        {
            x = MathX.Clamp(x, -pivotTurnClamp, pivotTurnClamp);
            moveAxis.X = x;
            // Equal rates drive the tracks in opposite directions, because the left axles are
            // reversed, so the hull turns on the spot.
            wheelLeftRate = wheelRightRate = -x;
        }
    }

    public override void OnFixedUpdate()
    {
        if (disableConstraintsPending) { Free_Body(); return; }
        if (!bodyRigidbody.Exists() || bodyTransform == null) return;
        Control_Parking_Brake();
        Anti_Spin();
        Add_Downforce();
        Anti_Slip();
        if (supportBrakeTurn) Support_Brake_Turn();
    }

    void Control_Parking_Brake()
    {
        if (moveAxis.X == 0 && moveAxis.Y == 0)
        {
            if (!parkingBrake)
            {
                if (currentVelocityMag < parkingBrakeVelocity && currentAngularVelocityMag < parkingBrakeVelocity)
                {
                    stoppingTime += Time.DeltaTime;
                    if (stoppingTime > parkingBrakeLag)
                    {
                        parkingBrake = true;
                        // Height, pitch and roll stay free, so the hull can still settle on its
                        // wheels.
                        bodyRigidbody!.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY;
                    }
                }
            }
            else if (currentVelocityMag > parkingBrakeVelocity || currentAngularVelocityMag > parkingBrakeVelocity)
                Release_Parking_Brake();
        }
        else if (parkingBrake) Release_Parking_Brake();
    }

    void Release_Parking_Brake()
    {
        parkingBrake = false;
        bodyRigidbody!.Constraints = RigidbodyConstraints.None;
        stoppingTime = 0;
    }

    void Anti_Spin()
    {
        // Yaw is removed only when no turn is asked for; pitch and roll rates are kept.
        if (moveAxis.X != 0) return;
        var w = bodyRigidbody!.AngularVelocity;
        if (w.Y != 0) bodyRigidbody.AngularVelocity = new Vector3(w.X, 0, w.Z);
    }

    void Add_Downforce() => bodyRigidbody!.AddRelativeForce(new Vector3(0, -downforce, 0));

    void Anti_Slip()
    {
        var down = -bodyTransform!.Up;
        // With no ground within rayDistance below the hull, the velocity is left alone.
        if (!Phys.Raycast(bodyTransform.Position, down, out _, rayDistance, Layer_Settings_CS.Anti_Slipping_Layer_Mask, QueryTriggers.Ignore)) return;
        var v = bodyRigidbody!.Velocity;
        float x = moveAxis.X, y = moveAxis.Y, c;
        if (y == 0)
        {
            if (x == 0)
            {
                // Sheds a tenth of the horizontal speed per physics step and leaves falling
                // untouched.
                bodyRigidbody.Velocity = new Vector3(0.9f * v.X, v.Y, 0.9f * v.Z);
                return;
            }
            c = 1f;
        }
        else
        {
            if (x == 0 && MathF.Abs(y) < 0.2f) return;
            c = y >= 0 ? 1f : -1f;
        }
        // The target keeps the current speed and changes only its direction; at a 0.02 s step the
        // velocity moves at most 0.64 m/s towards it.
        var target = bodyTransform.Forward * (c * currentVelocityMag);
        bodyRigidbody.Velocity = MathX.MoveTowards(v, target, antiSlipAcceleration * Time.DeltaTime);
    }

    /// <summary>
    /// Scaled by drive as well as turn, so a turn on the spot gets no assist; x = 0.5, y = 1 gives
    /// 25000.
    /// </summary>
    void Support_Brake_Turn() =>
        bodyRigidbody!.AddRelativeTorque(new Vector3(0, moveAxis.X * supportBrakeTurnTorque * MathF.Abs(moveAxis.Y), 0));

    public void Selected(bool selected) => isSelected = selected;

    public void Pause(bool isPaused) => Enabled = !isPaused;

    /// <summary>The body is let go at the next physics step the tank takes (a hidden wreck takes none until it returns).</summary>
    public void Destroyed_Linkage() => disableConstraintsPending = true;

    bool disableConstraintsPending;

    /// <summary>
    /// Lifts the parking brake's constraints before removing the component, since nothing would
    /// release them afterwards.
    /// </summary>
    void Free_Body()
    {
        if (bodyRigidbody.Exists()) bodyRigidbody.Constraints = RigidbodyConstraints.None;
        parkingBrake = false;
        Destroy(this);
    }
}
