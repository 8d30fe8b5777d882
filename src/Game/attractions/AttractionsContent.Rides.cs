/*
 * Builds a Ferris wheel and a roller coaster out of simple shapes and makes both rideable. Each
 * method follows the same path: a root with an Animator, the fixed frame, the moving part with a
 * seat on it, then an entry zone. The zone's FarisWhealRollerCoaster component receives the kind
 * of ride, the seat and the cameras, so the seat must exist before the zone is wired up. Seat and
 * onboard camera are children of the moving part and travel with it.
 */
using System.Numerics;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Attractions;

public static partial class AttractionsContent
{
    static readonly Color Steel = new(0.78f, 0.8f, 0.84f), Red = new(0.9f, 0.22f, 0.25f), Yellow = new(1f, 0.8f, 0.2f), Blue = new(0.2f, 0.5f, 0.95f);

    // the Ferris wheel: a stand, a wheel turning about its axle, eight gondolas hanging level, an entry zone at the foot
    static void FerrisWheel(Transform parent, Pose at)
    {
        var root = new SceneObject("FerrisWheel", parent);
        root.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        root.AddComponent<Animator>();
        var t = root.Transform;
        // The hub has to stay higher than the radius plus the hanging cabin: at the bottom a
        // gondola's pivot is at 15 - 12 = 3, and its floor 1.4 below that.
        const float hub = 15f, radius = 12f;
        var steel = new Material(Steel, "RideSteel");
        foreach (float side in new[] { -1.6f, 1.6f })
            foreach (float lean in new[] { -1f, 1f })
            {
                // from the ground 7 m out to the hub: leaning in by atan(7 / hub)
                float tilt = MathF.Atan2(7f, hub) * MathX.Rad2Deg;
                // The box is centred halfway up and halfway in (3.5 of 7). Its length is the
                // slope, the root of 15² + 7² or about 16.55, plus 0.6 of overlap; the tilt is
                // about 25 degrees, mirrored by the sign of lean.
                Shapes.Add(t, "Leg", PrimitiveType.Box, new Vector3(side, hub / 2, lean * 3.5f), new Vector3(0.4f, MathF.Sqrt(hub * hub + 49) + 0.6f, 0.4f), steel,
                    MathX.Euler(-lean * tilt, 0, 0));
            }
        var wheel = new SceneObject("Wheel", t);
        wheel.Transform.LocalPosition = new Vector3(0, hub, 0);
        // At 6 degrees a second about X, one turn takes 60 seconds.
        wheel.AddComponent<Spin>().degreesPerSecond = new Vector3(6, 0, 0);
        // The cylinder stands along Y by default; 90 degrees about Z lays it along X, the axis the
        // wheel turns on.
        Shapes.Add(wheel.Transform, "Axle", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.8f, 1.8f, 0.8f), steel, MathX.Euler(0, 0, 90));
        var cabins = new[] { Red, Yellow, Blue, new Color(0.3f, 0.8f, 0.4f) };
        Transform? seat0 = null, cabin0 = null;
        for (int i = 0; i < 16; i++)
        {
            // The sixteen spots are 22.5 degrees apart, with a = 0 at the top; am is 11.25 degrees
            // further on, the middle of the rim piece.
            float a = i * MathF.PI * 2 / 16, am = a + MathF.PI / 16;
            var rim = new Vector3(0, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            // a rim piece from this spot to the next, on both faces, and a spoke to every second spot
            var mid = new Vector3(0, MathF.Cos(am), MathF.Sin(am)) * radius * MathF.Cos(MathF.PI / 16);
            // The straight chord between two neighbouring spots, 2 * 12 * sin(11.25°) or about
            // 4.68, plus 0.2 so that the pieces overlap at the corners.
            float segment = 2 * radius * MathF.Sin(MathF.PI / 16) + 0.2f;
            foreach (float side in new[] { -1f, 1f })
                Shapes.Add(wheel.Transform, "Rim", PrimitiveType.Box, mid + new Vector3(side, 0, 0), new Vector3(0.25f, 0.25f, segment), steel,
                    MathX.Euler(am * MathX.Rad2Deg, 0, 0));
            // Odd spots get only their rim pieces; the eight even ones go on to a spoke and a
            // gondola.
            if (i % 2 != 0) continue;
            // Centred halfway out and as long as the radius, so it runs from the axle to the rim.
            Shapes.Add(wheel.Transform, "Spoke", PrimitiveType.Box, rim / 2, new Vector3(0.15f, radius, 0.15f), steel, MathX.Euler(a * MathX.Rad2Deg, 0, 0));
            var cabin = new SceneObject("Gondola_" + (i / 2), wheel.Transform);
            // The gondola's origin is its pivot on the rim, and its floor, back and seat are
            // placed below it. KeepLevel is there because the parent wheel would otherwise turn
            // the cabin upside down.
            cabin.Transform.LocalPosition = rim;
            cabin.AddComponent<KeepLevel>();
            // Four colours for eight gondolas: the fifth, index 4, starts again with the first
            // colour.
            var mat = new Material(cabins[(i / 2) % cabins.Length], "Gondola");
            Shapes.Add(cabin.Transform, "Cabin", PrimitiveType.Box, new Vector3(0, -1.4f, 0), new Vector3(2.2f, 0.25f, 1.6f), mat);
            Shapes.Add(cabin.Transform, "Roof", PrimitiveType.Box, new Vector3(0, 0.1f, 0), new Vector3(2.2f, 0.15f, 1.6f), mat);
            Shapes.Add(cabin.Transform, "Back", PrimitiveType.Box, new Vector3(0, -0.9f, -0.7f), new Vector3(2.2f, 1f, 0.12f), mat);
            Shapes.Add(cabin.Transform, "Hanger", PrimitiveType.Box, new Vector3(0, -0.6f, 0), new Vector3(0.12f, 1.3f, 0.12f), steel);
            var seat = new SceneObject("Seat", cabin.Transform);
            seat.Transform.LocalPosition = new Vector3(0, -1.3f, -0.25f);
            // Only the first gondola, which starts at the top, is kept for the rider and the
            // onboard camera.
            if (seat0 == null) { seat0 = seat.Transform; cabin0 = cabin.Transform; }
        }

        // The zone's position is given in world space, so the offset of 7 towards the foot is
        // turned by the ride's rotation first.
        var zone = Zone(t, FerrisWheelZone, at.Position + Vector3.Transform(new Vector3(0, 0, 7), at.Rotation), new Vector3(3, 2, 3), Yellow);
        var ride = zone.AddComponent<FarisWhealRollerCoaster>();
        ride.IsFarisWheel = true;
        ride.ThisPosition = seat0;
        // The hub in world space, the point that both outside cameras look at.
        var centre = at.Position + new Vector3(0, hub, 0);
        ride.FarisWheelCamera.Add(Cam(t, "FerrisWheelCamera_1", at.Position + Vector3.Transform(new Vector3(26, 6, 22), at.Rotation), centre, 65));
        var onboard = Cam(cabin0!, "FerrisWheelCamera_2", Vector3.Zero, Vector3.UnitZ, 70);
        // Local values replace the position and direction passed to Cam, so the view stays fixed
        // to the moving cabin.
        onboard.Transform.LocalPosition = new Vector3(0, -0.2f, -2.6f);
        onboard.Transform.LocalRotation = MathX.Euler(12, 0, 0);
        ride.FarisWheelCamera.Add(onboard);
        ride.FarisWheelCamera.Add(Cam(t, "FerrisWheelCamera_3", at.Position + Vector3.Transform(new Vector3(-8, 38, 30), at.Rotation), centre, 60));
    }

    // the roller coaster: a looping track on posts and one car running round it
    static void RollerCoaster(Transform parent, Pose at)
    {
        var root = new SceneObject("RollerCoaster", parent);
        // The given rotation is left out: the track, zone and cameras below are all laid out along
        // the world axes.
        root.Transform.SetPositionAndRotation(at.Position, Quaternion.Identity);
        root.AddComponent<Animator>();
        var t = root.Transform;
        var steel = new Material(Steel, "RideSteel");
        var rail = new Material(Red, "CoasterRail");
        // These values shape the rails and are also handed to the car below. Both must use the
        // same ones, or the car leaves its track.
        const float rx = 13f, rz = 9f, h0 = 3f, hill = 6f;
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            // Each of the 48 pieces spans 7.5 degrees; the last ends at a full turn and so closes
            // the loop.
            float a = i * MathF.PI * 2 / n, b = (i + 1) * MathF.PI * 2 / n;
            // Computed around zero because the rails are children of the root; the car gets the
            // world position as its centre instead.
            var p = CoasterCar.Track(Vector3.Zero, rx, rz, h0, hill, a);
            var q = CoasterCar.Track(Vector3.Zero, rx, rz, h0, hill, b);
            var mid = (p + q) / 2;
            var dir = Vector3.Normalize(q - p);
            // Laid 0.4 below the path the car follows, turned along the piece and 0.1 longer than
            // the gap, to hide the joints.
            Shapes.Add(t, "Rail", PrimitiveType.Box, mid - new Vector3(0, 0.4f, 0), new Vector3(1.6f, 0.2f, Vector3.Distance(p, q) + 0.1f), rail, MathX.LookRotation(dir, Vector3.UnitY));
            // Every third piece has a post, sixteen in all, reaching from the ground to the rail:
            // at a track height of 3 it is 2.6 tall and centred at 1.3.
            if (i % 3 == 0) Shapes.Add(t, "Post", PrimitiveType.Box, new Vector3(p.X, (p.Y - 0.4f) / 2, p.Z), new Vector3(0.3f, p.Y - 0.4f, 0.3f), steel);
        }
        var car = new SceneObject("CoasterCar", t);
        var c = car.AddComponent<CoasterCar>();
        c.centre = at.Position; c.radiusX = rx; c.radiusZ = rz; c.baseHeight = h0; c.hill = hill;
        var paint = new Material(Yellow, "CoasterCar");
        Shapes.Add(car.Transform, "CarBody", PrimitiveType.Box, new Vector3(0, 0.1f, 0), new Vector3(1.5f, 0.6f, 2.6f), paint);
        Shapes.Add(car.Transform, "CarFront", PrimitiveType.Box, new Vector3(0, 0.5f, 1.15f), new Vector3(1.5f, 0.6f, 0.3f), new Material(Blue, "CoasterFront"));
        var seat = new SceneObject("Seat", car.Transform);
        seat.Transform.LocalPosition = new Vector3(0, -0.1f, -0.3f);

        // Four units outside the track's edge in Z: 9 + 4 puts the zone 13 from the centre, clear
        // of the rails.
        var zone = Zone(t, RollerCoasterZone, at.Position + new Vector3(0, 0, -rz - 4), new Vector3(3, 2, 3), Red);
        var ride = zone.AddComponent<FarisWhealRollerCoaster>();
        ride.IsRollerCoaster = true;
        ride.ThisPosition = seat.Transform;
        ride.FarisWheelCamera.Add(Cam(t, "RollerCoasterCamera_1", at.Position + new Vector3(24, 12, -22), at.Position + new Vector3(0, 4, 0), 60));
        var onboard = Cam(car.Transform, "RollerCoasterCamera_2", Vector3.Zero, Vector3.UnitZ, 75);
        // As on the wheel, local values fix this camera to the car, above and behind the seat.
        onboard.Transform.LocalPosition = new Vector3(0, 1.6f, -2.4f);
        onboard.Transform.LocalRotation = MathX.Euler(10, 0, 0);
        ride.FarisWheelCamera.Add(onboard);
    }
}
