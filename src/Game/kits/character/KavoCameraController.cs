using System.Numerics;
using OpenCity;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Phys = Platform.Physics.Physics;

namespace KavoTPS;

/// <summary>Distance behind and height over the focus of one way of following.</summary>
public sealed class KavoCameraState
{
    public string Name = "Normal";
    public float Distance = 4.5f;
    public float UpOffset = 0.4f;
}

/// <summary>
/// The kit's third-person follow camera: orbits behind the player character, turned by the mouse (while the right
/// button is held) or by Q and E, or eased to a yaw and pitch it is given. It never ends inside a wall: it pulls
/// in along its view ray to the first solid and eases back out once the way is free.
/// </summary>
public class KavoCameraController : Component
{
    /// <summary>The follow camera that is active (the character walks relative to it).</summary>
    public static KavoCameraController? Instance { get; private set; }

    /// <summary>What it follows; empty follows the kit's current player character.</summary>
    public Transform? target;
    public KavoCameraState NormalState = new();
    public float height = 1.6f;
    public float pitch = 15f;
    public float keyTurnSpeed = 120f;
    public float mouseTurnSpeed = 6f;
    public float followSharpness = 12f;
    /// <summary>While on, the camera turns behind the character by itself.</summary>
    public bool EnableAutoRotator;
    public float autoRotateSpeed = 4f;
    /// <summary>Solids the camera keeps out of.</summary>
    public int obstacleMask = ~((1 << Layers.IgnoreRaycast) | (1 << GameLayers.Character) | (1 << Layers.Water));
    /// <summary>Room kept between the lens and a wall, metres.</summary>
    public float wallClearance = 0.3f;
    /// <summary>How fast the camera backs out again once free, metres per second.</summary>
    public float easeOutSpeed = 3f;
    /// <summary>Rate of easing to a given yaw and pitch, per second.</summary>
    public float easeSpeed = 4f;

    [Copied] float yaw;
    [NotCopied] bool placed;
    [NotCopied] float currentDistance = -1f;
    [NotCopied] float? targetYaw, targetPitch;
    [NotCopied] Transform? followedTransform;
    [NotCopied] Rigidbody? followedBody;

    public float Yaw { get => yaw; set => yaw = value; }
    /// <summary>How far behind the focus the camera stands now (shorter than the state's when a wall is near).</summary>
    public float CurrentDistance => currentDistance;
    /// <summary>The distance of the normal state (kept for older callers).</summary>
    public float distance { get => NormalState.Distance; set => NormalState.Distance = value; }
    public float upOffset { get => NormalState.UpOffset; set => NormalState.UpOffset = value; }

    /// <summary>Puts the camera straight behind the character on the next frame (after a teleport, say).</summary>
    public void PlaceBehind() => placed = false;

    /// <summary>Turns the camera smoothly to a yaw and a pitch, degrees.</summary>
    public void EaseTo(float wantYaw, float wantPitch) { targetYaw = wantYaw; targetPitch = wantPitch; }

    public override void OnEnable() { Instance = this; placed = false; }
    public override void OnDisable() { if (Instance == this) Instance = null; }
    public override void OnRemove() { if (Instance == this) Instance = null; }

    public override void OnLateUpdate()
    {
        var t = target != null && target.Exists() && target.SceneObject.ActiveInHierarchy ? target : KavoCharacterController.Player?.Transform;
        if (t == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (Time.TimeScale > 0)
        {
            bool turned = false;
            if (GameInput.Held(GameInput.LookLeft)) { yaw -= keyTurnSpeed * dt; turned = true; }
            if (GameInput.Held(GameInput.LookRight)) { yaw += keyTurnSpeed * dt; turned = true; }
            if (GameInput.Held(GameInput.Look))
            {
                yaw += Input.GetAxis("Mouse X") * mouseTurnSpeed;
                pitch = MathX.Clamp(pitch - Input.GetAxis("Mouse Y") * mouseTurnSpeed, -10f, 60f);
                turned = true;
            }
            if (turned) targetYaw = targetPitch = null;
            if (targetYaw is float ty)
            {
                yaw = MathX.LerpAngle(yaw, ty, MathX.Clamp01(easeSpeed * dt));
                if (MathF.Abs(MathX.DeltaAngle(yaw, ty)) < 0.05f) { yaw = ty; targetYaw = null; }
            }
            if (targetPitch is float tp)
            {
                pitch = MathX.Lerp(pitch, tp, MathX.Clamp01(easeSpeed * dt));
                if (MathF.Abs(pitch - tp) < 0.05f) { pitch = tp; targetPitch = null; }
            }
            if (EnableAutoRotator) yaw = MathX.LerpAngle(yaw, t.EulerAngles.Y, autoRotateSpeed * dt);
        }
        // placed anew (the level's start, back from a vehicle): behind the character, looking where it looks
        if (!placed) yaw = t.EulerAngles.Y;
        if (t != followedTransform) { followedTransform = t; followedBody = t.SceneObject.GetComponent<Rigidbody>(); }
        var body = followedBody;
        var at = body != null && !body.IsKinematic ? body.InterpolatedPosition : t.Position;
        var rot = MathX.Euler(pitch, yaw, 0);
        var focus = at + new Vector3(0, height, 0);
        var back = -Vector3.Transform(Vector3.UnitZ, rot) * NormalState.Distance + new Vector3(0, NormalState.UpOffset, 0);
        float want = back.Length();
        var dir = want > 1e-4f ? back / want : -Vector3.UnitZ;
        float free = FreeDistance(focus, dir, want, t);
        // a wall is met at once; backing out again is eased
        if (currentDistance < 0 || !placed || free < currentDistance) currentDistance = free;
        else currentDistance = MathF.Min(free, currentDistance + easeOutSpeed * dt);
        var wanted = focus + dir * currentDistance;
        Transform.Position = placed && free >= currentDistance ? SmoothTowards(wanted, dt, focus, dir) : wanted;
        placed = true;
        Transform.LookAt(focus);
    }

    Vector3 SmoothTowards(Vector3 wanted, float dt, Vector3 focus, Vector3 dir)
    {
        var p = Vector3.Lerp(Transform.Position, wanted, MathX.Clamp01(followSharpness * dt));
        // the eased point must not be farther out than the way is free
        float along = Vector3.Dot(p - focus, dir);
        return along > currentDistance ? focus + (p - focus) - dir * (along - currentDistance) : p;
    }

    /// <summary>How far from the focus along the view ray the lens may stand.</summary>
    float FreeDistance(Vector3 focus, Vector3 dir, float want, Transform followed)
    {
        const float lens = 0.2f;
        if (Phys.SphereCast(focus, lens, dir, out var hit, want + wallClearance, obstacleMask, QueryTriggers.Ignore)
            && hit.Collider != null && !hit.Collider.Transform.IsChildOf(followed))
            return MathF.Max(0.3f, hit.Distance - wallClearance + lens * 0.5f);
        return want;
    }
}
