/*
 * Turns presses on the on-screen tank controls into the shared static state of Key_Bindings_CS.
 * Touch_Pad_Binding_CS receives one control's pointer events and hands them to its onDown and onUp
 * delegates, which can call the listener's methods. CameraTouchZone_UI skips that route and writes
 * the camera fields itself. Nothing is queued: the drive input polls its flags, so a flag stays
 * set until a release handler clears it. Tank_Desktop_Input_CS writes some of the same flags, and
 * the last write wins.
 */
using Platform.Engine;
using Platform.Ui;

namespace Brenmoor.Tarvik;

/// <summary>
/// Handlers for the on-screen tank controls: each only records the control's state in <see cref="Key_Bindings_CS"/>,
/// where the tank's inputs read it.
/// </summary>
public class Touch_Pad_Event_Listener_CS : Component
{
    /// <summary>
    /// Opposing flags may be set together; Wheel_Control_Input_02_Mobile_CS settles it by testing
    /// forward before backward before stop, and left before right.
    /// </summary>
    public void ForwardButtonDown() => Key_Bindings_CS.IsForwardButtonPressing = true;
    public void ForwardButtonUp() => Key_Bindings_CS.IsForwardButtonPressing = false;
    public void BackwardButtonDown() => Key_Bindings_CS.IsBackwardButtonPressing = true;
    public void BackwardButtonUp() => Key_Bindings_CS.IsBackwardButtonPressing = false;
    public void LeftButtonDown() => Key_Bindings_CS.IsLeftButtonPressing = true;
    public void LeftButtonUp() => Key_Bindings_CS.IsLeftButtonPressing = false;
    public void RightButtonDown() => Key_Bindings_CS.IsRightButtonPressing = true;
    public void RightButtonUp() => Key_Bindings_CS.IsRightButtonPressing = false;
    public void StopButtonDown() => Key_Bindings_CS.IsStopButtonPressing = true;
    public void StopButtonUp() => Key_Bindings_CS.IsStopButtonPressing = false;

    public void LockButtonDown() => Key_Bindings_CS.IsLockButtonPressing = true;
    public void LockButtonUp(PointerEvent e)
    {
        Key_Bindings_CS.IsLockButtonPressing = false;
        // The position is stored at release, as the desktop input does; the flag above clears even
        // without an event.
        if (e != null) Key_Bindings_CS.LockButtonUpPosition = e.Position;
    }

    public void AimButtonDown(PointerEvent e)
    {
        Key_Bindings_CS.IsAimButtonPressing = true;
        // Without an event the press still counts, but start position and finger id keep their
        // earlier values.
        if (e == null) return;
        Key_Bindings_CS.AimButtonStartPosition = e.Position;
        Key_Bindings_CS.AimButtonFingerID = e.PointerId;
    }
    public void AimButtonUp() => Key_Bindings_CS.IsAimButtonPressing = false;

    public void FireButtonDown() => Key_Bindings_CS.IsFireButtonPressing = true;
    public void FireButtonUp() => Key_Bindings_CS.IsFireButtonPressing = false;

    public void CameraButtonDown(PointerEvent e)
    {
        Key_Bindings_CS.IsCameraButtonPressing = true;
        if (e == null) return;
        Key_Bindings_CS.CameraButtonStartPosition = e.Position;
        Key_Bindings_CS.CameraButtonFingerID = e.PointerId;
    }
    public void CameraButtonUp() => Key_Bindings_CS.IsCameraButtonPressing = false;

    public void ZoomButtonDown(PointerEvent e)
    {
        Key_Bindings_CS.IsZoomButtonPressing = true;
        if (e == null) return;
        Key_Bindings_CS.ZoomButtonStartPosition = e.Position;
        Key_Bindings_CS.ZoomButtonFingerID = e.PointerId;
    }
    public void ZoomButtonUp() => Key_Bindings_CS.IsZoomButtonPressing = false;

    public void PauseButtonDown() => Key_Bindings_CS.IsPauseButtonPressing = true;
    public void PauseButtonUp() => Key_Bindings_CS.IsPauseButtonPressing = false;
    public void SwitchButtonDown() => Key_Bindings_CS.IsSwitchButtonPressing = true;
    public void SwitchButtonUp() => Key_Bindings_CS.IsSwitchButtonPressing = false;
}

/// <summary>A screen area that becomes the camera drag control for mouse buttons (touches use the camera button).</summary>
public class CameraTouchZone_UI : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEvent e)
    {
        // Ids from zero up are turned away, which leaves touches to the camera button.
        if (e.PointerId >= 0) return;
        Key_Bindings_CS.IsCameraButtonPressing = true;
        Key_Bindings_CS.CameraButtonFingerID = e.PointerId;
        Key_Bindings_CS.CameraButtonStartPosition = e.Position;
    }

    /// <summary>
    /// The interface demands this method; the press has already stored the id and start position,
    /// and moves change neither.
    /// </summary>
    public void OnDrag(PointerEvent e) { }

    public void OnPointerUp(PointerEvent e)
    {
        // Only the pointer that owns the camera drag ends it, so releasing another one over this
        // area leaves the drag running.
        if (e.PointerId == Key_Bindings_CS.CameraButtonFingerID) Key_Bindings_CS.IsCameraButtonPressing = false;
    }
}

/// <summary>Binds a control's press and release to handlers (the scene's wiring of the touch layer).</summary>
public class Touch_Pad_Binding_CS : Component, IPointerDownHandler, IPointerUpHandler
{
    public System.Action<PointerEvent>? onDown, onUp;
    bool held;

    public bool IsHeld => held;

    public void OnPointerDown(PointerEvent e) { held = true; onDown?.Invoke(e); }

    public void OnPointerUp(PointerEvent e) { held = false; onUp?.Invoke(e); }

    public override void OnDisable()
    {
        // a control hidden under the finger lets go, so no flag stays set
        if (!held) return;
        // Cleared before the handler runs, so a handler that disables this control again finds
        // nothing held.
        held = false;
        onUp?.Invoke(releasedWhileHidden);
    }

    /// <summary>
    /// One blank event shared by every control, so handlers must not modify it or expect a real
    /// pointer in it.
    /// </summary>
    static readonly PointerEvent releasedWhileHidden = new();
}
