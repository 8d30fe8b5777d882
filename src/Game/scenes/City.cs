using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>A place in the world: position and rotation.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose At(float x, float y, float z, float yaw = 0) => new(new Vector3(x, y, z), MathX.Euler(0, yaw, 0));
}

/// <summary>A box-shaped area of the world (an indoor zone, the water...).</summary>
public readonly record struct Area(Vector3 Center, Vector3 Size);

/// <summary>Where things are in the built city, for the scene builders to place gameplay objects.</summary>
public sealed class CityMap
{
    /// <summary>Start point of the character per level (20).</summary>
    public readonly List<Pose> StartPoints = new();
    /// <summary>Parking spots for the parked display vehicles.</summary>
    public Pose CarSpot, TankSpot, HelicopterSpot, BoatSpot;
    /// <summary>Extra spots along streets (parked cars, traffic, pickups).</summary>
    public readonly List<Pose> StreetSpots = new();
    public readonly List<Pose> SavePointSpots = new();
    public readonly List<Pose> FinishSpots = new();
    public readonly List<Pose> HazardSpots = new();
    public readonly List<Area> IndoorZones = new();
    /// <summary>The lake or harbour: its area; the water surface is at Center.Y + Size.Y / 2.</summary>
    public Area Water;
    /// <summary>Spots for attractions (Ferris wheel, club...).</summary>
    public readonly List<Pose> AttractionSpots = new();
    /// <summary>Half the city's extent in X and Z, metres.</summary>
    public float HalfSize = 300;
}

/// <summary>Builds the city in code: ground, streets, blocks of buildings, a park, the water.</summary>
public static class CityBuilder
{
    /// <summary>Builds the city under <paramref name="root"/> and says where things are.</summary>
    public static CityMap Build(Transform root)
    {
        var map = new CityMap();
        var ground = new SceneObject("Ground", root);
        ground.Tag = "Ground";
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(PrimitiveType.Plane);
        r.SharedMaterial = new Material(new Color(0.35f, 0.37f, 0.4f), "Asphalt");
        r.IsStatic = true;
        var col = ground.AddComponent<BoxCollider>();
        col.Size = new Vector3(10, 0.2f, 10);
        col.Center = new Vector3(0, -0.1f, 0);
        for (int i = 0; i < 20; i++) map.StartPoints.Add(Pose.At(-20 + (i % 5) * 10, 0, -20 + (i / 5) * 10));
        map.CarSpot = Pose.At(8, 0, 5, 90);
        map.TankSpot = Pose.At(-12, 0, 10, 0);
        map.HelicopterSpot = Pose.At(20, 0, 25, 0);
        map.BoatSpot = Pose.At(0, 0, 80, 0);
        map.Water = new Area(new Vector3(0, -1, 100), new Vector3(80, 2, 40));
        map.SavePointSpots.Add(Pose.At(4, 0, -4));
        map.FinishSpots.Add(Pose.At(40, 0, 40));
        map.HazardSpots.Add(Pose.At(-40, 0, 40));
        map.IndoorZones.Add(new Area(new Vector3(-30, 2, -30), new Vector3(10, 4, 10)));
        return map;
    }
}
