using System.Text.Json;
using Platform.Engine;

namespace Platform.Storage;

/// <summary>
/// The preference store: typed int, float and string values by key, kept in "prefs.json" in the data directory.
/// A flush writes a temporary file and renames it over the old one. A corrupt file is logged, kept aside as
/// "prefs.json.corrupt-N", and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    sealed class Data
    {
        public Dictionary<string, int> Ints { get; set; } = new();
        public Dictionary<string, float> Floats { get; set; } = new();
        public Dictionary<string, string> Strings { get; set; } = new();
    }

    readonly string? path;
    Data data = new();
    public bool Dirty { get; private set; }
    /// <summary>How many flushes wrote the file (tests read it).</summary>
    public int FlushCount { get; private set; }

    /// <summary>A store kept in a file; null path keeps it in memory only.</summary>
    public PreferenceStore(string? file)
    {
        path = file;
        if (path != null) Load();
    }

    public string? FilePath => path;

    static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true };

    void Load()
    {
        if (path == null || !File.Exists(path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // not corrupt, only unreadable now: leave the file where it is
            Log.Error($"Preference file '{path}' could not be read ({ex.Message}); starting with empty preferences.");
            return;
        }
        try
        {
            var d = JsonSerializer.Deserialize<Data>(bytes);
            if (d == null) throw new JsonException("empty document");
            d.Ints ??= new(); d.Floats ??= new(); d.Strings ??= new();
            // a hand-edited file may hold nulls or non-finite numbers; the store never hands those out
            foreach (var k in d.Strings.Where(p => p.Value == null).Select(p => p.Key).ToList()) d.Strings[k] = "";
            foreach (var k in d.Floats.Where(p => !float.IsFinite(p.Value)).Select(p => p.Key).ToList()) d.Floats.Remove(k);
            data = d;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            var aside = AsideName(path);
            string where;
            try { File.Move(path, aside); where = $"kept aside as '{aside}'"; }
            catch (Exception mex) when (mex is IOException or UnauthorizedAccessException) { where = $"could not be moved aside ({mex.Message})"; }
            Log.Error($"Preference file '{path}' is corrupt ({ex.Message}); {where}; starting with empty preferences.");
            data = new Data();
        }
    }

    /// <summary>"prefs.json.corrupt-1", or the next number free, so an earlier corrupt copy is never overwritten.</summary>
    static string AsideName(string file)
    {
        for (int n = 1; ; n++)
        {
            var candidate = file + ".corrupt-" + n;
            if (!File.Exists(candidate) && !Directory.Exists(candidate)) return candidate;
        }
    }

    public bool HasKey(string key) => data.Ints.ContainsKey(key) || data.Floats.ContainsKey(key) || data.Strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => data.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => data.Floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => data.Strings.TryGetValue(key, out var v) ? v : defaultValue;

    // a key holds one type: setting it as another type replaces it
    public void SetInt(string key, int value) { data.Floats.Remove(key); data.Strings.Remove(key); data.Ints[key] = value; Dirty = true; }
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { Log.Warning($"Preference '{key}': refused {value}."); return; }
        data.Ints.Remove(key); data.Strings.Remove(key); data.Floats[key] = value; Dirty = true;
    }
    public void SetString(string key, string value) { data.Ints.Remove(key); data.Floats.Remove(key); data.Strings[key] = value ?? ""; Dirty = true; }

    public void DeleteKey(string key) { if (data.Ints.Remove(key) | data.Floats.Remove(key) | data.Strings.Remove(key)) Dirty = true; }
    public void DeleteAll() { data = new Data(); Dirty = true; }

    /// <summary>Writes the store to its file (temporary file, then rename). A failed write is logged and the old file stays.</summary>
    public void Flush()
    {
        if (path == null) { Dirty = false; FlushCount++; return; }
        try
        {
            DataDirectory.WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(data, writeOptions));
            Dirty = false;
            FlushCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences not saved: {ex.Message}");
        }
    }

    public IEnumerable<string> Keys => data.Ints.Keys.Concat(data.Floats.Keys).Concat(data.Strings.Keys);
}

/// <summary>The game's preference store (absent ints and floats read 0, strings empty).</summary>
public static class Prefs
{
    static PreferenceStore store => GameEngine.State.Prefs;

    /// <summary>The store in use (one per engine); the host opens the one in the data directory, tests a temporary
    /// or in-memory one.</summary>
    public static PreferenceStore Store { get => store; set => GameEngine.State.Prefs = value ?? new PreferenceStore(null); }

    /// <summary>Opens "prefs.json" in the data directory.</summary>
    public static PreferenceStore OpenDefault() => Store = new PreferenceStore(Path.Combine(DataDirectory.Ensure(), "prefs.json"));

    public static bool HasKey(string key) => store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static void Save() => store.Flush();
}
