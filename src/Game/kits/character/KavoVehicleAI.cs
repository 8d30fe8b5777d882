using System.Numerics;
using KavoTPS.VehicleSystem;
using Platform.Engine;
using Platform.Navigation;

namespace KavoTPS.AI;

/// <summary>
/// The character kit's vehicle AI: drives its wheeled vehicle to a destination along the street graph, steering at
/// the path agent's next corner (the agent plans only; the wheels move the car). A destination off the graph is
/// logged once and the car stands.
/// </summary>
public sealed class KavoVehicleAI : Component
{
    public float cruiseSpeed = 8f;
    [NotCopied] Vehicle? vehicle;
    [NotCopied] PathAgent? agent;
    [NotCopied] Vector3 destination;
    [NotCopied] bool offGraphNoted;

    public Vector3 Destination { get => destination; set => destination = value; }
    public Vehicle? Vehicle => vehicle ??= GetComponent<Vehicle>();
    public bool HasPath => agent != null && agent.HasPath;

    public override void OnStart()
    {
        agent = GetComponent<PathAgent>() ?? SceneObject.AddComponent<PathAgent>();
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.AreaMask = NavArea.Drive;
        if (string.IsNullOrEmpty(agent.GraphName)) agent.GraphName = "streets";
    }

    /// <summary>Plans the way to <see cref="Destination"/> again.</summary>
    public void RecalculatePath()
    {
        agent ??= GetComponent<PathAgent>();
        if (agent == null) return;
        bool found = agent.SetDestination(destination) && agent.PathStatus == PathResult.Complete;
        if (found) offGraphNoted = false;
        else if (!offGraphNoted)
        {
            offGraphNoted = true;
            Log.Warning($"Vehicle AI '{Name}': no street route to {destination}; it waits for the next destination.");
        }
    }

    public override void OnUpdate()
    {
        var v = Vehicle;
        if (v == null) return;
        v.UseDefaultInputs = false;
        v.IsOn = true;
        if (agent == null || !agent.HasPath || agent.HasArrived) { v.Throttle = 0; v.Brake = 1; return; }
        agent.Transform.Position = Transform.Position;
        var to = agent.SteeringTarget - Transform.Position; to.Y = 0;
        var fwd = Transform.Forward; fwd.Y = 0;
        float angle = MathX.SignedAngle(fwd.Normalized(), to.Normalized(), Vector3.UnitY);
        v.Steer = MathX.Clamp(angle / 25f, -1f, 1f);
        float want = MathF.Abs(angle) > 45f ? cruiseSpeed * 0.4f : cruiseSpeed;
        v.Throttle = MathX.Clamp((want - v.ForwardSpeed) * 0.4f, 0f, 1f);
        v.Brake = 0;
    }
}
