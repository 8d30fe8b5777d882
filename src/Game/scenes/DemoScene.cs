/*
 * Sets up a small outdoor scene from code, in one call to Build. Global render settings come
 * first, then the camera and sun, the fixed scenery, a few loose props with a spinning box, the
 * ring and sparks, and finally the user interface. Scenery goes through Prim and then Static,
 * which marks it for merging, so anything that moves must skip that second step. The button's
 * listener and the AdvertKeys component write to the same label, so the latest event decides what
 * it shows. DemoShowcase adds the gate, walkers and explosions at the end.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>A small lit scene with a moving object and a button that changes a text: shows the engine works.</summary>
public static class DemoScene
{
    public static IEnumerable<float>? Build()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.012f;
        // Kept close to the horizon colour below, so that distant ground fades into the sky
        // without a hard edge. Change the two together.
        RenderSettings.FogColor = new Color(0.74f, 0.82f, 0.92f);
        RenderSettings.SkyHorizon = new Color(0.78f, 0.86f, 0.95f);
        RenderSettings.SkyTop = new Color(0.3f, 0.52f, 0.88f);
        RenderSettings.AmbientLight = new Color(0.45f, 0.48f, 0.55f);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 4.5f, -11);
        // From 4.5 up and 11 back, aiming at a height of 1.2 tilts the view down by about 17
        // degrees (a drop of 3.3 over 11).
        camObj.Transform.LookAt(new Vector3(0, 1.2f, 0));
        camObj.AddComponent<Camera>().FieldOfView = 55;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(48, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;

        // ground, a stone plaza and a path to it (static: merged by the host)
        Static(Prim("Ground", PrimitiveType.Plane, new Vector3(0, 0, 0), new Vector3(12, 1, 12), new Color(0.36f, 0.58f, 0.3f)));
        // A cylinder reaches one unit either side of its centre, as the pillar and the tree trunks
        // rely on too, so a centre at -0.9 leaves a step of 0.1 above the ground.
        Static(Prim("Plaza", PrimitiveType.Cylinder, new Vector3(0, -0.9f, 0), new Vector3(9, 1, 9), new Color(0.78f, 0.76f, 0.72f)));
        // Runs from z = -20 to z = -4, so its near end tucks into the plaza, and its top is at
        // 0.04, just clear of the ground plane.
        Static(Prim("Path", PrimitiveType.Box, new Vector3(0, 0.02f, -12), new Vector3(2.4f, 0.04f, 16), new Color(0.72f, 0.68f, 0.6f)));
        for (int i = 0; i < 10; i++)
        {
            // Ten trees, 36 degrees apart, on a circle of radius 14 centred on z = 4. The 0.3
            // radians turn the whole circle: tree 0 stands near (4.1, 17.4), not straight behind
            // the plaza.
            float a = i * MathF.PI * 2 / 10 + 0.3f;
            var p = new Vector3(MathF.Sin(a) * 14, 0, MathF.Cos(a) * 14 + 4);
            // The remainder runs 0, 1, 2 and repeats, which gives sizes of 0.8, 1.05 and 1.3 with
            // no random numbers, so the scene looks the same on each run.
            Tree(p, 0.8f + 0.25f * ((i * 7) % 3));
        }
        for (int i = 0; i < 6; i++)
        {
            float x = -12 + i * 4.8f;
            // Heights cycle through 4, 5 and 6 around a fixed centre of 2. The taller houses
            // therefore also reach below ground: height 6 spans -1 to 5, so roofs differ by half a
            // unit per step.
            Static(Prim("House" + i, PrimitiveType.Box, new Vector3(x, 2f, 26), new Vector3(3.6f, 4 + (i % 3), 3.6f), i % 2 == 0 ? new Color(0.86f, 0.8f, 0.7f) : new Color(0.7f, 0.74f, 0.82f)));
        }

        Prim("Box", PrimitiveType.Box, new Vector3(-3, 0.5f, 0), Vector3.One, new Color(0.9f, 0.32f, 0.26f));
        Prim("Ball", PrimitiveType.Sphere, new Vector3(3, 1, 1), new Vector3(2), new Color(0.25f, 0.48f, 0.95f));
        Prim("Pillar", PrimitiveType.Cylinder, new Vector3(0, 1, 3), new Vector3(1, 1, 1), new Color(0.95f, 0.8f, 0.3f));
        // Must not be passed to Static, because Spin turns and bobs it while the scene runs.
        var spinner = Prim("Spinner", PrimitiveType.Box, new Vector3(0, 1.5f, 0), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.75f, 0.4f, 0.95f));
        spinner.GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.12f, 0.04f, 0.16f);
        var spin = Spin.Slow(spinner, 90f);
        spin.bobHeight = 0.5f;

        // a glowing ring around the plaza and a small fountain of sparks on the pillar
        var ringObj = new SceneObject("Ring");
        var ring = ringObj.AddComponent<LineRenderer>();
        ring.Loop = true; ring.Width = 0.08f;
        ring.StartColor = ring.EndColor = new Color(1f, 0.85f, 0.35f);
        for (int i = 0; i < 48; i++)
        {
            // Points are 7.5 degrees apart. Loop joins the last to the first, so the starting
            // point is not added twice. The radius of 4.6 is just over half the plaza's scale of
            // 9, which puts the ring around its rim.
            float a = i * MathF.PI * 2 / 48;
            ring.Positions.Add(new Vector3(MathF.Sin(a) * 4.6f, 0.12f, MathF.Cos(a) * 4.6f));
        }
        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(0, 2.1f, 3);
        // Turns the forward axis straight up, so the sparks rise from just above the pillar, whose
        // top is at 2.
        sparks.Transform.Rotation = MathX.Euler(-90, 0, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(1f, 0.9f, 0.4f); ps.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        // At 30 a second and 1.1 seconds of life, about 33 sparks are alive at a time. The end
        // colour has zero alpha, so they fade out before they vanish.
        ps.StartSpeed = 2.5f; ps.StartSize = 0.18f; ps.StartLifetime = 1.1f; ps.EmissionRate = 30; ps.GravityModifier = 0.35f; ps.Additive = true;

        // the UI: a title card, the label and the button
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<UiRect>().Stretch();
        canvasObj.AddComponent<Canvas>();

        var card = new SceneObject("TitleCard", canvasObj.Transform);
        card.AddComponent<UiRect>().At(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(980, 150), new Vector2(0.5f, 0f));
        var cardImg = card.AddComponent<Image>();
        cardImg.Color = new Color(0.06f, 0.09f, 0.16f, 0.62f);
        cardImg.CornerRadius = 24;
        cardImg.RaycastTarget = false;

        var title = new SceneObject("Title", card.Transform);
        title.AddComponent<UiRect>().At(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(940, 40), new Vector2(0.5f, 0f));
        var tt = title.AddComponent<UiText>();
        tt.Text = "ENGINE DEMO";
        tt.FontSize = 28; tt.Bold = true;
        tt.Color = new Color(1f, 0.83f, 0.36f);

        var label = new SceneObject("Label", card.Transform);
        // Starts at 62, below the title that ends at 56, and ends at 134 inside the 150-high card.
        label.AddComponent<UiRect>().At(new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(940, 72), new Vector2(0.5f, 0f));
        var text = label.AddComponent<UiText>();
        text.Text = "Hello from the engine";
        text.FontSize = 52;
        text.ShadowColor = new Color(0, 0, 0, 0.6f);

        var btnObj = new SceneObject("DemoButton", canvasObj.Transform);
        // Anchor and pivot are both at the bottom centre, so -64 lifts the button's lower edge 64
        // above the bottom of the canvas.
        btnObj.AddComponent<UiRect>().At(new Vector2(0.5f, 1f), new Vector2(0, -64), new Vector2(380, 104), new Vector2(0.5f, 1f));
        var img = btnObj.AddComponent<Image>();
        img.Color = new Color(0.16f, 0.5f, 0.95f);
        img.CornerRadius = 26;
        img.OutlineColor = new Color(1, 1, 1, 0.55f);
        img.OutlineWidth = 3;
        var btn = btnObj.AddComponent<Button>();
        btn.TargetGraphic = img;
        btn.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
        btn.PressedColor = new Color(0.7f, 0.7f, 0.75f);
        var btnLabel = new SceneObject("Text", btnObj.Transform);
        btnLabel.AddComponent<UiRect>().Stretch();
        var bt = btnLabel.AddComponent<UiText>();
        bt.Text = "Press me";
        bt.FontSize = 42;
        bt.Bold = true;
        bt.ShadowColor = new Color(0, 0, 0, 0.35f);
        // Captured by the listener below, so the count lasts as long as that listener and starts
        // from zero when the scene is built again.
        int presses = 0;
        btn.OnClick.AddListener(() => { presses++; text.Text = $"Button pressed {presses} time{(presses == 1 ? "" : "s")}"; });
        // I shows an interstitial advert, R a rewarded one (the host draws them over the game)
        canvasObj.AddComponent<AdvertKeys>().Label = text;
        DemoShowcase.Build();
        return null;
    }

    /// <summary>
    /// The given point is the foot of the tree. At size 1 the trunk reaches 1.8 and the crown spans
    /// 1.3 to 3.7, so they overlap; offsets and scales share the size factor, which keeps that true
    /// for any size.
    /// </summary>
    static void Tree(Vector3 at, float size)
    {
        Static(Prim("Trunk", PrimitiveType.Cylinder, at + new Vector3(0, 0.9f * size, 0), new Vector3(0.35f, 0.9f, 0.35f) * size, new Color(0.45f, 0.3f, 0.18f)));
        Static(Prim("Crown", PrimitiveType.Sphere, at + new Vector3(0, 2.5f * size, 0), new Vector3(2.2f, 2.4f, 2.2f) * size, new Color(0.2f, 0.5f, 0.22f)));
    }

    /// <summary>
    /// The object must already have a MeshRenderer, as Prim's results do; without one this throws.
    /// </summary>
    static void Static(SceneObject o) => o.GetComponent<MeshRenderer>()!.IsStatic = true;

    /// <summary>
    /// The null parent puts the shape at the top level, so position and scale are in world terms.
    /// </summary>
    static SceneObject Prim(string name, PrimitiveType type, Vector3 pos, Vector3 scale, Color color) =>
        Shapes.Add(null, name, type, pos, scale, color);

    sealed class AdvertKeys : Component
    {
        public UiText? Label;
        public override void OnUpdate()
        {
            // Looked up each frame, so a service that appears later is picked up; while there is
            // none, the keys do nothing.
            var ads = Platform.Services.AdService.Instance;
            if (ads == null) return;
            if (GameInput.Down(GameInput.DemoInterstitial)) ads.ShowInterstitial();
            // The first callback is for a granted reward, the second for none. The label is
            // checked when a callback runs, since that may be well after the key press.
            if (GameInput.Down(GameInput.DemoRewarded))
                ads.ShowRewarded(() => { if (Label != null) Label.Text = "Reward granted"; }, () => { if (Label != null) Label.Text = "No reward"; });
        }
    }
}
