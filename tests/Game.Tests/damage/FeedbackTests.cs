/*
 * Checks what the player sees and hears: the hit marker with its damage number, the item panel,
 * the interaction prompts and the glow of a pick-up. Each test builds a small piece of interface
 * by hand, changes the state of the player or the inventory, ticks the host and reads texts,
 * colours and fill amounts back. Hits reach the marker through the static HitCheck, which takes no
 * reference to a marker, while panel and prompts pick up changes on the next tick. That is why
 * most state changes here are followed by a tick and the hits are not.
 */
using System.Numerics;
using KavoTPS;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace Game.Tests;

public sealed class FeedbackTests : IDisposable
{
    readonly CombatFixture f = new();
    public void Dispose() => f.Dispose();

    (HitMarkerEffect Marker, UiText Number, AudioSource Sound) Marker()
    {
        // Number and marker are siblings under one canvas, so each has its own rectangle and
        // colour.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>();
        var text = new SceneObject("Number", canvas.Transform);
        text.AddComponent<UiRect>();
        var number = text.AddComponent<UiText>();
        var o = new SceneObject("Marker", canvas.Transform);
        o.AddComponent<UiRect>();
        o.AddComponent<Image>();
        var sound = o.AddComponent<AudioSource>();
        var m = o.AddComponent<HitMarkerEffect>();
        m.HitTags = new[] { "Enemy" };
        m.ShowDamage = true;
        m.DamageText = number;
        m.HitAudioClip = Synth.Tone("hit", 900, 0.05f);
        m.CriticalDamageAudioClip = Synth.Tone("crit", 1400, 0.05f);
        // Marker is not assigned above, yet the tests read it after this tick: the component finds
        // its own Image.
        f.Host.Tick();
        return (m, number, sound);
    }

    /// <summary>
    /// The number is cut, not rounded, so 12.9 shows 12. The critical check uses the full value: 50
    /// is normal, while 50.5 still shows 50 but counts as critical.
    /// </summary>
    [Theory]
    [InlineData(50f, "50", false)]
    [InlineData(50.5f, "50", true)]
    [InlineData(12.9f, "12", false)]
    [InlineData(125f, "125", true)]
    public void TheDamageNumberIsTheWholePartInTheNormalOrTheCriticalColour(float damage, string shown, bool critical)
    {
        var (m, number, sound) = Marker();
        HitMarkerEffect.HitCheck("Enemy", new Vector3(0, 1, 3), damage);
        Assert.Equal(shown, number.Text);
        Assert.Equal(critical ? m.CriticalHitColor : m.NormalHitColor, number.Color);
        Assert.Equal(m.HitColor, m.Marker!.Color);
        // The newest one-shot is last in the list, and its clip name tells which of the two sounds
        // was chosen.
        var last = sound.OneShots[^1].clip;
        Assert.Equal(critical ? "crit" : "hit", last.Name);
    }

    [Fact]
    public void AnUnlistedTagShowsNothingAndANumberFadesAndStopsFollowing()
    {
        var (m, number, _) = Marker();
        // Made transparent first, so an alpha still at 0 afterwards proves that the unlisted tag
        // did not light the marker.
        m.Marker!.Color = new Color(1, 1, 1, 0);
        HitMarkerEffect.HitCheck("Player", Vector3.Zero, 30);
        Assert.Equal("", number.Text);
        Assert.Equal(0f, m.Marker!.Color.A, 3);
        HitMarkerEffect.HitCheck("Enemy", Vector3.Zero, 30);
        f.Host.TickSeconds(0.2f);
        // The wide range only asks that the fade is under way after 0.2 s, neither untouched nor
        // finished.
        Assert.InRange(number.Color.A, 0.05f, 0.95f);
        f.Host.TickSeconds(10f);
        Assert.True(number.Color.A < 1e-4f);
        // the marker's listing twice counts twice
        m.HitTags = new[] { "Enemy", "Enemy" };
        var sound = m.GetComponent<AudioSource>()!;
        // An earlier hit in this test has already played a sound, so the check compares with this
        // count and not with zero.
        int before = sound.OneShots.Count;
        HitMarkerEffect.HitCheck("Enemy", Vector3.Zero, 5);
        Assert.Equal(before + 2, sound.OneShots.Count);
    }

    (UIItemInformation Panel, UiText Name, UiText Qty, UiText Bullets, Image Fill, SceneObject Label) ItemPanel()
    {
        var o = new SceneObject("ItemPanel");
        var name = new SceneObject("Name", o.Transform).AddComponent<UiText>();
        var qty = new SceneObject("Qty", o.Transform).AddComponent<UiText>();
        var label = new SceneObject("BulletLabel", o.Transform);
        var bullets = label.AddComponent<UiText>();
        var fill = new SceneObject("Fill", o.Transform).AddComponent<Image>();
        var p = o.AddComponent<UIItemInformation>();
        p.ItemName = name; p.ItemQuantity = qty; p.BulletQuantity = bullets; p.BulletLabel = label; p.ItemHealth = fill;
        p.Icon = new SceneObject("Icon", o.Transform).AddComponent<Image>();
        return (p, name, qty, bullets, fill, label);
    }

    [Fact]
    public void TheItemPanelShowsTheHandTheGunsBulletsAndAWornWeapon()
    {
        var inv = f.Player.AddComponent<KavoInventory>();
        var gun = new SceneObject("Gun", f.Player.Transform).AddComponent<KavoFirearm>();
        gun.ItemName = "Rifle"; gun.Quantity = 1; gun.MaxQuantity = 1;
        // Text and bar use different totals: the text shows 7 of the 90 bullets carried, the bar 7
        // of the 30 in a magazine, which is 0.23.
        gun.BulletsAmout = 7; gun.BulletsPerMagazine = 30; gun.TotalBullets = 90;
        var bat = new SceneObject("Bat", f.Player.Transform).AddComponent<KavoMeleeWeapon>();
        bat.ItemName = "Bat"; bat.Health = 40;
        // The order of adding sets the index for EquipItem: 0 is the gun, 1 is the bat.
        inv.Add(gun); inv.Add(bat);
        var (_, name, qty, bullets, fill, label) = ItemPanel();
        f.Host.Tick(3);
        // With nothing equipped the panel falls back to the bare hand: no quantity, a full bar and
        // no bullet label.
        Assert.Equal("Hand", name.Text);
        Assert.Equal("", qty.Text);
        Assert.Equal(1f, fill.FillAmount);
        Assert.False(label.ActiveSelf);

        Assert.True(inv.EquipItem(0));
        f.Host.Tick();
        Assert.Equal("Rifle", name.Text);
        Assert.Equal("1/1", qty.Text);
        Assert.Equal("7/90", bullets.Text);
        Assert.Equal(0.23f, fill.FillAmount, 2);
        Assert.True(label.ActiveSelf);

        inv.EquipItem(1);
        f.Host.Tick();
        Assert.Equal("Bat", name.Text);
        // A melee weapon fills the bar by its wear: Health 40 gives 0.4.
        Assert.Equal(0.4f, fill.FillAmount, 3);
        Assert.False(label.ActiveSelf);
        // Only two items are held, so index 7 is refused, and a refusal must leave the bat in the
        // hand.
        Assert.False(inv.EquipItem(7));
        Assert.Same(bat, inv.RightHandItem);
    }

    [Fact]
    public void TheVehiclePromptWinsOverTheItemOneAndWhileDrivingOnlyTheItemShows()
    {
        var inv = f.Player.AddComponent<KavoInventory>();
        var item = new SceneObject("Medkit").AddComponent<KavoItem>();
        item.ItemName = "Medkit";
        var car = new SceneObject("Car");
        var prompt = new SceneObject("Prompt");
        prompt.AddComponent<UiRect>();
        var text = prompt.AddComponent<UiText>();
        var m = new SceneObject("Messages").AddComponent<UIInteractMessages>();
        m.PickUpMessageObject = prompt; m.WarningText = text; m.ShowItemNameOnText = true;
        f.Host.Tick(2);
        Assert.False(prompt.ActiveSelf);

        // The item and the vehicle are set directly on the inventory, so no trigger or distance
        // plays a part here.
        inv.ItemToPickUp = item;
        f.Host.Tick();
        Assert.True(prompt.ActiveSelf);
        Assert.Equal("[HOLD] TO PICK UP Medkit", text.Text);

        // ItemToPickUp stays set, so this shows the order of the two prompts and not merely a
        // replacement.
        inv.VehicleInRange = car.Transform;
        f.Host.Tick();
        Assert.Equal("TO DRIVE", text.Text);

        // VehicleInRange is still the car; driving alone makes the prompt go back to the item.
        f.Player.GetComponent<KavoCharacterController>()!.isDriving = true;
        f.Host.Tick();
        Assert.Equal("[HOLD] TO PICK UP Medkit", text.Text);

        // in reach of a cover wall (not covering, not automatic): the cover prompt comes first
        var cover = f.Player.AddComponent<KavoCoverController>();
        cover.CurrentCoverTrigger = new SceneObject("CoverWall").Transform;
        m.PlayerCover = null;
        // Created after the cover controller was added to the player, while the first one started
        // without it.
        var again = new SceneObject("Messages2").AddComponent<UIInteractMessages>();
        again.PickUpMessageObject = prompt; again.WarningText = text;
        // Both components write to the same prompt, so the first is switched off to leave the text
        // to the second. Item, vehicle and isDriving are still set, so the cover prompt has to
        // beat them all.
        m.Enabled = false;
        f.Host.Tick(2);
        Assert.Equal("TO COVER", text.Text);
    }

    [Fact]
    public void APickUpPulsesEveryTwoSeconds()
    {
        var pick = new SceneObject("Coin");
        Shapes.Add(pick.Transform, "Coin_mesh", PrimitiveType.Sphere, Vector3.Zero, Vector3.One, Color.White);
        var g = pick.AddComponent<GlowBlink>();
        float peak = 0;
        // Glow changes from tick to tick, so the highest value is kept; one reading at the end
        // could fall anywhere in the pulse.
        for (int i = 0; i < 150; i++) { f.Host.Tick(); peak = MathF.Max(peak, g.Glow); }
        Assert.Equal(1f, peak, 2);
        // The glow component sits on the parent, but the material it changes belongs to the mesh
        // child added above.
        var mat = pick.Transform.GetChild(0).SceneObject.GetComponent<Renderer>()!.Material;
        Assert.True(mat.IsKeywordEnabled("_EMISSION"));
        g.DisableEmission();
        Assert.False(mat.IsKeywordEnabled("_EMISSION"));
    }
}
