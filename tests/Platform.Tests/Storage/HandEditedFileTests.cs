/*
 * Tests that the preference store accepts JSON with the slips of hand editing and does not lose
 * values when it saves. Each case is written to disk, read by one store, changed and flushed, then
 * read again by a second store.
 */
using System.Text;
using Platform.Storage;
using Platform.Testing;

namespace Platform.Tests.Storage;

/// <summary>Preference files as a person editing them by hand would write them.</summary>
public class HandEditedFileTests
{
    /// <summary>
    /// Section names match in any letter case, and repeated sections are joined. In "section twice"
    /// the later value wins, 385 over 1; in "cased duplicate" the empty section must not hide the
    /// name in the other one.
    /// </summary>
    [Theory]
    [InlineData("bom", "\uFEFF{\"Ints\":{\"Coins\":385},\"Strings\":{\"Name\":\"Ana\"}}")]
    [InlineData("lower-case sections", "{\"ints\":{\"Coins\":385},\"STRINGS\":{\"Name\":\"Ana\"}}")]
    [InlineData("section twice", "{\"Ints\":{\"Coins\":1},\"Strings\":{\"Name\":\"Ana\"},\"Ints\":{\"Coins\":385}}")]
    [InlineData("cased duplicate", "{\"Ints\":{\"Coins\":385},\"strings\":{},\"Strings\":{\"Name\":\"Ana\"}}")]
    [InlineData("comments and trailing commas", "{\n // my coins\n \"Ints\": {\"Coins\": 385,},\n \"Strings\": {\"Name\": \"Ana\"}, }")]
    public void ReadsWhatAPersonWouldWriteAndKeepsItAtTheNextFlush(string why, string content)
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.DataDir, "prefs.json");
        File.WriteAllText(file, content, new UTF8Encoding(false));
        var store = new PreferenceStore(file);
        Assert.True(385 == store.GetInt("Coins"), why);
        Assert.Equal("Ana", store.GetString("Name"));
        Assert.False(File.Exists(file + ".corrupt-1"));
        store.SetFloat("Volume", 0.5f);
        store.Flush();
        // The second store knows only what is on disk, so the old values must have been written
        // along with the new one.
        var again = new PreferenceStore(file);
        Assert.Equal(385, again.GetInt("Coins"));
        Assert.Equal("Ana", again.GetString("Name"));
        Assert.Equal(0.5f, again.GetFloat("Volume"));
    }
}
