/*
 * Furnishes the club and the park with props that can be knocked away and come back. HouseProps
 * lists what stands where and hands each piece to Set, which finds a free spot and adds the
 * collider and behaviour. The look itself comes from Table, Chair or FlowerPot: each builds its
 * shapes under the new object and returns the size that Set uses for the collider.
 */
using System.Numerics;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace OpenCity.Attractions;

public static partial class AttractionsContent
{
    public const string HousePropsRoot = "HouseProps";
    /// <summary>Seconds a knocked-away piece of furniture stays away.</summary>
    public const float HousePropReturn = 20f;

    static readonly Color ChairWood = new(0.55f, 0.36f, 0.2f), TableTop = new(0.85f, 0.85f, 0.8f), Pot = new(0.72f, 0.36f, 0.22f), Leaves = new(0.2f, 0.55f, 0.25f);

    /// <summary>Tables and chairs in the club beside the dance floor, flower pots and tables in the park.</summary>
    static void HouseProps(CityMap map)
    {
        var root = new SceneObject(HousePropsRoot);
        // One dust template is fetched here and shared by all the props.
        var dust = EffectLibrary.Of(GameEngine.Current).Template(EffectKind.Dust);
        // The club pieces are placed relative to the club spot and move with it on the map; the
        // park position below is fixed in world coordinates.
        var club = map.ClubSpot.Position + new Vector3(11, 0, 2);
        Set(root, map, dust, "ClubTable", club, Table);
        Set(root, map, dust, "ClubChair", club + new Vector3(-1.1f, 0, 0), Chair);
        Set(root, map, dust, "ClubChair", club + new Vector3(1.1f, 0, 0), Chair);
        var park = new Vector3(-74, 0, 34);
        Set(root, map, dust, "ParkTable", park, Table);
        Set(root, map, dust, "ParkChair", park + new Vector3(0, 0, -1.1f), Chair);
        Set(root, map, dust, "FlowerPot", park + new Vector3(3, 0, 2), FlowerPot);
        Set(root, map, dust, "FlowerPot", park + new Vector3(-3, 0, 2), FlowerPot);
    }

    /// <summary>
    /// The look delegate does two jobs, adding the shapes and returning their bounding size, so a
    /// new kind of prop must do both.
    /// </summary>
    static void Set(SceneObject root, CityMap map, SceneObject dust, string name, Vector3 near, Func<Transform, Vector3> look)
    {
        var o = new SceneObject(name, root.Transform);
        var size = look(o.Transform);
        // The loop below shifts this by 1.2 in X and 0.6 in Z while the spot is solid, at most
        // twelve times. The furthest result is 14.4 and 7.2 away, and it is used even if it is
        // solid too.
        var at = near;
        // pushed aside out of anything the city has standing there
        for (int i = 0; i < 12 && map.IsInsideSolid(at + new Vector3(0, 0.5f, 0), 0.6f); i++) at += new Vector3(1.2f, 0, 0.6f);
        // The wished height is dropped: each prop stands at pavement level.
        o.Transform.Position = at with { Y = CityLayout.PavementY };
        var box = o.AddComponent<BoxCollider>();
        // Raising the centre by half the height puts the bottom of the box at the object's origin,
        // on the ground. A table of height 0.76 gets its centre at 0.38.
        box.Size = size; box.Center = new Vector3(0, size.Y / 2, 0);
        o.AddComponent<KnockOver>().Dust = dust;
        // Starts its countdown when the prop is switched off, which brings the piece back after
        // HousePropReturn seconds.
        o.AddComponent<ReaxctivteHouseObjs>().TimeToReactivate = HousePropReturn;
    }

    static Vector3 Table(Transform t)
    {
        Shapes.Add(t, "Table_top", PrimitiveType.Cylinder, new Vector3(0, 0.74f, 0), new Vector3(1f, 0.03f, 1f), new Material(TableTop, "table"));
        Shapes.Add(t, "Table_leg", PrimitiveType.Cylinder, new Vector3(0, 0.37f, 0), new Vector3(0.08f, 0.37f, 0.08f), new Material(Color.FromHex(0x333338), "table leg"));
        return new Vector3(1f, 0.76f, 1f);
    }

    static Vector3 Chair(Transform t)
    {
        var wood = new Material(ChairWood, "chair");
        Shapes.Add(t, "Chair_seat", PrimitiveType.Box, new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.06f, 0.45f), wood);
        Shapes.Add(t, "Chair_back", PrimitiveType.Box, new Vector3(0, 0.75f, 0.2f), new Vector3(0.45f, 0.55f, 0.05f), wood);
        // One block stands for all four legs: centred at 0.22 with height 0.44, it reaches from
        // the ground into the seat, whose underside is at 0.42.
        Shapes.Add(t, "Chair_legs", PrimitiveType.Box, new Vector3(0, 0.22f, 0), new Vector3(0.4f, 0.44f, 0.4f), new Material(Color.FromHex(0x2E2418), "chair legs"));
        return new Vector3(0.45f, 1f, 0.45f);
    }

    static Vector3 FlowerPot(Transform t)
    {
        Shapes.Add(t, "Pot", PrimitiveType.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.6f, 0.25f, 0.6f), new Material(Pot, "pot"));
        Shapes.Add(t, "Pot_plant", PrimitiveType.Sphere, new Vector3(0, 0.75f, 0), new Vector3(0.8f), new Material(Leaves, "plant"));
        // The width follows the pot's 0.6 and not the plant's 0.8, so the leaves reach past the
        // collider.
        return new Vector3(0.6f, 1.1f, 0.6f);
    }
}
