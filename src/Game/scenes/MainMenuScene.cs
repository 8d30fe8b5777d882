/*
 * Builds the menu's 3D world in code and hands its objects to Main_Menu, which receives them as
 * fields and index-matched lists. Build is an iterator: nothing is created until the loader steps
 * through it, and each yielded number is the progress so far. The order matters, because the
 * showcase and the character set fill fields that the backdrop switch reads next, and the screens
 * are built last against a filled menu. The showcase, the booths and the dance stage stand far
 * apart along X, so each camera frames its own set.
 */
using System.Numerics;
using OpenCity.Frontend;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Storage;

namespace OpenCity.Scenes;

/// <summary>
/// Builds the "Main_Menu" scene: a lit 3D set (a showcase behind the main menu, a booth per character with its
/// cameras, a dance stage) and the menu's screens, all wired to <see cref="Main_Menu"/>.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Where the character booths start, and how far apart they stand (each booth has its own cameras).</summary>
    static readonly Vector3 BoothOrigin = new(100, 0, 0);
    /// <summary>
    /// Also the width of each booth's backdrop, so changing it moves the booths and resizes their
    /// walls together. Booth i stands at x = 100 + 16 * i: 100, 116, 132 and so on.
    /// </summary>
    const float BoothSpacing = 16f;
    /// <summary>
    /// The booths grow towards this point. The dance backdrop is 12 wide and starts at x = 194; a
    /// sixth booth (i = 5) ends at 188, but a seventh would span 188 to 204 and run into it.
    /// </summary>
    static readonly Vector3 DanceStage = new(200, 0, 0);

    public static IEnumerable<float>? Build()
    {
        var controller = new SceneObject("MenuController");
        var menu = controller.AddComponent<Main_Menu>();
        menu.Is_Level_locked = true;
        menu.Is_Chrecter_Locked = true;

        BuildLights();
        var mainData = BuildShowcase(out var backdrop);
        menu.MainMenuData = mainData;
        yield return 0.25f;

        BuildCharacterSet(menu);
        // Has to follow BuildCharacterSet, which assigns ChrecterSwelctionData; the null-forgiving
        // mark below relies on that.
        var backdropSwitch = controller.AddComponent<MenuBackdropSwitch>();
        backdropSwitch.Backdrop = backdrop;
        backdropSwitch.Views.Add(mainData);
        backdropSwitch.Views.Add(menu.ChrecterSwelctionData!);
        yield return 0.6f;

        MenuScreens.Build(menu, controller);
        yield return 1f;
    }

    /// <summary>
    /// The two lights point almost opposite ways (yaw 150 and -40), so the weaker, cooler fill
    /// reaches the sides the warm sun leaves dark. The fill has shadows off, so it adds no second
    /// set of them.
    /// </summary>
    static void BuildLights()
    {
        var sun = new SceneObject("MenuSun");
        sun.Transform.Rotation = MathX.Euler(45, 150, 0);
        var l = sun.AddComponent<Light>();
        l.Intensity = 1.1f;
        l.Color = new Color(1f, 0.95f, 0.88f);
        var fill = new SceneObject("MenuFillLight");
        fill.Transform.Rotation = MathX.Euler(20, -40, 0);
        var f = fill.AddComponent<Light>();
        f.Intensity = 0.45f;
        f.Color = new Color(0.6f, 0.7f, 1f);
        f.Shadows = false;
    }

    /// <summary>Where the showcase stage stands in the city set (on the right of the main menu's card).</summary>
    static readonly Vector3 ShowcaseStage = new(-2.3f, 0, 0.2f);

    /// <summary>
    /// The world behind the main menu: every character on a lit stage in front of a night skyline. The set stays on
    /// the whole time; the menu's own camera lives in the returned object, and a backdrop camera takes over while
    /// none of the menu's views is shown (the welcome flow), so the city is always behind the panels.
    /// </summary>
    static SceneObject BuildShowcase(out Camera backdrop)
    {
        // The set and its characters are not children of data, which holds just the menu camera.
        // Switching data off therefore stops that view and leaves the stage standing for the
        // backdrop camera.
        var set = MenuSet.Build("MenuSet", ShowcaseStage);
        var data = new SceneObject("MainMenuData");
        var cam = new SceneObject("MainMenuCamera", data.Transform);
        cam.Transform.Position = new Vector3(0, 1.75f, 7.6f);
        var look = new Vector3(0, 1.3f, 0);
        cam.Transform.LookAt(look);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 45;
        c.FarClip = 200;
        c.ClearFlags = CameraClear.SolidColor;
        c.BackgroundColor = new Color(0.06f, 0.06f, 0.16f);
        cam.AddComponent<MenuCameraDrift>().LookAt = look;

        // the characters face the camera from their places on the stage, greeting and dancing
        for (int i = 0; i < Characters.Count; i++)
        {
            var ch = Characters.Build(i, set.Transform);
            ch.Name = "Showcase_" + Characters.All[i].Name;
            // Replaces whatever tag the built character carries, so a search by tag does not pick
            // up a display copy. The dancers get the same treatment; the booth characters keep
            // theirs.
            ch.Tag = Tags.Untagged;
            // Places the row along X in a shallow arc. For i = 0 to 3, x is 0.35, -1.25, -2.85,
            // -4.45 and z is -0.175, 0.075, 0.075, -0.175, so the middle two stand nearest the
            // camera. The 1.5 is the middle index of a row of four; another count would put the
            // arc off centre.
            float x = 0.35f - i * 1.6f, z = ShowcaseStage.Z - 0.25f * MathF.Abs(i - 1.5f);
            ch.Transform.Position = new Vector3(x, 0.08f, z);
            // Turns each character 60% of the way from straight ahead to the menu camera at x = 0,
            // z = 7.6, so the row looks towards it without everyone staring into it. At i = 3 the
            // full angle is about 30 degrees and the turn about 18.
            ch.Transform.Rotation = MathX.Euler(0, 0.6f * MathF.Atan2(-x, 7.6f - z) * 180f / MathF.PI, 0);
            CharacterWardrobe.UseBodyMaterial(ch, i);
            var anim = ch.GetComponent<Animator>()!;
            // The menu clips must be added before Play asks for one by name. The character at
            // index 1 greets, and the remainder keeps the others' dance number below DanceCount.
            CharacterWardrobe.AddMenuClips(anim);
            anim.Play(i == 1 ? "greeting" : "dance" + (i % CharacterWardrobe.DanceCount));
        }

        // Created without a parent, so hiding MainMenuData or the character set does not take this
        // camera away with them.
        var back = new SceneObject("MenuBackdropCamera");
        back.Transform.Position = ShowcaseStage + new Vector3(0.2f, 2.1f, 9.5f);
        var backLook = ShowcaseStage + new Vector3(0, 2.2f, -6);
        back.Transform.LookAt(backLook);
        backdrop = back.AddComponent<Camera>();
        backdrop.FieldOfView = 50;
        backdrop.FarClip = 200;
        backdrop.Depth = -1;
        backdrop.ClearFlags = CameraClear.SolidColor;
        backdrop.BackgroundColor = new Color(0.06f, 0.06f, 0.16f);
        var drift = back.AddComponent<MenuCameraDrift>();
        drift.LookAt = backLook;
        drift.Amplitude = new Vector3(1.2f, 0.2f, 0.6f);
        return data;
    }

    /// <summary>One booth per character (stool, spot, body and close-up cameras) and a stage with the dancing copies.</summary>
    static void BuildCharacterSet(Main_Menu menu)
    {
        var data = new SceneObject("ChrecterSwelctionData");
        menu.ChrecterSwelctionData = data;
        // Used after the booth loop to preselect a character. Zero, a negative number, an index
        // past the end or a character without its unlock flag leaves Selected_Chrecter_No_Int as
        // the menu had it.
        int stored = Prefs.GetInt(PlayerPrefIntlizer.ChrecterNo);
        for (int i = 0; i < Characters.Count; i++)
        {
            var look = Characters.All[i];
            var origin = BoothOrigin + new Vector3(i * BoothSpacing, 0, 0);
            var booth = new SceneObject("Booth_" + look.Name, data.Transform);
            booth.Transform.Position = origin;
            var accent = Color.Lerp(look.Shirt, Color.White, 0.15f);
            Prim("BoothFloor", booth.Transform, PrimitiveType.Cylinder, new Vector3(0, -0.05f, 0), new Vector3(4f, 0.05f, 4f), new Color(0.18f, 0.2f, 0.32f));
            // Slightly wider than the floor and 0.01 lower, so it shows as a glowing rim and the
            // two top faces do not coincide.
            Prim("BoothRing", booth.Transform, PrimitiveType.Cylinder, new Vector3(0, -0.06f, 0), new Vector3(4.3f, 0.05f, 4.3f), accent, emissive: true);
            // the backdrops are as wide as the booths are apart, so neighbours never overlap (no flicker at the seams)
            Prim("BoothBackdrop", booth.Transform, PrimitiveType.Box, new Vector3(0, 4, -3.5f), new Vector3(BoothSpacing, 9, 0.4f), Color.Lerp(look.Shirt, new Color(0.08f, 0.08f, 0.18f), 0.72f));
            Prim("BoothStripe", booth.Transform, PrimitiveType.Box, new Vector3(0, 0.12f, -3.25f), new Vector3(BoothSpacing, 0.1f, 0.1f), accent, emissive: true);
            for (int side = -1; side <= 1; side += 2)
            {
                // Depths are layered to keep faces apart: the backdrop's front is at z = -3.3, the
                // glow's at -3.225 and the pillar's at -3.15.
                Prim("BoothPillar", booth.Transform, PrimitiveType.Box, new Vector3(3.3f * side, 2.6f, -3.2f), new Vector3(0.16f, 5.2f, 0.1f), accent, emissive: true);
                Prim("BoothPillarGlow", booth.Transform, PrimitiveType.Box, new Vector3(3.3f * side, 2.6f, -3.25f), new Vector3(0.6f, 5.4f, 0.05f), Color.Lerp(accent, new Color(0.08f, 0.08f, 0.18f), 0.55f));
            }
            // The quarter turn about X stands the flat disc upright, so its round face looks out
            // of the booth.
            Prim("BoothHalo", booth.Transform, PrimitiveType.Cylinder, new Vector3(0, 2.2f, -3.28f), new Vector3(3.4f, 0.02f, 3.4f), Color.Lerp(look.Shirt, new Color(0.08f, 0.08f, 0.18f), 0.5f)).Transform.LocalRotation = MathX.Euler(90, 0, 0);
            Prim("Stool", booth.Transform, PrimitiveType.Cylinder, new Vector3(0, 0.22f, -0.22f), new Vector3(0.34f, 0.22f, 0.34f), new Color(0.16f, 0.17f, 0.28f));
            var spot = new SceneObject("Spot", booth.Transform);
            spot.Transform.LocalPosition = Vector3.Zero;

            var ch = Characters.Build(i, booth.Transform);
            ch.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
            var items = CharacterWardrobe.BuildAccessories(ch, i);
            CharacterWardrobe.UseBodyMaterial(ch, i);
            var props = ch.AddComponent<Chrecter_PropsAll>();
            props.ChrecterBodyMateriel = CharacterWardrobe.BodyMaterial(i);
            // Both lists come from the same call, so a texture button and the texture it stands
            // for share an index.
            props.AllTextures.AddRange(CharacterWardrobe.SkinTextures(i));
            props.TextureButtonAll.AddRange(CharacterWardrobe.SkinTextures(i));
            props.MaskAll.AddRange(items.Masks);
            props.CapsAll.AddRange(items.Caps);
            props.GlasesAll.AddRange(items.Glasses);
            props.FaceHairs = items.FacialHair;
            // Runs after the lists are filled, because Wear works on the lists passed to it here.
            ChrecterAssestsMangeGamePlay.Wear(props.MaskAll, props.CapsAll, props.GlasesAll, props.FaceHairs);
            var anim = ch.GetComponent<Animator>()!;
            CharacterWardrobe.AddMenuClips(anim);
            var follow = ch.AddComponent<SetPostionAndRotationTrget>();
            follow.Target = spot.Transform;
            ch.AddComponent<PlayAnimationChrctr>();
            var voice = ch.AddComponent<AudioSource>();
            voice.Clip = Synth.Tone(look.Name + " hello", 330f + 60f * i, 0.25f, 0.3f);
            // Characters, prices, body cameras, skin cameras and, further down, dancers are each
            // added once per pass in the same order. Index i must mean the same character in all
            // of them, so skipping one entry would shift the rest.
            menu.Chrecters.Add(ch);
            menu.Chrecter_Prices.Add(look.Price);

            var bodyCam = new SceneObject("BodyCamera_" + look.Name, data.Transform);
            var bc = bodyCam.AddComponent<Camera>();
            bc.FieldOfView = 42;
            bc.ClearFlags = CameraClear.SolidColor;
            bc.BackgroundColor = new Color(0.08f, 0.08f, 0.18f);
            var orbit = bodyCam.AddComponent<RotationAround_Object>();
            orbit.target = spot.Transform;
            orbit.positionOffset = new Vector3(0, 1.0f, 0);
            orbit.distance = 5.9f;
            orbit.rotationOffset = new Vector2(180, 4);
            orbit.yMinLimit = -5; orbit.yMaxLimit = 40;
            // The starting pose agrees with the orbit settings above: 4 degrees up at distance 5.9
            // is about 0.41 over the 1.0 offset, hence 1.4. Change them together, or the view may
            // jump when the orbit takes over.
            bodyCam.Transform.Position = origin + new Vector3(0, 1.4f, 5.9f);
            bodyCam.Transform.LookAt(origin + new Vector3(0, 1.0f, 0));
            bodyCam.SetActive(false);
            menu.MainBodyCameras.Add(bodyCam);

            var skinCam = new SceneObject("SkinCamera_" + look.Name, data.Transform);
            var sc = skinCam.AddComponent<Camera>();
            sc.FieldOfView = 34;
            sc.ClearFlags = CameraClear.SolidColor;
            sc.BackgroundColor = new Color(0.08f, 0.08f, 0.18f);
            // Camera and target both hang from the head height, so tall and short characters are
            // framed alike. With Height 1 the camera is at 1.48 and looks at 1.36.
            float headY = 1.68f * look.Height;
            // head to knees, on the left of the screen beside the wardrobe panel (+X is on the screen's left here)
            skinCam.Transform.Position = origin + new Vector3(-0.72f, headY - 0.2f, 2.7f);
            // The target has the camera's own sideways offset, so the view runs straight back and
            // the character stays off centre instead of being turned into the middle.
            skinCam.Transform.LookAt(origin + new Vector3(-0.72f, headY - 0.32f, 0));
            skinCam.SetActive(false);
            menu.SkinsCamers.Add(skinCam);
        }

        // the menu opens on the character chosen last time, when it is still owned
        if (stored > 0 && stored < Characters.Count && Prefs.GetInt(Characters.All[stored].Name + PlayerPrefIntlizer.IsUnlockChrecter) == 1)
            menu.Selected_Chrecter_No_Int = stored;
        // A separate loop, because the selected index is settled just above, after the booths
        // exist. The selected character stands and the others take the sitting clip.
        for (int i = 0; i < menu.Chrecters.Count; i++)
        {
            var anim = menu.Chrecters[i].GetComponent<Animator>()!;
            anim.Play(i == menu.Selected_Chrecter_No_Int ? "stand" : "StandToSit", 0, 5f);
        }

        // the dance stage: a copy of each character, shown one at a time
        var stage = new SceneObject("DanceStage", data.Transform);
        stage.Transform.Position = DanceStage;
        Prim("DanceFloor", stage.Transform, PrimitiveType.Cylinder, new Vector3(0, -0.05f, 0), new Vector3(5, 0.05f, 5), new Color(0.15f, 0.1f, 0.3f));
        // Six discs at 60 degree steps on a circle of radius 1.6; t = 1 lands at x = 0.8, z =
        // 1.39. Colours repeat every three, so discs facing each other across the circle match.
        // They sit a little higher than the floor, which would otherwise cover them.
        for (int t = 0; t < 6; t++)
        {
            float a = t * MathF.PI / 3;
            Prim("DanceLight" + t, stage.Transform, PrimitiveType.Cylinder, new Vector3(MathF.Cos(a) * 1.6f, -0.02f, MathF.Sin(a) * 1.6f), new Vector3(0.8f, 0.03f, 0.8f),
                t % 3 == 0 ? UiStyle.Orange : t % 3 == 1 ? UiStyle.Blue : UiStyle.Purple, emissive: true);
        }
        Prim("DanceBackdrop", stage.Transform, PrimitiveType.Box, new Vector3(0, 3, -3.5f), new Vector3(12, 7, 0.4f), new Color(0.12f, 0.08f, 0.25f));
        for (int i = 0; i < Characters.Count; i++)
        {
            var dancer = Characters.Build(i, stage.Transform);
            dancer.Name = Characters.All[i].Name + "_Dancer";
            dancer.Tag = Tags.Untagged;
            CharacterWardrobe.UseBodyMaterial(dancer, i);
            var anim = dancer.GetComponent<Animator>()!;
            CharacterWardrobe.AddMenuClips(anim);
            anim.Play("stand");
            // Dancers start hidden, like the body, skin and emote cameras, so switching the whole
            // set on shows none of them until each is activated itself.
            dancer.SetActive(false);
            menu.EmotesChrecters.Add(dancer);
        }
        var emoteCam = new SceneObject("EmotesCamera", data.Transform);
        var ec = emoteCam.AddComponent<Camera>();
        ec.FieldOfView = 45;
        ec.ClearFlags = CameraClear.SolidColor;
        ec.BackgroundColor = new Color(0.06f, 0.04f, 0.14f);
        emoteCam.Transform.Position = DanceStage + new Vector3(0, 1.6f, 5.6f);
        emoteCam.Transform.LookAt(DanceStage + new Vector3(0, 0.95f, 0));
        emoteCam.SetActive(false);
        menu.EmotesCamera = emoteCam;
        // Booths, stage and cameras all hang under data, so this one call hides the whole set, and
        // the menu starts on the showcase.
        data.SetActive(false);
    }

    /// <summary>
    /// Marks the piece as static, so use it for scenery that stays where the build puts it.
    /// Emissive pieces get a glow of 0.8, others 0.
    /// </summary>
    static SceneObject Prim(string name, Transform parent, PrimitiveType type, Vector3 localPos, Vector3 scale, Color color, bool emissive = false) =>
        Shapes.Add(parent, name, type, localPos, scale, color, isStatic: true, glow: emissive ? 0.8f : 0f);
}
