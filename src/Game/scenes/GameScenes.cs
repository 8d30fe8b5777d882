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
        engine.Scenes.Register(Bootstrap, BootstrapScene.Build);
        engine.Scenes.Register(Splash, SplashScene.Build);
        engine.Scenes.Register(MainMenu, MainMenuScene.Build);
        engine.Scenes.Register(GamePlay, GamePlayScene.Build);
        engine.Scenes.Register(Configs, ConfigsScene.Build);
        engine.Scenes.Register(Demo, DemoScene.Build);
        StateProbes.Register();
    }

    /// <summary>The scene a launch without --scene starts in.</summary>
    public static string StartScene = Bootstrap;
}
