using System.Text.Json;
using Platform.Engine;

namespace Platform.Storage;

/// <summary>
/// The preference store: typed int, float and string values by key, kept in "prefs.json" in the data directory.
/// A flush writes a temporary file and renames it over the old one. A corrupt file is logged, kept aside as
/// "prefs.json.corrupt-N", and the store starts empty. A file that is there but cannot be read (no permission, a
/// link loop, a pipe or a device in its place) is never replaced: the store then lives in memory only and
/// <see cref="Problem"/> says why, for the player.
/// </summary>
public sealed class PreferenceStore
{
    sealed class Data
    {
        public Dictionary<string, int> Ints { get; set; } = new();
        public Dictionary<string, float> Floats { get; set; } = new();
        public Dictionary<string, string> Strings { get; set; } = new();
    }

    /// <summary>A preference file is a few hundred bytes; anything this large is not one.</summary>
    public const int MaxFileBytes = 256 * 1024;

    readonly string? path;
    bool inMemory;
    Data data = new();
    public bool Dirty { get; private set; }
    /// <summary>How many flushes wrote the file (tests read it).</summary>
    public int FlushCount { get; private set; }
    /// <summary>Why the preferences cannot be kept on disk this run, or null when they can.</summary>
    public string? Problem { get; private set; }
    /// <summary>True when nothing is written to disk (no file given, or the file could not be read).</summary>
    public bool InMemory => inMemory;

    /// <summary>A store kept in a file; null path keeps it in memory only.</summary>
    public PreferenceStore(string? file)
    {
        path = file;
        inMemory = file == null;
        if (path != null) Load();
    }

    /// <summary>A store in memory only, for a run whose files cannot be kept; <paramref name="problem"/> says why.</summary>
    public static PreferenceStore Unkept(string? file, string problem) => new(file, problem);

    PreferenceStore(string? file, string problem)
    {
        path = file;
        inMemory = true;
        Problem = problem;
    }

    public string? FilePath => path;

    static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true };
    static readonly JsonDocumentOptions readOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    void Load()
    {
        if (path == null) return;
        var outcome = SafeFile.TryRead(path, MaxFileBytes, out var bytes, out var reason);
        switch (outcome)
        {
            case ReadOutcome.Missing: return;
            case ReadOutcome.NotAFile or ReadOutcome.Unreadable:
                // not corrupt, only unreadable now: leave it where it is and write nothing over it
                inMemory = true;
                Problem = $"The preference file '{path}' could not be read ({reason}); settings and progress are kept only until the game closes.";
                FailureLog.Report($"Preference file '{path}' could not be read ({reason}); it is left as it is and preferences are kept in memory only.");
                return;
            case ReadOutcome.TooLarge:
                SetAside($"{reason}");
                return;
        }
        try
        {
            data = Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            SetAside(ex.Message);
        }
    }

    void SetAside(string why)
    {
        var aside = AsideName(path!);
        string where;
        try { File.Move(path!, aside); where = $"kept aside as '{aside}'"; }
        catch (Exception mex) when (mex is IOException or UnauthorizedAccessException)
        {
            // it could not be moved: it must not be overwritten either
            inMemory = true;
            Problem = $"The preference file '{path}' is damaged and could not be moved aside; settings and progress are kept only until the game closes.";
            where = $"could not be moved aside ({mex.Message}), so preferences are kept in memory only";
        }
        FailureLog.Report($"Preference file '{path}' is corrupt ({why}); {where}; starting with empty preferences.");
        data = new Data();
    }

    /// <summary>
    /// Reads the file as a person editing it would mean it: a byte-order mark, comments and trailing commas are
    /// fine, section names match in any case, and a section given twice is merged (a later key wins). A value of the
    /// wrong kind makes the file corrupt.
    /// </summary>
    static Data Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        using var doc = JsonDocument.Parse(span.ToArray(), readOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the document is {root.ValueKind}, not an object");
        var d = new Data();
        foreach (var section in root.EnumerateObject())
        {
            var name = section.Name;
            var v = section.Value;
            if (v.ValueKind == JsonValueKind.Null) continue;
            bool ints = name.Equals("Ints", StringComparison.OrdinalIgnoreCase);
            bool floats = name.Equals("Floats", StringComparison.OrdinalIgnoreCase);
            bool strings = name.Equals("Strings", StringComparison.OrdinalIgnoreCase);
            if (!ints && !floats && !strings)
            {
                Log.Warning($"Preference file: unknown section '{name}' ignored.");
                continue;
            }
            if (v.ValueKind != JsonValueKind.Object) throw new JsonException($"section '{name}' is {v.ValueKind}, not an object");
            foreach (var e in v.EnumerateObject())
            {
                var key = e.Name; var value = e.Value;
                if (ints)
                {
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n)) throw new JsonException($"'{key}' in {name} is not a whole number");
                    d.Floats.Remove(key); d.Strings.Remove(key); d.Ints[key] = n;
                }
                else if (floats)
                {
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double f)) throw new JsonException($"'{key}' in {name} is not a number");
                    // a hand-edited file may hold numbers past the float range; the store never hands out non-finite values
                    if (!float.IsFinite((float)f)) { d.Floats.Remove(key); continue; }
                    d.Ints.Remove(key); d.Strings.Remove(key); d.Floats[key] = (float)f;
                }
                else
                {
                    string text = value.ValueKind switch
                    {
                        JsonValueKind.String => value.GetString() ?? "",
                        JsonValueKind.Null => "",
                        _ => throw new JsonException($"'{key}' in {name} is not text"),
                    };
                    d.Ints.Remove(key); d.Floats.Remove(key); d.Strings[key] = text;
                }
            }
        }
        return d;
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

    /// <summary>Whether the key holds a whole number (not a float or a string).</summary>
    public bool HasInt(string key) => data.Ints.ContainsKey(key);
    /// <summary>Whether the key holds a float (not a whole number or a string).</summary>
    public bool HasFloat(string key) => data.Floats.ContainsKey(key);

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
        if (path == null || inMemory) { Dirty = false; FlushCount++; return; }
        try
        {
            // the file may have become something else since it was read (a folder, a pipe): never write over that
            if (SafeFile.KindOf(path, out var why) is not (SafeFile.Kind.Missing or SafeFile.Kind.File))
                throw new IOException($"'{path}' is no longer a plain file{(why.Length > 0 ? " (" + why + ")" : "")}");
            DataDirectory.WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(data, writeOptions));
            Dirty = false;
            FlushCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            FailureLog.Report($"Preferences not saved: {ex.Message}", tellPlayer: true, playerText: "Settings could not be saved: " + ex.Message);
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

    /// <summary>
    /// Opens "prefs.json" in the data directory, creating the folder and clearing what interrupted writes left in
    /// it. When the folder cannot be had, or the file cannot be read, the store lives in memory and
    /// <see cref="PreferenceStore.Problem"/> (also shown on screen) says where the game looked.
    /// </summary>
    public static PreferenceStore OpenDefault()
    {
        if (!DataDirectory.TryEnsure(out var folder, out var problem))
        {
            var text = $"Progress cannot be kept: the data folder '{folder}' is not usable ({problem}).";
            FailureLog.Report(text + " Preferences and saves are kept in memory only.");
            Services.Notices.Show(text, 20f);
            return Store = PreferenceStore.Unkept(Path.Combine(folder, "prefs.json"), text);
        }
        DataDirectory.RemoveStaleTemporaries(folder);
        Store = new PreferenceStore(Path.Combine(folder, "prefs.json"));
        if (store.Problem != null) Services.Notices.Show(store.Problem, 20f);
        return store;
    }

    /// <summary>Why preferences are not kept on disk this run, or null.</summary>
    public static string? Problem => store.Problem;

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
