/*
 * Two camera parts that other tank scripts reach through static instances. Camera_Manager_CS eases
 * its rig towards a point above the target and towards a yaw taken from the target's heading or a
 * finger drag, all in the fixed update. Camera_Rotate_CS keeps start, current and target angles
 * for the pivot and lets its input script write rotationInput. Set_Follow_Target ties them
 * together: it snaps the rig to a new target and resets the pivot.
 */
using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;

namespace Brenmoor.Tarvik;

/// <summary>
/// The main tank camera rig: follows the selected tank's body from above and behind, swings back behind it, and
/// can be turned round it with a one-finger drag.
/// </summary>
public class Camera_Manager_CS : Component
{
    public static Camera_Manager_CS? instance;

    public Camera? mainCamera;
    public float offset = 3f;
    public float followSpeed = 5f;
    public float rotationDamping = 5f;
    public float rotationSpeed = 150f;
    public bool allowRotation = true;
    public Transform? thisTransform;
    public Transform? targetTransform;
    float yaw, smoothYaw;
    Vector2 lastTouchPos;
    bool isDragging;

    public float Yaw => yaw;
    public float SmoothYaw => smoothYaw;

    public override void OnCreate()
    {
        instance = this;
        thisTransform = Transform;
        mainCamera ??= GetComponentInChildren<Camera>(true);
        if (mainCamera != null) mainCamera.Enabled = true;
    }

    public override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    public override void OnEnable()
    {
        if (SceneObject.ActiveInHierarchy) StartSequence(delayrotation());
    }

    IEnumerator delayrotation()
    {
        // Waiting for the end of the frame lets this angle replace one set earlier in the same
        // frame.
        yield return Wait.EndOfFrame;
        if (mainCamera != null) mainCamera.Transform.LocalRotation = MathX.Euler(0, -90, 0);
    }

    /// <summary>
    /// Jumps straight to the target with no easing: yaw and smoothYaw are set together, otherwise
    /// the rig would swing round from the previous target's heading. The target must not be null.
    /// </summary>
    public void Set_Follow_Target(Transform target, float newOffset)
    {
        targetTransform = target;
        offset = newOffset;
        var t = thisTransform ?? Transform;
        t.Position = target.Position + new Vector3(0, offset, 0);
        yaw = smoothYaw = target.EulerAngles.Y;
        t.Rotation = MathX.Euler(0, yaw, 0);
        if (mainCamera != null) mainCamera.Transform.LocalRotation = Quaternion.Identity;
        var pivot = Camera_Rotate_CS.instance;
        if (pivot.Exists()) pivot.Reset();
        var avoider = mainCamera != null ? mainCamera.GetComponent<Camera_Obstacle_Avoider_CS>() : null;
        avoider?.Set_Target(target);
    }

    public void Control_Main_Camera(bool isEnabled)
    {
        if (mainCamera != null) mainCamera.Enabled = isEnabled;
    }

    public void Pause(bool isPaused) => Enabled = !isPaused;

    public override void OnFixedUpdate()
    {
        if (!targetTransform.Exists()) return;
        var t = thisTransform ?? Transform;
        float step = Time.DeltaTime;
        if (allowRotation)
        {
            // With no finger, or with two or more, the wanted yaw returns to the target's heading
            // and any drag ends. A finger left over after a second one lifts does not drag,
            // because its Began phase has passed.
            if (Input.TouchCount != 1)
            {
                yaw = targetTransform.EulerAngles.Y;
                isDragging = false;
            }
            else
            {
                var touch = Input.GetTouch(0);
                switch (touch.Phase)
                {
                    case TouchPhase.Began: isDragging = true; lastTouchPos = touch.Position; break;
                    case TouchPhase.Moved:
                        if (isDragging)
                        {
                            // Pixels to degrees: a 10-pixel move at speed 150 and a 0.02 s step
                            // adds 10 * 150 * 0.02 * 0.01 = 0.3.
                            yaw += (touch.Position.X - lastTouchPos.X) * rotationSpeed * step * 0.01f;
                            lastTouchPos = touch.Position;
                        }
                        break;
                    case TouchPhase.Ended:
                    case TouchPhase.Canceled: isDragging = false; break;
                }
            }
        }
        var goal = targetTransform.Position + new Vector3(0, offset, 0);
        // Covers a share of the remaining gap: speed 5 and a 0.02 s step give a tenth. The clamp
        // stops a long step from overshooting the goal.
        t.Position += (goal - t.Position) * MathX.Clamp(followSpeed * step, 0f, 1f);
        // The share is 1 - exp(-5 * 0.02), about 0.095. DeltaAngle takes the short way round, so
        // from 350 to 10 the rig turns +20 degrees, not -340.
        smoothYaw += MathX.Clamp(1f - MathF.Exp(-rotationDamping * step), 0f, 1f) * MathX.DeltaAngle(smoothYaw, yaw);
        t.Rotation = MathX.Euler(0, smoothYaw, 0);
    }
}

/// <summary>The camera pivot: keeps the angles the gun view hands back and the lock-on's look direction.</summary>
public class Camera_Rotate_CS : Component
{
    public static Camera_Rotate_CS? instance;

    public Camera? mainCamera;
    public bool useDemoCamera;
    public Vector3 rotationInput;
    Transform? thisTransform, parentTransform;
    public Vector3 initialAngles, currentAngles, targetAngles;
    Camera_Rotate_Input_00_Base_CS? inputScript;
    public Vector3 currentRotationVelocity;

    public override void OnCreate()
    {
        instance = this;
        thisTransform = Transform;
        parentTransform = Transform.Parent;
        // The pose at creation becomes the rest pose that Reset returns to and that Look_At_Target
        // measures from.
        initialAngles = currentAngles = targetAngles = Transform.LocalEulerAngles;
        mainCamera ??= GetComponentInChildren<Camera>(true);
        Set_Input_Script();
        inputScript?.Prepare(this);
    }

    public override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    protected virtual void Set_Input_Script()
    {
        // Chosen once, during OnCreate, so useDemoCamera has no effect on the input if changed
        // afterwards. A component already on the object is reused before one is added.
        inputScript = useDemoCamera
            ? GetComponent<Camera_Rotate_Input_88_Demo_CS>() ?? SceneObject.AddComponent<Camera_Rotate_Input_88_Demo_CS>()
            : GetComponent<Camera_Rotate_Input_02_Mobile_CS>() ?? SceneObject.AddComponent<Camera_Rotate_Input_02_Mobile_CS>();
    }

    public override void OnUpdate()
    {
        // While this pivot's camera is off, as when another view is shown, drags are not read.
        if (mainCamera != null && mainCamera.Enabled) inputScript?.Get_Input();
    }

    public void Look_At_Target(Vector3 position)
    {
        var d = (position - Transform.Position).Normalized();
        var flat = new Vector3(d.X, 0, d.Z);
        // Angle has no sign, so the side comes from X: a target straight to the left measures 90
        // and becomes -90. Height is dropped first, so only the heading matters.
        float b = MathX.Angle(flat, Vector3.UnitZ);
        if (d.X < 0) b = -b;
        float parentHeading = parentTransform != null ? parentTransform.EulerAngles.Y : 0f;
        // Makes the world heading local to the parent: -90 under a parent facing 30, with a start
        // angle of 0, gives -120. Only the target angle changes; Enable_Camera also copies it to
        // the current one.
        targetAngles.Y = b - (parentHeading - initialAngles.Y);
    }

    public void Reset() => currentAngles = targetAngles = initialAngles;

    public void Enable_Camera(Vector3 position)
    {
        Look_At_Target(position);
        currentAngles = targetAngles;
    }

    public void Pause(bool isPaused) => Enabled = !isPaused;
}
