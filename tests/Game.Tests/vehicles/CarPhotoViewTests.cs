/*
 * Exercises the switch between the chase camera and the photo orbit camera, which sit on one
 * camera object with CarPhotoView choosing between them. The test wires the parts by hand, turns
 * the view on by key, pushes the orbit to its limits and turns it off again. It then checks that a
 * moving car refuses the view and that driving off ends it. The static game manager has to name
 * the car as selected, and is cleared at the end even on failure.
 */
using System.Numerics;
using OpenCity.Vehicles;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;

namespace Game.Tests;

public class CarPhotoViewTests
{
    [Fact]
    public void ThePhotoKeyOrbitsTheStandingCarWithinItsLimitsAndGivesTheChaseCameraBack()
    {
        using var f = new VehicleFixture();
        var gm = new SceneObject("GM").AddComponent<Game_Manager>();
        Game_Manager._Instance = gm;
        try
        {
            var car = f.Car(new Vector3(0, 0.05f, 0));
            gm.IsDravoOn = true;
            gm.Vehicle_Selected = car.SceneObject;
            var cam = new SceneObject("DravoCamera");
            cam.AddComponent<Camera>();
            var chase = cam.AddComponent<RotateCamWithTouch>();
            chase.playerCar = car;
            var orbit = cam.AddComponent<CameraOrbitFollow>();
            // The orbit starts disabled, as in normal play, so that only the chase camera moves
            // the object until the key is pressed.
            orbit.Enabled = false;
            orbit.distanceMin = 3.5f; orbit.distanceMax = 20f; orbit.zoomSpeed = 1f;
            orbit.yMinLimit = -5f; orbit.yMaxLimit = 75f;
            var view = cam.AddComponent<CarPhotoView>();
            view.chase = chase; view.orbit = orbit;
            f.Host.TickSeconds(1);

            f.Host.Input.Press(Key.I);
            f.Host.Tick(2);
            Assert.True(view.IsOn);
            Assert.False(chase.Enabled);
            // far drags both ways and the wheel both ways end at the limits
            foreach (var (dy, notches, pitch, distance) in new[] { (40f, -60f, 75f, 20f), (-40f, 60f, -5f, 3.5f) })
            {
                f.Host.Input.Move(new Vector2(640, 360)).MouseDown(0);
                for (int i = 1; i <= 40; i++) { f.Host.Input.Move(new Vector2(640 + i * 15, 360 + i * dy)); f.Host.Tick(); }
                f.Host.Input.MouseUp(0).Scroll(notches);
                f.Host.TickSeconds(1);
                Assert.Equal(pitch, orbit.Y);
                Assert.Equal(distance, orbit.distance);
                // The orbit's own numbers must match exactly, but the real camera position gets
                // 0.3 m of tolerance.
                Assert.InRange(Vector3.Distance(cam.Transform.Position, car.Transform.Position), distance - 0.3f, distance + 0.3f);
            }

            f.Host.Input.Press(Key.I);
            f.Host.Tick(2);
            Assert.False(view.IsOn);
            Assert.True(chase.Enabled);
            Assert.False(orbit.Enabled);

            // not while the car drives; and driving off ends it
            car.RigidBody!.Velocity = car.Transform.Forward * 8f;
            f.Host.Input.Press(Key.I);
            f.Host.Tick();
            Assert.False(view.IsOn);
            car.RigidBody.Velocity = Vector3.Zero;
            // The car comes to rest for a second first, so the next press meets a standing car
            // again.
            f.Host.TickSeconds(1);
            f.Host.Input.Press(Key.I);
            f.Host.Tick(2);
            Assert.True(view.IsOn);
            car.RigidBody.Velocity = car.Transform.Forward * 8f;
            f.Host.Tick(2);
            Assert.False(view.IsOn);
            Assert.True(chase.Enabled);
        }
        finally { Game_Manager._Instance = null; }
    }
}
