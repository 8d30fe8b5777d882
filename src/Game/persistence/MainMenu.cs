using OpenCity.Persistence;
using Platform.Engine;

/// <summary>Start menu handlers: begin afresh, continue from the save file, or leave the game.</summary>
public class MainMenu : Component
{
    // The save being restored after a load, kept by the engine. One handler per engine holds the latest one, so
    // loading twice in a run does not stack handlers that fight over the character; a new game clears it.
    sealed class Restoring : IEngineModule { public SaveData? Data; }
    static readonly Action<Scene> onSceneLoaded = _ => PlaceCharacter();

    /// <summary>New game: forget the save and go to the set-up scene.</summary>
    public void StartGame()
    {
        PlayerCharacter.Click();
        SaveSystem.DeleteSave();
        // a new game must not be sent to the spot of a save loaded earlier in this run
        var restoring = GameEngine.Current.GetModule<Restoring>();
        if (restoring != null) restoring.Data = null;
        GameEngine.Current.Scenes.Load("Configs");
    }

    /// <summary>
    /// Loads the saved scene and, once it is up, puts the character 2 units ahead of the saved spot with the
    /// saved rotation. The handler stays registered: it runs on every later scene load of this run.
    /// Returns false when there was no save to load.
    /// </summary>
    public bool LoadGame()
    {
        PlayerCharacter.Click();
        var data = SaveSystem.LoadGame();
        if (data == null)
        {
            Log.Warning("No save data found.");
            return false;
        }
        var scenes = GameEngine.Current.Scenes;
        if (string.IsNullOrEmpty(data.sceneName) || !scenes.Has(data.sceneName))
        {
            // a save naming no scene of this build cannot be loaded (and must not move the character later)
            Log.Warning($"The saved scene '{data.sceneName}' is not part of this game.");
            return false;
        }
        scenes.Load(data.sceneName);
        var engine = GameEngine.Current;
        var restoring = engine.GetModule<Restoring>();
        if (restoring == null)
        {
            restoring = new Restoring();
            engine.AddModule(restoring);
            engine.Scenes.Loaded += onSceneLoaded;
        }
        restoring.Data = data;
        return true;
    }

    public void QuitGame()
    {
        PlayerCharacter.Click();
        App.Quit();
    }

    static void PlaceCharacter()
    {
        var data = GameEngine.Current.GetModule<Restoring>()?.Data;
        if (data == null) return;
        var player = PlayerCharacter.Find();
        if (player == null) return;
        player.Position = data.Position + player.Forward * 2f;
        player.Rotation = data.Rotation;
    }
}
