namespace OpenCity.Scenes;

/// <summary>Builds the GamePlay scene.</summary>
public static class GamePlayScene
{
    public static IEnumerable<float>? Build()
    {
        return null;
    }
}
