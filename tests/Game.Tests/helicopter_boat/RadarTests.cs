/*
 * Checks the helicopter's radar: its place on screen, which objects get an icon, where the icon
 * sits and when it goes away. Objects register through a RadarItem component or a direct AddTarget
 * call, and TargetList maps each to its icon. Registration and icon positions need ticks, so tests
 * let time run before reading them. RadarSystem.Instance is shared, and one test clears it to have
 * an object appear before the radar does.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace Game.Tests;

public class RadarTests
{
    static SceneObject Thing(string name, Vector3 at, Rotavel.RadarTargetType type)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        // The type is set after the component is added, so a tick has to pass before the icon can
        // be relied on to match it.
        o.AddComponent<Rotavel.RadarItem>().TargetType = type;
        return o;
    }

    [Fact]
    public void TheRadarSitsLowerLeftAndShowsWhatIsWithinAThirdOfItsDistance()
    {
        using var f = new CraftFixture();
        var radar = f.HeliMode.Radar;
        float d = radar.RadarDistance;
        // The edge lies at a third of the distance, about 0.333: this one at 0.30 is inside, and
        // the one at 0.34 is just outside.
        var ahead = Thing("Ahead", new Vector3(0, 0, 0.30f * d), Rotavel.RadarTargetType.Building);
        var right = Thing("Right", new Vector3(0.2f * d, 0, 0), Rotavel.RadarTargetType.Rock);
        var outside = Thing("Outside", new Vector3(0, 0, 0.34f * d), Rotavel.RadarTargetType.Enemy);
        f.Seconds(0.2f);
        Assert.Same(f.Heli!.Transform, radar.PlayerTarget);
        // Being out of range hides an icon but does not remove the entry, so all three are
        // counted.
        Assert.Equal(3, radar.TargetList.Count);

        var vp = radar.GetComponent<Camera>()!.Viewport;
        Assert.Equal(0, vp.X);
        // The viewport is a fraction of the screen with y downwards, so a 200 pixel square at the
        // bottom starts at 1 - 200 / height: 0.8 on a screen 1000 high.
        Assert.Equal(1 - 200f / Screen.Height, vp.Y, 4);
        Assert.Equal(200f / Screen.Width, vp.Width, 4);

        UiRect Icon(SceneObject o) => radar.TargetList[o].TargetPoint!;
        Assert.True(Icon(ahead).SceneObject.ActiveSelf);
        Assert.False(Icon(outside).SceneObject.ActiveSelf);
        // the screen's y grows downwards: a thing ahead shows above the disc's centre, one on the right to its right
        Assert.True(Icon(ahead).AnchoredPosition.Y < -10, $"ahead at {Icon(ahead).AnchoredPosition}");
        Assert.True(MathF.Abs(Icon(ahead).AnchoredPosition.X) < 3);
        Assert.True(Icon(right).AnchoredPosition.X > 10, $"right at {Icon(right).AnchoredPosition}");
        Assert.Equal(new Color(1f, 0.15f, 0.1f), Icon(outside).GetComponent<Image>()!.Color);
    }

    [Fact]
    public void RegisteringTwiceKeepsOneIconAndAGoneThingLosesItsIcon()
    {
        using var f = new CraftFixture();
        var radar = f.HeliMode.Radar;
        var rock = Thing("Rock", new Vector3(10, 0, 10), Rotavel.RadarTargetType.Rock);
        f.Seconds(0.2f);
        // The rock has already registered itself; both AddTarget overloads must recognise it and
        // add nothing.
        radar.AddTarget(rock.GetComponent<Rotavel.RadarItem>());
        radar.AddTarget(rock, 3);
        Assert.Single(radar.TargetList);
        Assert.Equal(1, radar.Root!.ChildCount);
        // Fetched before the rock is destroyed, since the entry leading to it disappears too.
        var icon = radar.TargetList[rock].TargetPoint!;
        SceneObject.Destroy(rock);
        f.Seconds(0.2f);
        Assert.Empty(radar.TargetList);
        Assert.True(icon.IsDestroyed);
    }

    [Fact]
    public void AnUnknownTypeTakesTheFirstIconAndAnEmptyListShowsNothing()
    {
        using var f = new CraftFixture();
        var radar = f.HeliMode.Radar;
        var odd = new SceneObject("Odd");
        // No icon type matches 42, so the first entry's tint is used.
        radar.AddTarget(odd, 42);
        Assert.Equal(radar.RadarTypeInfo[0].Tint, radar.TargetList[odd].TargetPoint!.GetComponent<Image>()!.Color);
        radar.RadarTypeInfo.Clear();
        var other = new SceneObject("Other");
        radar.AddTarget(other, 1);
        // A null target is accepted without throwing. The log must hold one message about missing
        // icon types after both calls.
        radar.AddTarget(null, 1);
        Assert.False(radar.TargetList.ContainsKey(other));
        Assert.Single(f.Host.Log.Lines, l => l.Message.Contains("no icon types"));
    }

    [Fact]
    public void ThingsThatAppearBeforeTheRadarAreRegisteredOnceItComes()
    {
        using var f = new CraftFixture(new() { Helicopter = false, Boat = true });
        var heliRoot = f.GM.HelicopterAllObj!;
        Assert.False(heliRoot.ActiveSelf);
        // With no radar instance the fuel pickup cannot register when it appears; the ticks after
        // the spawn let that happen before the helicopter's root is switched on.
        Rotavel.RadarSystem.Instance = null;
        var fuel = f.Spawn(f.T.HeliFuel, new Vector3(5, 10, 5));
        f.Host.Tick(2);
        heliRoot.SetActive(true);
        f.Host.Tick(2);
        Assert.True(f.HeliMode.Radar.TargetList.ContainsKey(fuel));
        // the boat's radar found the boat by itself
        Assert.Same(f.Boat!.Transform, f.BoatMode.Radar.PlayerTarget);
    }
}
