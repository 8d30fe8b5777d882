using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace KavoTPS.AI
{
    /// <summary>Keeps an AI vehicle roaming: a new random destination every few seconds or whenever it gets close.</summary>
    public class VehicleAIRandomDestination : Component
    {
        public enum Modes { RelativePosition = 0, WorldPosition = 1 }

        Modes RandomMode = Modes.RelativePosition;
        float RefreshRate = 10f;
        float RefreshByDistance = 10f;
        float Range = 50f;
        [NotCopied] Random random = new(7);

        public KavoVehicleAI? Vehicle { get; private set; }
        public Vector3 RandomDestination { get; private set; }

        public void Configure(Modes mode, float refreshRate, float refreshByDistance, float range, int seed)
        {
            RandomMode = mode; RefreshRate = refreshRate; RefreshByDistance = refreshByDistance; Range = range;
            random = new Random(seed);
        }

        public override void OnStart()
        {
            Vehicle = GetComponent<KavoVehicleAI>();
            Refresh();
            StartSequence(Timed());
        }

        IEnumerator Timed()
        {
            var wait = new WaitSeconds(MathF.Max(RefreshRate, 0.01f));
            while (true)
            {
                yield return wait;
                Refresh();
            }
        }

        public override void OnUpdate()
        {
            if (Vehicle != null && Vector3.Distance(Vehicle.Transform.Position, RandomDestination) < RefreshByDistance) Refresh();
        }

        public void Refresh()
        {
            if (Vehicle == null) return;
            float x = ((float)random.NextDouble() * 2 - 1) * Range;
            float z = ((float)random.NextDouble() * 2 - 1) * Range;
            var p = Vehicle.Transform.Position;
            RandomDestination = RandomMode == Modes.WorldPosition ? new Vector3(x, 0, z) : new Vector3(p.X + x, p.Y, p.Z + z);
            Vehicle.Destination = RandomDestination;
            Vehicle.RecalculatePath();
        }
    }
}

/// <summary>Slows whatever the player drives by thick drag, released on letting go or two seconds after pressing.</summary>
public class Brake : Component
{
    static readonly WaitSeconds restoreWait = new(2f);

    static Rigidbody? Body()
    {
        var v = Game_Manager._Instance?.Vehicle_Selected;
        return v.Exists() ? v!.GetComponent<Rigidbody>() : null;
    }

    public void brake_down()
    {
        var rb = Body();
        if (rb == null) return;
        rb.Drag = 5f;
        rb.AngularDrag = 5f;
        StartSequence(Restore());
    }

    IEnumerator Restore()
    {
        yield return restoreWait;
        brake_up();
    }

    public void brake_up()
    {
        var rb = Body();
        if (rb == null) return;
        rb.Drag = 0.05f;
        rb.AngularDrag = 0.1f;
    }
}

/// <summary>A point of the traffic kit's lanes: its lane, connector and point index (-1 for none).</summary>
public class TSOtherPoints
{
    public int lane = -1;
    public int connector = -1;
    public int pointIndex = -1;
}

/// <summary>Marks a junction whose traffic waits at the stop line.</summary>
public class TSTrafficLightCheck : Component { }
