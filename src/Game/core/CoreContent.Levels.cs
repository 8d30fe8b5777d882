/*
 * Creates the level objects, start points, rewards and finish triggers from the map's data, then
 * the hazards and indoor zones, which belong to no single level. The manager's lists of levels,
 * start points and points each gain one entry per pass of the loop, so the same index means the
 * same level in all three. Finishes, hazards and zones are told apart by their tags.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using OpenCity.Scenes;

namespace OpenCity.Core;

public static partial class CoreContent
{
    // the 20 levels with their start points and finish beacons, the hazards that fail a level, the indoor zones
    static void BuildLevels(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var map = ctx.Map;
        var levels = new SceneObject("Levels");
        var starts = new SceneObject("StartPoints");
        var beacon = new Material(new Color(0.2f, 0.95f, 0.45f, 0.55f), "FinishBeacon") { Emission = new Color(0.1f, 0.7f, 0.3f), Transparent = true };
        for (int i = 0; i < LevelCount; i++)
        {
            var level = new SceneObject("Level_" + (i + 1), levels.Transform);
            gm.Levels.Add(level);
            // A map with too few start points falls back to a grid five wide with 10 between
            // places: i = 7 is column 2, row 1, so x = 0 and z = -10.
            var pose = i < map.StartPoints.Count ? map.StartPoints[i] : Pose.At(-20 + (i % 5) * 10, 0, -20 + (i / 5) * 10);
            var sp = new SceneObject("StartPoint_" + (i + 1), starts.Transform);
            sp.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            gm.Starting_point.Add(sp.Transform);
            // The first ten levels give 100 to 550 in steps of 50; the eleventh starts again at
            // 250 and the steps become 75, so i = 19 gives 925.
            gm.Total_Points.Add(i < 10 ? 100 + 50 * i : 250 + 75 * (i - 10));
            if (map.FinishSpots.Count > 0)
            {
                // Levels beyond the number of spots reuse them in turn: with 6 spots, i = 7 takes
                // spot 1. The count check above also keeps the remainder from dividing by zero.
                var spot = map.FinishSpots[i % map.FinishSpots.Count];
                // Parented to its level, so switching the level object off takes the finish with
                // it.
                var finish = new SceneObject("Finish_" + (i + 1), level.Transform) { Tag = "Finish" };
                finish.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
                var box = finish.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(6, 4, 6);
                // Half the height, so the box stands on the spot instead of being sunk half into
                // the ground.
                box.Center = new Vector3(0, 2, 0);
                Characters.Part(finish.Transform, PrimitiveType.Cylinder, new Vector3(0, 4, 0), new Vector3(5, 4, 5), beacon, "Beacon");
            }
        }

        var hazards = new SceneObject("Hazards");
        var red = new Material(new Color(0.85f, 0.12f, 0.1f), "Hazard");
        var white = new Material(new Color(0.95f, 0.95f, 0.95f), "HazardStripe");
        for (int i = 0; i < map.HazardSpots.Count; i++)
        {
            var h = new SceneObject("Hazard_" + (i + 1), hazards.Transform) { Tag = "Failed" };
            h.Transform.SetPositionAndRotation(map.HazardSpots[i].Position, map.HazardSpots[i].Rotation);
            var col = h.AddComponent<BoxCollider>();
            // Not a trigger, unlike the finish and the indoor zones: vehicles bump into it.
            col.Size = new Vector3(4, 1.2f, 1); col.Center = new Vector3(0, 0.6f, 0);
            // the barriers never move: the host merges them into the city's chunks
            Characters.Part(h.Transform, PrimitiveType.Box, new Vector3(0, 0.6f, 0), new Vector3(4, 1.2f, 1), red, "Barrier").GetComponent<MeshRenderer>()!.IsStatic = true;
            // Slightly larger than the barrier, so the stripe stands 0.01 proud of its faces and
            // does not flicker against them.
            Characters.Part(h.Transform, PrimitiveType.Box, new Vector3(0, 0.7f, 0), new Vector3(4.02f, 0.25f, 1.02f), white, "Stripe").GetComponent<MeshRenderer>()!.IsStatic = true;
        }

        var indoor = new SceneObject("IndoorZones");
        for (int i = 0; i < map.IndoorZones.Count; i++)
        {
            var a = map.IndoorZones[i];
            var z = new SceneObject("Indoor_" + (i + 1), indoor.Transform) { Tag = "inhouse" };
            // Only a position is set, so zones stay aligned with the world axes.
            z.Transform.Position = a.Center;
            var col = z.AddComponent<BoxCollider>();
            col.IsTrigger = true;
            col.Size = a.Size;
        }
    }
}
