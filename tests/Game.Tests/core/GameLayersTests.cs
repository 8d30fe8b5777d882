/*
 * Checks that names resolve to fixed layer numbers once Register has run; Register must come
 * before the lookups.
 */
using OpenCity;
using Platform.Engine;

namespace Game.Tests;

public class GameLayersTests
{
    [Fact]
    public void LayerNamesAreRegistered()
    {
        GameLayers.Register();
        Assert.Equal(GameLayers.Character, Layers.NameToLayer("Character"));
        Assert.Equal(9, Layers.NameToLayer("Wheels"));
        Assert.Equal(2, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(15, Layers.NameToLayer("Body Parts"));
    }
}
