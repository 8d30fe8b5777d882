using OpenCity.Persistence;
using Platform.Engine;

/// <summary>Scene-bound button targets that store the spot or travel to a pad, alongside the panel's own.</summary>
public class TeleportManager : Component
{
    /// <summary>The scene's save points (the jump list of the save panel is built from them).</summary>
    public SavePoint[] savePoints = Array.Empty<SavePoint>();
    SavePoint? currentSavePoint;

    public SavePoint? CurrentSavePoint => currentSavePoint;

    public void SaveGame()
    {
        PlayerCharacter.Click();
        if (!currentSavePoint.Exists()) return;
        var player = PlayerCharacter.Find();
        if (player == null) return;
        var manager = SaveManager.instance;
        if (!manager.Exists())
        {
            Log.Error("There is no SaveManager to save the game.");
            return;
        }
        if (!manager.SaveGame(player.Position, player.Rotation, GameEngine.Current.Scenes.ActiveName)) return;
        Log.Info("Game Saved !");
    }

    public void TeleportPlayer(SavePoint? targetSavePoint)
    {
        PlayerCharacter.Click();
        if (!targetSavePoint.Exists()) return;
        var player = PlayerCharacter.Find();
        if (player == null) return;
        var t = targetSavePoint.Transform;
        player.Position = t.Position + t.Forward * 5f;
        player.Rotation = t.Rotation;
        Log.Info("Player Teleported !");
    }

    public void SetCurrentSavePoint(SavePoint? savePoint) => currentSavePoint = savePoint;
}
