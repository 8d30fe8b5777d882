/*
 * Keeps a level's map targets going, mostly by answering events of the compass and mini-map. The
 * start sequence looks up the compass, hooks the handlers to it and then adds the first targets
 * one at a time. A visited target is lifted, shrunk and destroyed by its own sequence, which then
 * adds a random replacement; clicks on the map add or remove targets directly. The compass
 * reference found at the start is shared by the handlers, the key polling and the hover label, and
 * the same reference is used to unhook on removal.
 */
using System.Collections;
using System.Numerics;
using OpenCity;
using OpenCity.Kits.CompassMinimap;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace VantrelDemos;

/// <summary>
/// Runs the level's targets on the compass and mini-map: random targets that are picked up and replaced, targets
/// made and removed from the map with the mouse, the map's keys, and the title of the target under the pointer.
/// </summary>
public class LevelManager : Component
{
    public int initialPoiCount = 1;
    public Material? sphereMaterial;
    public Texture?[] icons = Array.Empty<Texture?>();
    public AudioClip?[] soundClips = Array.Empty<AudioClip?>();

    /// <summary>
    /// Only goes up, so a removed target's number is not given out again.
    /// </summary>
    int poiNumber;
    CompassMiniMap? compass;
    /// <summary>
    /// Set on hover and cleared on exit or removal by click. A target can also be destroyed while
    /// hovered, so check that it exists before use.
    /// </summary>
    PointOfInterest? POIUnderMouse;

    static readonly WaitSeconds addWait = new(0.5f);
    static readonly Color LabelColour = new(1f, 0.92156863f, 0.015686275f, 1f);
    static readonly Color AllBeacons = new(1f, 1f, 0.25f, 1f), AimBeacon = new(0f, 0.5f, 1f, 1f);

    public override void OnStart() => StartSequence(Begin());

    IEnumerator Begin()
    {
        // Without a compass no handler is hooked, and the key polling and the label do nothing.
        compass = CompassMiniMap.Instance;
        if (compass != null)
        {
            compass.OnPOIVisited += OnPOIVisited;
            compass.OnMiniMapClick += OnMiniMapClick;
            compass.OnPOIHover += OnPOIHover;
            compass.OnPOIExit += OnPOIExit;
            compass.OnPOIClick += OnPOIClick;
            compass.OnPOIEnterCircle += OnPOIEnterCircle;
            compass.OnPOIExitCircle += OnPOIExitCircle;
        }
        for (int i = 0; i < initialPoiCount; i++)
        {
            // The wait comes before each target: with a count of 3 they appear after about 0.5, 1
            // and 1.5 seconds. A count of zero adds none.
            yield return addWait;
            AddRandomPOI();
        }
    }

    public override void OnRemove()
    {
        // Every handler added in Begin needs its match here, or a compass that outlives this
        // component would go on calling it.
        if (compass == null) return;
        compass.OnPOIVisited -= OnPOIVisited;
        compass.OnMiniMapClick -= OnMiniMapClick;
        compass.OnPOIHover -= OnPOIHover;
        compass.OnPOIExit -= OnPOIExit;
        compass.OnPOIClick -= OnPOIClick;
        compass.OnPOIEnterCircle -= OnPOIEnterCircle;
        compass.OnPOIExitCircle -= OnPOIExitCircle;
    }

    /// <summary>The number of targets made so far.</summary>
    public int PoiNumber => poiNumber;

    public PointOfInterest? AddRandomPOI()
    {
        // The spot is picked around the world's origin, wherever the player is.
        int x = Rand.Range(-50, 50);
        int z = Rand.Range(-50, 50);
        return AddPOI(new Vector3(x, 1, z));
    }

    public PointOfInterest? AddPOI(Vector3 position)
    {
        // The sphere is made before the compass is looked for, so a null result still leaves a
        // plain sphere in the scene.
        var sphere = Shapes.Add(null, "Target", PrimitiveType.Sphere, position, Vector3.One, sphereMaterial ?? new Material(Color.White, "Target"));
        sphere.AddComponent<SphereCollider>();
        // The fallback serves calls that come before Begin has stored the compass.
        var nav = compass ?? CompassMiniMap.Instance;
        if (nav == null)
        {
            Log.Warning("No compass and mini-map in the scene: the target gets no indicators.");
            return null;
        }
        var poi = nav.AddPOI(sphere);
        poiNumber += 1;
        string number = poiNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        poi.title = "Target " + number;
        sphere.Name = "Target_" + number;
        poi.titleAlwaysVisible = true;
        poi.visitedText = "Target " + number + " acquired!";
        // icons come in pairs (before and after the visit); an empty list leaves the plain icon
        int pairs = icons.Length / 2;
        if (pairs > 0)
        {
            // Five icons make two pairs: k = 1 takes icons 2 and 3, and the fifth is never picked.
            int k = Rand.Range(0, pairs);
            poi.iconNonVisited = icons[2 * k];
            poi.iconVisited = icons[2 * k + 1];
        }
        poi.showOnScreenIndicator = true;
        poi.showOffScreenIndicator = true;
        poi.hideWhenVisited = true;
        if (soundClips.Length > 0) poi.visitedSound = soundClips[Rand.Range(0, soundClips.Length)];
        poi.miniMapShowCircleAnimation = true;
        poi.miniMapCircleAnimationRepetitions = 1;
        return poi;
    }

    void OnPOIVisited(PointOfInterest poi)
    {
        Log.Info(poi.title + " has been reached.");
        StartSequence(PickUpPOI(poi));
    }

    IEnumerator PickUpPOI(PointOfInterest poi)
    {
        // Rises one unit a second, so from height 1 it takes about four seconds. The scale loses a
        // tenth per frame, leaving about 0.35 after ten. Existence is tested on each pass because
        // a click on the map can destroy the target midway.
        while (poi.Exists() && poi.Transform.Position.Y < 5)
        {
            poi.Transform.Position += new Vector3(0, Time.DeltaTime, 0);
            poi.Transform.LocalScale *= 0.9f;
            yield return null;
        }
        if (poi.Exists()) Destroy(poi.SceneObject);
        // Runs even if the target was destroyed during the rise, so each visit yields one
        // replacement.
        AddRandomPOI();
    }

    void OnPOIClick(PointOfInterest poi, int mouseButtonIndex)
    {
        Log.Info(poi.title + " has been clicked on minimap.");
        if (mouseButtonIndex == 1)
        {
            Log.Info("Removing POI...");
            // Dropped before the destroy, so the label does not depend on an exit event for a
            // target that is gone.
            if (POIUnderMouse == poi) POIUnderMouse = null;
            Destroy(poi.SceneObject);
        }
    }

    void OnPOIHover(PointOfInterest poi) => POIUnderMouse = poi;
    void OnPOIExit(PointOfInterest poi) => POIUnderMouse = null;

    void OnMiniMapClick(Vector3 position, int buttonIndex)
    {
        // Any button but 0 resets the map's drag; only button 0 goes on to make a target.
        if (buttonIndex != 0)
        {
            compass?.ResetDragOffset();
            return;
        }
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "User clicked on mini-map. Creating a POI at world position: {0}", Show(position)));
        // The clicked height is ignored; targets start at height 1, like the random ones.
        AddPOI(new Vector3(position.X, 1, position.Z));
    }

    static string Show(Vector3 v) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00}, {2:0.00})", v.X, v.Y, v.Z);

    void OnPOIEnterCircle(PointOfInterest poi) => Log.Info("Entering circle of poi " + poi.title);
    void OnPOIExitCircle(PointOfInterest poi) => Log.Info("Exiting circle of poi " + poi.title);

    public override void OnUpdate()
    {
        var nav = compass;
        if (nav == null) return;
        // one key after another, all in the same frame
        if (GameInput.Down(GameInput.MapBeacons)) nav.ShowPOIsBeacon(5f, 1.1f, 1f, AllBeacons);
        // Scaled by frame time: holding the key changes the level by one per second at any frame
        // rate.
        if (GameInput.Held(GameInput.MapZoomOut)) nav.MiniMapZoomLevel -= Time.DeltaTime;
        if (GameInput.Held(GameInput.MapZoomIn)) nav.MiniMapZoomLevel += Time.DeltaTime;
        if (GameInput.Down(GameInput.MapCompass)) nav.CompassBarVisible = !nav.CompassBarVisible;
        if (GameInput.Down(GameInput.MapToggle)) nav.MiniMapVisible = !nav.MiniMapVisible;
        if (GameInput.Down(GameInput.MapMarker)) BeaconAhead(nav);
        if (GameInput.Down(GameInput.MapFullScreen)) nav.MiniMapFullScreen = !nav.MiniMapFullScreen;
        if (GameInput.Down(GameInput.MapCircles))
            foreach (var p in nav.POIs)
            {
                p.miniMapShowCircleAnimation = true;
                p.miniMapCircleTime = 0;
            }
    }

    static void BeaconAhead(CompassMiniMap nav)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var (o, d) = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        // Tests all layers up to 1000 units but skips trigger volumes, so an invisible zone cannot
        // catch the beacon. If nothing is hit, none is shown.
        if (Physics.Raycast(o, d, out var hit, 1000f, ~0, QueryTriggers.Ignore)) nav.ShowBeacon(hit.Point, 5f, 0.4f, 1f, AimBeacon);
    }

    public override void OnGui()
    {
        if (!POIUnderMouse.Exists() || compass == null) return;
        // The label's y counts from the top, hence the flip: on a screen 1080 high, an icon with Y
        // 200 puts the box at 1080 - 200 - 85 = 795. Taking 100 off the centre's X centres the
        // 200-wide box.
        var r = compass.GetMiniMapIconScreenRect(POIUnderMouse!);
        // 200 x 25 over the icon; the icon's rectangle counts y from the bottom of the screen
        var box = new Rect(r.Center.X - 100, Screen.Height - r.Y - 85, 200, 25);
        Gui.Label(box, POIUnderMouse!.title, LabelColour, 18, LabelAlign.Center);
    }
}
