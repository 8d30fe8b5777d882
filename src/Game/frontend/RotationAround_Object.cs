/*
 * Keeps two angles, x for yaw and y for pitch, that a drag changes and Place turns into a camera
 * position each frame. HandleTouch runs before Place, so a finger's movement shows in the same
 * frame.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;

/// <summary>A camera that orbits a target; one finger dragging turns it (yaw freely, pitch within limits).</summary>
public class RotationAround_Object : Component
{
    public Transform? target;
    public Vector3 positionOffset = new(0, 5, 0);
    public float distance = 10f;
    public Vector2 rotationOffset = Vector2.Zero;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    float x, y;
    Vector2 prevPos;
    bool isDragging;

    public float Yaw => x;
    public float Pitch => y;
    public bool IsDragging => isDragging;

    public override void OnStart()
    {
        if (!target.Exists()) return;
        x = rotationOffset.X;
        y = rotationOffset.Y;
        Place();
    }

    public override void OnLateUpdate()
    {
        HandleTouch();
        Place();
    }

    void HandleTouch()
    {
        if (Input.TouchCount != 1) return;
        var t = Input.GetTouch(0);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                isDragging = true;
                prevPos = t.Position;
                break;
            case TouchPhase.Moved:
                // Movement counts from the last touch position, not from where the drag began.
                // With the default speeds, 10 units across add 10 * 250 * 0.002 = 5 to x, and 10
                // units in Y take 2.4 from y, which is then clamped.
                x += (t.Position.X - prevPos.X) * xSpeed * 0.002f;
                y = MathX.Clamp(y - (t.Position.Y - prevPos.Y) * ySpeed * 0.002f, yMinLimit, yMaxLimit);
                prevPos = t.Position;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                isDragging = false;
                break;
        }
    }

    void Place()
    {
        if (!target.Exists()) return;
        var rotation = MathX.Euler(y, x, 0);
        var lookAt = target.Position + positionOffset;
        // The camera starts straight behind the point at the set distance, and the rotation swings
        // that offset around it, so the distance stays constant.
        Transform.Position = lookAt + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        Transform.LookAt(lookAt);
    }
}
