using Platform.Engine;
using Platform.Testing;

namespace Platform.Tests;

public class MessagesTimeTests
{
    sealed class Part : Component
    {
        public int Heard;
        public bool SwitchOffRoot;
        void Destroyed()
        {
            Heard++;
            if (SwitchOffRoot) Transform.Root.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void ABroadcastReachesEveryPartAlthoughTheFirstReceiverDeactivatesTheRoot()
    {
        using var host = new HeadlessHost();
        var tank = new SceneObject("Tank");
        var first = tank.AddComponent<Part>();
        first.SwitchOffRoot = true;
        var parts = new List<Part> { first };
        for (int i = 0; i < 3; i++)
        {
            var p = new SceneObject("Part" + i, tank.Transform);
            parts.Add(p.AddComponent<Part>());
            parts.Add(new SceneObject("Bolt" + i, p.Transform).AddComponent<Part>());
        }
        var off = new SceneObject("Spare", tank.Transform);
        var spare = off.AddComponent<Part>();
        off.SetActive(false);
        tank.BroadcastMessage("Destroyed");
        Assert.All(parts, p => Assert.Equal(1, p.Heard));
        Assert.Equal(0, spare.Heard); // inactive before the broadcast: not a receiver
        Assert.False(tank.ActiveSelf);
        tank.BroadcastMessage("Destroyed"); // now inactive: nobody hears it
        Assert.All(parts, p => Assert.Equal(1, p.Heard));
    }

    [Fact]
    public void ATagSearchCanIncludeInactiveObjects()
    {
        using var host = new HeadlessHost();
        var shown = new SceneObject("Coin A") { Tag = "Collectable" };
        var hidden = new SceneObject("Coin B") { Tag = "Collectable" };
        var parent = new SceneObject("Hidden group");
        var deep = new SceneObject("Coin C", parent.Transform) { Tag = "Collectable" };
        hidden.SetActive(false);
        parent.SetActive(false);
        Assert.Equal(new[] { shown }, SceneObject.FindAllWithTag("Collectable"));
        Assert.Equal(new[] { shown, hidden, deep }, SceneObject.FindAllWithTag("Collectable", includeInactive: true));
        shown.SetActive(false);
        Assert.Null(SceneObject.FindWithTag("Collectable"));
        Assert.Same(shown, SceneObject.FindWithTag("Collectable", includeInactive: true));
        SceneObject.Destroy(shown);
        host.Tick();
        Assert.Same(hidden, SceneObject.FindWithTag("Collectable", includeInactive: true));
    }

    // steps: "hold"/"release" by an owner, "slow" (0.1 for 5 s), "set" the scale, "wait" seconds; then the scale
    [Theory]
    [InlineData("slow;wait 2;hold pause;wait 4", 0f)]                  // slow motion ends during the pause
    [InlineData("slow;wait 2;hold pause;wait 4;release pause", 1f)]    // and the game runs on at full speed after it
    [InlineData("hold failed;slow;wait 1", 0f)]                       // slowing a failed level does not restart it
    [InlineData("hold failed;slow;wait 6;release failed", 1f)]
    [InlineData("slow;wait 1;set 0.5;wait 5", 0.5f)]                  // someone else's scale is not undone
    [InlineData("set 0;slow;set 0;wait 6", 0f)]                       // a pause made by setting the scale stays
    [InlineData("hold pause;hold complete;release pause", 0f)]         // each panel has its own hold
    [InlineData("hold pause;set 1;wait 1", 0f)]                       // setting the scale does not end a hold
    [InlineData("hold pause;hold pause;release pause", 1f)]            // holding twice is one hold
    [InlineData("slow;wait 3;slow;wait 3", 0.1f)]                     // a second slow motion extends the first
    [InlineData("slow;wait 3;slow;wait 6", 1f)]
    public void WhoeverStopsTimeOwnsIt(string steps, float expected)
    {
        using var host = new HeadlessHost(0.05f);
        var owners = new Dictionary<string, object>();
        foreach (var step in steps.Split(';'))
        {
            var w = step.Split(' ');
            object Owner() => owners.TryGetValue(w[1], out var o) ? o : owners[w[1]] = new object();
            switch (w[0])
            {
                case "hold": TimeControl.Hold(Owner()); break;
                case "release": TimeControl.Release(Owner()); break;
                case "slow": TimeControl.SlowMotion(0.1f, 5f); break;
                case "set": Time.TimeScale = float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "wait": host.TickSeconds(float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        Assert.Equal(expected, Time.TimeScale, 4);
        TimeControl.SlowMotion(float.NaN, 1);
        TimeControl.Release(new object()); // never held: nothing happens
        Assert.Equal(expected, Time.TimeScale, 4);
    }
}
