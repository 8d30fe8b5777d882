/*
 * Checks named input actions: how their keys, mouse buttons and pad buttons combine into one
 * state, and how changed keys are stored and loaded. Tests of live input use the host's simulated
 * devices and must tick after each change before they read. Tests of rebinding mostly work on a
 * table of their own from Table(), with a PreferenceStore passed in to carry the keys from one
 * table to the next.
 */
using Platform.Input;
using Platform.Storage;
using Platform.Testing;

namespace Platform.Tests.InputTests;

public class InputActionTests
{
    static InputActionTable Table()
    {
        var t = new InputActionTable();
        t.Define("jump", "Jump", new[] { Key.Space }, padButtons: new[] { PadButton.South });
        t.Define("fire", "Fire", new[] { Key.LeftControl }, new[] { 0 });
        return t;
    }

    [Fact]
    public void ActionsReadTheirKeysButtonsAndPad()
    {
        using var host = new HeadlessHost();
        // This is the table behind the static GetAction calls, so the action has to be defined
        // here and not in one from Table().
        var t = Platform.Input.Input.Actions;
        t.Define("fire", "Fire", new[] { Key.LeftControl }, new[] { 0 });
        Assert.Same(t.Find("fire"), t.Define("fire", "Other", new[] { Key.X })); // defined once
        var seen = new List<string>();
        void Read() => seen.Add($"{(Platform.Input.Input.GetActionDown("fire") ? "D" : "-")}{(Platform.Input.Input.GetAction("fire") ? "H" : "-")}{(Platform.Input.Input.GetActionUp("fire") ? "U" : "-")}");
        host.Input.Hold(Key.LeftControl); host.Tick(); Read();
        host.Input.MouseDown(0); host.Tick(); Read(); // a second binding while held: no new press
        // The action stays held because the mouse button is still down. It goes up only when its
        // last held binding is released, so the whole run has one D and one U.
        host.Input.Release(Key.LeftControl); host.Tick(); Read();
        host.Input.MouseUp(0); host.Tick(); Read();
        Assert.Equal(new[] { "DH-", "-H-", "-H-", "--U" }, seen);
        Assert.False(Platform.Input.Input.GetAction("missing"));
        Assert.False(Platform.Input.Input.GetActionDown("missing"));
        // Two lookups of the missing name leave one log line, so polling it in every frame does
        // not flood the log.
        Assert.Equal(1, host.Log.Count("'missing' is not defined"));
    }

    [Fact]
    public void RebindingIsStoredAndReadBack()
    {
        var store = new PreferenceStore(null);
        var t = Table();
        // Key.None marks an empty slot and is dropped, which leaves J and Enter in their order.
        Assert.True(t.Rebind("jump", store, Key.J, Key.None, Key.Enter));
        Assert.Equal(new[] { Key.J, Key.Enter }, t.Find("jump")!.Keys);
        Assert.Equal(new[] { PadButton.South }, t.Find("jump")!.PadButtons); // the buttons stay
        Assert.Equal("J / Enter", t.Find("jump")!.KeyText());
        var other = Table();
        // The left and right Shift keys merge into one word in the text, and the mouse button
        // stays because Rebind replaces only the keys.
        other.Rebind("fire", new PreferenceStore(null), Key.LeftShift, Key.RightShift);
        Assert.Equal("Shift / Left mouse", other.Find("fire")!.KeyText());

        var again = Table();
        // Load changes only actions with a stored entry: jump takes J and Enter, while fire has
        // none and keeps its default.
        again.Load(store);
        Assert.Equal(new[] { Key.J, Key.Enter }, again.Find("jump")!.Keys);
        Assert.Equal(new[] { Key.LeftControl }, again.Find("fire")!.Keys);
        again.ResetToDefaults(store);
        Assert.Equal(new[] { Key.Space }, again.Find("jump")!.Keys);
        Assert.False(store.HasKey(InputActionTable.PrefPrefix + "jump"));
    }

    /// <summary>
    /// A stored key needs its prefix: Space alone is rejected although Key.Space exists. One
    /// unreadable entry leaves the default keys in place and is logged under the action's name.
    /// </summary>
    [Theory]
    [InlineData("K:Nonsense")]
    [InlineData("M:7")]
    [InlineData("Space")]
    [InlineData("K:Count")]
    public void AnUnreadableStoredBindingKeepsTheDefaults(string stored)
    {
        using var host = new HeadlessHost();
        var store = new PreferenceStore(null);
        store.SetString(InputActionTable.PrefPrefix + "jump", stored);
        var t = Table();
        t.Load(store);
        Assert.Equal(new[] { Key.Space }, t.Find("jump")!.Keys);
        Assert.True(host.Log.Contains("Stored binding of input action 'jump'"));
    }

    [Fact]
    public void AnAxisBoundToActionsFollowsTheirBindings()
    {
        using var host = new HeadlessHost();
        var input = Platform.Input.Input.System;
        var right = input.Actions.Define("right", "Right", new[] { Key.D });
        var left = input.Actions.Define("left", "Left", new[] { Key.A });
        input.AddAxis(new AxisDefinition { Name = "Steer", NegativeAction = left, PositiveAction = right });
        host.Input.Hold(Key.D);
        host.Tick();
        Assert.Equal(1f, Platform.Input.Input.GetAxisRaw("Steer"));
        // The axis refers to the action and not to its keys, so it follows this at once: D is
        // still held but reads 0, and L then gives 1.
        input.Actions.Rebind("right", Prefs.Store, Key.L);
        host.Tick();
        Assert.Equal(0f, Platform.Input.Input.GetAxisRaw("Steer"));
        host.Input.Hold(Key.L);
        host.Tick();
        Assert.Equal(1f, Platform.Input.Input.GetAxisRaw("Steer"));
    }
}
