using Platform.Engine;

/// <summary>On the root of every parked and drivable vehicle: its mode and its counterpart's template.</summary>
public class Dravo_Vehicle_Int : Component
{
    public VehicleType vehicleType;
    /// <summary>Paired template: a parked copy points at its drivable twin and the other way round.</summary>
    public SceneObject? DravoModelThis;
}

/// <summary>Data only: the parent that carries the destroy timer.</summary>
public class DestroyVehicleMange : Component
{
    public SceneObject? ParentWithDestroyScrpt;
}

/// <summary>Removes its object a fixed time after its first frame.</summary>
public class DestroyObjects : Component
{
    public float TimeToDestroy;
    // counted from each time the object comes out (a pooled vehicle put away and taken again starts afresh)
    [NotCopied] float dueAt = -1;

    public override void OnEnable() => dueAt = -1;

    public override void OnUpdate()
    {
        if (dueAt < 0) dueAt = Time.SinceStart + MathF.Max(0f, TimeToDestroy);
        if (Time.SinceStart + 1e-4f >= dueAt) Destroy(SceneObject);
    }
}
