using System.Numerics;
using Platform.Input;
using Phys = Platform.Physics.Physics;

namespace Brenmoor.Tarvik;

/// <summary>Values shared by the whole tank kit.</summary>
public static class General_Settings_CS
{
    public static bool fixFrameRate = true;
    public static int targetFrameRate = 60, targetFrameRateMobile = 60;
    public static float fixedTimestep = 0.02f, fixedTimestepMobile = 0.02f;
    public static float cameraRotationSensibility = 2.5f, cameraRotationSensibilityMobile = 720f;
    public static float cameraZoomSensibility = 2.5f, cameraZoomSensibilityMobile = 30f;
    public static float gunCameraZoomSensibility = 2f, gunCameraZoomSensibilityMobile = 10f;
    public static float cameraAvoidMoveSpeed = 30f, cameraAvoidMinDist = 2f, cameraAvoidMaxDist = 30f, cameraAvoidLag = 0.1f;
    public static float aimingSensibility = 0.2f, aimingSensibilityMobile = 30f;
    public static string mainTextureName = "_MainTex";
}

/// <summary>The state of the on-screen tank controls: written by the touch listeners, polled by the tank's inputs.</summary>
public static class Key_Bindings_CS
{
    public static Key quitKeyCode = Key.Escape;
    public static bool IsQuitKeyDown() => Input.GetKeyDown(quitKeyCode);

    public static bool IsForwardButtonPressing, IsBackwardButtonPressing, IsLeftButtonPressing, IsRightButtonPressing, IsStopButtonPressing;
    public static bool IsLockButtonPressing;
    public static Vector2 LockButtonUpPosition;
    public static bool IsAimButtonPressing;
    public static Vector2 AimButtonStartPosition;
    public static int AimButtonFingerID;
    public static bool IsFireButtonPressing;
    public static bool IsCameraButtonPressing;
    public static Vector2 CameraButtonStartPosition;
    public static int CameraButtonFingerID;
    public static bool IsZoomButtonPressing;
    public static Vector2 ZoomButtonStartPosition;
    public static int ZoomButtonFingerID;
    public static bool IsSwitchButtonPressing;
    public static bool IsPauseButtonPressing;

    /// <summary>Every control released (a new scene, a test, leaving the tank).</summary>
    public static void Clear()
    {
        IsForwardButtonPressing = IsBackwardButtonPressing = IsLeftButtonPressing = IsRightButtonPressing = IsStopButtonPressing = false;
        IsLockButtonPressing = IsAimButtonPressing = IsFireButtonPressing = IsCameraButtonPressing = IsZoomButtonPressing = false;
        IsSwitchButtonPressing = IsPauseButtonPressing = false;
        LockButtonUpPosition = AimButtonStartPosition = CameraButtonStartPosition = ZoomButtonStartPosition = Vector2.Zero;
        AimButtonFingerID = CameraButtonFingerID = ZoomButtonFingerID = 0;
    }

    /// <summary>
    /// Where the pointer with this id is now. A finger is found among the touches. The mouse buttons report
    /// negative ids on the interface while the emulated touch of the left button counts as finger 0: a negative id
    /// reads that touch, or else the mouse itself. False when the finger is gone; callers then keep their last
    /// position rather than jump to the corner.
    /// </summary>
    public static bool TryGetFinger(int fingerId, out Vector2 position)
    {
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId == fingerId) { position = t.Position; return true; }
        }
        if (fingerId < 0)
        {
            for (int i = 0; i < n; i++)
            {
                var t = Input.GetTouch(i);
                if (t.FingerId == 0) { position = t.Position; return true; }
            }
            if (Input.System.MousePresent) { position = Input.MousePosition; return true; }
        }
        position = default;
        return false;
    }
}

/// <summary>The tank kit's layers and the masks its queries use.</summary>
public static class Layer_Settings_CS
{
    public const int Wheels_Layer = 9;
    public const int Reinforce_Layer = 10;
    public const int Body_Layer = 11;
    public const int Bullet_Layer = 12;
    public const int Armor_Collider_Layer = 13;
    public const int Extra_Collider_Layer = 14;
    /// <summary>Everything but 2, 10, 12 and 14.</summary>
    public const int Layer_Mask = -21509;
    /// <summary>Everything but 2, 9, 10, 12 and 14.</summary>
    public const int Aiming_Layer_Mask = -22021;
    /// <summary>Everything but 2, 10, 11 and 14.</summary>
    public const int Anti_Slipping_Layer_Mask = -19461;
    /// <summary>Main bodies only.</summary>
    public const int Detect_Body_Layer_Mask = 2048;
    const int maxLayersNum = 14;

    public static void Layers_Collision_Settings()
    {
        // wheels touch neither each other nor the bodies they hang on
        Phys.IgnoreLayerCollision(Wheels_Layer, Wheels_Layer, true);
        Phys.IgnoreLayerCollision(Wheels_Layer, Body_Layer, true);
        // reinforcement parts touch nothing
        for (int i = 0; i <= maxLayersNum; i++) Phys.IgnoreLayerCollision(Reinforce_Layer, i, true);
        // shells pass each other and the wheels
        Phys.IgnoreLayerCollision(Bullet_Layer, Bullet_Layer, true);
        Phys.IgnoreLayerCollision(Bullet_Layer, Wheels_Layer, true);
        // armour plates are struck by shells and nothing else
        for (int i = 0; i <= maxLayersNum; i++) Phys.IgnoreLayerCollision(Armor_Collider_Layer, i, true);
        Phys.IgnoreLayerCollision(Armor_Collider_Layer, Bullet_Layer, false);
        // extra colliders only meet each other
        for (int i = 0; i <= maxLayersNum; i++) Phys.IgnoreLayerCollision(Extra_Collider_Layer, i, true);
        Phys.IgnoreLayerCollision(Extra_Collider_Layer, Extra_Collider_Layer, false);
    }
}
