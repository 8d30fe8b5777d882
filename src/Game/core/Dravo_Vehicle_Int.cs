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

    public override void OnStart() => Destroy(SceneObject, TimeToDestroy);
}
