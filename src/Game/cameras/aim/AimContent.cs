/*
 * Puts the crosshair and the aim assist on the manager's follow camera, adding each only where it
 * is absent, and does nothing when there is no manager or camera.
 */
using KavoTPS;
using KavoTPS.CameraSystems;
using OpenCity.Scenes;

namespace OpenCity.Cameras;

/// <summary>The on-foot aim: the follow camera's crosshair and its pull towards enemies.</summary>
public static class AimContent
{
    public static void Build(GameplayContext ctx)
    {
        var cam = ctx.Manager?.TpsCamera;
        if (cam == null) return;
        if (cam.GetComponent<KavoCrosshair>() == null) cam.AddComponent<KavoCrosshair>();
        var assist = cam.GetComponent<CameraAimAssistent>() ?? cam.AddComponent<CameraAimAssistent>();
        // A mask with one bit set, not a layer number.
        assist.TargetLayer = 1 << GameLayers.BodyParts;
        assist.DistanceToDetect = 25f;
        assist.AssistentForce = 2f;
    }
}
