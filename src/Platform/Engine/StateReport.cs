namespace Platform.Engine;

/// <summary>
/// Named values the game exposes for diagnostics and end-to-end tests (the desktop host writes them with --state).
/// Providers are plain functions read only when a report is taken.
/// </summary>
public static class StateReport
{
    static readonly SortedDictionary<string, Func<string?>> providers = new(StringComparer.Ordinal);

    public static void Set(string key, Func<string?> value) { lock (providers) providers[key] = value; }
    public static void Remove(string key) { lock (providers) providers.Remove(key); }

    /// <summary>Every value now (a provider that throws reports its error instead).</summary>
    public static List<KeyValuePair<string, string?>> Snapshot()
    {
        lock (providers)
        {
            var list = new List<KeyValuePair<string, string?>>(providers.Count);
            foreach (var kv in providers)
            {
                string? v;
                try { v = kv.Value(); }
                catch (Exception ex) { v = "error: " + ex.Message; }
                list.Add(new(kv.Key, v));
            }
            return list;
        }
    }
}
