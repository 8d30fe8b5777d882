using OpenCity.Scenes;
using Platform.Testing;

namespace Game.Tests;

/// <summary>An ordered vehicle in the built scene: the gift plane drops the box, the character walks into it, a car comes out.</summary>
public class GamePlayGiftTests
{
    [Fact]
    public void OrderedCarArrivesByPlaneAndWalkingIntoTheBoxDeliversIt()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(5);
        var gm = Game_Manager._Instance!;
        Assert.True(host.ClickUi("MenuButton"));
        Assert.True(host.ClickUi("MenuCarsButton"));
        Assert.True(host.ClickUi("CarsOrderButton"));

        // the plane flies over and drops the box; it opens when it reaches the character
        Assert.True(host.TickUntil(() => host.Engine.Registry.AllNamed("GiftBox").Exists(b => !b.IsDestroyed), 900), "no box was dropped");
        var box = host.Engine.Registry.AllNamed("GiftBox").First(b => !b.IsDestroyed);
        var c = gm.Chrecter_Selected!;
        var tps = c.GetComponent<TPS_Collision>()!;
        Assert.True(host.TickUntil(() => tps.ColidedGftObj == box, 300), "the box dropped on the character did not open");
        host.TickSeconds(3);
        Assert.Contains(host.Engine.Registry.AllNamed("Car_Drive(Clone)").Concat(host.Engine.Registry.AllNamed("Car_Display(Clone)")), o => !o.IsDestroyed);
    }
}
