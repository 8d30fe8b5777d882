using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Ui;
using Phys = Platform.Physics.Physics;

namespace Brenmoor.Tarvik;

/// <summary>A target tank's drive that patrols a loop of waypoints; the player's hand takes over when it is the
/// selected tank.</summary>
// TODO(engine path agents): steer along a path agent's route instead of straight lines between waypoints.
public class Wheel_Control_Patrol_CS : Wheel_Control_CS
{
    public Vector3[] waypoints = Array.Empty<Vector3>();
    public float cruise = 0.45f;

    protected override void Set_Input_Script()
    {
        var input = GetComponent<Wheel_Control_Input_03_Patrol_CS>() ?? SceneObject.AddComponent<Wheel_Control_Input_03_Patrol_CS>();
        SetInput(input);
    }
}

/// <summary>Drives towards the next waypoint: turns on the spot when it points far off, else drives and steers.</summary>
public class Wheel_Control_Input_03_Patrol_CS : Wheel_Control_Input_02_Mobile_CS
{
    int next;

    public int NextWaypoint => next;

    public override void Get_Input()
    {
        if (wheelControlScript is not Wheel_Control_Patrol_CS w) return;
        if (w.isSelected || w.waypoints.Length == 0) { base.Get_Input(); return; }
        var at = w.Transform.Position;
        var goal = w.waypoints[next % w.waypoints.Length];
        var to = new Vector3(goal.X - at.X, 0, goal.Z - at.Z);
        if (to.Length() < 3f) { next = (next + 1) % w.waypoints.Length; return; }
        var fwd = w.Transform.Forward;
        float off = MathX.SignedAngle(new Vector3(fwd.X, 0, fwd.Z), to, Vector3.UnitY);
        float turn = MathX.Clamp(off / 30f, -1f, 1f);
        float drive = MathF.Abs(off) > 50f ? 0f : w.cruise;
        currentAxis = new Vector2(turn, MathX.MoveTowards(currentAxis.Y, drive, 2f * Time.DeltaTime));
        w.moveAxis = currentAxis;
    }
}

/// <summary>A parked display tank rests on the ground below it (a tank left on a slope or a kerb included).</summary>
public class Tank_Display_Snap_CS : Component
{
    bool pending;

    // the pool places a copy after enabling it: the drop waits for the frame
    public override void OnEnable() => pending = true;

    public override void OnUpdate()
    {
        if (!pending) return;
        pending = false;
        var p = Transform.Position;
        // the nearest surface below that is not the tank's own
        var hits = Phys.RaycastAll(p + new Vector3(0, 2f, 0), -Vector3.UnitY, 6f, Layer_Settings_CS.Anti_Slipping_Layer_Mask & ~(1 << Layer_Settings_CS.Wheels_Layer), QueryTriggers.Ignore);
        float best = float.PositiveInfinity;
        foreach (var h in hits)
            if (h.Distance < best && !h.Transform.IsChildOf(Transform)) best = h.Distance;
        if (float.IsFinite(best)) Transform.Position = new Vector3(p.X, p.Y + 2f - best, p.Z);
    }
}

/// <summary>
/// The keyboard and mouse on the tank controls: the left button (off the interface) or Space fires, the right button
/// or Q holds the aim (and the gun view), L locks on what lies under the pointer, Tab switches tanks. Drive keys
/// are read by the drive itself.
/// </summary>
public class Tank_Desktop_Input_CS : Component
{
    public Key fireKey = Key.Space, aimKey = Key.Q, lockKey = Key.L, switchKey = Key.Tab;
    /// <summary>The pointer id the mouse reports for its buttons.</summary>
    public const int MousePointerId = -1;
    bool firing, aiming, locking, switching;

    public override void OnUpdate()
    {
        var ui = UiSystem.Of(GameEngine.Current);
        // the left button fires only when pressed off the interface (a press on a button is that button's)
        if (Input.GetMouseButtonDown(0)) pressStartedOffUi = !ui.PointerOverUi;
        bool fire = Input.GetKey(fireKey) || (Input.GetMouseButton(0) && pressStartedOffUi);
        if (fire != firing) { firing = fire; Key_Bindings_CS.IsFireButtonPressing = fire; }

        bool aim = Input.GetKey(aimKey) || Input.GetMouseButton(1);
        if (aim != aiming)
        {
            aiming = aim;
            Key_Bindings_CS.IsAimButtonPressing = aim;
            if (aim) { Key_Bindings_CS.AimButtonStartPosition = Input.MousePosition; Key_Bindings_CS.AimButtonFingerID = MousePointerId; }
        }

        bool lk = Input.GetKey(lockKey) || Input.GetMouseButton(2);
        if (lk != locking)
        {
            locking = lk;
            Key_Bindings_CS.IsLockButtonPressing = lk;
            if (!lk) Key_Bindings_CS.LockButtonUpPosition = Input.MousePosition;
        }

        bool sw = Input.GetKey(switchKey);
        if (sw != switching) { switching = sw; Key_Bindings_CS.IsSwitchButtonPressing = sw; }
    }

    bool pressStartedOffUi;

    public override void OnDisable()
    {
        // leaving the tank lets go of everything this held
        if (firing) Key_Bindings_CS.IsFireButtonPressing = false;
        if (aiming) Key_Bindings_CS.IsAimButtonPressing = false;
        if (locking) Key_Bindings_CS.IsLockButtonPressing = false;
        if (switching) Key_Bindings_CS.IsSwitchButtonPressing = false;
        firing = aiming = locking = switching = false;
    }
}
