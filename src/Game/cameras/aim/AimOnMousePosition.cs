/*
 * Casts a ray from the camera through the pointer each frame, works out a world point to aim at,
 * eases the aim towards it and hands the result to the character's aim component. In a side view
 * the point lies on the ray at the character's distance; otherwise it is a physics hit lifted off
 * the surface. The aim position is static, so instances share one value, and each frame's easing
 * starts from what the last one left.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Input;
using Platform.Rendering;

namespace KavoTPS.ActionScripts;

/// <summary>Turns the character's aim to whatever the pointer shows (or, in a side view, to a spot level with it).</summary>
public class AimOnMousePosition : Component
{
    /// <summary>The action's own switch (the component's <c>Enabled</c> stops it altogether).</summary>
    public bool ActionEnabled = true;
    public float NormalOffset = 0.1f;
    public bool PreventResetingAimPosition;
    public bool TwoDimensional;
    public static Vector3 AimPosition;

    [NotCopied] KavoCharacterAim? aim;


    /// <summary>The camera the action aims through (the scene's main camera when empty).</summary>
    public Camera? ActionCamera;

    public override void OnStart() => aim = GetComponent<KavoCharacterAim>();

    public override void OnUpdate()
    {
        var cam = ActionCamera.Exists() ? ActionCamera : Camera.Main;
        if (!ActionEnabled || cam == null)
        {
            AimPosition = Vector3.Zero;
            if (aim != null) aim.LookAtPosition = AimPosition;
            return;
        }
        var (origin, dir) = cam.ScreenPointToRay(Input.MousePosition);
        // The share of the remaining way covered this frame: 0.2 at 0.02 s, and the whole of it
        // from 0.1 s up.
        float t = MathX.Clamp01(10f * Time.DeltaTime);
        if (TwoDimensional)
        {
            var c = Transform.Position;
            float s = aim?.SpineBone?.Position.Y ?? c.Y + 1f;
            float m = Vector3.Distance(origin, new Vector3(c.X, s, c.Z));
            var q = origin + dir * m;
            float cz = Transform.Position.Z - 3f;
            // Depth depends on how far the pointer is to the side: straight over the character z
            // is 3 less than its own, 0.5 away it is 1.5 less, and from 1 away it is equal.
            float z = cz + MathF.Min(MathF.Abs(c.X - q.X), 1f) * (c.Z - cz);
            AimPosition = new Vector3(
                AimPosition.X + (q.X - AimPosition.X) * t,
                AimPosition.Y + (q.Y - AimPosition.Y) * t,
                AimPosition.Z + (z - AimPosition.Z) * t);
        }
        else
        {
            var crosshair = KavoCameraController.Instance?.GetComponent<KavoCrosshair>();
            // Without a camera controller the mask is 0 and no ray is cast, which counts as a
            // miss; a controller without a crosshair tests all layers but IgnoreRaycast.
            int mask = KavoCameraController.Instance == null ? 0 : crosshair?.RayMask ?? ~(1 << Layers.IgnoreRaycast);
            Vector3 point = Vector3.Zero, normal = Vector3.Zero;
            if (mask != 0 && Physics.Raycast(origin, dir, out var hit, float.PositiveInfinity, mask, QueryTriggers.Ignore))
            {
                point = hit.Point; normal = hit.Normal;
            }
            bool miss = point.LengthSquared() < 1e-10f;
            var h = point + normal * NormalOffset;
            if (PreventResetingAimPosition)
            {
                if (!miss) AimPosition = Vector3.Lerp(AimPosition, h, t);
            }
            else
            {
                // On a miss the eased value is dropped and the aim goes to zero at once, where the
                // branch above keeps the last aim.
                AimPosition = Vector3.Lerp(AimPosition, h, t);
                if (miss) AimPosition = Vector3.Zero;
            }
        }
        if (aim != null) aim.LookAtPosition = AimPosition;
    }
}
