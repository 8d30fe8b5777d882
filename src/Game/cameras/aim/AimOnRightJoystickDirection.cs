/*
 * Turns the right stick into a world point at a fixed distance from the held item's pivot, or from
 * the character when it has no aim component. OnUpdate reads the stick and passes it to Aim, which
 * keeps the last pushed direction, switches firing mode on and off, and writes the point to the
 * shared static position and to the aim component. The point is worked out again each frame even
 * with the stick released, so it moves along with the character.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;

namespace KavoTPS.ActionScripts;

/// <summary>The character aims where the right stick points (relative to the camera), in firing mode while the
/// stick is pushed; a released stick keeps the last direction.</summary>
public class AimOnRightJoystickDirection : Component
{
    KavoCameraController? cameraController;
    /// <summary>The action's own switch (the component's <c>Enabled</c> stops it altogether).</summary>
    public bool ActionEnabled = true;
    public float DistanceFromCenter = 5f;
    public float UpOffset;
    public bool FireModeWhenHasJoystickDirection = true;
    public bool SidescrollerAimMode;
    float Xinput, Yinput;
    public bool IsUsingJoystick;
    public static Vector3 AimPosition;

    [NotCopied] KavoCharacterAim? aim;
    [NotCopied] KavoInventory? inventory;


    public override void OnStart()
    {
        cameraController = KavoCameraController.Instance ?? SceneObject.FindObjectOfType<KavoCameraController>();
        aim = GetComponent<KavoCharacterAim>();
        inventory = GetComponent<KavoInventory>();
    }

    public override void OnUpdate()
    {
        if (!ActionEnabled) return;
        // The pad's vertical axis is negated because Aim takes up as positive.
        Aim(Input.GetPadAxis(PadAxis.RightX), -Input.GetPadAxis(PadAxis.RightY));
    }

    /// <summary>One frame of aiming with the stick at (<paramref name="hx"/>, <paramref name="vy"/>), up positive.</summary>
    public void Aim(float hx, float vy)
    {
        float h = MathF.Min(MathF.Abs(hx), 1f), v = MathF.Min(MathF.Abs(vy), 1f);
        // Either axis past 0.1 counts as a push. Smaller readings are not stored, so the stick
        // springing back to rest does not overwrite the kept direction.
        if (h > 0.1f || v > 0.1f)
        {
            IsUsingJoystick = true;
            Yinput = vy; Xinput = hx;
            var item = inventory?.RightHandItem;
            if (FireModeWhenHasJoystickDirection && !(item != null && item.BlockFireMode) && aim != null)
            {
                aim.FiringModeTimer = 0;
                aim.FiringMode = true; aim.FiringModeIK = true;
            }
        }
        else if (FireModeWhenHasJoystickDirection && IsUsingJoystick)
        {
            // Runs once per release: clearing IsUsingJoystick below keeps later idle frames from
            // switching off a firing mode that something else has set.
            if (aim != null) { aim.FiringMode = false; aim.FiringModeIK = false; }
            IsUsingJoystick = false;
        }
        var o = aim != null ? aim.ItemPivot.Position : Transform.Position;
        if (SidescrollerAimMode)
        {
            var d = new Vector3(Xinput, Yinput, 0);
            // Normalizing a zero vector would give NaN, so before the first push the aim stays on
            // the pivot itself.
            AimPosition = o + (d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d)) * DistanceFromCenter;
        }
        else
        {
            var dir = new Vector3(Xinput, 0, Yinput);
            var rot = Quaternion.Identity;
            if (dir != Vector3.Zero)
            {
                float camYaw = cameraController != null ? cameraController.Transform.EulerAngles.Y : 0f;
                // Only the camera's yaw is used, so its pitch does not tilt the aim. With the
                // camera at yaw 90 and the stick pushed right (another 90) the aim faces 180,
                // along world -Z.
                rot = MathX.Euler(0, camYaw, 0) * MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
            }
            AimPosition = o + Vector3.Transform(Vector3.UnitZ, rot) * DistanceFromCenter + Transform.Up * UpOffset;
        }
        if (aim != null) aim.LookAtPosition = AimPosition;
    }
}
