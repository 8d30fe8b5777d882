/*
 * Checks the in-game menu with its panels and character skins, the altitude slider used while
 * flying, and two small display components. BuildMenu assembles a menu beside a running
 * CoreFixture, whose character supplies the skin data, and returns its objects in a Menu. The menu
 * tests pass button texts or skin indices to the component and look at active panels, textures,
 * Prefs and advert requests. The slider and display tests build their own objects and tick the
 * fixture's host so that these update.
 */
using System.Numerics;
using KavoTPS;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests;

public class CoreMobileControlsTests
{
    /// <summary>
    /// BuildMenu fills the fields. SkinButtons is the very list the component gets, so the test and
    /// the menu look at the same three buttons.
    /// </summary>
    sealed class Menu
    {
        public SceneObject Root = null!, Main = null!, Cars = null!, Bikes = null!, Tanks = null!, Helis = null!, Chars = null!, Skins = null!;
        public MobileGamePlayMange M = null!;
        public List<Button?> SkinButtons = new();
    }

    static Menu BuildMenu(CoreFixture f)
    {
        var m = new Menu();
        m.Root = new SceneObject("MenuRoot");
        // Held inactive while it is put together, so the component has its panels before the first
        // activation.
        m.Root.SetActive(false);
        m.Root.AddComponent<Animator>();
        SceneObject P(string n) => new(n, m.Root.Transform);
        m.Main = P("Main"); m.Cars = P("Cars"); m.Bikes = P("Bikes"); m.Tanks = P("Tanks"); m.Helis = P("Helis"); m.Chars = P("Chars"); m.Skins = P("Skins");
        for (int i = 0; i < 3; i++) m.SkinButtons.Add(CoreFixture.MakeButton("Skin" + i, m.Skins.Transform));
        m.M = m.Root.AddComponent<MobileGamePlayMange>();
        m.M.MainBgPanel = m.Main; m.M.CarsPanel = m.Cars; m.M.BikesPanel = m.Bikes; m.M.TanksPanel = m.Tanks;
        m.M.HelicopetrPanel = m.Helis; m.M.ChrectersPanel = m.Chars; m.M.ChrectersSkinsPanel = m.Skins;
        m.M.SkinButtons = m.SkinButtons;
        m.Root.SetActive(true); // first activation: it closes itself
        Assert.False(m.Root.ActiveSelf);
        // The second activation is the one that leaves the menu open, so tests receive it showing
        // the main panel.
        m.Root.SetActive(true);
        return m;
    }

    /// <summary>
    /// Texts are matched exactly: "chrecters" opens the skins panel and not Chars, and "Cars" with
    /// a capital leaves the main panel up.
    /// </summary>
    [Theory]
    [InlineData("cars", "Cars")]
    [InlineData("bikes", "Bikes")]
    [InlineData("tanks", "Tanks")]
    [InlineData("helicopter", "Helis")]
    [InlineData("chrecters", "Skins")]
    [InlineData("Cars", "Main")]
    public void MenuTextsOpenTheirPanels(string text, string open)
    {
        using var f = new CoreFixture();
        var m = BuildMenu(f);
        Assert.True(m.Main.ActiveSelf);
        Assert.False(m.Cars.ActiveSelf || m.Skins.ActiveSelf || m.Chars.ActiveSelf);
        m.M.ButtonsAllMobileFun(text);
        var all = new[] { m.Main, m.Cars, m.Bikes, m.Tanks, m.Helis, m.Chars, m.Skins };
        // Comparing all active panels with a single name also proves that the main panel closes
        // when another one opens.
        Assert.Equal(new[] { open }, all.Where(p => p.ActiveSelf).Select(p => p.Name == "Main" ? "Main" : p.Name));
    }

    [Fact]
    public void TheCharacterButtonShowsTheSkinPicturesAndBackTextsReturnToTheMainPanel()
    {
        using var f = new CoreFixture();
        var assets = f.Character.GetComponent<ChrecterAssestsMangeGamePlay>()!;
        var pics = new[] { Texture.Solid(Color.Red), Texture.Solid(Color.Green) };
        // Two pictures for three buttons: the first two are matched by index and the third must
        // end up with no texture.
        assets.SkinButtons.AddRange(pics);
        var m = BuildMenu(f);
        m.M.ButtonsAllMobileFun("chrecters");
        Assert.Same(pics[0], m.SkinButtons[0]!.GetComponent<Image>()!.Texture);
        Assert.Same(pics[1], m.SkinButtons[1]!.GetComponent<Image>()!.Texture);
        Assert.Null(m.SkinButtons[2]!.GetComponent<Image>()!.Texture);

        m.M.BackMobileFun("chrectersback");
        Assert.True(m.Main.ActiveSelf);
        Assert.False(m.Skins.ActiveSelf);
        m.M.ButtonsAllMobileFun("tanks");
        // An unknown back text still opens the main panel but closes nothing, so the tanks panel
        // stays up beside it.
        m.M.BackMobileFun("nothing");
        Assert.True(m.Main.ActiveSelf);
        Assert.True(m.Tanks.ActiveSelf);

        m.M.HomeButtonOffMobile();
        Assert.Equal("off", m.Root.GetComponent<Animator>()!.CurrentState());
        // reopening starts on the main panel with every sub-panel closed
        m.Root.SetActive(false); m.Root.SetActive(true);
        Assert.True(m.Main.ActiveSelf);
        Assert.False(m.Tanks.ActiveSelf);
    }

    [Fact]
    public void SkinsAreAppliedAtOnceWhenUnlockedAndAfterTheRewardedAdvertOtherwise()
    {
        using var f = new CoreFixture();
        var assets = f.Character.GetComponent<ChrecterAssestsMangeGamePlay>()!;
        assets.BodyMateril = new Material(Color.White);
        assets.SkinsTextures.AddRange(new[] { Texture.Solid(Color.Red), Texture.Solid(Color.Blue) });
        var m = BuildMenu(f);
        // The key joins the character's name and the skin index, so an unlock counts for that
        // character's skin alone.
        Prefs.SetInt(f.Character.Name + "Skin0Unlocked", 1);
        m.M.SkinSelectFunGamePlay(0);
        Assert.Same(assets.SkinsTextures[0], assets.BodyMateril.Texture);
        Assert.DoesNotContain("Rewarded", f.Host.Ads.Requests);

        // Skin 1 has no unlock stored, so it goes through the advert. The texture and the unlock
        // are checked without a tick, which relies on the headless advert paying its reward inside
        // the call.
        m.M.SkinSelectFunGamePlay(1);
        Assert.Equal(1, Prefs.GetInt("SkinButtonPressed"));
        Assert.Contains("Rewarded", f.Host.Ads.Requests);
        Assert.Same(assets.SkinsTextures[1], assets.BodyMateril.Texture);
        Assert.Equal(1, Prefs.GetInt(f.Character.Name + "Skin1Unlocked"));

        // an index with no skin texture still unlocks and changes nothing else
        m.M.SkinSelectFunGamePlay(10);
        Assert.Equal(1, Prefs.GetInt(f.Character.Name + "Skin10Unlocked"));
        Assert.Same(assets.SkinsTextures[1], assets.BodyMateril.Texture);
    }

    [Fact]
    public void TheAltitudeSliderShowsOnlyWhileFlyingAndTheHeightFollowsIt()
    {
        using var f = new CoreFixture();
        var holder = new SceneObject("AltitudeHolder");
        // Inactive until slider, gauge and listener are wired. The component goes on this holder
        // and not on the slider object, so it can keep running while the slider is hidden and show
        // it again later.
        holder.SetActive(false);
        var sliderObj = new SceneObject("AltitudeSlider", holder.Transform);
        sliderObj.AddComponent<UiRect>();
        var slider = sliderObj.AddComponent<Slider>();
        var gauge = new SceneObject("Gauge", holder.Transform).AddComponent<Image>();
        var alt = holder.AddComponent<SliderUpDownChrecter>();
        alt.UsedSlider = slider;
        alt.FillImage = gauge;
        // Wired by hand, so that setting slider.Value below reaches the gauge through
        // SliderVlueChgeFun.
        slider.OnValueChanged.AddListener(_ => alt.SliderVlueChgeFun());
        holder.SetActive(true);
        // By the end of these ticks the component must have found the character, set the slider's
        // range and hidden it.
        f.Host.Tick(3);
        Assert.Same(f.Character.Transform, alt.PlayerTransform);
        Assert.Equal(-8f, slider.MinValue);
        Assert.Equal(50f, slider.MaxValue);
        Assert.False(sliderObj.ActiveSelf);

        var ctrl = f.Character.GetComponent<KavoCharacterController>()!;
        ctrl.StartFlying();
        var p = f.Character.Transform.Position;
        f.Character.Transform.Position = new Vector3(p.X, 10, p.Z);
        slider.Value = 50;
        // The gauge shows the value as a share of 70, not of the slider's maximum of 50, so at the
        // top it reads about 0.714.
        Assert.Equal(50f / 70f, gauge.FillAmount, 5);

        alt.OnFixedUpdate(); // one physics step by hand, with the step as frame time
        // One step closes the share t of the gap between the character's height and the slider's
        // value. With a frame time of 0.02 s, t would be 0.1 and the height would go from 10 to
        // 14.
        float t = MathX.Clamp01(Time.DeltaTime * 5f);
        Assert.True(sliderObj.ActiveSelf);
        Assert.True(slider.Interactable);
        Assert.Equal(10 + 40 * t, f.Character.Transform.Position.Y, 3);
        Assert.Equal(p.X, f.Character.Transform.Position.X);

        // Each step covers a share of what is left, so the climb slows near the top and the height
        // is compared to one decimal.
        f.Host.TickSeconds(3);
        Assert.Equal(50f, f.Character.Transform.Position.Y, 1);
        ctrl.StopFlying();
        f.Host.Tick(2);
        Assert.False(sliderObj.ActiveSelf);
    }

    [Fact]
    public void TheDisplayHelpersScrollAndTurn()
    {
        using var f = new CoreFixture();
        var sign = new SceneObject("Sign");
        var r = sign.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Color.White);
        sign.AddComponent<Offset_Change>().scrollSpeed = 0.5f;
        var spinner = new SceneObject("Spinner");
        var rot = spinner.AddComponent<Rotate_GameobjctInput>();
        rot.rotation = new Vector3(0, 90, 0);
        f.Host.TickSeconds(1);
        // The offset follows the time since the engine started, not since the sign was made, so
        // the fixture's own two ticks count as well.
        Assert.Equal(Time.SinceStart * 0.5f, r.Material.TextureOffset.X, 3);
        // At 90 degrees a second, one second gives about 90; the range leaves some room for tick
        // timing.
        Assert.InRange(spinner.Transform.EulerAngles.Y, 80f, 95f);
    }
}
