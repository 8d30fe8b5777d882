using System.Numerics;
using Platform.Engine;
using OpenCity;
using Platform.Input;

namespace KavoTPS;

/// <summary>
/// The kit's third-person follow camera: orbits behind the player character at a distance, turned by the mouse
/// (while the right button is held) or by Q and E; with <see cref="EnableAutoRotator"/> on it swings behind the
/// character by itself.
/// </summary>
public class KavoCameraController : Component
{
    /// <summary>The follow camera that is active (the character walks relative to it).</summary>
    public static KavoCameraController? Instance { get; private set; }

    /// <summary>What it follows; empty follows the kit's current player character.</summary>
    public Transform? target;
    public float distance = 4.5f;
    public float height = 1.6f;
    public float upOffset = 0.4f;
    public float pitch = 15f;
    public float keyTurnSpeed = 120f;
    public float mouseTurnSpeed = 6f;
    public float followSharpness = 12f;
    /// <summary>While on, the camera turns behind the character by itself.</summary>
    public bool EnableAutoRotator;
    public float autoRotateSpeed = 4f;

    [Copied] float yaw;
    [NotCopied] bool placed;

    public float Yaw { get => yaw; set => yaw = value; }

    /// <summary>Puts the camera straight behind the character on the next frame (after a teleport, say).</summary>
    public void PlaceBehind() => placed = false;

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
            if (GameInput.Held(GameInput.LookLeft)) yaw -= keyTurnSpeed * dt;
            if (GameInput.Held(GameInput.LookRight)) yaw += keyTurnSpeed * dt;
            if (GameInput.Held(GameInput.Look))
            {
                yaw += Input.GetAxis("Mouse X") * mouseTurnSpeed;
                pitch = MathX.Clamp(pitch - Input.GetAxis("Mouse Y") * mouseTurnSpeed, -10f, 60f);
            }
            if (EnableAutoRotator)
            {
                float want = t.EulerAngles.Y;
                yaw = MathX.LerpAngle(yaw, want, autoRotateSpeed * dt);
            }
        }
        // placed anew (the level's start, back from a vehicle): behind the character, looking where it looks
        if (!placed) yaw = t.EulerAngles.Y;
        var rot = MathX.Euler(pitch, yaw, 0);
        var focus = t.Position + new Vector3(0, height, 0);
        var wanted = focus - Vector3.Transform(Vector3.UnitZ, rot) * distance + new Vector3(0, upOffset, 0);
        Transform.Position = placed ? Vector3.Lerp(Transform.Position, wanted, MathX.Clamp01(followSharpness * dt)) : wanted;
        placed = true;
        Transform.LookAt(focus);
    }
}
