using System.Numerics;
using Platform.Engine;
using Platform.Storage;

/// <summary>Writes, reads and deletes the one save file.</summary>
public static class SaveSystem
{
    /// <summary>The persistent data directory with "/savefile.sav" appended.</summary>
    public static string SavePath => DataDirectory.Current + "/savefile.sav";

    /// <summary>
    /// Writes the file. The bytes go to a temporary file beside the save, which is flushed and then renamed over
    /// it, so a failed or interrupted write leaves the previous save whole. False (and an error line) when the
    /// write failed.
    /// </summary>
    public static bool SaveGame(Vector3 position, Quaternion rotation, string? sceneName)
    {
        string path = SavePath;
        var data = new SaveData(position, rotation, sceneName);
        try
        {
            var bytes = SaveRecordFormat.Encode(data.playerPosition, data.playerRotation, data.sceneName);
            DataDirectory.WriteAtomically(path, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            FailureLog.Report($"Saving the game to {path} failed: {ex.Message}", tellPlayer: true, playerText: $"Game not saved: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Reads the file, or none when it is missing or is not a save. The bytes are checked by a safe decoder that
    /// never creates objects from the file (see <see cref="SaveRecordFormat"/>); no general-purpose object
    /// deserialiser is used, because a save file can come from anyone.
    /// </summary>
    public static SaveData? LoadGame()
    {
        string path = SavePath;
        if (!File.Exists(path))
        {
            Log.Error("Save file not found in " + path);
            return null;
        }
        if (!SaveRecordFormat.TryReadFile(path, out var record, out var reason) || record == null)
        {
            FailureLog.Report($"Save file {path} could not be read: {reason}", tellPlayer: true, playerText: $"The saved game could not be loaded: {reason}.");
            return null;
        }
        var p = record.Position;
        var r = record.Rotation;
        var position = new Vector3(p[0], p[1], p[2]);
        if (!InWorld(position))
        {
            FailureLog.Report($"Save file {path} puts the character at {position}, outside the world; not loaded.", tellPlayer: true,
                playerText: "The saved game could not be loaded: its position is outside the city.");
            return null;
        }
        return new SaveData(position, new Quaternion(r[0], r[1], r[2], r[3]), record.SceneName);
    }

    /// <summary>
    /// Where a saved character may stand: the city's extent each way from its centre, with a margin for the water's
    /// edge, and up to the height flying can reach.
    /// </summary>
    public static readonly Vector3 WorldMin = new(-OpenCity.Scenes.CityLayout.Extent - 100, -50, -OpenCity.Scenes.CityLayout.Extent - 100),
        WorldMax = new(OpenCity.Scenes.CityLayout.Extent + 100, 1000, OpenCity.Scenes.CityLayout.Extent + 100);

    static bool InWorld(Vector3 p) =>
        p.X >= WorldMin.X && p.X <= WorldMax.X && p.Y >= WorldMin.Y && p.Y <= WorldMax.Y && p.Z >= WorldMin.Z && p.Z <= WorldMax.Z;

    /// <summary>Removes the file if it exists.</summary>
    public static void DeleteSave()
    {
        string path = SavePath;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Deleting the save {path} failed: {ex.Message}");
        }
    }
}
