/*
 * Hands each log line to the sinks held by the engine state that GameEngine.State returns at the
 * time of the call. Adding, removing, clearing and writing take that state's LogGate lock, so no
 * other thread can change the sink list through these methods during a write. Sinks are called
 * inside the lock, one after another, and a slow one holds up other writers.
 */
namespace Platform.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The current engine's log. Lines go to every sink while <see cref="Enabled"/> is on.</summary>
public static class Log
{
    /// <summary>The engine's log switch: off, nothing is written anywhere.</summary>
    public static bool Enabled { get => GameEngine.State.LogEnabled; set => GameEngine.State.LogEnabled = value; }

    /// <summary>
    /// The list is not checked for duplicates: a sink added twice gets each line twice, and one
    /// RemoveSink takes out only one of the two entries.
    /// </summary>
    public static void AddSink(ILogSink sink) { var s = GameEngine.State; lock (s.LogGate) s.Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { var s = GameEngine.State; lock (s.LogGate) s.Sinks.Remove(sink); }
    /// <summary>
    /// Clearing only drops the references. A FileLogSink still has to be disposed by whoever
    /// created it.
    /// </summary>
    public static void ClearSinks() { var s = GameEngine.State; lock (s.LogGate) s.Sinks.Clear(); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var s = GameEngine.State;
        // Tested before taking the lock, so logging that is switched off costs no waiting.
        if (!s.LogEnabled) return;
        lock (s.LogGate)
        {
            var sinks = s.Sinks;
            // Looping by index lets a sink add or remove sinks from within its own Write (the lock
            // is re-entrant on one thread); a foreach would throw once the list changed.
            for (int i = 0; i < sinks.Count; i++)
            {
                try { sinks[i].Write(level, message); }
                catch { /* a broken sink must not break the game */ }
            }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        // A warning "low" becomes "[Warning] low" on standard error, while an info line goes to
        // standard output unchanged.
        w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    public FileLogSink(string path)
    {
        // The path is made absolute first so that a bare name such as "game.log" still yields a
        // directory. Creating one that exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Appending keeps the lines of earlier runs, and AutoFlush passes each line on at once
        // instead of leaving it in the writer's buffer.
        writer = new StreamWriter(path, append: true) { AutoFlush = true };
    }
    public void Write(LogLevel level, string message) =>
        writer.WriteLine($"{DateTime.UtcNow:O} {level}: {message}");
    public void Dispose() => writer.Dispose();
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();
    public void Write(LogLevel level, string message) => Lines.Add((level, message));
    public bool Contains(string text) => Lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
    /// <summary>
    /// Counts matching lines, not matches: a line holding the text twice adds one.
    /// </summary>
    public int Count(string text) => Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));
    public void Clear() => Lines.Clear();
}
