using System.Numerics;
using Platform.Engine;

namespace OpenCity.HelicopterBoat;

/// <summary>
/// Moves an enemy craft towards a destination in a straight line, turning as it goes, and stops within the
/// stopping distance. Flying craft climb or sink to the destination's height; boats keep their own.
/// </summary>
// TODO(navigation): replace with the engine's path agent on the air and water graphs once it lands on main.
public sealed class PatrolAgent : Component
{
    public float speed = 12f;
    public float angularSpeed = 60f;
    public float stoppingDistance = 4f;
    public bool keepHeight;
    public bool isStopped;

    [NotCopied] Vector3 destination;
    [NotCopied] bool hasDestination;

    public Vector3 Destination => destination;
    public bool HasPath => hasDestination;
    public float RemainingDistance => hasDestination ? Vector3.Distance(Flat(destination), Flat(Transform.Position)) : 0;

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasDestination = true;
        return true;
    }

    public void ResetPath() => hasDestination = false;

    Vector3 Flat(Vector3 p) => keepHeight ? new Vector3(p.X, 0, p.Z) : p;

    public override void OnUpdate()
    {
        if (isStopped || !hasDestination) return;
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        var goal = keepHeight ? new Vector3(destination.X, pos.Y, destination.Z) : destination;
        var to = goal - pos;
        float dist = to.Length();
        if (dist <= stoppingDistance) return;
        var flat = new Vector3(to.X, 0, to.Z);
        if (flat.LengthSquared() > 1e-4f)
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(flat), angularSpeed * dt);
        Transform.Position = pos + to / dist * MathF.Min(speed * dt, dist - stoppingDistance * 0.5f);
    }
}
