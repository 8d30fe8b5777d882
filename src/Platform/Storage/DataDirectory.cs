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

    /// <summary>Writes a file so that a crash never leaves it half-written: a temporary file beside it, flushed, then renamed over it.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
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
