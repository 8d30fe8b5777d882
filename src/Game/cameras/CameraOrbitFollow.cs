using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;

/// <summary>Orbits its camera round a target at a fixed distance: mouse drag on the desktop, one finger on phones,
/// an optional slow turn while nobody drags.</summary>
public class CameraOrbitFollow : Component
{
    public Transform? target;
    public float distance = 40f;
    public float xSpeed = 250f, ySpeed = 120f;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    public float autoRotationSpeed;
    /// <summary>Metres one notch of the mouse wheel (or a two-finger pinch step) moves the camera in; 0 for no zoom.</summary>
    public float zoomSpeed;
    public float distanceMin = 2f, distanceMax = 100f;
    /// <summary>The point orbited, from the target's origin (world axes): a car is orbited round its middle, not its wheels' contact.</summary>
    public Vector3 targetOffset;
    public float followSmoothTime = 0.1f;
    public bool blockOverUI = true;
    [NotCopied] float x, y;
    [NotCopied] Vector3 currentVelocity;
    [NotCopied] Vector3 desiredPosition;
    [NotCopied] Quaternion rotation = Quaternion.Identity;
    [NotCopied] bool isDragging;

    public float X => x;
    public float Y => y;

    public override void OnStart()
    {
        if (target == null || !target.Exists())
        {
            Log.Error("CameraOrbitFollow: No target assigned.");
            Enabled = false;
            return;
        }
        ReadAngles();
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.Constraints = RigidbodyConstraints.FreezeRotation;
        UpdateCameraPosition(true);
    }

    public override void OnUpdate() => HandleInput();

    /// <summary>Starts orbiting from where the camera is now: its angles and its distance to the target.</summary>
    public void BeginFromCurrentView()
    {
        if (target == null || !target.Exists()) return;
        ReadAngles();
        distance = MathX.Clamp(Vector3.Distance(Transform.Position, target.Position + targetOffset), distanceMin, distanceMax);
        currentVelocity = Vector3.Zero;
    }

    public override void OnLateUpdate()
    {
        if (target == null || !target.Exists()) return;
        UpdateCameraPosition(false);
    }

    void HandleInput()
    {
        isDragging = false;
        var ui = UiSystem.Of(GameEngine.Current);
        if (!App.IsMobilePlatform)
        {
            if (blockOverUI && ui.PointerOverUi) return;
            float wheel = zoomSpeed > 0 ? Input.GetAxis("Mouse ScrollWheel") : 0f;
            if (wheel != 0) distance = MathX.Clamp(distance - wheel * 10f * zoomSpeed, distanceMin, distanceMax);
            if (Input.GetMouseButton(0))
            {
                isDragging = true;
                x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
                y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            }
        }
        else if (Input.TouchCount == 1)
        {
            var t = Input.GetTouch(0);
            if (blockOverUI && ui.IsPointerOverUi(t.FingerId)) return;
            if (t.Phase == TouchPhase.Moved)
            {
                isDragging = true;
                x += t.DeltaPosition.X * xSpeed * 0.008f;
                y -= t.DeltaPosition.Y * ySpeed * 0.008f;
            }
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
    }

    void ReadAngles()
    {
        var e = Transform.Rotation.ToEuler();
        // a camera looking up a little reads as 350 degrees of pitch: -10 to the limits
        x = e.Y; y = ClampAngle(e.X > 180f ? e.X - 360f : e.X, yMinLimit, yMaxLimit);
    }

    static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathX.Clamp(angle, min, max);
    }

    void UpdateCameraPosition(bool instant)
    {
        if (!isDragging && autoRotationSpeed != 0) x += autoRotationSpeed * Time.DeltaTime * xSpeed * 0.02f;
        rotation = MathX.Euler(y, x, 0);
        desiredPosition = target!.Position + targetOffset + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        Transform.Position = instant ? desiredPosition : MathX.SmoothDamp(Transform.Position, desiredPosition, ref currentVelocity, followSmoothTime, Time.DeltaTime);
        Transform.Rotation = rotation;
    }
}

/// <summary>A touch-only orbit camera that measures a drag in inches of screen.</summary>
public class CameraOrbitTouchDrag : Component
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f, ySpeed = 120f;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    public bool blockUI = true;
    [NotCopied] float x, y;
    [NotCopied] Vector3 velocity;

    public float X => x;
    public float Y => y;

    public override void OnStart()
    {
        if (target == null || !target.Exists())
        {
            Log.Error("Target not assigned.");
            Enabled = false;
            return;
        }
        var e = Transform.Rotation.ToEuler();
        x = e.Y; y = e.X;
        UpdateCamera(true);
    }

    public override void OnUpdate()
    {
        if (target == null || !target.Exists()) return;
        if (IsDragging())
        {
            var d = GetDragDelta();
            x += d.X * xSpeed * 0.002f;
            y = MathX.Clamp(y - d.Y * ySpeed * 0.002f, yMinLimit, yMaxLimit);
        }
        UpdateCamera(false);
    }

    bool IsDragging()
    {
        if (Input.TouchCount != 1) return false;
        var t = Input.GetTouch(0);
        if (blockUI && UiSystem.Of(GameEngine.Current).IsPointerOverUi(t.FingerId)) return false;
        return t.Phase == TouchPhase.Moved;
    }

    /// <summary>The finger's movement this frame in inches (a screen that reports no density counts as 96 dots per inch).</summary>
    Vector2 GetDragDelta()
    {
        float dpi = Screen.Dpi;
        if (!(dpi > 0) || !float.IsFinite(dpi)) dpi = 96f;
        return Input.GetTouch(0).DeltaPosition / dpi;
    }

    void UpdateCamera(bool instant)
    {
        var rot = MathX.Euler(y, x, 0);
        var pos = target!.Position + Vector3.Transform(new Vector3(0, 0, -distance), rot);
        Transform.Position = instant ? pos : MathX.SmoothDamp(Transform.Position, pos, ref velocity, 0.1f, Time.DeltaTime);
        Transform.Rotation = rot;
    }
}
