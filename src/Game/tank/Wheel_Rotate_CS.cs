using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Brenmoor.Tarvik;

/// <summary>
/// On each physical road wheel: full torque about the axle (local y) every physics step, with the spin limited by
/// its track's rate: with the rate at zero the wheel cannot turn, which is the brake.
/// </summary>
public class Wheel_Rotate_CS : Component
{
    bool isLeft;
    Rigidbody? thisRigidbody;
    float maxAngVelocity;
    Wheel_Control_CS? controlScript;
    Transform? thisTransform;
    Quaternion initialRotation = Quaternion.Identity;

    /// <summary>A wobble smaller than this (degrees) is left to the hinge; rewriting the pose would drop the contacts.</summary>
    const float WobbleTolerance = 0.5f;

    public bool IsLeft => isLeft;
    public float MaxAngVelocity => maxAngVelocity;

    public override void OnStart()
    {
        thisTransform = Transform;
        thisRigidbody = GetComponent<Rigidbody>();
        var id = GetComponentInParent<ID_Control_CS>();
        if (id != null && id.wheelControlScript == null) id.Store_Components();
        controlScript = id?.wheelControlScript;
        SceneObject.Layer = Layer_Settings_CS.Wheels_Layer;
        isLeft = thisTransform.LocalPosition.Y > 0;
        initialRotation = thisTransform.LocalRotation;
        var sphere = GetComponent<SphereCollider>();
        float r = sphere != null ? sphere.Radius * MathF.Abs(thisTransform.LossyScale.X) : 0f;
        float speed = controlScript != null ? controlScript.maxSpeed : 0f;
        maxAngVelocity = r > 0 ? speed / (2f * MathF.PI * r) * 360f * (MathF.PI / 180f) : 0f;
    }

    /// <summary>Keeps only the spin about the axle, so the wheel never tilts on its hinge.</summary>
    public override void OnUpdate()
    {
        if (thisTransform == null) return;
        var local = thisTransform.LocalRotation;
        // the spin part of the current pose relative to the stored one, about the wheel's own y axis
        var rel = Quaternion.Inverse(initialRotation) * local;
        float len = MathF.Sqrt(rel.Y * rel.Y + rel.W * rel.W);
        if (len < 1e-6f) return;
        var wanted = initialRotation * new Quaternion(0, rel.Y / len, 0, rel.W / len);
        if (MathX.Angle(local, wanted) > WobbleTolerance) thisTransform.LocalRotation = wanted;
    }

    public override void OnFixedUpdate()
    {
        if (!controlScript.Exists() || thisRigidbody == null) return;
        float rate = isLeft ? controlScript.wheelLeftRate : controlScript.wheelRightRate;
        float s = rate >= 0 ? 1f : -1f;
        thisRigidbody.AddRelativeTorque(new Vector3(0, s * controlScript.wheelTorque, 0));
        thisRigidbody.MaxAngularVelocity = MathF.Abs(rate * maxAngVelocity);
    }

    public void Pause(bool isPaused) => Enabled = !isPaused;

    public void Destroyed_Linkage()
    {
        if (thisRigidbody != null) thisRigidbody.AngularDrag = float.PositiveInfinity;
        Destroy(this);
    }
}

/// <summary>On each visual wheel (sprockets, idlers): turns with its side's track.</summary>
public class Wheel_Sync_CS : Component
{
    public float radiusOffset;
    Track_Scroller_CS? scrollTrackScript;
    Transform? thisTransform;
    Vector3 currentAng;
    float radiusRate = 1f;

    public Track_Scroller_CS? ScrollTrackScript => scrollTrackScript;
    public float RadiusRate => radiusRate;

    public override void OnCreate()
    {
        thisTransform = Transform;
        currentAng = Transform.LocalEulerAngles;
    }

    public void Get_Reference(bool isLeft, Track_Scroller_CS scroller, float referenceWheelRadius)
    {
        if ((Transform.LocalPosition.Y > 0) != isLeft) return;
        scrollTrackScript = scroller;
        float own = Track_Scroller_CS.MeshRadius(Transform) + radiusOffset;
        radiusRate = own > 0 ? referenceWheelRadius / own : 1f;
    }

    public override void OnUpdate()
    {
        if (!scrollTrackScript.Exists() || !scrollTrackScript.Enabled || thisTransform == null) return;
        currentAng.Y -= scrollTrackScript.DeltaAngle * radiusRate;
        thisTransform.LocalEulerAngles = currentAng;
    }

    public void Pause(bool isPaused) => Enabled = !isPaused;
}
