using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Phys = Platform.Physics.Physics;

namespace Brenmoor.Tarvik;

/// <summary>On the main tank camera: widens or narrows its view by the zoom input (and the mouse wheel).</summary>
public class Camera_Zoom_Control_CS : Component
{
    public float minFOV = 15f, maxFOV = 70f;
    public float zoomInput;
    public Camera? mainCamera;

    Camera_Zoom_Input_00_Base_CS? inputScript;
    float targetFOV, fovVelocity;

    public override void OnStart()
    {
        mainCamera ??= GetComponent<Camera>();
        targetFOV = mainCamera?.FieldOfView ?? 60f;
        inputScript = GetComponent<Camera_Zoom_Input_02_Mobile_CS>() ?? SceneObject.AddComponent<Camera_Zoom_Input_02_Mobile_CS>();
        inputScript.Prepare(this);
    }

    public override void OnUpdate()
    {
        if (mainCamera == null) return;
        inputScript?.Get_Input();
        float wheel = Input.MouseWheel;
        float change = zoomInput - wheel * General_Settings_CS.cameraZoomSensibility * 0.04f;
        if (change != 0 && float.IsFinite(change)) targetFOV = MathX.Clamp(targetFOV * (1f + change), minFOV, maxFOV);
        float dt = Time.DeltaTime;
        if (dt > 0 && mainCamera.FieldOfView != targetFOV)
            mainCamera.FieldOfView = MathX.Clamp(MathX.SmoothDamp(mainCamera.FieldOfView, targetFOV, ref fovVelocity, 0.1f, dt), minFOV, maxFOV);
    }

    public void Pause(bool isPaused) => Enabled = !isPaused;
}

/// <summary>
/// On the main tank camera: keeps it at its place behind the followed tank, looking at it, and pulls it in front
/// of anything that stands between the two; it goes back out after a short lag.
/// </summary>
public class Camera_Obstacle_Avoider_CS : Component
{
    public float lookHeight = 1.8f;
    /// <summary>Tanks (bodies, wheels, armour) never push the camera in; the city does.</summary>
    const int AvoidMask = Layer_Settings_CS.Layer_Mask & ~(1 << Layer_Settings_CS.Body_Layer) & ~(1 << Layer_Settings_CS.Wheels_Layer) & ~(1 << Layer_Settings_CS.Armor_Collider_Layer);
    Transform? target;
    Vector3 restLocalPosition;
    float restDistance, currentDistance, clearTime;
    bool prepared;

    public Transform? Target => target;
    public float CurrentDistance => currentDistance;

    public void Set_Target(Transform? newTarget)
    {
        target = newTarget;
        Prepare();
        currentDistance = restDistance;
    }

    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        restLocalPosition = Transform.LocalPosition;
        restDistance = MathX.Clamp(restLocalPosition.Length(), General_Settings_CS.cameraAvoidMinDist, General_Settings_CS.cameraAvoidMaxDist);
        currentDistance = restDistance;
    }

    public override void OnStart() => Prepare();

    public override void OnLateUpdate()
    {
        if (!target.Exists() || Transform.Parent == null) return;
        var parent = Transform.Parent;
        var focus = target.Position + new Vector3(0, lookHeight, 0);
        var rest = parent.TransformPoint(restLocalPosition);
        var toRest = rest - focus;
        float full = toRest.Length();
        if (full < 1e-3f) return;
        var dir = toRest / full;
        float wanted = MathX.Clamp(full, General_Settings_CS.cameraAvoidMinDist, General_Settings_CS.cameraAvoidMaxDist);
        float dt = Time.UnscaledDeltaTime;
        if (Phys.Raycast(focus, dir, out var hit, wanted, AvoidMask, QueryTriggers.Ignore))
        {
            // blocked: in front of the obstacle at once; once clear, back out after the lag
            float blocked = MathX.Clamp(hit.Distance - 0.3f, General_Settings_CS.cameraAvoidMinDist, wanted);
            if (currentDistance > blocked) currentDistance = blocked;
            clearTime = 0;
        }
        else
        {
            clearTime += dt;
            if (clearTime >= General_Settings_CS.cameraAvoidLag)
                currentDistance = MathX.MoveTowards(currentDistance, wanted, General_Settings_CS.cameraAvoidMoveSpeed * 0.25f * dt);
        }
        Transform.Position = focus + dir * currentDistance;
        var look = focus - Transform.Position;
        if (look.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(look, Vector3.UnitY);
    }
}
