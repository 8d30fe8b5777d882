/*
 * Runs a tank's gun view and the touch input that drives it. While the tank is selected, each
 * frame polls the input script, which writes the zoom rate back into the view and calls its mode
 * switch; the view then eases the camera's field of view towards a target. Entering or leaving
 * hands the picture between the gun camera and the main camera, along with the reticle. The gun
 * camera's own enabled flag is the only record of which mode is on.
 */
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace Brenmoor.Tarvik;

/// <summary>The gun view in the turret: a narrow, zoomable view along the gun with the reticle on screen.</summary>
public class GunCamera_Control_CS : Component
{
    public Camera? gunCamera;
    public float minFOV = 5f, maxFOV = 50f;
    public string reticleName = "Reticle";
    public float zoomInput;
    Transform? thisTransform;
    float targetFOV, currentFOV;
    Image? reticleImage;
    GunCamera_Control_Input_00_Base_CS? inputScript;
    bool isSelected;
    float currentZoomVelocity;

    public bool IsGunView => gunCamera != null && gunCamera.Enabled;
    public float CurrentFOV => currentFOV;

    public override void OnCreate()
    {
        thisTransform = Transform;
        var reticle = SceneObject.Find(reticleName);
        reticleImage = reticle?.GetComponent<Image>();
        if (reticleImage == null) Log.Warning(reticleName + " (Image for Reticle) cannot be found in the scene.");
    }

    public override void OnStart()
    {
        if (!Camera_Manager_CS.instance.Exists())
        {
            Log.Error("'Camera_Manager_CS' cannot be found in the scene.");
            Destroy(this);
            return;
        }
        if (!Camera_Rotate_CS.instance.Exists())
        {
            Log.Error("'Camera_Rotate_CS' cannot be found in the scene.");
            Destroy(this);
            return;
        }
        SceneObject.Tag = "MainCamera";
        gunCamera ??= GetComponent<Camera>();
        if (gunCamera != null)
        {
            gunCamera.Enabled = false;
            // Both values start from the camera's own angle, so nothing eases until the first
            // zoom.
            targetFOV = currentFOV = gunCamera.FieldOfView;
        }
        var input = GetComponent<GunCamera_Control_Input_02_Mobile_CS>() ?? SceneObject.AddComponent<GunCamera_Control_Input_02_Mobile_CS>();
        input.gunCameraScript = this;
        inputScript = input;
    }

    public override void OnUpdate()
    {
        if (!isSelected) return;
        // Polled before the camera check because the input is what opens the view; behind that
        // check it could never be entered.
        inputScript?.Get_Input();
        if (gunCamera == null || !gunCamera.Enabled) return;
        // The zoom is a proportion of the present target: at 30 degrees an input of 0.1 gives 33
        // and -0.1 gives 27, held within minFOV and maxFOV. A NaN let through would stay, as each
        // target is built from the last.
        if (float.IsFinite(zoomInput)) targetFOV = MathX.Clamp(targetFOV * (zoomInput + 1f), minFOV, maxFOV);
        if (currentFOV != targetFOV)
        {
            float dt = Time.DeltaTime;
            currentFOV = MathX.SmoothDamp(currentFOV, targetFOV, ref currentZoomVelocity, 2f * dt, dt);
            gunCamera.FieldOfView = currentFOV;
        }
    }

    public void Switch_Mode(int mode)
    {
        var manager = Camera_Manager_CS.instance;
        if (mode == 1)
        {
            manager?.Control_Main_Camera(false);
            if (gunCamera != null) gunCamera.Enabled = true;
            SceneObject.Tag = "MainCamera";
            if (reticleImage != null) reticleImage.Enabled = true;
        }
        else if (mode == 0)
        {
            manager?.Control_Main_Camera(true);
            var t = thisTransform ?? Transform;
            // Turns the main camera to a point 64 units along the gun, so the player keeps looking
            // the same way. A deselected tank must not steer it.
            if (isSelected && Camera_Rotate_CS.instance.Exists()) Camera_Rotate_CS.instance.Enable_Camera(t.Position + t.Forward * 64f);
            if (gunCamera != null) gunCamera.Enabled = false;
            SceneObject.Tag = "Untagged";
            if (reticleImage != null) reticleImage.Enabled = false;
        }
    }

    public void Selected(bool selected)
    {
        // Set before the switch, which reads it to decide whether to turn the main camera.
        isSelected = selected;
        if (!selected && IsGunView) Switch_Mode(0);
    }

    public void Pause(bool isPaused) => Enabled = !isPaused;

    public void Destroyed_Linkage()
    {
        // The main camera has to be back on before this object, which carries the gun camera, is
        // destroyed.
        if (IsGunView) Switch_Mode(0);
        Destroy(SceneObject);
    }
}

/// <summary>Feeds the gun view; this base does nothing.</summary>
public class GunCamera_Control_Input_00_Base_CS : Component
{
    public GunCamera_Control_CS? gunCameraScript;

    public virtual void Prepare(GunCamera_Control_CS script) => gunCameraScript = script;

    public virtual void Get_Input() { }
}

public class GunCamera_Control_Input_01_Desktop_CS : GunCamera_Control_Input_00_Base_CS { }

/// <summary>Holding the aim button a quarter of a second enters the gun view; lifting it leaves. The zoom drag
/// works only in the gun view.</summary>
public class GunCamera_Control_Input_02_Mobile_CS : GunCamera_Control_Input_00_Base_CS
{
    public bool isAimButtonDown;
    public float pressingCount;
    public bool isZoomButtonDown;
    public System.Numerics.Vector2 previousTouchPos;

    public const float HoldTime = 0.25f;

    public override void Get_Input()
    {
        var g = gunCameraScript;
        if (g == null) return;
        bool aim = Key_Bindings_CS.IsAimButtonPressing;
        if (aim && !isAimButtonDown) { isAimButtonDown = true; pressingCount = 0; }
        else if (aim)
        {
            if (!g.IsGunView)
            {
                // The pressing frame only resets the count and the switch waits for a frame after
                // the limit is reached: with 0.1 s frames it counts 0.1, 0.2, 0.3 and switches on
                // the fifth.
                if (pressingCount < HoldTime) pressingCount += Time.DeltaTime;
                else g.Switch_Mode(1);
            }
        }
        else if (isAimButtonDown)
        {
            pressingCount = 0;
            // Zoom is cleared here too, because the return below skips its own release branch once
            // the view is closed.
            isAimButtonDown = isZoomButtonDown = false;
            g.zoomInput = 0;
            if (g.IsGunView) g.Switch_Mode(0);
        }

        if (!g.IsGunView) return;
        bool zoom = Key_Bindings_CS.IsZoomButtonPressing;
        if (zoom && !isZoomButtonDown)
        {
            isZoomButtonDown = true;
            previousTouchPos = Key_Bindings_CS.ZoomButtonStartPosition;
        }
        else if (zoom)
        {
            // A lost finger falls back to the last position, giving zero movement instead of a
            // jump.
            var pos = Key_Bindings_CS.TryGetFinger(Key_Bindings_CS.ZoomButtonFingerID, out var t) ? t : previousTouchPos;
            // Movement since the last frame as a share of screen width: 96 pixels on 1920 is 0.05
            // before the sensibility. A still finger gives 0, which stops the zoom.
            g.zoomInput = (pos.X - previousTouchPos.X) / System.MathF.Max(1, Screen.Width) * General_Settings_CS.cameraZoomSensibilityMobile;
            previousTouchPos = pos;
        }
        else if (isZoomButtonDown)
        {
            isZoomButtonDown = false;
            g.zoomInput = 0;
        }
    }
}
