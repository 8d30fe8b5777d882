namespace OpenCity.Scenes;

/// <summary>Builds the MainMenu scene.</summary>
public static class MainMenuScene
{
    public static IEnumerable<float>? Build()
    {
        return null;
    }
}
