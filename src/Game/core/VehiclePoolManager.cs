using System.Numerics;
using Platform.Engine;

/// <summary>Per-template queues of parked-away vehicle copies; reuse takes the longest-waiting one.</summary>
public class VehiclePoolManager : Component
{
    public static VehiclePoolManager? Instance;

    public Dictionary<string, Queue<SceneObject>> poolDictionary = new();
    // the copies this pool made, and which of them wait in a queue now
    readonly HashSet<SceneObject> made = new(), waiting = new();

    public override void OnCreate() => SingleInstance.Claim(ref Instance, this, removeCopy: true);

    // the copies asked for while the scene was built are made in its first frame, once every subsystem has
    // finished the templates (the craft add their controllers to them after the vehicles are made)
    [NotCopied] readonly List<SceneObject> toPrewarm = new();
    public override void OnStart()
    {
        foreach (var t in toPrewarm) Prewarm(t);
        toPrewarm.Clear();
    }

    /// <summary>Asks for a copy of the template to be made at the start, before any is wanted in play.</summary>
    public void PrewarmAtStart(SceneObject? template) { if (template != null) toPrewarm.Add(template); }

    public override void OnRemove() => SingleInstance.Release(ref Instance, this);

    /// <summary>An active copy of the template at the given place: a queued one, or a new copy under the template's name.</summary>
    public SceneObject? GetVehicle(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null || template.IsDestroyed)
        {
            Log.Warning("VehiclePoolManager: no vehicle template given.");
            return null;
        }
        string name = template.Name;
        if (!poolDictionary.TryGetValue(name, out var queue)) poolDictionary[name] = queue = new Queue<SceneObject>();
        SceneObject? copy = null;
        // a queued copy removed meanwhile (by a destroy timer) is dropped, never handed out
        while (queue.Count > 0 && copy == null)
        {
            var next = queue.Dequeue();
            waiting.Remove(next);
            if (next.Exists()) copy = next;
            else made.Remove(next);
        }
        if (copy == null)
        {
            copy = Instantiate(template, position, rotation);
            copy.Name = name;
            made.Add(copy);
        }
        copy.Transform.SetPositionAndRotation(position, rotation);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Deactivates the copy and queues it under its name; it keeps its placement.</summary>
    public void ReturnVehicle(SceneObject? vehicle)
    {
        if (!vehicle.Exists()) return;
        vehicle.SetActive(false);
        if (!waiting.Add(vehicle)) return; // queued already
        if (!poolDictionary.TryGetValue(vehicle.Name, out var queue)) poolDictionary[vehicle.Name] = queue = new Queue<SceneObject>();
        queue.Enqueue(vehicle);
    }

    /// <summary>Whether the object is one of this pool's copies (a vehicle left standing, for instance).</summary>
    public bool Made(SceneObject? o) => o != null && made.Contains(o);

    /// <summary>Makes a copy now and queues it, switched off, so the first time one is asked for in play nothing
    /// is copied.</summary>
    public void Prewarm(SceneObject? template)
    {
        if (template == null || template.IsDestroyed) return;
        // made under a switched-off holder, so that none of its parts starts before it is first taken (a scene
        // loaded in stages is already live while it is built: the copy would claim the craft's single instances)
        if (!holder.Exists()) { holder = new SceneObject("VehiclePoolHolder"); holder.SetActive(false); }
        var copy = Instantiate(template, template.Transform.Position, template.Transform.Rotation, holder!.Transform);
        copy.Name = template.Name;
        copy.SetActive(false);
        copy.Transform.SetParent(null, true);
        made.Add(copy);
        ReturnVehicle(copy);
    }

    [NotCopied] SceneObject? holder;

    /// <summary>Takes a copy from the pool, or copies the template directly when the scene has no pool.</summary>
    public static SceneObject? Take(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (Instance.Exists()) return Instance.GetVehicle(template, position, rotation);
        if (template == null || template.IsDestroyed) return null;
        Log.Warning("VehiclePoolManager is missing; the vehicle is copied without the pool.");
        var copy = Instantiate(template, position, rotation);
        copy.Name = template.Name;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Returns a copy to the pool, or only deactivates it when the scene has no pool.</summary>
    public static void Give(SceneObject? vehicle)
    {
        if (Instance.Exists()) Instance.ReturnVehicle(vehicle);
        else if (vehicle.Exists()) vehicle.SetActive(false);
    }
}
