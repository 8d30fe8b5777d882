namespace OpenCity.Scenes;

/// <summary>Builds the Bootstrap scene.</summary>
public static class BootstrapScene
{
    public static IEnumerable<float>? Build()
    {
        return null;
    }
}
