using System.Numerics;
using Platform.Engine;

namespace OpenCity.Attractions;

/// <summary>Keeps a Ferris wheel's gondola hanging level while the wheel turns.</summary>
public sealed class KeepLevel : Component
{
    public override void OnLateUpdate()
    {
        var parentYaw = Transform.Parent?.Parent?.Rotation ?? Quaternion.Identity;
        Transform.Rotation = parentYaw;
    }
}

/// <summary>Drives a roller coaster car round its track: a loop with hills, at a speed that changes with the slope.</summary>
public sealed class CoasterCar : Component
{
    public Vector3 centre;
    public float radiusX = 14f, radiusZ = 9f, baseHeight = 3f, hill = 5f;
    public float lapSeconds = 12f;
    [NotCopied] float phase;

    public static Vector3 Track(Vector3 c, float rx, float rz, float h0, float hill, float a) =>
        c + new Vector3(MathF.Cos(a) * rx, h0 + hill * (0.5f + 0.5f * MathF.Sin(2 * a)), MathF.Sin(a) * rz);

    public override void OnUpdate()
    {
        // faster going down than up
        float slope = MathF.Cos(2 * phase);
        phase += Time.DeltaTime * MathF.PI * 2 / MathF.Max(1, lapSeconds) * (1f - 0.35f * slope);
        if (phase > MathF.PI * 2) phase -= MathF.PI * 2;
        var p = Track(centre, radiusX, radiusZ, baseHeight, hill, phase);
        var next = Track(centre, radiusX, radiusZ, baseHeight, hill, phase + 0.05f);
        Transform.SetPositionAndRotation(p, MathX.LookRotation(Vector3.Normalize(next - p), Vector3.UnitY));
    }
}

/// <summary>
/// Flies the gift plane in along a straight path over the character: it starts behind, passes over the drop point
/// at the character and flies on. The drop volume ("gft") is moved right above the character, where the plane passes.
/// </summary>
public sealed class GiftPlanePath : Component
{
    public Transform? plane;
    public SceneObject? dropPoint;
    public float speed = 30f, altitude = 26f, startDistance = 110f;

    public override void OnEnable()
    {
        var gm = Game_Manager._Instance;
        var character = gm?.Chrecter_Selected;
        var at = character.Exists() ? character!.Transform.Position : Vector3.Zero;
        var dir = character.Exists() ? character!.Transform.Forward : Vector3.UnitZ;
        dir.Y = 0;
        dir = dir.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(dir);
        var rot = MathX.LookRotation(dir, Vector3.UnitY);
        // the root stays at the start; the plane moves from it, so the path is the root's forward line
        Transform.SetPositionAndRotation(at - dir * startDistance + new Vector3(0, altitude, 0), rot);
        if (plane != null) plane.LocalPosition = Vector3.Zero;
        if (dropPoint.Exists())
        {
            // the box leaves the plane with no speed of its own, so it falls straight onto the character
            dropPoint!.Transform.SetPositionAndRotation(at + new Vector3(0, altitude, 0), rot);
        }
    }

    public override void OnUpdate()
    {
        if (plane == null) return;
        plane.LocalPosition += new Vector3(0, 0, speed * Time.DeltaTime);
    }
}
