/*
 * Holds a tank's aim point and decides what it follows. While the tank is selected, OnUpdate lets
 * the input script run, which may call Touch_Lock; that picks a target, sets mode and calls
 * Switch_Mode to start or stop the turret and cannon. OnFixedUpdate then keeps targetPosition on
 * the target, or carries it along with the hull in mode 1. Selected also links the on-screen
 * marker to this script.
 */
using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Brenmoor.Tarvik;

/// <summary>
/// On the main body: where the gun should point (free, or locked on another tank), the lock-on by pointing, and
/// the small aim offset the player drags on top.
/// </summary>
public class Aiming_Control_CS : Component
{
    Turret_Control_CS? turretControlScript;
    Cannon_Control_CS? cannonControlScript;
    public bool useAutoTurn;
    /// <summary>0 = no target (rest), 1 = free aim point carried along, 2 = locked on a target.</summary>
    public int mode;
    Transform? rootTransform;
    Rigidbody? bodyRigidbody;
    public Vector3 targetPosition;
    public Transform? targetTransform;
    public Vector3 adjustAngle;
    Aiming_Control_Input_00_Base_CS? inputScript;
    public bool isSelected;

    public const float angleRange = 10f;

    public Turret_Control_CS? TurretControlScript => turretControlScript;
    public Cannon_Control_CS? CannonControlScript => cannonControlScript;
    public Aiming_Control_Input_00_Base_CS? InputScript => inputScript;

    public override void OnStart()
    {
        var id = GetComponentInParent<ID_Control_CS>();
        if (id != null)
        {
            rootTransform = id.Transform;
            // The identity component may not have gathered its parts yet, so it is made to do so
            // before its rigidbody is read.
            if (id.bodyRigidbody == null) id.Store_Components();
            bodyRigidbody = id.bodyRigidbody;
        }
        turretControlScript = GetComponentInChildren<Turret_Control_CS>(true);
        cannonControlScript = GetComponentInChildren<Cannon_Control_CS>(true);
        // Until something else sets it, the aim point lies 100 units straight ahead of the body.
        targetPosition = Transform.Position + Transform.Forward * 100f;
        Set_Input_Script();
        inputScript?.Prepare(this);
    }

    protected virtual void Set_Input_Script() =>
        inputScript = GetComponent<Aiming_Control_Input_02_Mobile_CS>() ?? SceneObject.AddComponent<Aiming_Control_Input_02_Mobile_CS>();

    public override void OnUpdate()
    {
        if (isSelected && inputScript != null) inputScript.Get_Input();
    }

    public override void OnFixedUpdate()
    {
        if (targetTransform != null)
        {
            // The lock also ends when the scene root or the tank's own root is tagged "Finish";
            // both are tested because the tank may sit under another object.
            if (!targetTransform.Exists() || targetTransform.Root.SceneObject.CompareTag("Finish") || RootOf(targetTransform).CompareTag("Finish"))
                targetTransform = null; // destroyed: the aim point stays where it was
            else targetPosition = targetTransform.Position;
        }
        else if (mode == 1 && bodyRigidbody.Exists())
            targetPosition += bodyRigidbody.Velocity * Time.DeltaTime;
    }

    /// <summary>The tank root of a body (the object with the identity component), or the body's scene root.</summary>
    static SceneObject RootOf(Transform body)
    {
        var id = body.SceneObject.GetComponentInParent<ID_Control_CS>();
        return id != null ? id.SceneObject : body.Root.SceneObject;
    }

    /// <summary>
    /// Acts on the mode already stored, so callers set mode first, and for mode 2 targetTransform
    /// as well. Modes 0 and 1 drop the target; a value outside 0..2 does nothing.
    /// </summary>
    public void Switch_Mode()
    {
        switch (mode)
        {
            case 0:
                targetTransform = null;
                turretControlScript?.Stop_Tracking();
                cannonControlScript?.Stop_Tracking();
                break;
            case 1:
                targetTransform = null;
                turretControlScript?.Start_Tracking();
                cannonControlScript?.Start_Tracking();
                break;
            case 2:
                turretControlScript?.Start_Tracking();
                cannonControlScript?.Start_Tracking();
                break;
        }
    }

    /// <summary>Locks on the tank nearest to the ray through the screen point (within 10 degrees), or lets go when
    /// the player points at his own tank.</summary>
    public void Touch_Lock(Vector2 screenPosition)
    {
        var roster = Tank_Roster_CS.Instance;
        if (!roster.Exists()) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var (c, d) = cam.ScreenPointToRay(screenPosition);
        // Starting at the limit means a tank must be strictly inside 10 degrees to count. With
        // tanks at 7, 4 and 4 degrees the first of the two at 4 wins, since an equal angle does
        // not replace it.
        float best = angleRange;
        int bestIndex = 0;
        var list = roster.idScripts;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.Exists()) continue;
            var body = s.bodyTransform;
            if (!body.Exists()) continue;
            if (s.CompareTag("Finish")) continue;
            // The tank already locked is passed over, so pressing again near it can move the lock
            // to a neighbour.
            if (targetTransform != null && body == targetTransform) continue;
            if (rootTransform != null && s.Transform == rootTransform) continue;
            float a = MathX.Angle(d, body.Position - c);
            if (a < best) { best = a; bestIndex = i; }
        }
        // An unchanged best means no tank qualified, and bestIndex is then meaningless. Only in
        // that case is the player's own hull tried, so another tank in range wins over letting go.
        if (best != angleRange)
        {
            targetTransform = list[bestIndex].bodyTransform;
            mode = 2;
            Switch_Mode();
            StartSequence(Send_Target_Position());
        }
        else if (MathX.Angle(d, Transform.Position - c) < angleRange)
        {
            mode = 0;
            Switch_Mode();
        }
    }

    IEnumerator Send_Target_Position()
    {
        yield return Wait.FixedStep;
        var pivot = Camera_Rotate_CS.instance;
        // Either object may have gone during the one-step wait, so both are checked again before
        // the camera is turned.
        if (pivot.Exists() && targetTransform.Exists()) pivot.Look_At_Target(targetTransform.Position);
    }

    public void Selected(bool selected)
    {
        isSelected = selected;
        var marker = AimMarker_Control_CS.instance;
        // Deselecting leaves the marker's link in place; the marker tests isSelected itself.
        if (selected && marker.Exists()) marker.Get_Aiming_Control_Script(this);
    }

    public void Pause(bool isPaused) => Enabled = !isPaused;

    /// <summary>
    /// Reached by the broadcast that Damage_Control_CS.Start_Destroying sends; the input component
    /// goes too, as it serves this script.
    /// </summary>
    public void Destroyed_Linkage()
    {
        if (inputScript != null) Destroy(inputScript);
        Destroy(this);
    }
}
