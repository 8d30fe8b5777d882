namespace OpenCity.Scenes;

/// <summary>Builds the Configs scene.</summary>
public static class ConfigsScene
{
    public static IEnumerable<float>? Build()
    {
        return null;
    }
}
