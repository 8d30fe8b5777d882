using System.Numerics;
using KavoTPS.VehicleSystem;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.Ui;

/// <summary>
/// The chase camera of the driven car or bike: stays behind and above it, turns after it with a lag, and orbits
/// round it while the player drags (mouse or finger); the orbit swings back behind the vehicle on its own when
/// <see cref="orbitReset"/> is on.
/// </summary>
public class RotateCamWithTouch : Component, IDragHandler
{
    public Component? playerCar;
    public Camera? thisCam;
    public SceneObject? pivot;
    public bool useOrbitInTPSCameraMode = true;
    public float TPSDistance = 6f;
    public float TPSHeight = 2f;
    public float TPSRotationDamping = 5f;
    public float TPSTiltMaximum = 15f;
    public float TPSTiltAngle;
    public float TPSYawAngle;
    public float TPSPitchAngle = 7f;
    public float TPSOffsetX;
    public float TPSOffsetY = 0.5f;
    public Vector3 TPSOffset = new(0, 0, 0.25f);
    public Quaternion orbitRotation = Quaternion.Identity;
    public float orbitX, orbitY;
    public float minOrbitY = -20f, maxOrbitY = 80f;
    public float orbitXSpeed = 50f, orbitYSpeed = 50f;
    public float orbitSmooth = 10f;
    public bool orbitReset;
    public float orbitResetTimer;
    public float oldOrbitX, oldOrbitY;
    public Quaternion currentRotation = Quaternion.Identity, wantedRotation = Quaternion.Identity;
    public bool stopDragging;
    public bool resetOrbitExternally;
    public bool startChangingOrbit;
    /// <summary>Read the mouse itself (a left-button drag over no control) as well as drags handed to it.</summary>
    public bool dragWithMouse = true;

    public override void OnCreate()
    {
        thisCam = GetComponentInChildren<Camera>();
        var dir = new SceneObject("Camera Direction", thisCam != null ? thisCam.Transform : Transform);
        dir.Transform.LocalPosition = new Vector3(0, 0, 10);
        dir.Transform.LocalRotation = Quaternion.Identity;
        OnDrag(-5f, 3f);
    }

    /// <summary>A drag from the drag area: its movement in pixels since the last event.</summary>
    public void OnDrag(PointerEvent e)
    {
        if (stopDragging || e == null) return;
        orbitX += e.Delta.X * orbitXSpeed / 1000f;
        orbitY -= e.Delta.Y * orbitYSpeed / 1000f;
        orbitResetTimer = 2f;
        startChangingOrbit = false;
    }

    public void OnDrag(float x, float y)
    {
        orbitX += x * orbitXSpeed / 10f;
        orbitY -= y * orbitYSpeed / 10f;
        orbitResetTimer = 0f;
    }

    public void ChangeDravoCamCustom(int mode)
    {
        switch (mode)
        {
            case 0: stopDragging = true; useOrbitInTPSCameraMode = true; orbitReset = true; resetOrbitExternally = true; break;
            case 1: stopDragging = false; useOrbitInTPSCameraMode = true; orbitReset = false; break;
        }
    }

    [NotCopied] readonly PointerEvent mouseDrag = new();
    [NotCopied] bool mouseDragging;

    public override void OnUpdate()
    {
        if (!dragWithMouse || App.IsMobilePlatform) return;
        // screen y grows downwards: a drag up is a negative delta, as a finger's would be upwards positive
        if (Input.GetMouseButtonDown(0)) mouseDragging = !UiSystem.Of(GameEngine.Current).PointerOverUi;
        if (!Input.GetMouseButton(0)) { mouseDragging = false; return; }
        var d = Input.MouseDelta;
        if (!mouseDragging || d == Vector2.Zero) return;
        mouseDrag.Delta = new Vector2(d.X, -d.Y);
        OnDrag(mouseDrag);
    }

    public override void OnLateUpdate()
    {
        if (playerCar == null || !playerCar.Exists() || !playerCar.SceneObject.ActiveInHierarchy) return;
        TPS();
        if (useOrbitInTPSCameraMode) ORBIT();
    }

    public void TPS()
    {
        var car = playerCar!.Transform;
        float dt = Time.DeltaTime;
        wantedRotation = car.Rotation;
        currentRotation = Time.SinceStart > 1f ? Quaternion.Slerp(currentRotation, wantedRotation, 1f - MathF.Exp(-TPSRotationDamping * dt)) : wantedRotation;
        var back = Vector3.Transform(Vector3.UnitZ, currentRotation * orbitRotation);
        Transform.Position = car.Position - back * TPSDistance + Vector3.UnitY * TPSHeight;
        var look = car.Position;
        if (TPSOffset != Vector3.Zero) look += Vector3.Transform(TPSOffset, car.Rotation);
        Transform.LookAt(look);
        Transform.Position += Transform.Right * TPSOffsetX + Transform.Up * TPSOffsetY;
        Transform.Rotation *= MathX.Euler(TPSPitchAngle, 0, TPSYawAngle + MathX.Clamp(-TPSTiltAngle, -TPSTiltMaximum, TPSTiltMaximum));
        if (pivot.Exists())
        {
            var p = pivot!.Transform;
            p.LocalPosition = Vector3.Lerp(p.LocalPosition, Vector3.Zero, MathX.Clamp01(10f * dt));
            p.LocalRotation = Quaternion.Slerp(p.LocalRotation, Quaternion.Identity, MathX.Clamp01(10f * dt));
        }
    }

    public void ORBIT()
    {
        float dt = Time.DeltaTime;
        orbitY = MathX.Clamp(orbitY, minOrbitY, maxOrbitY);
        if (orbitX < -360f) orbitX += 360f;
        else if (orbitX > 360f) orbitX -= 360f;
        orbitRotation = Quaternion.Slerp(orbitRotation, MathX.Euler(orbitY, orbitX, 0), MathX.Clamp01(orbitSmooth * dt));
        if (orbitX != oldOrbitX || orbitY != oldOrbitY)
        {
            oldOrbitX = orbitX; oldOrbitY = orbitY;
            orbitResetTimer = 2f;
        }
        else if (orbitResetTimer > 0) orbitResetTimer -= dt;
        if ((orbitResetTimer <= 0 && orbitReset) || resetOrbitExternally || startChangingOrbit)
        {
            resetOrbitExternally = false;
            startChangingOrbit = true;
            float k = MathX.Clamp01(2f * dt);
            orbitX = MathX.LerpUnclamped(orbitX, 0, k);
            orbitY = MathX.LerpUnclamped(orbitY, 0, k);
            if (orbitX > -1 && orbitX < 1 && orbitY > -1 && orbitY < 1) { orbitX = 0; orbitY = 0; startChangingOrbit = false; }
            oldOrbitX = orbitX; oldOrbitY = orbitY;
        }
    }

    /// <summary>Follows a newly driven vehicle (the car mode points the camera at what the player takes).</summary>
    public void Follow(Vehicle? vehicle) => playerCar = vehicle;
}
