using System.Numerics;
using OpenCity.Kits.CompassMinimap;
using OpenCity.Kits.NpcAi;
using OpenCity.Kits.Traffic;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Missions;

/// <summary>
/// What moves in the city shown on the maps as small flat marks on the plan, never as models: the traffic's cars
/// (and anything else tracked with <see cref="Track"/>) and the enemies awake. The marks come from a pool that only
/// grows, and they are laid only while a map is on the screen.
/// </summary>
public sealed class MapBlips : Component
{
    /// <summary>The traffic whose cars are shown (the scene's, when empty at the start).</summary>
    public TrafficSpawner? traffic;
    public Color carColour = new(0.08f, 0.08f, 0.12f), enemyColour = new(0.9f, 0.1f, 0.1f);
    public Vector3 carSize = new(3.6f, 0.2f, 5.5f), enemySize = new(3.2f, 0.2f, 3.2f);

    [NotCopied] readonly List<Transform> tracked = new(64);
    [NotCopied] readonly List<Transform> carMarks = new(64), enemyMarks = new(32);
    [NotCopied] Material? carLook, enemyLook;

    /// <summary>Marks shown now: cars, then enemies.</summary>
    public int CarsShown { get; private set; }
    public int EnemiesShown { get; private set; }

    /// <summary>Shows one more moving thing as a car mark while its object is active.</summary>
    public void Track(Transform t)
    {
        if (t != null && !tracked.Contains(t)) tracked.Add(t);
    }

    // once, when the scene starts: the traffic is made by another part of the scene
    public override void OnStart()
    {
        traffic ??= SceneObject.FindObjectOfType<TrafficSpawner>();
        // a mark for every car the traffic can show, made now rather than as the streets fill
        int cars = traffic.Exists() ? traffic!.Cars.Count : 0;
        for (int i = carMarks.Count; i < cars; i++) Lay(carMarks, i, Transform, ref carLook, carColour, carSize);
        Hide(carMarks, 0);
    }

    public override void OnLateUpdate()
    {
        var nav = CompassMiniMap.Instance;
        bool onScreen = nav != null && (nav.MiniMapOnScreen || nav.MiniMapFullScreen);
        int cars = 0, enemies = 0;
        if (onScreen)
        {
            if (traffic.Exists())
            {
                var list = traffic!.Cars;
                for (int i = 0; i < list.Count; i++)
                    if (list[i].Exists() && list[i].InTraffic && list[i].SceneObject.ActiveInHierarchy) Lay(carMarks, cars++, list[i].Transform, ref carLook, carColour, carSize);
            }
            for (int i = tracked.Count - 1; i >= 0; i--)
            {
                var t = tracked[i];
                if (!t.Exists()) { tracked.RemoveAt(i); continue; }
                if (t.SceneObject.ActiveInHierarchy) Lay(carMarks, cars++, t, ref carLook, carColour, carSize);
            }
            var awake = NpcRegistry.Current.Awake;
            for (int i = 0; i < awake.Count; i++)
            {
                var n = awake[i];
                if (n.Exists() && !n.IsDead) Lay(enemyMarks, enemies++, n.Transform, ref enemyLook, enemyColour, enemySize);
            }
        }
        Hide(carMarks, cars); Hide(enemyMarks, enemies);
        CarsShown = cars; EnemiesShown = enemies;
    }

    void Lay(List<Transform> marks, int index, Transform owner, ref Material? look, Color colour, Vector3 size)
    {
        if (index >= marks.Count)
        {
            look ??= new Material(colour, "MapBlip") { Unlit = true };
            var o = Shapes.Add(Transform, "MapBlip", PrimitiveType.Box, Vector3.Zero, size, look);
            o.Layer = GameLayers.Minimap;
            marks.Add(o.Transform);
        }
        var m = marks[index];
        if (!m.SceneObject.ActiveSelf) m.SceneObject.SetActive(true);
        var p = owner.Position;
        var f = owner.Forward; f.Y = 0;
        var rot = f.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(f), Vector3.UnitY) : Quaternion.Identity;
        m.SetPositionAndRotation(new Vector3(p.X, MissionsContent.MapPlanHeight + 1f, p.Z), rot);
    }

    static void Hide(List<Transform> marks, int from)
    {
        for (int i = from; i < marks.Count; i++)
            if (marks[i].SceneObject.ActiveSelf) marks[i].SceneObject.SetActive(false);
    }
}
