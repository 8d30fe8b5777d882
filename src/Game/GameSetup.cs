using OpenCity.Scenes;
using Platform.Engine;
using Platform.Testing;

namespace OpenCity;

/// <summary>The game's one entry for a host: registers the scenes, the layer names, the state probes and the input
/// script's game commands with the engine.</summary>
public static class GameSetup
{
    /// <summary>The scene a launch without a chosen scene starts in.</summary>
    public static string StartScene => GameScenes.StartScene;

    /// <summary>AI cars the traffic keeps round the player in the gameplay scenes loaded from now on (0 to 40).</summary>
    public static int TrafficCars
    {
        get => Vehicles.VehiclesContent.TrafficCars;
        set => Vehicles.VehiclesContent.TrafficCars = Math.Clamp(value, 0, 40);
    }

    public static void Register(GameEngine engine)
    {
        GameScenes.RegisterAll(engine);
        ScriptCommands.Register("teleport", TeleportCommand.Run);
        ScriptCommands.Register("craft", HelicopterBoat.CraftScriptCommands.Craft);
        ScriptCommands.Register("holdui", HelicopterBoat.CraftScriptCommands.HoldUi);
        ScriptCommands.Register("arena", Damage.ArenaCommand.Run);
    }
}
