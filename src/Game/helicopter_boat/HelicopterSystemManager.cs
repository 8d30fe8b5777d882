using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace Rotavel;

public enum ControllerType { KeyboardMouse = 0, Mobile = 1 }
public enum CameraType { Interior_FPS = 0, Outdoor_TPS = 1 }
public enum HelicopterGameType { Arcade = 0, Simulator = 1 }

/// <summary>The helicopter mode's choices: control scheme, first camera, flight style, cockpit, radar, homing.</summary>
public sealed class HelicopterSystemManager : Component
{
    public static HelicopterSystemManager? Instance;

    public ControllerType controllerType = ControllerType.KeyboardMouse;
    public CameraType cameraType = CameraType.Interior_FPS;
    public HelicopterGameType gameType = HelicopterGameType.Arcade;
    public bool ShowCockpit = true;
    public bool ShowRadar = true;
    public bool MissilesAutoAim;
    public SceneObject? cameraFPS;
    public SceneObject? cameraTPS;

    [NotCopied] readonly OpenCity.HelicopterBoat.CursorKeeper cursor = new();

    public override void OnCreate() => Instance = this;
    public override void OnRemove() { if (Instance == this) Instance = null; cursor.Release(); }

    // The drivable helicopter is a fresh copy on every boarding, so the set-up runs on each entry (after the
    // copy is in place), not only once.
    public override void OnEnable() => StartSequence(ApplyAfterFrame());
    public override void OnDisable() => cursor.Release();
    public override void OnUpdate() => cursor.Update(controllerType == ControllerType.KeyboardMouse);

    IEnumerator ApplyAfterFrame()
    {
        yield return Wait.NextFrame;
        Apply();
    }

    /// <summary>Finds the helicopter's first-person camera and applies the control scheme and the first camera.</summary>
    public void Apply()
    {
        var heli = HelicopterController.Flown;
        if (heli != null)
        {
            var fps = heli.Transform.FindDeep("FPSCamera");
            if (fps != null) cameraFPS = fps.SceneObject;
            // the radar follows whichever copy is flown now
            if (RadarSystem.Instance != null) RadarSystem.Instance.PlayerTarget = heli.Transform;
        }
        var canvas = GameCanvas.Instance;
        if (controllerType == ControllerType.Mobile) canvas?.Configure_For_Mobile();
        else if (controllerType == ControllerType.KeyboardMouse)
        {
            canvas?.Configure_For_PCConsole();
            cursor.Update(true);
        }
        if (cameraType == CameraType.Outdoor_TPS)
        {
            if (cameraFPS.Exists()) cameraFPS.SetActive(false);
            if (cameraTPS.Exists()) cameraTPS.SetActive(true);
            canvas?.PlaceCockpit(new Vector2(0, 150));
        }
        else if (cameraType == CameraType.Interior_FPS)
        {
            if (cameraFPS.Exists()) cameraFPS.SetActive(true);
            if (cameraTPS.Exists()) cameraTPS.SetActive(false);
            canvas?.PlaceCockpit(new Vector2(0, -50));
        }
    }

    /// <summary>The camera the player looks through.</summary>
    public Transform? GetCamera() => cameraType != CameraType.Interior_FPS ? cameraTPS?.Transform : cameraFPS?.Transform;
}

/// <summary>
/// The helicopter's chase rig: glides after a point a little above the helicopter and swings round with it; holding
/// the right mouse button and dragging looks elsewhere until the button is let go.
/// </summary>
public sealed class FollowTargetCamera : Component
{
    public static FollowTargetCamera? instance;

    public Camera? mainCamera;
    public float offset = 3f;
    public float followSpeed = 5f;
    public float rotationDamping = 5f;
    public float rotationSpeed = 150f;
    public bool allowRotation = true;
    public Transform? thisTransform;
    public Transform? targetTransform;
    public Image? dragIndicatorImage;

    [NotCopied] float yaw, smoothYaw;
    [NotCopied] Vector2 lastTouchPos;
    [NotCopied] bool isDragging;

    public override void OnCreate()
    {
        instance = this;
        thisTransform = Transform;
        mainCamera ??= GetComponentInChildren<Camera>(true);
        if (mainCamera != null) mainCamera.Enabled = true;
        if (dragIndicatorImage != null) dragIndicatorImage.Enabled = false;
    }

    public override void OnRemove() { if (instance == this) instance = null; }

    public override void OnEnable() => StartSequence(FindTarget());

    IEnumerator FindTarget()
    {
        yield return Wait.EndOfFrame;
        var heli = HelicopterController.Flown;
        targetTransform = heli?.Transform;
        if (targetTransform != null) Set_Follow_Target(targetTransform, offset);
    }

    public override void OnFixedUpdate()
    {
        var target = targetTransform;
        if (!target.Exists()) return;
        float dt = Time.DeltaTime;
        if (allowRotation && isDragging)
        {
            var p = Platform.Input.Input.MousePosition;
            yaw += (p.X - lastTouchPos.X) * rotationSpeed * dt * 0.01f;
            lastTouchPos = p;
        }
        else yaw = target!.EulerAngles.Y;
        var goal = target!.Position + Vector3.UnitY * offset;
        Transform.Position = Vector3.Lerp(Transform.Position, goal, MathX.Clamp01(followSpeed * dt));
        float d = MathX.DeltaAngle(smoothYaw, yaw);
        smoothYaw += (1 - MathF.Exp(-rotationDamping * dt)) * d;
        Transform.Rotation = MathX.Euler(0, smoothYaw, 0);
    }

    // the button's press and release are seen per frame (a frame may hold no physics step, or two)
    public override void OnUpdate()
    {
        if (!allowRotation) return;
        if (Platform.Input.Input.GetMouseButtonDown(1)) { isDragging = true; lastTouchPos = Platform.Input.Input.MousePosition; if (dragIndicatorImage != null) dragIndicatorImage.Enabled = true; }
        if (Platform.Input.Input.GetMouseButtonUp(1)) { isDragging = false; if (dragIndicatorImage != null) dragIndicatorImage.Enabled = false; }
    }

    /// <summary>Follows a new target from where it stands, facing its heading at once.</summary>
    public void Set_Follow_Target(Transform target, float followOffset)
    {
        targetTransform = target; offset = followOffset;
        Transform.Position = target.Position + Vector3.UnitY * followOffset;
        yaw = smoothYaw = target.EulerAngles.Y;
        Transform.Rotation = MathX.Euler(0, smoothYaw, 0);
        if (mainCamera != null) mainCamera.Transform.LocalRotation = Quaternion.Identity;
        // TODO(tank cameras): reset the tank kit's camera rotation and hand the target to its obstacle avoider once they exist.
    }

    public void Control_Main_Camera(bool isEnabled) { if (mainCamera != null) mainCamera.Enabled = isEnabled; }

    /// <summary>The heading the rig is easing towards and the one it shows (tests).</summary>
    public (float wanted, float shown) Headings => (yaw, smoothYaw);
}
