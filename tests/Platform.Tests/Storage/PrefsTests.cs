/*
 * Exercises the preference store through both the static Prefs front and separate PreferenceStore
 * instances. Each test first opens a HeadlessHost, whose data directory holds prefs.json and whose
 * log collects what the store reports. Setters change memory and Save or Flush writes the file, so
 * a test proves what reached the disk by opening a second store on the same path. The last test
 * instead follows how DataDirectory picks the folder that Prefs.OpenDefault uses.
 */
using Platform.Engine;
using Platform.Storage;
using Platform.Testing;

namespace Platform.Tests;

public class PrefsTests
{
    static string PrefsFile(HeadlessHost host) => Path.Combine(host.DataDir, "prefs.json");
    /// <summary>
    /// Must give the same name as the temporary file the store writes beside its target, process id
    /// included: for process 42, prefs.json gives .prefs.json.42.tmp. With another name the
    /// failed-flush test would block nothing.
    /// </summary>
    static string TempPathOf(string file) =>
        Path.Combine(Path.GetDirectoryName(file)!, "." + Path.GetFileName(file) + "." + Environment.ProcessId + ".tmp");

    /// <summary>
    /// The values are picked for what a text format can spoil: the lowest int, a fraction with no
    /// exact binary form, the largest float, and a string with quotes, a newline and a non-ASCII
    /// letter.
    /// </summary>
    [Fact]
    public void ValuesSurviveAFlushAndReopen()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("Coins", 1234);
        Prefs.SetInt("Negative", int.MinValue);
        Prefs.SetFloat("Volume", 0.1f);
        Prefs.SetFloat("Big", float.MaxValue);
        Prefs.SetString("Name", "Zoë \"quoted\"\n");
        Prefs.SetString("Null", null!);
        Prefs.Save();
        // A successful save clears the dirty flag and leaves no temporary file behind.
        Assert.False(Prefs.Store.Dirty);
        Assert.False(File.Exists(TempPathOf(PrefsFile(host))));

        // A new store has none of the first one's memory, so these values can come only from the
        // file.
        var again = new PreferenceStore(PrefsFile(host));
        Assert.Equal(1234, again.GetInt("Coins"));
        Assert.Equal(int.MinValue, again.GetInt("Negative"));
        Assert.Equal(0.1f, again.GetFloat("Volume"));
        Assert.Equal(float.MaxValue, again.GetFloat("Big"));
        Assert.Equal("Zoë \"quoted\"\n", again.GetString("Name"));
        // A null string is stored without complaint and reads back as empty.
        Assert.Equal("", again.GetString("Null"));
        Assert.Empty(host.Log.Lines);
    }

    /// <summary>
    /// A key holds one value of one type at a time; reading it as another type gives the default,
    /// as for a missing key.
    /// </summary>
    [Fact]
    public void KeysAreTypedAndCanBeDeleted()
    {
        using var host = new HeadlessHost();
        Assert.False(Prefs.HasKey("K"));
        Assert.Equal(0, Prefs.GetInt("K"));
        Assert.Equal(0f, Prefs.GetFloat("K"));
        Assert.Equal("", Prefs.GetString("K"));
        Assert.Equal(5, Prefs.GetInt("K", 5));

        Prefs.SetInt("K", 3);
        Assert.True(Prefs.HasKey("K"));
        Assert.Equal(0f, Prefs.GetFloat("K")); // asked as another type: absent
        Prefs.SetString("K", "three");        // replaces the int
        Assert.Equal(0, Prefs.GetInt("K"));
        Assert.Equal("three", Prefs.GetString("K"));
        // Had the string been added beside the int instead of replacing it, K would be listed
        // twice.
        Assert.Single(Prefs.Store.Keys);

        // NaN is turned away with a log line and the key is not created.
        Prefs.SetFloat("F", float.NaN);
        Assert.False(Prefs.HasKey("F"));
        Assert.True(host.Log.Contains("refused"));

        Prefs.DeleteKey("K");
        Assert.False(Prefs.HasKey("K"));
        Prefs.SetInt("A", 1); Prefs.SetInt("B", 2);
        Prefs.DeleteAll();
        Assert.Empty(Prefs.Store.Keys);
    }

    [Fact]
    public void AFailedFlushLeavesTheOldFileIntact()
    {
        using var host = new HeadlessHost();
        var file = PrefsFile(host);
        Prefs.SetInt("Level", 1);
        Prefs.Save();
        var before = File.ReadAllBytes(file);

        // a directory where the temporary file must go blocks the write (this works as root too)
        Directory.CreateDirectory(TempPathOf(file));
        Prefs.SetInt("Level", 2);
        // The failed save does not throw: it logs, keeps the store dirty and leaves the file's
        // bytes as they were, so level 1 is still what a new store reads.
        Prefs.Save();
        Assert.True(host.Log.Contains("Preferences not saved"));
        Assert.True(Prefs.Store.Dirty);
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(1, new PreferenceStore(file).GetInt("Level"));

        Directory.Delete(TempPathOf(file));
        // The store still holds level 2 and is still dirty, so a plain retry writes it with no new
        // Set call.
        Prefs.Save();
        Assert.Equal(2, new PreferenceStore(file).GetInt("Level"));
    }

    /// <summary>
    /// The cases are broken syntax, an array and a null where an object is needed, an empty file,
    /// and valid JSON with text in place of an int.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"Ints\": {\"a\": \"text\"}}")]
    public void ACorruptFileIsLoggedKeptAsideAndTheStoreStartsEmpty(string content)
    {
        using var host = new HeadlessHost();
        var file = PrefsFile(host);
        File.WriteAllText(file, content);
        // Takes the first free name in advance, so the bad file has to move to .corrupt-2 and must
        // not overwrite the earlier copy.
        File.WriteAllText(file + ".corrupt-1", "an earlier corrupt copy");
        var store = new PreferenceStore(file);
        Assert.Empty(store.Keys);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("corrupt"));
        Assert.False(File.Exists(file));
        Assert.Equal(content, File.ReadAllText(file + ".corrupt-2"));
        Assert.Equal("an earlier corrupt copy", File.ReadAllText(file + ".corrupt-1"));
        // Moving the bad file away leaves its path free, so the store can save again at once.
        store.SetInt("Fresh", 1);
        store.Flush();
        Assert.Equal(1, new PreferenceStore(file).GetInt("Fresh"));
    }

    /// <summary>
    /// A null string still counts as a key and reads as empty, while a null Ints section acts like
    /// one with no entries.
    /// </summary>
    [Fact]
    public void NullsInAHandEditedFileReadAsEmpty()
    {
        using var host = new HeadlessHost();
        var file = PrefsFile(host);
        File.WriteAllText(file, "{\"Strings\": {\"s\": null}, \"Ints\": null}");
        var store = new PreferenceStore(file);
        Assert.True(store.HasKey("s"));
        Assert.Equal("", store.GetString("s"));
        Assert.Equal(0, store.GetInt("x"));
    }

    [Fact]
    public void TheDataDirectoryComesFromTheOverrideThenTheEnvironmentThenXdg()
    {
        using var host = new HeadlessHost();
        // Environment variables belong to the whole process, so both are remembered here and put
        // back in the finally block even when an assertion fails.
        var savedEnv = Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable);
        var savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Assert.Equal(host.DataDir, DataDirectory.Current);
            // From here each step removes the source that won before, so that the next in line
            // shows.
            DataDirectory.Override = null;
            Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, Path.Combine(host.DataDir, "env"));
            Assert.Equal(Path.Combine(host.DataDir, "env"), DataDirectory.Current);
            Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(host.DataDir, "xdg"));
            // The XDG folder is shared between programs, so a subfolder is added to it; the other
            // two sources are used exactly as given.
            Assert.Equal(Path.Combine(host.DataDir, "xdg", "opencity"), DataDirectory.Current);

            DataDirectory.Override = Path.Combine(host.DataDir, "opt");
            var store = Prefs.OpenDefault();
            Assert.Equal(Path.Combine(host.DataDir, "opt", "prefs.json"), store.FilePath);
            // Opening the default store creates the missing folder, before anything is saved.
            Assert.True(Directory.Exists(Path.Combine(host.DataDir, "opt")));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, savedEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        }
    }
}
