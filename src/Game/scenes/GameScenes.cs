using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>The game's scenes by build index: what an editor's build list would hold.</summary>
public static class GameScenes
{
    public const string Bootstrap = "Bootstrap";
    public const string Splash = "Splash";
    public const string MainMenu = "Main_Menu";
    public const string GamePlay = "Game_Play";
    public const string Configs = "Configs";
    public const string Demo = "Demo";

    /// <summary>Registers every scene with the engine, in build order (0 bootstrap, 1 splash, ...).</summary>
    public static void RegisterAll(GameEngine engine)
    {
        GameLayers.Register();
        engine.Scenes.Register(Bootstrap, WithSettings(BootstrapScene.Build));
        engine.Scenes.Register(Splash, WithSettings(SplashScene.Build));
        engine.Scenes.Register(MainMenu, WithSettings(MainMenuScene.Build));
        engine.Scenes.Register(GamePlay, WithSettings(GamePlayScene.Build));
        engine.Scenes.Register(Configs, WithSettings(ConfigsScene.Build));
        engine.Scenes.Register(Demo, WithSettings(DemoScene.Build));
        StateProbes.Register();
    }

    // the player's settings reach the window and the cameras with whichever scene comes first, and the field of
    // view with every scene
    static Func<IEnumerable<float>?> WithSettings(Func<IEnumerable<float>?> build) => () =>
    {
        Persistence.GameSettings.ApplyOnce();
        return AfterBuild(build());
    };

    static IEnumerable<float>? AfterBuild(IEnumerable<float>? steps)
    {
        if (steps == null) { Persistence.GameSettings.ApplyCameras(); return null; }
        return Steps(steps);
        static IEnumerable<float> Steps(IEnumerable<float> s)
        {
            foreach (var p in s) yield return p;
            Persistence.GameSettings.ApplyCameras();
        }
    }

    /// <summary>The scene a launch without --scene starts in.</summary>
    public static string StartScene = Bootstrap;
}
