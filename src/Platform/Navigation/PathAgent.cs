using System.Numerics;
using Platform.Engine;

namespace Platform.Navigation;

/// <summary>
/// Moves its object along paths planned over a graph: set a destination, and the agent turns and walks (or drives,
/// sails, flies) there at its speed, braking to stop within its stopping distance, steering around the graph's
/// static obstacles and other agents. With <see cref="UpdatePosition"/> off it only plans and steers, and the
/// object's own controller follows <see cref="DesiredVelocity"/> or <see cref="SteeringTarget"/>.
/// </summary>
public sealed class PathAgent : Component
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;
    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed = 360f;
    public float StoppingDistance;
    public float Radius = 0.5f;
    /// <summary>Height of the object's pivot above the path (paths run on the ground).</summary>
    public float BaseOffset;
    public NavArea AreaMask = NavArea.All;
    /// <summary>Slow down before the destination instead of arriving at full speed.</summary>
    public bool AutoBraking = true;
    public bool UpdatePosition = true;
    public bool UpdateRotation = true;
    /// <summary>The registered graph to plan on when <see cref="Graph"/> is not set (empty: the first one).</summary>
    public string GraphName = "";

    [Copied] NavGraph? graph; // copies plan on the same graph
    [NotCopied] internal readonly List<Vector3> corners = new(128);
    [NotCopied] internal readonly List<float> after = new(128); // path length from each corner to the end
    [NotCopied] internal int corner;
    [NotCopied] internal bool hasPath, arrived, stopped;
    [NotCopied] internal Vector3 velocity, desired, destination;
    [NotCopied] internal float remaining, crowded, closest = float.MaxValue;
    [NotCopied] bool saidOffGraph, saidNoGraph;
    [NotCopied] internal int index = -1;
    [NotCopied] internal int roundObstacle = -1;
    [NotCopied] internal float roundSign, progressMark = float.MaxValue, progressTime;
    [NotCopied] internal int retries;

    /// <summary>The graph this agent plans on (set directly, or found by <see cref="GraphName"/>).</summary>
    public NavGraph? Graph
    {
        get => graph ??= GameEngine.HasCurrent ? NavSystem.Of(GameEngine.Current).GraphNamed(GraphName) : null;
        set => graph = value;
    }

    public Vector3 Destination { get => destination; set => SetDestination(value); }
    /// <summary>While set the agent brakes and holds still; the path is kept.</summary>
    public bool IsStopped { get => stopped; set => stopped = value; }
    public bool HasPath => hasPath;
    public PathResult PathStatus { get; private set; }
    /// <summary>Length of the rest of the path (0 without one).</summary>
    public float RemainingDistance => hasPath ? remaining : 0f;
    /// <summary>Within the stopping distance of the end of its path.</summary>
    public bool HasArrived => hasPath && arrived;
    public Vector3 Velocity => velocity;
    public Vector3 DesiredVelocity => desired;
    /// <summary>The corner the agent heads for now (its position when there is no path).</summary>
    public Vector3 SteeringTarget => hasPath && corner < corners.Count ? corners[corner] : Transform.Position;
    public IReadOnlyList<Vector3> Corners => corners;

    public override void OnEnable() => NavSystem.Of(GameEngine.Current).Add(this);
    public override void OnDisable() { NavSystem.Of(GameEngine.Current).Remove(this); velocity = Vector3.Zero; }

    internal Vector3 Ground => Transform.Position - new Vector3(0, BaseOffset, 0);

    /// <summary>Plans a path to the point. Off the graph (or out of reach) it plans to the nearest reachable point
    /// and says so in the log once. Returns false when there is no graph or no usable edge.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning($"Path agent '{Name}': refused a destination that is not a number ({target}).");
            return false;
        }
        destination = target;
        var gr = Graph;
        if (gr == null)
        {
            if (!saidNoGraph) { saidNoGraph = true; Log.Warning($"Path agent '{Name}' has no graph to plan on; it stays where it is."); }
            ResetPath();
            return false;
        }
        var result = gr.FindPath(Ground, target, AreaMask, corners);
        PathStatus = result;
        if (result == PathResult.None || corners.Count == 0)
        {
            if (!saidOffGraph) { saidOffGraph = true; Log.Warning($"Path agent '{Name}': the graph '{gr.Name}' has nothing it may use; it stays where it is."); }
            ResetPath();
            return false;
        }
        if (result == PathResult.Partial && !saidOffGraph)
        {
            saidOffGraph = true;
            Log.Warning($"Path agent '{Name}': destination {Fmt(target)} is off the graph '{gr.Name}' or out of reach; going to the nearest reachable point {Fmt(corners[^1])}.");
        }
        // corners standing in an obstacle are left out (the agent steers round it); an end in one moves beside it
        for (int i = corners.Count - 2; i >= 0; i--) if (gr.IsBlocked(corners[i], Radius, out _)) corners.RemoveAt(i);
        if (gr.IsBlocked(corners[^1], Radius, out var free)) corners[^1] = free;
        after.Clear();
        for (int i = 0; i < corners.Count; i++) after.Add(0);
        for (int i = corners.Count - 2; i >= 0; i--) after[i] = after[i + 1] + Vector3.Distance(corners[i], corners[i + 1]);
        corner = 0;
        crowded = 0; closest = float.MaxValue; progressMark = float.MaxValue; progressTime = 0;
        hasPath = true;
        arrived = false;
        remaining = Vector3.Distance(Ground, corners[0]) + after[0];
        return true;
    }

    /// <summary>Forgets the path; the agent brakes to a stop.</summary>
    public void ResetPath() { hasPath = false; arrived = false; corners.Clear(); after.Clear(); corner = 0; remaining = 0; }

    /// <summary>Puts the agent somewhere at once (its path is forgotten).</summary>
    public void Warp(Vector3 position) { ResetPath(); velocity = Vector3.Zero; Transform.Position = position + new Vector3(0, BaseOffset, 0); }

    static string Fmt(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:0.#}, {v.Y:0.#}, {v.Z:0.#})");
}
