/*
 * Sets up combat for the on-foot characters and the screen controls that drive it. Build makes one
 * set of effect templates, passes it to Equip for each character, then builds the canvas if there
 * is one. Equip attaches the components and marker points that Skills and Slashes read, and Items
 * puts weapons in the hand. At play time a button press looks up the selected character, usually
 * turns it to the nearest enemy and calls the matching skill method. AimWhileHeld then decides,
 * frame by frame, which aim component may act.
 */
using System.Numerics;
using KavoTPS;
using KavoTPS.ActionScripts;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.GameInput;
using static OpenCity.Scenes.UiKit;
using Style = OpenCity.Scenes.UiStyle;

namespace OpenCity.Abilities;

/// <summary>
/// The fighting on foot: the skill effects, each character's skill points, inventory, aim and health, the answer
/// to the enemies, and the skill buttons and health bar on the on-foot canvas.
/// </summary>
public static class SkillsContent
{
    public const string SkillBar = "SkillBar", PlayerHealthBar = "PlayerHealthBar", PlayerHealthText = "PlayerHealthText";
    public const string PunchRightButton = "SkillPunchRight", PunchLeftButton = "SkillPunchLeft", IceButton = "SkillIce",
        TornadoButton = "SkillTornado", Slash1Button = "SkillSlash1", Slash2Button = "SkillSlash2", Slash3Button = "SkillSlash3",
        TeleportButton = "SkillTeleport";

    /// <summary>Damage of each blow before the body-part multiplier.</summary>
    public const float PunchDamage = 25f, IceDamage = 40f, TornadoDamage = 30f, SlashDamage = 30f;

    /// <summary>
    /// One instance is shared by all characters; the skills copy these objects and don't use them
    /// up.
    /// </summary>
    public sealed class Templates
    {
        public SceneObject PunchRight = null!, PunchLeft = null!, Ice = null!, Tornado = null!, Slash1 = null!, Slash2 = null!, Slash3 = null!, Flash = null!;
    }

    public static void Build(GameplayContext ctx)
    {
        // Made once before the loop, so each character refers to the same templates and a change
        // to one template reaches them all.
        var fx = MakeTemplates();
        foreach (var c in ctx.Characters)
            if (c != null) Equip(c, fx);
        if (ctx.OnFootCanvas != null) BuildCanvas(ctx.OnFootCanvas, ctx.Manager);
    }

    /// <summary>The skill effects: each a shape that swells and fades, with a hit box.</summary>
    public static Templates MakeTemplates() => new()
    {
        PunchRight = Effect("PunchEffectRight", PrimitiveType.Sphere, new Vector3(0.5f), new Color(1f, 0.6f, 0.2f), PunchDamage, 0.9f, new Vector3(0, 0, 0.35f), 0.3f, 0, EffectKind.Sparks, 0.6f),
        PunchLeft = Effect("PunchEffectLeft", PrimitiveType.Sphere, new Vector3(0.5f), new Color(1f, 0.75f, 0.25f), PunchDamage, 0.9f, new Vector3(0, 0, 0.35f), 0.3f, 0, EffectKind.Sparks, 0.6f),
        Ice = Effect("IceEffect", PrimitiveType.Cone, new Vector3(1.4f, 2.2f, 1.4f), new Color(0.55f, 0.9f, 1f), IceDamage, 2.2f, new Vector3(0, 0, 1.8f), 0.9f, 90, EffectKind.Dust, 1f),
        Tornado = Effect("TornadoEffect", PrimitiveType.Cone, new Vector3(1.5f, 2.4f, 1.5f), new Color(0.72f, 0.75f, 0.82f, 0.55f), TornadoDamage, 2.6f, new Vector3(0, 1.2f, 0), 1.4f, 720, EffectKind.Dust, 1.6f),
        Slash1 = Effect("Slash1", PrimitiveType.Box, new Vector3(1.8f, 0.08f, 0.25f), new Color(0.95f, 0.95f, 1f), SlashDamage, 1.5f, new Vector3(0, 0, 0.5f), 0.35f, 0, null, 1f, removeAtEnd: true),
        Slash2 = Effect("Slash2", PrimitiveType.Box, new Vector3(0.08f, 1.8f, 0.25f), new Color(0.85f, 0.95f, 1f), SlashDamage, 1.5f, new Vector3(0, 0, 0.5f), 0.35f, 0, null, 1f, removeAtEnd: true),
        Slash3 = Effect("Slash3", PrimitiveType.Box, new Vector3(2.4f, 0.12f, 0.3f), new Color(1f, 0.4f, 0.9f), SlashDamage * 1.5f, 1.8f, new Vector3(0, 0, 0.6f), 0.45f, 0, EffectKind.Sparks, 1f, removeAtEnd: true),
        Flash = Effect("TeleportEffect", PrimitiveType.Sphere, new Vector3(1.2f, 2f, 1.2f), new Color(0.5f, 0.4f, 1f), 0, 0, Vector3.Zero, 0.35f, 0, EffectKind.Sparks, 1.2f, removeAtEnd: true),
    };

    /// <summary>
    /// Builds one template: a coloured shape, a damager when there is damage to deal, and a
    /// SkillVisual carrying the timing. The centre serves both the shape and the damager's offset,
    /// so what is seen and what hits stay together.
    /// </summary>
    static SceneObject Effect(string name, PrimitiveType shape, Vector3 size, Color color, float damage, float radius, Vector3 centre,
        float life, float spin, EffectKind? burst, float burstScale, bool removeAtEnd = false)
    {
        var t = SceneObject.CreateTemplate(name);
        // Transparency follows from the colour: the tornado's alpha of 0.55 turns it on, while
        // colours without an alpha argument are meant to be solid.
        var mat = new Material(color, name) { Emission = color.Scaled(0.9f), Transparent = color.A < 1 };
        Shapes.Add(t.Transform, "Shape", shape, centre, size, mat);
        // The teleport flash passes 0 and so gets no damager; it is only a visual.
        if (damage > 0)
        {
            var d = t.AddComponent<MeleeDamager>();
            d.Damage = damage; d.Radius = radius; d.Offset = centre;
        }
        var v = t.AddComponent<SkillVisual>();
        v.Life = life; v.SpinSpeed = spin; v.Burst = burst; v.BurstScale = burstScale; v.RemoveAtEnd = removeAtEnd;
        return t;
    }

    /// <summary>
    /// The marker is a child placed in local space, so it follows the character's moves and turns.
    /// Each call creates a new child.
    /// </summary>
    static Transform Point(SceneObject c, string name, Vector3 at)
    {
        var o = new SceneObject(name, c.Transform);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>Gives one character its skills, inventory, aim, enemy bridge and item set.</summary>
    public static void Equip(SceneObject c, Templates fx)
    {
        // A component already on the character is reused and its fields overwritten, so settings
        // made on it earlier don't survive this call.
        var skills = c.GetComponent<Skills>() ?? c.AddComponent<Skills>();
        skills.PunchEffectRight = fx.PunchRight; skills.PunchEffectLeft = fx.PunchLeft;
        skills.IceEffect = fx.Ice; skills.TornadoEffect = fx.Tornado;
        skills.teleportEffect = fx.Flash;
        skills.PunchPositionRight = Point(c, "PunchPositionRight", new Vector3(0.2f, 1.25f, 0.45f));
        skills.PunchPositionLeft = Point(c, "PunchPositionLeft", new Vector3(-0.2f, 1.25f, 0.45f));
        skills.IcePosition = Point(c, "IcePosition", new Vector3(0, 0.9f, 0.6f));
        skills.TorndoPosition = Point(c, "TorndoPosition", new Vector3(0, 0, 1.2f));
        skills.tpEffectPosition = Point(c, "TeleportEffectPosition", new Vector3(0, 0.9f, 0));
        // Replaces the component's default of 6. The same value is the length of the forward jump,
        // of the random jump and of the gap kept from an enemy.
        skills.distance = 5f;
        // The physics queries take a bit mask, not a layer number, hence the shift: layer 3, for
        // example, would become 8.
        skills.enemyLayer = 1 << GameLayers.Enemies;
        skills.obstacleLayer = 1 << Layers.Default;
        var slashes = c.GetComponent<Slashes>() ?? c.AddComponent<Slashes>();
        slashes.Slash1 = fx.Slash1; slashes.Slash2 = fx.Slash2; slashes.Slash3 = fx.Slash3;
        var sp = new Vector3(0, 1.2f, 0.5f);
        slashes.Slash1P = Point(c, "Slash1P", sp);
        slashes.Slash2P = Point(c, "Slash2P", sp);
        // The third slash starts 0.2 lower than the other two, at a height of 1.
        slashes.Slash3P = Point(c, "Slash3P", sp + new Vector3(0, -0.2f, 0));

        if (c.GetComponent<GamePlayerBridge>() == null) c.AddComponent<GamePlayerBridge>();
        if (c.GetComponent<KavoCharacterAim>() == null) c.AddComponent<KavoCharacterAim>();
        // Starts switched off; AimWhileHeld sets the flag from input on each update.
        if (c.GetComponent<AimOnMousePosition>() == null) c.AddComponent<AimOnMousePosition>().ActionEnabled = false;
        if (c.GetComponent<AimOnRightJoystickDirection>() == null)
        {
            var stick = c.AddComponent<AimOnRightJoystickDirection>();
            stick.FireModeWhenHasJoystickDirection = false;
            stick.ActionEnabled = false;
        }
        if (c.GetComponent<AimWhileHeld>() == null) c.AddComponent<AimWhileHeld>();
        // The inventory doubles as the sign that the weapons were handed out, so a character that
        // already has one gets no second set.
        if (c.GetComponent<KavoInventory>() == null) Items(c);
    }

    // bare hands, then a bat, a knife and a pistol (the kill missions hand out number 2)
    static void Items(SceneObject c)
    {
        var inv = c.AddComponent<KavoInventory>();
        // Weapons hang on the hand bone to follow its poses; a model without a bone of that name
        // carries them at its root.
        var hand = c.Transform.FindDeep("RightHand") ?? c.Transform;
        var bat = new SceneObject("Bat", hand);
        Shapes.Add(bat.Transform, "Bat_mesh", PrimitiveType.Cylinder, new Vector3(0, -0.35f, 0.05f), new Vector3(0.07f, 0.35f, 0.07f), new Color(0.55f, 0.36f, 0.2f));
        var b = bat.AddComponent<KavoMeleeWeapon>();
        b.ItemName = "Bat"; b.Damage = 35;
        // The order of the Add calls fixes the order of the items, on which the item numbers
        // depend, so insert new weapons with care.
        inv.Add(b);
        var knife = new SceneObject("Knife", hand);
        Shapes.Add(knife.Transform, "Knife_mesh", PrimitiveType.Box, new Vector3(0, -0.15f, 0.05f), new Vector3(0.03f, 0.25f, 0.05f), new Color(0.8f, 0.82f, 0.86f));
        var k = knife.AddComponent<KavoMeleeWeapon>();
        k.ItemName = "Knife"; k.Damage = 30;
        inv.Add(k);
        var pistol = new SceneObject("Pistol", hand);
        Shapes.Add(pistol.Transform, "Pistol_mesh", PrimitiveType.Box, new Vector3(0, -0.08f, 0.1f), new Vector3(0.05f, 0.1f, 0.22f), new Color(0.15f, 0.15f, 0.17f));
        var p = pistol.AddComponent<KavoFirearm>();
        // The total of 48 is four times the magazine size of 12.
        p.ItemName = "Pistol"; p.BulletsAmout = 12; p.BulletsPerMagazine = 12; p.TotalBullets = 48;
        inv.Add(p);
    }

    /// <summary>Blows turn the character to the nearest enemy this close, metres.</summary>
    public const float FaceRange = 4.5f;

    /// <summary>Turns the character to face the nearest living enemy within <paramref name="range"/>, if any.</summary>
    public static bool FaceNearestEnemy(Transform who, float range)
    {
        OpenCity.Kits.NpcAi.NpcController? best = null;
        // Distances are compared squared to spare the square root: a range of 4.5 becomes 20.25.
        // The test is strict, so an enemy at exactly the range is passed over.
        float bestD = range * range;
        var all = OpenCity.Kits.NpcAi.NpcController.All;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            var d = e.Transform.Position - who.Position;
            // Height is dropped, so an enemy on another floor counts by its distance on the ground
            // plane alone.
            d.Y = 0;
            float l = d.LengthSquared();
            // Shrinking the limit with each hit leaves the nearest enemy at the end; on a tie the
            // one earlier in the list stays.
            if (l < bestD) { bestD = l; best = e; }
        }
        // Less than a millimetre apart (1e-6 is that distance squared) there is no usable
        // direction, and normalizing could give NaN, so the character keeps its rotation and the
        // result is false.
        if (best == null || bestD < 1e-6f) return false;
        var to = best.Transform.Position - who.Position;
        // Flattened again because the direction is taken afresh; otherwise the character would
        // tilt towards a higher or lower enemy.
        to.Y = 0;
        who.Rotation = MathX.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        return true;
    }

    /// <summary>
    /// Creates the health bar first, then one button for each entry of the skills table. A new
    /// skill needs an entry in that table and a wider bar.
    /// </summary>
    static void BuildCanvas(Transform ct, Game_Manager gm)
    {
        // the player's health, under the menu button
        var hp = Panel(ct, PlayerHealthBar, TopLeft, new Vector2(Style.Margin, 146), new Vector2(360, 34), new Color(0.05f, 0.05f, 0.08f, 0.8f), 8);
        var fillObj = new SceneObject("Fill", hp.Transform);
        // Stretched over the panel with an inset of 4, which leaves the dark background showing as
        // a frame.
        fillObj.AddComponent<UiRect>().Stretch(4);
        var fill = fillObj.AddComponent<Image>();
        fill.Color = new Color(0.25f, 0.85f, 0.35f); fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Horizontal;
        // The fill is only for show, so it must not catch pointer input.
        fill.CornerRadius = 5; fill.RaycastTarget = false;
        var label = FillText(hp.Transform, PlayerHealthText, "HP 100", 22);
        label.SceneObject.Name = PlayerHealthText;
        var display = hp.AddComponent<KavoHealthDisplay>();
        // The display component gets its two targets here; without them it would have no bar or
        // text to update.
        display.Fill = fill; display.Label = label;

        // the skill buttons, a row above the key hint
        var bar = new SceneObject(SkillBar, ct);
        // Eight slots of 158 make 1264: each button is 150 wide and leaves a gap of 8, so the last
        // one runs from 1106 to 1256.
        bar.AddComponent<UiRect>().At(BottomLeft, new Vector2(Style.Margin, -95), new Vector2(8 * 158, 80), BottomLeft);
        (string Name, string Text, string Action, Color Colour, Action<SceneObject> Run)[] skills =
        {
            (PunchLeftButton, "Punch L", PunchLeft, Style.Orange, c => c.GetComponent<Skills>()?.PunchLeft()),
            (PunchRightButton, "Punch R", PunchRight, Style.Orange, c => c.GetComponent<Skills>()?.PunchRight()),
            (IceButton, "Ice", Ice, Style.Blue, c => c.GetComponent<Skills>()?.Ice()),
            (TornadoButton, "Tornado", Tornado, Style.Grey, c => c.GetComponent<Skills>()?.Tornado()),
            (Slash1Button, "Slash 1", Slash1, Style.Purple, c => c.GetComponent<Slashes>()?.ActivateSlash1()),
            (Slash2Button, "Slash 2", Slash2, Style.Purple, c => c.GetComponent<Slashes>()?.ActivateSlash2()),
            (Slash3Button, "Slash 3", Slash3, Style.Purple, c => c.GetComponent<Slashes>()?.ActivateSlash3()),
            (TeleportButton, "Teleport", Teleport, Style.Green, c => c.GetComponent<Skills>()?.Teleport()),
        };
        for (int i = 0; i < skills.Length; i++)
        {
            // The copy belongs to this pass of the loop, so each button's handler keeps its own
            // skill. Using i inside the handler would read the shared counter, which stands at 8
            // once the loop is over.
            var s = skills[i];
            Button(bar.Transform, s.Name, WithKey(s.Text, s.Action), TopLeft, new Vector2(i * 158, 0), new Vector2(150, 80), s.Colour,
                () =>
                {
                    // Read at the press, not when the canvas is built, so the buttons follow a
                    // change of character.
                    var c = gm.Chrecter_Selected;
                    // With no character, or one that is switched off, the press does nothing.
                    if (!c.Exists() || !c!.ActiveInHierarchy) return;
                    // Teleport is left out because its first jump goes along the current facing,
                    // and turning would send the character at the enemy instead.
                    if (s.Action != Teleport) FaceNearestEnemy(c.Transform, FaceRange);
                    s.Run(c);
                }, fontSize: 20, shortcut: s.Action);
        }
    }
}

/// <summary>The mouse aims (the chest turns to the pointer) only while the aim button is held, the right stick
/// only while a pad is there; otherwise the chest is left to the other poses (gliding, dancing).</summary>
public sealed class AimWhileHeld : Component
{
    /// <summary>
    /// Looked up again in OnStart; either may be null on an object without that aim component, and
    /// OnUpdate then skips it.
    /// </summary>
    [NotCopied] AimOnMousePosition? mouse;
    [NotCopied] AimOnRightJoystickDirection? stick;
    public override void OnStart()
    {
        mouse = GetComponent<AimOnMousePosition>();
        stick = GetComponent<AimOnRightJoystickDirection>();
    }
    public override void OnUpdate()
    {
        // Written on each update, so a value set elsewhere lasts no longer than the next one.
        if (mouse != null) mouse.ActionEnabled = Held(Aim);
        // The held aim button wins over the pad, so the two aims are never switched on together
        // here.
        if (stick != null) stick.ActionEnabled = Platform.Input.Input.GamepadConnected && !Held(Aim);
    }
}
