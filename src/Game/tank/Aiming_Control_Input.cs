using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Brenmoor.Tarvik;

/// <summary>Feeds a tank's aiming; this base feeds nothing.</summary>
public class Aiming_Control_Input_00_Base_CS : Component
{
    protected Aiming_Control_CS? aimingScript;

    public virtual void Prepare(Aiming_Control_CS aimingScript) { }

    public virtual void Get_Input() { }
}

public class Aiming_Control_Input_01_Desktop_CS : Aiming_Control_Input_00_Base_CS { }

/// <summary>The lock button (chosen where the finger lifts) and the aim drag.</summary>
public class Aiming_Control_Input_02_Mobile_CS : Aiming_Control_Input_00_Base_CS
{
    public bool isLockButtonDown, isAimButtonDown;
    public Vector3 aimingPreviousTouchPos;

    public override void Prepare(Aiming_Control_CS aimingScript)
    {
        this.aimingScript = aimingScript;
        aimingScript.useAutoTurn = true;
    }

    public override void Get_Input()
    {
        Lock_On();
        Aiming();
    }

    void Lock_On()
    {
        if (aimingScript == null) return;
        bool pressing = Key_Bindings_CS.IsLockButtonPressing;
        if (pressing && !isLockButtonDown) isLockButtonDown = true;
        else if (!pressing && isLockButtonDown)
        {
            aimingScript.Touch_Lock(Key_Bindings_CS.LockButtonUpPosition);
            isLockButtonDown = false;
        }
    }

    void Aiming()
    {
        if (aimingScript == null) return;
        bool pressing = Key_Bindings_CS.IsAimButtonPressing;
        if (pressing && !isAimButtonDown)
        {
            isAimButtonDown = true;
            aimingPreviousTouchPos = new Vector3(Key_Bindings_CS.AimButtonStartPosition, 0);
            return;
        }
        if (pressing)
        {
            // a finger that cannot be found leaves the offset where it is, rather than reading as the corner
            if (!Key_Bindings_CS.TryGetFinger(Key_Bindings_CS.AimButtonFingerID, out var touch)) return;
            float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
            float k = General_Settings_CS.aimingSensibilityMobile;
            aimingScript.adjustAngle.X += (touch.X - aimingPreviousTouchPos.X) / w * k;
            // screen y grows downwards here: dragging up raises the gun
            aimingScript.adjustAngle.Y += (aimingPreviousTouchPos.Y - touch.Y) / h * k;
            aimingPreviousTouchPos = new Vector3(touch, 0);
        }
        else if (isAimButtonDown)
        {
            isAimButtonDown = false;
            aimingScript.adjustAngle = Vector3.Zero;
        }
    }
}
