using Platform.Engine;

namespace Platform.Storage;

/// <summary>
/// The per-user folder for the game's files: the command line's --data-dir, else the OPENCITY_DATA_DIR environment
/// variable, else the XDG data directory (~/.local/share/opencity).
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "OPENCITY_DATA_DIR";
    /// <summary>Set by the host from --data-dir, or by tests (one per engine).</summary>
    public static string? Override
    {
        get => GameEngine.State.DataDirectoryOverride;
        set => GameEngine.State.DataDirectoryOverride = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    public static string Current
    {
        get
        {
            var overridePath = Override;
            if (overridePath != null) return overridePath;
            var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, "opencity");
        }
    }

    /// <summary>The folder, created when missing.</summary>
    public static string Ensure()
    {
        var p = Current;
        Directory.CreateDirectory(p);
        return p;
    }

    /// <summary>
    /// Creates the folder when missing. False, with the reason, when it cannot be had (a file in its place, a parent
    /// without access, a read-only disk): the game then keeps everything in memory.
    /// </summary>
    public static bool TryEnsure(out string folder, out string problem)
    {
        folder = Current;
        problem = "";
        try
        {
            if (SafeFile.KindOf(folder, out var why) is var kind && kind is SafeFile.Kind.File or SafeFile.Kind.Other)
            {
                problem = "something that is not a folder is in its place";
                return false;
            }
            else if (kind == SafeFile.Kind.Unreadable) { problem = why; return false; }
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>The folder when it exists, else null (nothing is created).</summary>
    public static string? Usable
    {
        get
        {
            try
            {
                var p = Current;
                return SafeFile.KindOf(p, out _) == SafeFile.Kind.Directory ? p : null;
            }
            catch (Exception ex) when (ex is ArgumentException or System.Security.SecurityException) { return null; }
        }
    }

    /// <summary>The temporary file <see cref="WriteAtomically"/> uses for a path in this process.</summary>
    public static string TemporaryFor(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");

    /// <summary>
    /// Removes what interrupted writes left behind: ".NAME.PID.tmp" files of processes that are no longer running
    /// (a crash or a kill between writing and renaming). Only plain files of exactly that shape go; the files they
    /// were meant to replace are never touched. Returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(folder, ".*.tmp").ToList(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException) { return 0; }
        foreach (var file in candidates)
        {
            var name = Path.GetFileName(file);
            if (name.Length < 8) continue;
            // ".savefile.sav.1234.tmp": a dot, the file's name, a dot, the process number, ".tmp"
            var body = name[1..^4];
            int dot = body.LastIndexOf('.');
            if (dot <= 0 || !int.TryParse(body.AsSpan(dot + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid == Environment.ProcessId || ProcessRunning(pid)) continue;
            try
            {
                if (SafeFile.KindOf(file, out _) != SafeFile.Kind.File || new FileInfo(file).LinkTarget != null) continue;
                File.Delete(file);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* another time */ }
        }
        if (removed > 0) Platform.Engine.Log.Info($"Removed {removed} temporary file(s) left by interrupted writes in {folder}.");
        return removed;
    }

    static bool ProcessRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid);
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>Writes a file so that a crash never leaves it half-written: a temporary file beside it, flushed, then renamed over it.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TemporaryFor(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { /* best effort */ }
            throw;
        }
    }
}
