namespace OpenCity.Scenes;

/// <summary>Builds the Splash scene.</summary>
public static class SplashScene
{
    public static IEnumerable<float>? Build()
    {
        return null;
    }
}
