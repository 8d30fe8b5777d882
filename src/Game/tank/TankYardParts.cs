using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Navigation;
using Platform.Physics;
using Platform.Ui;
using Phys = Platform.Physics.Physics;

namespace Brenmoor.Tarvik;

/// <summary>A target tank's drive that patrols a loop of waypoints along a path agent's route (straight lines when
/// the agent has no graph); the player's hand takes over when it is the selected tank.</summary>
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

/// <summary>Heads for the route's next corner: turns on the spot when it points far off, else drives and steers.</summary>
public class Wheel_Control_Input_03_Patrol_CS : Wheel_Control_Input_02_Mobile_CS
{
    int next = -1;
    PathAgent? agent;

    public int NextWaypoint => next;

    public override void Prepare(Wheel_Control_CS wheelControlScript)
    {
        base.Prepare(wheelControlScript);
        agent = GetComponent<PathAgent>();
    }

    public override void Get_Input()
    {
        if (wheelControlScript is not Wheel_Control_Patrol_CS w) return;
        if (w.isSelected || w.waypoints.Length == 0) { base.Get_Input(); return; }
        var at = w.Transform.Position;
        if (next < 0 || Flat(w.waypoints[next] - at).Length() < 3f)
        {
            next = (next + 1) % w.waypoints.Length;
            if (agent != null && !agent.SetDestination(w.waypoints[next])) agent = null; // no graph: straight lines
        }
        var goal = agent != null && agent.HasPath ? agent.SteeringTarget : w.waypoints[next];
        var to = Flat(goal - at);
        if (to.LengthSquared() < 0.25f) to = Flat(w.waypoints[next] - at);
        var fwd = w.Transform.Forward;
        float off = MathX.SignedAngle(Flat(fwd), to, Vector3.UnitY);
        float turn = MathX.Clamp(off / 30f, -1f, 1f);
        float drive = MathF.Abs(off) > 50f ? 0f : w.cruise;
        currentAxis = new Vector2(turn, MathX.MoveTowards(currentAxis.Y, drive, 2f * Time.DeltaTime));
        w.moveAxis = currentAxis;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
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
/// The keyboard and mouse on the tank controls: the fire action (left button off the interface, Ctrl) or Space fires,
/// the aim action (right button) or Q holds the aim and the gun view, L locks on what lies under the pointer, Tab
/// switches tanks. Drive keys are read by the drive itself. Keys count only while the game has the keyboard. Leaving
/// tank mode lets go of all of it, the tanks' hold included.
/// </summary>
public class Tank_Desktop_Input_CS : Component
{
    public Key fireKey = Key.Space, aimKey = Key.Q, lockKey = Key.L, switchKey = Key.Tab;
    /// <summary>The pointer the aim drag follows when the mouse holds the aim.</summary>
    public const int MousePointerId = UiSystem.MouseRightId;
    bool firing, aiming, locking, switching, pressStartedOffUi;

    static bool KeyHeld(Key k) => !Input.System.KeyboardCaptured && Input.GetKey(k);

    static bool ActionKeys(string action) =>
        OpenCity.GameInput.Install().Find(action) is { } a && Input.System.ActionHeld(a, false, mouse: false);

    public override void OnUpdate()
    {
        var ui = UiSystem.Of(GameEngine.Current);
        // the left button fires only when pressed off the interface (a press on a control is that control's)
        if (Input.GetMouseButtonDown(0)) pressStartedOffUi = !ui.IsPointerOverUi(UiSystem.MouseLeftId);
        bool fire = KeyHeld(fireKey) || ActionKeys(OpenCity.GameInput.Fire) || (Input.GetMouseButton(0) && pressStartedOffUi);
        if (fire != firing) { firing = fire; Key_Bindings_CS.IsFireButtonPressing = fire; }

        bool aim = KeyHeld(aimKey) || Input.GetMouseButton(1);
        if (aim != aiming)
        {
            aiming = aim;
            Key_Bindings_CS.IsAimButtonPressing = aim;
            if (aim) { Key_Bindings_CS.AimButtonStartPosition = Input.MousePosition; Key_Bindings_CS.AimButtonFingerID = MousePointerId; }
        }

        bool lk = KeyHeld(lockKey) || Input.GetMouseButton(2);
        if (lk != locking)
        {
            locking = lk;
            Key_Bindings_CS.IsLockButtonPressing = lk;
            if (!lk) Key_Bindings_CS.LockButtonUpPosition = Input.MousePosition;
        }

        bool sw = KeyHeld(switchKey);
        if (sw != switching) { switching = sw; Key_Bindings_CS.IsSwitchButtonPressing = sw; }
    }

    public override void OnDisable()
    {
        // leaving the tank lets go of everything this held
        if (firing) Key_Bindings_CS.IsFireButtonPressing = false;
        if (aiming) Key_Bindings_CS.IsAimButtonPressing = false;
        if (locking) Key_Bindings_CS.IsLockButtonPressing = false;
        if (switching) Key_Bindings_CS.IsSwitchButtonPressing = false;
        firing = aiming = locking = switching = false;
        // and a hold the tank controls put on the game ends with them, so the city does not stay frozen
        var roster = Tank_Roster_CS.Instance;
        if (roster.Exists() && roster.IsPaused) roster.Set_Pause(false);
    }
}
