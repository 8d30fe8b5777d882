using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;

namespace KavoTPS;

/// <summary>
/// Where the character looks and aims: the upper body turns towards <see cref="LookAtPosition"/> (unless it is the
/// origin, meaning "nowhere"), and the firing-mode flags the aim actions switch.
/// </summary>
public sealed class KavoCharacterAim : Component
{
    public Vector3 LookAtPosition;
    public bool FiringMode, FiringModeIK;
    /// <summary>Seconds of firing mode left before it ends by itself (reset to 0 while aiming).</summary>
    public float FiringModeTimer;
    /// <summary>How far the chest turns towards the aim, degrees at most.</summary>
    public float MaxTurn = 70f;

    [NotCopied] Transform? spine, chest, pivot;

    public Transform? SpineBone => spine;
    /// <summary>The node the held item turns round (the right shoulder, or the character itself).</summary>
    public Transform ItemPivot => pivot ?? Transform;

    public override void OnCreate()
    {
        var rig = GetComponent<Animator>()?.Rig;
        spine = rig?.Bone(HumanBone.Spine);
        chest = rig?.Bone(HumanBone.Chest);
        pivot = rig?.Bone(HumanBone.RightUpperArm) ?? chest;
    }

    public override void OnLateUpdate()
    {
        if (chest == null || LookAtPosition.LengthSquared() < 1e-10f) return;
        var to = LookAtPosition - chest.Position;
        var local = Vector3.Transform(to, Quaternion.Inverse(Transform.Rotation));
        if (local.LengthSquared() < 1e-6f) return;
        float yaw = MathX.Clamp(MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg, -MaxTurn, MaxTurn);
        float pitch = MathX.Clamp(-MathF.Atan2(local.Y, new Vector2(local.X, local.Z).Length()) * MathX.Rad2Deg, -40f, 40f);
        chest.LocalRotation = MathX.Euler(pitch, yaw, 0);
    }
}

/// <summary>The crosshair of the kit's camera: the layers its ray sees.</summary>
public sealed class KavoCrosshair : Component
{
    public int RayMask = ~(1 << Layers.IgnoreRaycast);

    /// <summary>The object under the middle of the camera's picture within a distance, or null.</summary>
    public static SceneObject? ObjectInCenter(Transform camera, float distance, int mask)
    {
        if (!Physics.Raycast(camera.Position, camera.Forward, out var hit, distance, mask, QueryTriggers.Ignore) || hit.Collider == null)
            return null;
        return hit.Collider.SceneObject;
    }
}
