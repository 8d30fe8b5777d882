/*
 * Turns touch controls into numbers for the camera pivot and the zoom. Each family has an empty
 * base whose Prepare stores the script to feed, and Get_Input overrides that write into it. The
 * touch versions keep the last finger position between calls and write the change since then, as a
 * share of screen width times a sensibility setting. The first call of a press only records the
 * start, so movement begins with the next one.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Brenmoor.Tarvik;

/// <summary>Turns the camera pivot; this base does nothing.</summary>
public class Camera_Rotate_Input_00_Base_CS : Component
{
    protected Camera_Rotate_CS? rotateScript;

    public virtual void Prepare(Camera_Rotate_CS rotateScript) => this.rotateScript = rotateScript;

    public virtual void Get_Input() { }
}

public class Camera_Rotate_Input_01_Desktop_CS : Camera_Rotate_Input_00_Base_CS { }

/// <summary>The camera drag control of the touch layer.</summary>
public class Camera_Rotate_Input_02_Mobile_CS : Camera_Rotate_Input_00_Base_CS
{
    public bool isDragging;
    public Vector2 previousTouchPos;
    /// <summary>
    /// -1 while no finger is followed; set from the bindings when a drag begins.
    /// </summary>
    public int activeFingerID = -1;

    public override void Get_Input()
    {
        if (rotateScript == null) return;
        bool pressing = Key_Bindings_CS.IsCameraButtonPressing;
        if (pressing && !isDragging)
        {
            isDragging = true;
            activeFingerID = Key_Bindings_CS.CameraButtonFingerID;
            previousTouchPos = Key_Bindings_CS.CameraButtonStartPosition;
            return;
        }
        if (!isDragging) return;
        if (pressing && Key_Bindings_CS.TryGetFinger(activeFingerID, out var touch))
        {
            // The value is replaced, not summed: 100 pixels on a 1000-pixel screen gives 0.1 times
            // the sensibility, and a still finger gives 0. The floor of 1 avoids dividing by a
            // zero width.
            rotateScript.rotationInput.Y = (touch.X - previousTouchPos.X) / MathF.Max(1, Screen.Width) * General_Settings_CS.cameraRotationSensibilityMobile;
            previousTouchPos = touch;
            return;
        }
        // Reached on release and also when the finger cannot be found. The input must be zeroed,
        // or the last turn would linger; if the button still reads as pressed, the next call
        // begins a new drag.
        isDragging = false;
        activeFingerID = -1;
        rotateScript.rotationInput = Vector3.Zero;
    }
}

/// <summary>A slow swing for attract screens.</summary>
public class Camera_Rotate_Input_88_Demo_CS : Camera_Rotate_Input_00_Base_CS
{
    public override void Get_Input()
    {
        if (rotateScript == null) return;
        rotateScript.rotationInput.Y = 0.1f;
        // Swings between -0.1 and 0.1, one full cycle in about 12.6 s, while the Y input stays
        // constant.
        rotateScript.rotationInput.Z = 0.1f * MathF.Sin(0.5f * Time.SinceStart);
    }
}

/// <summary>Feeds the main camera's zoom; this base does nothing.</summary>
public class Camera_Zoom_Input_00_Base_CS : Component
{
    protected Camera_Zoom_Control_CS? cameraZoomScript;

    public virtual void Prepare(Camera_Zoom_Control_CS zoomScript) => cameraZoomScript = zoomScript;

    public virtual void Get_Input() { }
}

public class Camera_Zoom_Input_01_Desktop_CS : Camera_Zoom_Input_00_Base_CS { }

/// <summary>The zoom drag control: dragging right widens the view.</summary>
public class Camera_Zoom_Input_02_Mobile_CS : Camera_Zoom_Input_00_Base_CS
{
    public bool isZoomButtonDown;
    public Vector2 previousTouchPos;

    public override void Get_Input()
    {
        if (cameraZoomScript == null) return;
        bool pressing = Key_Bindings_CS.IsZoomButtonPressing;
        if (pressing && !isZoomButtonDown)
        {
            isZoomButtonDown = true;
            previousTouchPos = Key_Bindings_CS.ZoomButtonStartPosition;
            return;
        }
        if (pressing)
        {
            // a lost finger keeps the last position: no jump
            var pos = Key_Bindings_CS.TryGetFinger(Key_Bindings_CS.ZoomButtonFingerID, out var t) ? t : previousTouchPos;
            // A lost finger makes the difference 0, so zooming halts but the press stays open,
            // unlike the camera drag.
            cameraZoomScript.zoomInput = (pos.X - previousTouchPos.X) / MathF.Max(1, Screen.Width) * General_Settings_CS.cameraZoomSensibilityMobile;
            previousTouchPos = pos;
        }
        else if (isZoomButtonDown)
        {
            // The flag makes the reset happen once per release, so zoomInput is not overwritten
            // while the button is idle.
            isZoomButtonDown = false;
            cameraZoomScript.zoomInput = 0;
        }
    }
}
