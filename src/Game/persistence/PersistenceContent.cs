using System.Numerics;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Storage;

namespace OpenCity.Persistence;

/// <summary>The save game's part of the gameplay scene: the save points around the city, with the save panel and
/// the jump list between them.</summary>
public static class PersistenceContent
{
    public static void Build(GameplayContext ctx)
    {
        var savePoints = new SceneObject("SavePoints");
        SavePoints.Build(savePoints.Transform, ctx.Map.SavePointSpots);
    }

    public static void RegisterProbes()
    {
        // the save file as it is on disk (read without the game's error lines): where and in which scene
        StateReport.Set("savedPosition", () => SaveRecordFormat.TryReadFile(SaveSystem.SavePath, out var r, out _) && r != null && r.Position.Length == 3
            ? StateProbes.V(new Vector3(r.Position[0], r.Position[1], r.Position[2])) : null);
        StateReport.Set("savedScene", () => SaveRecordFormat.TryReadFile(SaveSystem.SavePath, out var r, out _) && r != null ? r.SceneName : null);
        StateReport.Set("savePanel", () => SaveGameUI.instance.Exists() && SaveGameUI.instance.saveUI.Exists()
            ? (SaveGameUI.instance.saveUI.ActiveInHierarchy ? "open" : "closed") : null);
    }
}
