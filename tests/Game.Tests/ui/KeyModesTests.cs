/*
 * Checks the installed key table: within a mode no key may belong to two different actions, and
 * the map actions must keep their fixed letters.
 */
using OpenCity;
using Platform.Input;
using Platform.Testing;

namespace Game.Tests;

public sealed class KeyModesTests
{
    [Fact]
    public void NoTwoActionsShareAKeyInOneModeAndTheMapHasItsLetters()
    {
        using var host = new HeadlessHost();
        var t = GameInput.Install();
        foreach (var (mode, actions) in GameInput.Modes)
        {
            // The owner table is rebuilt for each mode, so one key may serve different actions in
            // different modes. Actions of EveryMode are added to each list and so may clash with
            // none of them. An action that lists the same key twice passes, because only a
            // different name counts as a clash.
            var owner = new Dictionary<Key, string>();
            foreach (var name in actions.Concat(GameInput.EveryMode))
                foreach (var k in t.Find(name)!.Keys)
                {
                    Assert.False(owner.TryGetValue(k, out var other) && other != name, $"{mode}: {k} is both '{other}' and '{name}'");
                    owner[k] = name;
                }
        }
        (string action, Key key)[] map =
        {
            (GameInput.MapBeacons, Key.B), (GameInput.MapZoomOut, Key.Z), (GameInput.MapZoomIn, Key.X), (GameInput.MapCompass, Key.C),
            (GameInput.MapToggle, Key.M), (GameInput.MapMarker, Key.V), (GameInput.MapFullScreen, Key.T), (GameInput.MapCircles, Key.H),
        };
        foreach (var (action, key) in map) Assert.Equal(key, t.Find(action)!.PrimaryKey);
        Assert.Contains(GameInput.KeyList, row => row.Actions.Contains(GameInput.MapFullScreen));
    }
}
