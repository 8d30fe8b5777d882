using Platform.Engine;
using Platform.Services;

namespace Platform.Storage;

/// <summary>
/// The game's own failures (a save, a screenshot, a state file or the preferences not written, a file that could
/// not be read). They go to the engine log like any line, and also, whatever the log switch says, to "errors.log" in
/// the data directory, so that a failure in a normal run is never lost. Where the player acted, they are also shown
/// on screen.
/// </summary>
public static class FailureLog
{
    public const string FileName = "errors.log";
    /// <summary>Above this size the file starts again (the old one is kept as "errors.log.1").</summary>
    public const long MaxBytes = 256 * 1024;
    static readonly object gate = new();

    /// <summary>Where the lines go: the data directory's "errors.log", or null when there is no usable folder.</summary>
    public static string? FilePath
    {
        get
        {
            var dir = DataDirectory.Usable;
            return dir == null ? null : Path.Combine(dir, FileName);
        }
    }

    /// <summary>Records a failure; <paramref name="tellPlayer"/> puts <paramref name="playerText"/> (or the message) on screen.</summary>
    public static void Report(string message, bool tellPlayer = false, string? playerText = null)
    {
        Log.Error(message);
        Append(message);
        if (tellPlayer) Notices.Show(playerText ?? message);
    }

    static void Append(string message)
    {
        var path = FilePath;
        if (path == null) return;
        lock (gate)
        {
            try
            {
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
                // never write through something that is not a plain file (a pipe would block the game)
                if (SafeFile.KindOf(path, out _) is not (SafeFile.Kind.Missing or SafeFile.Kind.File)) return;
                File.AppendAllText(path, $"{DateTime.UtcNow:O} {message}\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                // the folder is not writable: the engine log line is all there is
            }
        }
    }
}
