/*
 * Builds the small headless world that the ability tests play in. The constructor resets the
 * static physics settings and the static manager, starts the host, then makes ground, camera,
 * manager, canvas and character in that order. Manager and character stay inactive until their
 * references are filled, and are then switched on and run for three frames. Tests feed input
 * through Hold and Press, step time through Host, and read the public fields; Dispose ends the
 * host and clears the static manager.
 */
using System.Numerics;
using KavoTPS;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Platform.Ui;
using Phys = Platform.Physics.Physics;

namespace Game.Tests;

/// <summary>
/// A ground, a scene controller with the on-foot buttons, the swimming picture and the speed lines, one
/// character with its physical body, jetpack, wings, stamina bar and the kit's parts, and a follow camera
/// looking north. The frame time equals the physics step, so each frame has one step.
/// </summary>
public sealed class AbilitiesFixture : IDisposable
{
    /// <summary>
    /// Tests multiply per-second rates by this to get the change expected in one frame: a drain of
    /// 10 a second is 10 * 0.02 = 0.2 a frame, and 50 frames make one second.
    /// </summary>
    public const float Dt = 0.02f;
    public readonly HeadlessHost Host;
    public readonly Game_Manager GM;
    public readonly SceneObject Character;
    public readonly KavoCharacterController K;
    public readonly Rigidbody Body;
    public readonly SceneObject StaminaBar, JetPack, Wings;
    public readonly Image Fill;
    public readonly Camera Camera;

    public AbilitiesFixture(bool withStaminaBar = true, Vector3? at = null)
    {
        // Collision layers, gravity and the trigger rule are static, so values left by an earlier
        // test would still hold here. They are set before the first object exists.
        Phys.ResetLayerCollisions();
        Phys.Gravity = new Vector3(0, -9.81f, 0);
        Phys.QueriesHitTriggers = true;
        Game_Manager._Instance = null;
        OpenCity.GameLayers.Register();
        Host = new HeadlessHost(Dt);
        Log.Enabled = true;
        RenderSettings.Fog = true;

        var ground = new SceneObject("Ground");
        // The box is 1 high and centred half a unit down, which puts its top face at y = 0, the
        // height the tests count from.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        var cam = new SceneObject("TpsCamera") { Tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        var follow = cam.AddComponent<KavoCameraController>();
        follow.EaseTo(0, 15);

        var gmObj = new SceneObject("Game_Manager");
        gmObj.SetActive(false);
        GM = gmObj.AddComponent<Game_Manager>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiRect>().Stretch();
        canvas.AddComponent<Canvas>();
        GM.FlyButton = CoreFixture.MakeButton("FlyButton", canvas.Transform);
        GM.HookButton = CoreFixture.MakeButton("HookButton", canvas.Transform);
        GM.SwimingImage = new SceneObject("SwimingImage", canvas.Transform);
        GM.SwimingImage.SetActive(false);
        var particles = new SceneObject("Speed", cam.Transform);
        GM.TpsSpeedParticles = particles.AddComponent<ParticleSystem>();
        particles.SetActive(false);
        GM.TpsCamera = cam;

        Character = Characters.Build(0, null);
        Character.Layer = OpenCity.GameLayers.Character;
        Character.SetActive(false);
        Character.Transform.Position = at ?? Vector3.Zero;
        Body = Character.AddComponent<Rigidbody>();
        Body.Mass = 70;
        var capsule = Character.AddComponent<CapsuleCollider>();
        // Height 1.8 around a centre at 0.9 puts the bottom of the capsule at the object's origin,
        // so a character placed at y = 0 stands on the ground.
        capsule.Radius = 0.35f; capsule.Height = 1.8f; capsule.Center = new Vector3(0, 0.9f, 0);
        K = Character.AddComponent<KavoCharacterController>();
        K.useInput = false;
        var tps = Character.AddComponent<TPS_Collision>();
        JetPack = new SceneObject("JetPack", Character.Transform);
        Wings = new SceneObject("Wings", Character.Transform);
        tps.JetPackModel = JetPack; tps.WingsModel = Wings;
        Character.AddComponent<KavoPlayMotion>();
        Character.AddComponent<KavoRagdoll>();
        Character.AddComponent<DriveVehicles>();
        StaminaBar = new SceneObject("StaminaBar", canvas.Transform);
        var fillObj = new SceneObject("StaminaFill", StaminaBar.Transform);
        fillObj.AddComponent<UiRect>();
        Fill = fillObj.AddComponent<Image>();
        // Without the bar its objects still exist in the scene; only the controller's two
        // references stay unset.
        if (withStaminaBar) { K.staminaUI = StaminaBar; K.staminaFill = Fill; }

        GM.ChrectersGP.Add(Character);
        // The manager goes live before the character, with the character already in its list.
        gmObj.SetActive(true);
        Character.SetActive(true);
        // These frames let start-up finish. The log and the advert requests are emptied
        // afterwards, because tests compare them as whole lists and would otherwise see start-up
        // entries.
        Host.Tick(3);
        Host.Log.Clear();
        Host.Ads.Requests.Clear();
    }

    /// <summary>Holds or lets go of one of the kit's buttons.</summary>
    public void Hold(int button, bool hold = true) => K.Buttons.Set(button, hold);
    public void Press(int button) => K.Buttons.Press(button);

    public void Dispose()
    {
        Host.Dispose();
        Game_Manager._Instance = null;
    }
}
