namespace Platform.Engine;

public sealed partial class GameEngine
{
    /// <summary>
    /// Tears the engine down: every scene goes (the active one, the objects kept across loads and any scene still
    /// being built), each component's removal handler runs, pending removals, sequences and scheduled calls are
    /// dropped and disposable modules are disposed. The engine stops being current; later frames do nothing.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        var previous = current;
        current = this;
        try
        {
            // removal handlers may create or keep objects; a few passes catch those too
            for (int pass = 0; pass < 4 && Scenes.UnloadAll(); pass++) { }
            destroyQueue.Clear();
            pendingStart.Clear();
            for (int i = 0; i < sequences.Count; i++) sequences[i].Stop();
            sequences.Clear();
            scheduled.Clear();
            for (int i = modules.Count - 1; i >= 0; i--)
            {
                if (modules[i] is not IDisposable d) continue;
                try { d.Dispose(); }
                catch (Exception ex) { Log.Error($"{modules[i].GetType().Name} failed while the engine was disposed: {ex}"); }
            }
            Draw = null;
        }
        finally
        {
            IsDisposed = true;
            current = previous == this ? null : previous;
        }
    }
}
