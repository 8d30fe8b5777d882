using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Brenmoor.Tarvik;

/// <summary>
/// The rate controller shared by the turret's traverse and the gun's elevation: accelerates towards the error,
/// brakes so it stops on the mark, and moves back to rest when not tracking.
/// </summary>
public abstract class Turret_Drive_CS : Component
{
    public float rotationSpeed = 15f;
    public float accelerationTime = 0.2f;
    public float decelerationTime = 0.2f;
    protected Transform? thisTransform;
    protected Aiming_Control_CS? aimingScript;
    protected bool isTurning, isTracking;
    protected Vector3 currentLocalAngles;
    protected float turnRate, previousTurnRate;

    public bool IsTurning => isTurning;
    public bool IsTracking => isTracking;
    public float TurnRate => turnRate;

    public void Start_Tracking() { isTurning = true; isTracking = true; }
    public void Stop_Tracking() => isTracking = false;

    public void Pause(bool isPaused) => Enabled = !isPaused;

    protected void Store_Basics()
    {
        thisTransform = Transform;
        currentLocalAngles = Transform.LocalEulerAngles;
        var id = GetComponentInParent<ID_Control_CS>();
        if (id != null && id.aimingScript == null) id.Store_Components();
        aimingScript = id?.aimingScript;
    }

    /// <summary>The new rate for an error of <paramref name="e"/> degrees (sign already chosen by the caller).</summary>
    protected float Next_Rate(float e, float direction)
    {
        float step = Time.DeltaTime;
        float s = decelerationTime * MathF.Abs(rotationSpeed * previousTurnRate);
        float denom = rotationSpeed * step + s;
        float r = direction * (e >= 0 ? 1f : -1f) * (denom > 0 ? MathX.Clamp(MathF.Abs(e) / denom, 0f, 1f) : 1f);
        float limit = MathF.Abs(e) > s ? step / MathF.Max(accelerationTime, 1e-6f) : step / MathF.Max(decelerationTime, 1e-6f);
        float rate = MathX.MoveTowards(turnRate, r, limit);
        turnRate = previousTurnRate = rate;
        return rate;
    }
}

/// <summary>On the turret: traverse about its local vertical axis towards the aim point.</summary>
public class Turret_Control_CS : Turret_Drive_CS
{
    Transform? parentTransform;
    float angleY;

    public float AngleY => angleY;

    public override void OnStart()
    {
        Store_Basics();
        parentTransform = Transform.Parent;
        angleY = currentLocalAngles.Y;
    }

    public override void OnFixedUpdate()
    {
        if (aimingScript == null || !aimingScript.Exists() || !aimingScript.useAutoTurn || !isTurning || thisTransform == null) return;
        float e;
        if (isTracking)
        {
            var local = parentTransform != null ? parentTransform.InverseTransformPoint(aimingScript.targetPosition) : aimingScript.targetPosition;
            float bearing = MathX.Angle(new Vector3(local.X, 0, local.Z), Vector3.UnitZ);
            if (local.X < 0) bearing = -bearing;
            e = MathX.DeltaAngle(angleY, bearing) + aimingScript.adjustAngle.X;
        }
        else
        {
            e = MathX.DeltaAngle(angleY, 0);
            if (MathF.Abs(e) < 0.01f) isTurning = false;
        }
        if (!float.IsFinite(e)) return;
        float rate = Next_Rate(e, 1f);
        angleY += rate * rotationSpeed * Time.DeltaTime;
        thisTransform.LocalEulerAngles = new Vector3(currentLocalAngles.X, angleY, currentLocalAngles.Z);
    }

    bool blownOff;

    public void Destroyed_Linkage()
    {
        // the move below puts the turret after its new siblings, where the same broadcast meets it again
        if (blownOff) return;
        blownOff = true;
        // blown off: the turret tumbles away on a body of its own
        var rb = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        rb.Mass = 100f;
        var at = Transform.Position + new Vector3(Rand.Range(-2f, 2f), 0, Rand.Range(-2f, 2f));
        rb.AddForceAtPosition(Transform.Up * Rand.Range(1000f, 1500f), at, ForceMode.Impulse);
        var parent = Transform.Parent;
        if (parent != null) Transform.SetParent(parent.Parent, true);
        Destroy(this);
    }
}

/// <summary>On the gun's pivot: elevation with the ballistic solution for the shell's muzzle speed.</summary>
public class Cannon_Control_CS : Turret_Drive_CS
{
    public float maxElevation = 15f;
    public float maxDepression = 10f;
    public float bulletVelocity = 250f;
    Transform? turretBaseTransform;
    float angleX, lastSolution;

    public float AngleX => angleX;

    public Cannon_Control_CS() { rotationSpeed = 10f; }

    public override void OnStart()
    {
        Store_Basics();
        turretBaseTransform = Transform.Parent;
        angleX = MathX.WrapAngle(currentLocalAngles.X);
        var id = GetComponentInParent<ID_Control_CS>();
        if (id?.fireSpawnScript != null) bulletVelocity = id.fireSpawnScript.bulletVelocity;
        float rest = angleX;
        maxElevation = rest - maxElevation;
        maxDepression = rest + maxDepression;
    }

    public override void OnFixedUpdate()
    {
        if (aimingScript == null || !aimingScript.Exists() || !aimingScript.useAutoTurn || !isTurning || thisTransform == null) return;
        float e;
        if (isTracking) e = Auto_Elevation_Angle() + MathX.WrapAngle(angleX) + aimingScript.adjustAngle.Y;
        else
        {
            e = MathX.WrapAngle(angleX);
            if (MathF.Abs(e) < 0.01f) isTurning = false;
        }
        if (!float.IsFinite(e)) return;
        float rate = Next_Rate(e, -1f);
        angleX += rate * rotationSpeed * Time.DeltaTime;
        angleX = MathX.Clamp(angleX, maxElevation, maxDepression);
        thisTransform.LocalEulerAngles = new Vector3(angleX, currentLocalAngles.Y, currentLocalAngles.Z);
    }

    /// <summary>Degrees above the turret base's plane for a shell to land on the aim point (the flatter path).
    /// Without a finite answer (target straight above or below, no muzzle speed) the last one stands.</summary>
    public float Auto_Elevation_Angle()
    {
        if (aimingScript == null) return lastSolution;
        var pivot = Transform.Position;
        var t = aimingScript.targetPosition;
        float angle = Ballistic_Elevation(pivot, t, bulletVelocity, Physics.Gravity.Y);
        if (turretBaseTransform != null)
        {
            var f = turretBaseTransform.Forward;
            angle -= MathF.Atan(f.Y / MathF.Sqrt(f.X * f.X + f.Z * f.Z)) * MathX.Rad2Deg;
        }
        if (!float.IsFinite(angle)) return lastSolution;
        lastSolution = angle;
        return angle;
    }

    /// <summary>The flatter elevation (degrees above level) that reaches <paramref name="target"/> from
    /// <paramref name="pivot"/>; 45 when out of range; NaN when there is no answer.</summary>
    public static float Ballistic_Elevation(Vector3 pivot, Vector3 target, float v, float g)
    {
        float dx = target.X - pivot.X, dz = target.Z - pivot.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float h = target.Y - pivot.Y;
        float k = g * d * d / (2f * v * v);
        float disc = (d / k) * (d / k) / 4f - (k - h) / k;
        if (disc < 0) return 45f;
        return MathF.Atan(-(d / k) / 2f - MathF.Sqrt(disc)) * MathX.Rad2Deg;
    }

    public void Destroyed_Linkage()
    {
        angleX = maxDepression;
        if (thisTransform != null) thisTransform.LocalEulerAngles = new Vector3(angleX, currentLocalAngles.Y, currentLocalAngles.Z);
        Destroy(this);
    }
}
