using System.Globalization;
using System.Numerics;
using OpenCity.Core;
using OpenCity.Frontend;
using OpenCity.Persistence;
using OpenCity.Vehicles;
using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>The game's values in the state report, registered by each subsystem, and the formatting they share.</summary>
public static class StateProbes
{
    public static void Register()
    {
        CoreContent.RegisterProbes();
        FrontendContent.RegisterProbes();
        PersistenceContent.RegisterProbes();
        VehiclesContent.RegisterProbes();
        Missions.MissionsContent.RegisterProbes();
        OpenCity.Tank.TankContent.RegisterProbes();
        HelicopterBoat.HelicopterBoatContent.RegisterProbes();
    }

    /// <summary>The part of a vehicle that moves: a tank moves its body (the first child), not its root.</summary>
    public static Transform Body(Dravo_Vehicle_Int d) =>
        d.vehicleType == VehicleType.Tank && d.Transform.ChildCount > 0 ? d.Transform.GetChild(0) : d.Transform;

    public static Vector3 Place(SceneObject o)
    {
        var d = o.GetComponent<Dravo_Vehicle_Int>();
        return d != null ? Body(d).Position : o.Transform.Position;
    }

    public static string? Shown(SceneObject? o) => o.Exists() ? (o!.ActiveInHierarchy ? "shown" : "hidden") : null;

    /// <summary>The names of the kept items, sorted and joined with ';'.</summary>
    public static string Join<T>(T[] items, Func<T, bool> keep, Func<T, string> name)
    {
        var parts = new List<string>();
        foreach (var i in items) if (keep(i)) parts.Add(name(i));
        parts.Sort(StringComparer.Ordinal);
        return string.Join(";", parts);
    }

    public static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    public static string V(Vector3 v) => $"{F(v.X)} {F(v.Y)} {F(v.Z)}";
}
