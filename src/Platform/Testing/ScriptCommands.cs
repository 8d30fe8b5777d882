namespace Platform.Testing;

/// <summary>
/// Commands a game adds to the host's input script (test helpers that know the game's objects, such as a
/// teleport). A command gets the script's line number (for its log lines) and the rest of the line, and returns how
/// many frames the script waits after it (0: the next command runs in the same frame).
/// </summary>
public static class ScriptCommands
{
    public delegate int Handler(int line, string arg);

    static readonly Dictionary<string, Handler> commands = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Adds or replaces a command (names are matched without regard to case).</summary>
    public static void Register(string name, Handler run) { lock (commands) commands[name] = run; }

    public static bool TryGet(string name, out Handler run)
    {
        lock (commands)
        {
            if (commands.TryGetValue(name, out var h)) { run = h; return true; }
            run = null!;
            return false;
        }
    }
}
