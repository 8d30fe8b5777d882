using System.Diagnostics;
using System.Numerics;
using System.Text;
using Platform.Storage;
using Platform.Testing;

namespace Game.Tests;

/// <summary>
/// Thousands of mutated preference and save files through the real store and loader (seeded, bounded in time):
/// nothing throws or hangs, and the player's file is never replaced except by a newer valid one the game wrote.
/// </summary>
public class FuzzTests
{
    const int Mutations = 3000;
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(3);

    const string ValidPrefs = """
        {
          "Ints": { "Points": 385, "LevelNo": 3, "VehicleNo": 1, "Mode1": 4, "Maya_IsUnlockChrecter": 1 },
          "Floats": { "MusicVolume": 0.75, "SfxVolume": 0.5 },
          "Strings": { "PlayerName": "Ana", "Country": "Portugal" }
        }
        """;

    static readonly string[] Tokens = { "{", "}", "[", "]", ",", ":", "\"", "null", "true", "1e999", "-0", "\uFEFF", "\"ints\"", "\"Ints\"", "//", "/*", "\\u0000", "99999999999", "NaN" };

    static readonly float[] Numbers = { 1e30f, -1e30f, 3e38f, float.NaN, float.PositiveInfinity, 1e-30f, -0f, 0f, 1f, 0.5f, 399f, 401f, -1000f };

    /// <summary>One random change: flipped bits, bytes in or out, a cut, a copied stretch, a token dropped in, or
    /// four bytes replaced by an odd number.</summary>
    static byte[] Mutate(Random rnd, byte[] input)
    {
        var b = new List<byte>(input);
        int edits = 1 + rnd.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = b.Count == 0 ? 0 : rnd.Next(b.Count);
            switch (rnd.Next(8))
            {
                case 7:
                    // a number of the wrong size where a number was: huge, tiny, not-a-number, the world's edge
                    if (b.Count >= 4)
                    {
                        var f = BitConverter.GetBytes(Numbers[rnd.Next(Numbers.Length)]);
                        int p = rnd.Next(b.Count - 3);
                        for (int k = 0; k < 4; k++) b[p + k] = f[k];
                    }
                    break;
                case 0: if (b.Count > 0) b[at] ^= (byte)(1 << rnd.Next(8)); break;
                case 1: b.Insert(at, (byte)rnd.Next(256)); break;
                case 2: if (b.Count > 0) b.RemoveRange(at, Math.Min(b.Count - at, 1 + rnd.Next(8))); break;
                case 3: if (b.Count > 0) b.RemoveRange(at, b.Count - at); break;
                case 4:
                    if (b.Count > 1)
                    {
                        int from = rnd.Next(b.Count), len = Math.Min(b.Count - from, 1 + rnd.Next(32));
                        b.InsertRange(at, b.GetRange(from, len));
                    }
                    break;
                case 5: b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[rnd.Next(Tokens.Length)])); break;
                default: if (b.Count > 0) b[at] = (byte)"0123456789.-eE\"{}"[rnd.Next(17)]; break;
            }
        }
        return b.ToArray();
    }

    static string? MemoryFolder()
    {
        if (!Directory.Exists("/dev/shm")) return null;
        try { return Directory.CreateDirectory(Path.Combine("/dev/shm", "opencity-fuzz-" + Guid.NewGuid().ToString("N")[..10])).FullName; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    static Dictionary<string, string> Snapshot(PreferenceStore s) =>
        s.Keys.ToDictionary(k => k, k => s.HasKey(k) ? $"{s.GetInt(k)}|{s.GetFloat(k)}|{s.GetString(k)}" : "");

    [Fact]
    public void MutatedPreferenceFilesNeverThrowHangOrLoseTheFile()
    {
        using var host = new HeadlessHost();
        // every flush syncs the file to disk: in memory-backed storage, where there is some, that costs little
        var folder = MemoryFolder() ?? host.DataDir;
        try { FuzzPreferences(folder); }
        finally { if (folder != host.DataDir) Directory.Delete(folder, true); }
        Platform.Services.Notices.Clear();
    }

    static void FuzzPreferences(string folder)
    {
        var file = Path.Combine(folder, "prefs.json");
        var rnd = new Random(20261224);
        var valid = Encoding.UTF8.GetBytes(ValidPrefs);
        var clock = Stopwatch.StartNew();
        int done = 0, read = 0, setAside = 0;
        for (; done < Mutations && clock.Elapsed < Budget; done++)
        {
            var bytes = Mutate(rnd, valid);
            File.WriteAllBytes(file, bytes);
            var store = new PreferenceStore(file);
            var aside = file + ".corrupt-1";
            if (File.Exists(aside))
            {
                // judged corrupt: the player's bytes are kept whole beside it
                setAside++;
                Assert.Equal(bytes, File.ReadAllBytes(aside));
                Assert.False(File.Exists(file));
                Assert.Empty(store.Keys);
                File.Delete(aside);
            }
            else
            {
                read++;
                Assert.Equal(bytes, File.ReadAllBytes(file)); // reading never writes
            }
            // the game writes: a newer valid file that keeps everything it read
            var before = Snapshot(store);
            store.SetInt("Fuzz", done);
            store.Flush();
            var again = new PreferenceStore(file);
            Assert.False(File.Exists(aside), $"mutation {done}: the game's own file was judged corrupt");
            Assert.Equal(done, again.GetInt("Fuzz"));
            foreach (var kv in before) Assert.Equal(kv.Value, Snapshot(again)[kv.Key]);
        }
        Assert.True(done >= 500, $"only {done} mutations in {Budget.TotalSeconds} s");
        Assert.True(read > 0 && setAside > 0, $"{read} read, {setAside} set aside: the mutations should reach both");
    }

    [Fact]
    public void MutatedSavesNeverThrowHangOrLoadAnImpossiblePlacement()
    {
        using var host = new HeadlessHost();
        var rnd = new Random(1224);
        var valid = SaveRecordFormat.Encode(new[] { 12.5f, 0.2f, -40f }, new[] { 0f, 0.3826834f, 0f, 0.9238795f }, "Game_Play");
        var clock = Stopwatch.StartNew();
        int done = 0, loaded = 0;
        for (; done < Mutations && clock.Elapsed < Budget; done++)
        {
            var bytes = Mutate(rnd, valid);
            File.WriteAllBytes(SaveSystem.SavePath, bytes);
            var data = SaveSystem.LoadGame();
            Assert.Equal(bytes, File.ReadAllBytes(SaveSystem.SavePath)); // loading never touches the save
            if (data == null) continue;
            loaded++;
            var p = data.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"mutation {done}: position {p}");
            Assert.InRange(p.X, SaveSystem.WorldMin.X, SaveSystem.WorldMax.X);
            Assert.InRange(p.Y, SaveSystem.WorldMin.Y, SaveSystem.WorldMax.Y);
            Assert.InRange(p.Z, SaveSystem.WorldMin.Z, SaveSystem.WorldMax.Z);
            Assert.InRange(data.Rotation.Length(), 0.999f, 1.001f);
            // the placement the menu would make from it is a real one
            var placed = p + Vector3.Transform(Vector3.UnitZ, data.Rotation) * 2f;
            Assert.True(float.IsFinite(placed.X) && float.IsFinite(placed.Y) && float.IsFinite(placed.Z));
        }
        Assert.True(done >= 500, $"only {done} mutations in {Budget.TotalSeconds} s");
        Assert.True(loaded > 0, "no mutation loaded: the fuzz does not reach the checks past decoding");
        Platform.Services.Notices.Clear();
    }
}
