/*
 * Builds the city in a headless engine and checks its geometry: drawing budget, static merging,
 * repeatability, clear spots, ground and water, and indoor rooms. Most tests start with BuildCity,
 * which loads a single scene and hands back the host, the CityMap and the scene root; the caller
 * must dispose the host. They then compare what the map records with what the scene holds, or
 * probe IsInsideSolid at many points. The merging and staged tests register scenes of their own,
 * because they watch the loading itself. The last test draws pictures for a person to judge.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using OpenCity.Scenes;
using Xunit.Abstractions;

namespace Game.Tests;

public class CityTests
{
    readonly ITestOutputHelper output;
    public CityTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Builds the city into a scene of a fresh headless engine.</summary>
    static (HeadlessHost host, CityMap map, SceneObject root, double ms) BuildCity()
    {
        var host = new HeadlessHost();
        // The map and the root stay null until LoadNow runs the registered builder, which is why
        // they are only unwrapped after the load is asserted.
        CityMap? map = null;
        SceneObject? root = null;
        double ms = 0;
        host.Engine.Scenes.Register("CityTest", () =>
        {
            root = new SceneObject("City");
            var sw = Stopwatch.StartNew();
            map = CityBuilder.Build(root.Transform);
            ms = sw.Elapsed.TotalMilliseconds;
        });
        Assert.True(host.Engine.Scenes.LoadNow("CityTest"));
        host.Tick(1);
        return (host, map!, root!, ms);
    }

    /// <summary>
    /// The counts come from walking the scene and are then matched with the totals CityMap keeps,
    /// so a builder step that adds a mesh or collider without counting it fails here.
    /// </summary>
    [Fact]
    public void CityStaysWithinTheDrawingAndColliderBudget()
    {
        var (host, map, root, ms) = BuildCity();
        using var _ = host;
        var renderers = root.GetComponentsInChildren<MeshRenderer>(true);
        int verts = renderers.Sum(r => r.Mesh!.Vertices.Length);
        int tris = renderers.Sum(r => r.Mesh!.Indices.Length / 3);
        int colliders = root.GetComponentsInChildren<BoxCollider>(true).Length;
        output.WriteLine($"build {ms:0} ms, renderers {renderers.Length}, vertices {verts}, triangles {tris}, colliders {colliders}");

        Assert.InRange(renderers.Length, 10, 299);
        Assert.All(renderers, r => Assert.InRange(r.Mesh!.Vertices.Length, 1, 64999));
        Assert.All(renderers.Where(r => r.SceneObject.Name != "Water"), r => Assert.True(r.IsStatic, r.SceneObject.Name));
        // few shared materials: lit, lights, water
        Assert.InRange(renderers.Select(r => r.SharedMaterial).Distinct().Count(), 1, 3);
        Assert.Equal(renderers.Length, map.RendererCount);
        Assert.Equal(verts, map.VertexCount);
        Assert.Equal(colliders, map.ColliderCount);
    }

    [Fact]
    public void TheCityIsMergedWhileItLoadsWithEveryTriangleAndItsWindows()
    {
        using var host = new HeadlessHost();
        var batching = StaticBatching.Of(host.Engine);
        SceneObject? root = null;
        host.Engine.Scenes.Register("CityTest", () =>
        {
            root = new SceneObject("City");
            CityBuilder.Build(root.Transform);
            // Preparing inside the load callback makes the merge part of loading.
            StaticBatching.Prepare(GameEngine.Current, root.Transform);
        });
        Assert.True(host.Engine.Scenes.LoadNow("CityTest"));
        var b = batching.Batcher;
        // Read after the load and before the first tick, so an equal count later shows that the
        // frame rebuilt no cell.
        int rebuilt = b.CellRebuilds;
        host.Tick(1);

        // merged before the first frame: the frame only shows it
        Assert.Equal(rebuilt, b.CellRebuilds);
        var renderers = root!.GetComponentsInChildren<MeshRenderer>(true);
        var merged = renderers.Where(batching.IsMerged).ToArray();
        // Compares names in order, so a renderer the batcher left out shows up by name and not
        // just as a wrong count.
        Assert.Equal(renderers.Where(r => r.SceneObject.Name != "Water").Select(r => r.SceneObject.Name), merged.Select(r => r.SceneObject.Name));
        Assert.Equal(merged.Sum(r => r.Mesh!.Indices.Length / 3), b.Chunks.Sum(c => c.TriangleCount));
        Assert.All(b.Chunks, c => Assert.False(c.Hidden));
        Assert.All(b.Chunks, c => Assert.InRange(c.VertexCount, 3, StaticBatcher.MaxVertices));
        // the facades' window grids are drawn from the city's pattern
        var withWindows = b.Chunks.Where(c => c.Uvs.Any(uv => uv.X >= GridPattern.Marker)).ToArray();
        // Without this the next check would pass on an empty list.
        Assert.NotEmpty(withWindows);
        Assert.All(withWindows, c => Assert.Same(CityColors.Windows, c.Pattern));
    }

    [Fact]
    public void TheSameCityIsBuiltEveryTime()
    {
        string Fingerprint()
        {
            // Each call builds in its own engine, disposed before the next one starts, so the two
            // builds don't share a host.
            var (host, map, root, _) = BuildCity();
            using var h = host;
            var rs = root.GetComponentsInChildren<MeshRenderer>(true);
            double sum = 0;
            // Different weights per axis make swapped coordinates show: a vertex at (1, 0, 0) adds
            // 0.37, one at (0, 1, 0) adds 1.3.
            foreach (var r in rs) foreach (var v in r.Mesh!.Vertices) sum += v.X * 0.37 + v.Y * 1.3 + v.Z * 0.71;
            return $"{rs.Length}/{map.VertexCount}/{map.Solids.Count}/{sum:F3}/{string.Join(";", map.StartPoints.Select(p => p.Position))}";
        }
        Assert.Equal(Fingerprint(), Fingerprint());
    }

    [Fact]
    public void SpotsAreCountedAndClearOfEverySolid()
    {
        var (host, map, _, _) = BuildCity();
        using var _h = host;
        Assert.Equal(20, map.StartPoints.Count);
        Assert.True(map.SavePointSpots.Count >= 4);
        Assert.NotEmpty(map.FinishSpots);
        Assert.NotEmpty(map.HazardSpots);
        Assert.True(map.IndoorZones.Count >= 3);
        Assert.Equal(5, map.AttractionSpots.Count);
        Assert.NotEmpty(map.StreetSpots);

        var onFoot = map.StartPoints.Concat(map.SavePointSpots).Concat(map.FinishSpots).Concat(map.HazardSpots).Select(p => p.Position).ToList();
        // The probe is 1 m above each spot, clear of the floor it stands on; street spots get
        // twice the clearance, 1.2 against 0.6.
        foreach (var p in onFoot)
            Assert.False(map.IsInsideSolid(p + new Vector3(0, 1, 0), 0.6f), $"spot {p} is inside a solid");
        foreach (var p in map.StreetSpots.Select(s => s.Position))
            Assert.False(map.IsInsideSolid(p + new Vector3(0, 1, 0), 1.2f), $"street spot {p} is blocked");

        // vehicles need room: a car 2.5 x 5, a tank about 4 x 8, the helicopter's rotor about 12 m wide
        AssertClear(map, map.CarSpot.Position, 2.5f, "car");
        AssertClear(map, map.TankSpot.Position, 6, "tank");
        AssertClear(map, map.HelicopterSpot.Position, 8, "helicopter");
        AssertClear(map, map.BoatSpot.Position, 4, "boat");
        // The spot lies at water level, so the probe goes 0.1 m lower to be inside the volume and
        // not on its top face.
        Assert.True(map.Water.Contains(map.BoatSpot.Position - new Vector3(0, 0.1f, 0)), "the boat floats on the water");
        Assert.Equal(map.WaterLevel, map.BoatSpot.Position.Y, 3);
        foreach (var ride in new[] { map.FerrisWheelSpot, map.RollerCoasterSpot })
            AssertClear(map, ride.Position, map.RideClearRadius * 0.7f, "ride");

        // every spot on land stands within the map
        foreach (var p in onFoot.Append(map.CarSpot.Position).Append(map.TankSpot.Position))
            Assert.True(MathF.Abs(p.X) < map.HalfSize && MathF.Abs(p.Z) < map.HalfSize, $"{p} is off the map");
        // start points are spread out
        for (int i = 0; i < map.StartPoints.Count; i++)
            for (int j = i + 1; j < map.StartPoints.Count; j++)
                Assert.True(Vector3.Distance(map.StartPoints[i].Position, map.StartPoints[j].Position) > 15, $"start points {i} and {j} are too close");
    }

    /// <summary>
    /// Samples a disc around the spot every 0.5 m, 1 m above it. A radius of 2.5 gives an 11 by 11
    /// grid, of which the 81 points inside the circle are tested.
    /// </summary>
    static void AssertClear(CityMap map, Vector3 p, float radius, string what)
    {
        for (float dx = -radius; dx <= radius; dx += 0.5f)
            for (float dz = -radius; dz <= radius; dz += 0.5f)
                if (dx * dx + dz * dz <= radius * radius)
                    Assert.False(map.IsInsideSolid(p + new Vector3(dx, 1, dz)), $"{what} spot {p} blocked at offset ({dx}, {dz})");
    }

    [Fact]
    public void GroundAndWaterCarryTheirTagsAndCoverTheMap()
    {
        var (host, map, root, _) = BuildCity();
        using var _h = host;
        var grounds = root.GetComponentsInChildren<BoxCollider>(true).Where(c => c.SceneObject.Tag == "Ground" && !c.IsTrigger).ToList();
        foreach (var s in map.StartPoints)
        {
            // 5 cm lower puts the point inside the ground box instead of on its top face, where
            // rounding could decide.
            var below = s.Position - new Vector3(0, 0.05f, 0);
            Assert.Contains(grounds, g => g.Bounds.Contains(below));
        }
        Assert.NotNull(map.WaterObject);
        Assert.Equal("Water", map.WaterObject!.Tag);
        Assert.Equal(Layers.Water, map.WaterObject.Layer);
        var trig = map.WaterObject.GetComponent<BoxCollider>()!;
        Assert.True(trig.IsTrigger);
        Assert.True(trig.Bounds.Contains(map.BoatSpot.Position - new Vector3(0, 0.2f, 0)));
        Assert.Equal("WaterTrigger", map.WaterTriggerObject!.Tag);
        Assert.True(map.WaterTriggerObject.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(map.WaterObject.GetComponent<MeshRenderer>());

        // the harbour is mostly open water, with a wide lane for the boat off the pier
        int open = 0, total = 0;
        var min = map.Water.Min; var max = map.Water.Max;
        // Samples sit every 4 m, starting 2 m in from the edge; solids may take up less than a
        // tenth of them.
        for (float x = min.X + 2; x < max.X; x += 4)
            for (float z = min.Z + 2; z < max.Z; z += 4)
            {
                total++;
                if (!map.IsInsideSolid(new Vector3(x, map.WaterLevel, z))) open++;
            }
        Assert.True(open > total * 0.9f, $"only {open} of {total} water samples are open");
        // The lane runs along z = 275 with 251 probes, one every 2 m, each with a clearance of 2.
        for (float x = -250; x <= 250; x += 2)
            Assert.False(map.IsInsideSolid(new Vector3(x, map.WaterLevel, 275), 2), $"open-water lane blocked at x = {x}");
        // nothing but the sea bed beneath the surface: the ground collider stops at the quay
        Assert.DoesNotContain(grounds, g => g.Bounds.Contains(new Vector3(0, map.WaterLevel - 1, 250)));
    }

    [Fact]
    public void IndoorZonesAreOpenInsideAndHaveADoor()
    {
        var (host, map, _, _) = BuildCity();
        using var _h = host;
        // Names and zones are paired by index, and Zip drops what has no partner, so the counts
        // must agree first.
        Assert.Equal(map.IndoorZones.Count, map.IndoorNames.Count);
        foreach (var (zone, name) in map.IndoorZones.Zip(map.IndoorNames))
        {
            Assert.True(zone.Size.Y >= 3, name);
            // most of the floor is free to walk on
            int free = 0, total = 0;
            // Starts 1 m in from the walls and steps 1.5 m, at a height of 1 m; just under three
            // tenths of the samples may be blocked.
            for (float x = zone.Min.X + 1; x < zone.Max.X - 1; x += 1.5f)
                for (float z = zone.Min.Z + 1; z < zone.Max.Z - 1; z += 1.5f)
                {
                    total++;
                    if (!map.IsInsideSolid(new Vector3(x, 1, z))) free++;
                }
            Assert.True(free > total * 0.7f, $"{name}: only {free} of {total} floor samples are free");
            // walking round the walls at head height finds a gap of at least 2.5 m: a door
            Assert.True(LongestGap(map, zone) >= 2.5f, $"{name} has no door");
            // and the ceiling is solid
            Assert.True(map.IsInsideSolid(new Vector3(zone.Center.X, zone.Max.Y + 0.2f, zone.Center.Z)), $"{name} has no roof");
        }
    }

    /// <summary>
    /// Walks once round the zone in steps of 0.25 m and returns the longest stretch with no solid;
    /// 2.5 m therefore takes ten free probes in a row. The count runs on round corners, but a gap
    /// across the starting corner counts as two.
    /// </summary>
    static float LongestGap(CityMap map, Area zone)
    {
        float best = 0, run = 0;
        // Pushed out 0.25 m so the walk runs through the walls, not along their inner faces.
        var min = zone.Min - new Vector3(0.25f, 0, 0.25f); var max = zone.Max + new Vector3(0.25f, 0, 0.25f);
        var corners = new[] { new Vector2(min.X, min.Z), new Vector2(max.X, min.Z), new Vector2(max.X, max.Z), new Vector2(min.X, max.Z) };
        for (int k = 0; k < 4; k++)
        {
            var a = corners[k]; var b = corners[(k + 1) % 4];
            float len = Vector2.Distance(a, b);
            for (float s = 0; s < len; s += 0.25f)
            {
                var p = Vector2.Lerp(a, b, s / len);
                // p.Y is the world Z here, since the outline is a 2D path on the floor plan.
                if (map.IsInsideSolid(new Vector3(p.X, 1.5f, p.Y))) run = 0;
                else { run += 0.25f; best = MathF.Max(best, run); }
            }
        }
        return best;
    }

    /// <summary>
    /// The city's own low-poly shapes: every triangle turns clockwise seen from the side its normals face (the
    /// renderer culls the other side, so a shape wound the wrong way shows its inside), and every normal is unit length.
    /// </summary>
    [Fact]
    public void CityShapesFaceOutwards()
    {
        // The second dot product below measures from the origin, so each shape has to be centred
        // there.
        foreach (var (name, mesh) in new[] { ("cylinder", Geo.UnitCylinder), ("cone", Geo.UnitCone), ("sphere", Geo.UnitSphere), ("box", Geo.UnitBox), ("trunk", Geo.UnitTrunk) })
        {
            Assert.True(mesh.Indices.Length > 0, name);
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = mesh.Vertices[mesh.Indices[i]]; var b = mesh.Vertices[mesh.Indices[i + 1]]; var c = mesh.Vertices[mesh.Indices[i + 2]];
                // Only the sign of the dot products matters, so the sum of the corner normals
                // needs no averaging. A triangle with no area gives 0 and fails too.
                var normals = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), normals) > 0, $"{name}: triangle {i / 3} faces inwards");
                // and the face looks away from the shape's centre
                Assert.True(Vector3.Dot((a + b + c) / 3, normals) > 0, $"{name}: triangle {i / 3} points inwards");
            }
        }
    }

    [Fact]
    public void StagedBuildReportsRisingProgressToOne()
    {
        using var host = new HeadlessHost();
        var steps = new List<float>();
        // StagedBuild is an iterator, so this call builds nothing; the work is done as the loader
        // steps through it.
        host.Engine.Scenes.Register("CityStaged", () => StagedBuild(steps));
        Assert.True(host.Engine.Scenes.LoadNow("CityStaged"));
        Assert.True(steps.Count > 3);
        // Equal neighbours are allowed: progress may pause but not fall.
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i] >= steps[i - 1]);
        Assert.Equal(1f, steps[^1]);
    }

    static IEnumerable<float> StagedBuild(List<float> steps)
    {
        var root = new SceneObject("City");
        var map = new CityMap();
        // Recorded before the yield, so steps holds each value the loader is given, the last
        // included.
        foreach (var p in CityBuilder.BuildStaged(root.Transform, map)) { steps.Add(p); yield return p; }
    }

    /// <summary>Writes pictures of the city when CITY_PICTURES names a folder (for looking at the layout by eye).</summary>
    [Fact]
    public void DrawPicturesWhenAsked()
    {
        var dir = Environment.GetEnvironmentVariable("CITY_PICTURES");
        // With the variable unset the test passes at once, without building the city.
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var (host, map, root, _) = BuildCity();
        using var _h = host;
        var renderers = root.GetComponentsInChildren<MeshRenderer>(true);
        var top = new CityPicture(1600, 1600);
        // 640 m over 1600 pixels is 2.5 pixels per metre, reaching 320 m each way from the centre.
        top.TopDown(new Vector3(0, 0, 0), 640);
        top.Draw(renderers);
        // Marks go on after Draw, or the roofs would paint over them. Start points are magenta,
        // save points cyan, finishes green, hazards red and vehicles yellow in a larger square.
        foreach (var s in map.StartPoints) top.Mark(s.Position, new Vector3(1, 0, 1));
        foreach (var s in map.SavePointSpots) top.Mark(s.Position, new Vector3(0, 1, 1));
        foreach (var s in map.FinishSpots) top.Mark(s.Position, new Vector3(0, 1, 0));
        foreach (var s in map.HazardSpots) top.Mark(s.Position, new Vector3(1, 0, 0));
        foreach (var s in new[] { map.CarSpot, map.TankSpot, map.HelicopterSpot, map.BoatSpot }) top.Mark(s.Position, new Vector3(1, 1, 0), 5);
        top.Save(Path.Combine(dir, "city_top.png"));
        (string name, Vector3 eye, Vector3 at)[] views =
        {
            ("city_view_south", new(0, 120, -420), new(0, 0, 0)),
            ("city_view_harbour", new(60, 25, 290), new(0, 10, 120)),
            ("city_view_street", new(5, 1.7f, -75), new(5, 8, 0)),
            ("city_view_park", new(-150, 20, 0), new(-90, 0, 45)),
            ("city_view_plaza", new(10, 30, -110), new(45, 30, -45)),
            ("city_view_stadium", new(170, 40, -170), new(225, 0, -225)),
        };
        foreach (var (name, eye, at) in views)
        {
            // Each view gets a new picture, since the depth left by the last one would hide parts
            // of this one.
            var pic = new CityPicture(960, 540);
            pic.LookAt(eye, at);
            pic.Draw(renderers);
            pic.Save(Path.Combine(dir, name + ".png"));
        }
        output.WriteLine($"pictures written to {dir}");
    }
}
