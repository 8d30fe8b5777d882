/*
 * Drives three orbit cameras in a headless engine and checks their angles, limits and reactions to
 * drags, touches and missing targets. Rig wires the car-following camera for the first test, while
 * the other two tests build their own cameras. Each test sends pointer events or input, ticks the
 * host so the camera can act on them, and then reads angles and positions. The steps within a test
 * build on each other, since camera state and elapsed time carry over.
 */
using System.Numerics;
using KavoTPS.VehicleSystem;
using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;
using Platform.Ui;

namespace Game.Tests;

public class OrbitCameraTests
{
    static RotateCamWithTouch Rig(out SceneObject car)
    {
        car = new SceneObject("Followed");
        var o = new SceneObject("ChaseCam");
        // The first test expects thisCam to be set before any tick, so the Camera is already on
        // the object when RotateCamWithTouch is added.
        o.AddComponent<Camera>();
        var cam = o.AddComponent<RotateCamWithTouch>();
        cam.playerCar = car.AddComponent<Vehicle>();
        return cam;
    }

    [Fact]
    public void StartsOffsetClampsPitchAndSwingsBackTwoSecondsAfterTheDrag()
    {
        using var host = new HeadlessHost(0.02f);
        var cam = Rig(out var car);
        Assert.Equal(-25f, cam.orbitX);
        Assert.Equal(-15f, cam.orbitY);
        Assert.NotNull(cam.thisCam!.Transform.Find("Camera Direction"));
        cam.orbitReset = true;
        // A negative Y delta raises the pitch by a twentieth of its size: -15 + 2300 / 20 = 100,
        // which the next tick clamps to 80.
        cam.OnDrag(new PointerEvent { Delta = new Vector2(0, -2300) }); // pitch to 100
        host.Tick();
        Assert.Equal(80f, cam.orbitY);
        host.TickSeconds(1.9f);
        Assert.Equal(80f, cam.orbitY); // not yet
        // With the first tick and the 1.9 s this makes about 2.2 s since the drag, just past the
        // wait.
        host.TickSeconds(0.3f);
        Assert.True(cam.orbitY < 80f && cam.startChangingOrbit);
        cam.OnDrag(new PointerEvent { Delta = new Vector2(10, 0) }); // a drag stops the return
        Assert.False(cam.startChangingOrbit);
        // Six seconds cover a fresh two-second wait as well as the swing back, which ends at
        // exactly zero.
        host.TickSeconds(6);
        Assert.Equal(0f, cam.orbitX);
        Assert.Equal(0f, cam.orbitY);
        // behind and above the car
        car.Transform.Position = new Vector3(0, 0, 50);
        host.TickSeconds(2);
        Assert.InRange(cam.Transform.Position.Z, 43f, 45.5f);
        Assert.True(cam.Transform.Position.Y > 2f);

        cam.ChangeDravoCamCustom(0);
        // Read after the mode change, so the comparison covers the drag alone.
        float x = cam.orbitX;
        cam.OnDrag(new PointerEvent { Delta = new Vector2(500, 0) });
        Assert.Equal(x, cam.orbitX); // drags are ignored in mode 0
        car.SetActive(false);
        var at = cam.Transform.Position;
        host.Tick(5);
        Assert.Equal(at, cam.Transform.Position);
    }

    [Fact]
    public void OrbitFollowKeepsPitchInItsLimitsAndDriftsOnlyWithoutADrag()
    {
        using var host = new HeadlessHost(0.02f);
        var target = new SceneObject("Showroom car");
        var o = new SceneObject("PhotoCam");
        var orbit = o.AddComponent<CameraOrbitFollow>();
        orbit.target = target.Transform;
        orbit.autoRotationSpeed = 1f;
        host.Tick(2);
        float x0 = orbit.X;
        host.Tick(10);
        Assert.True(orbit.X > x0, "drifts while nobody drags");
        Assert.InRange(Vector3.Distance(o.Transform.Position, target.Transform.Position), 39f, 41f);
        host.Input.MouseDown(0);
        for (int i = 0; i < 40; i++) { host.Input.Move(new Vector2(600, 300 + i * 40)); host.Tick(); }
        host.Input.MouseUp(0);
        Assert.InRange(orbit.Y, -20f, 80f);

        var lost = new SceneObject("NoTarget").AddComponent<CameraOrbitFollow>();
        host.Tick();
        Assert.False(lost.Enabled);
        Assert.True(host.Log.Contains("CameraOrbitFollow: No target assigned."));
    }

    [Fact]
    public void TouchDragOrbitIgnoresTwoFingersAndAScreenWithoutDensity()
    {
        using var host = new HeadlessHost(0.02f);
        var target = new SceneObject("Target");
        var orbit = new SceneObject("TouchCam").AddComponent<CameraOrbitTouchDrag>();
        orbit.target = target.Transform;
        host.Tick(2);
        // Screen.Dpi is static, so the finally block puts it back for later tests even when an
        // assertion fails.
        float dpi = Screen.Dpi;
        try
        {
            Screen.Dpi = 0;
            float x0 = orbit.X;
            host.Input.TouchDown(1, new Vector2(400, 400));
            host.Tick();
            host.Input.TouchMove(1, new Vector2(496, 400));
            host.Tick();
            Assert.Equal(x0 + 0.5f, orbit.X, 2); // 96 pixels at the 96 dpi fallback: an inch
            // The finger has not moved in Y, so dividing by the zero density would give 0 / 0,
            // which is NaN.
            Assert.True(float.IsFinite(orbit.Y));
            host.Input.TouchDown(2, new Vector2(700, 400));
            host.Tick();
            // Taken once the second finger is down; the 104-pixel move that follows would add
            // about 0.54 if it counted.
            float x1 = orbit.X;
            host.Input.TouchMove(1, new Vector2(600, 400));
            host.Tick();
            Assert.Equal(x1, orbit.X);
        }
        finally { Screen.Dpi = dpi; }
        var lost = new SceneObject("NoTarget").AddComponent<CameraOrbitTouchDrag>();
        host.Tick();
        Assert.True(host.Log.Contains("Target not assigned."));
    }
}
