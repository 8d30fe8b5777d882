/*
 * Pins the save format from three sides: a hand-written dump fixes the bytes, round trips fix the
 * values, and malformed or mutated input must be refused without an exception. Tests of the file
 * on disk go through SaveSystem inside a HeadlessHost, which supplies the data folder; tests of
 * the decoder alone pass byte arrays to SaveRecordFormat. ValidSave is the common starting point
 * that the bad cases cut, patch or extend, while Encode with NrbfWriter builds well-formed streams
 * that hold the wrong content.
 */
using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Storage;
using Platform.Testing;

namespace Game.Tests;

/// <summary>The save file on disk: its exact bytes, reading it back, refusing anything else, and safe writing.</summary>
public class SaveFileTests
{
    // The file for position (1, 2, 3), rotation (0, 0, 0, 1), scene "Game_Play", library "Game", written out by
    // hand record by record from the format's definition.
    static byte[] ExpectedDump()
    {
        // The spaces only group fields for the reader and are stripped before conversion. Integers
        // are little-endian, so 01000000 is 1, and floats are little-endian singles: 0000803f is
        // 1, 00000040 is 2, 00004040 is 3.
        var hex = new StringBuilder();
        hex.Append("00 01000000 ffffffff 01000000 00000000");               // header: root 1, header -1, version 1.0
        hex.Append("0c 02000000 04").Append(Ascii("Game"));                 // library 2 "Game"
        // Names carry a one-byte length, 08 for SaveData and 0e (14) for playerPosition; the
        // 03000000 after the class name is the member count.
        hex.Append("05 01000000 08").Append(Ascii("SaveData")).Append("03000000");
        hex.Append("0e").Append(Ascii("playerPosition"));
        hex.Append("0e").Append(Ascii("playerRotation"));
        hex.Append("09").Append(Ascii("sceneName"));
        hex.Append("07 07 01");                                              // PrimitiveArray, PrimitiveArray, String
        hex.Append("0b 0b");                                                 // Single, Single
        hex.Append("02000000");                                              // library id
        // The class record holds just references to the two arrays, whose own records follow after
        // it, while the scene name is written in place. Moving an array up here would change the
        // layout.
        hex.Append("09 03000000 09 04000000");                               // references to objects 3 and 4
        hex.Append("06 05000000 09").Append(Ascii("Game_Play"));             // the scene name, object 5
        hex.Append("0f 03000000 03000000 0b 0000803f 00000040 00004040");    // position array
        hex.Append("0f 04000000 04000000 0b 00000000 00000000 00000000 0000803f"); // rotation array
        hex.Append("0b");                                                    // MessageEnd
        return Convert.FromHexString(hex.ToString().Replace(" ", ""));
    }

    /// <summary>
    /// Returns hex digits rather than bytes, so the result can be appended straight to the dump.
    /// </summary>
    static string Ascii(string s) => Convert.ToHexString(Encoding.ASCII.GetBytes(s));

    /// <summary>
    /// Holds the same values as ExpectedDump and so the same 168 bytes. The tests below rely on its
    /// offsets: the header is the first 17 bytes and the rotation array takes bytes 141 to 166.
    /// </summary>
    static byte[] ValidSave() => SaveRecordFormat.Encode(new float[] { 1, 2, 3 }, new float[] { 0, 0, 0, 1 }, "Game_Play");

    /// <summary>
    /// The comparison is with the hand-written dump, not with a second Encode call, so a mistake
    /// shared by encoder and decoder cannot cancel itself out.
    /// </summary>
    [Fact]
    public void TheFileHoldsExactlyTheRecordsOfTheFormat()
    {
        using var host = new HeadlessHost();
        Assert.True(SaveSystem.SaveGame(new Vector3(1, 2, 3), new Quaternion(0, 0, 0, 1), "Game_Play"));
        Assert.Equal(host.DataDir + "/savefile.sav", SaveSystem.SavePath);
        var bytes = File.ReadAllBytes(SaveSystem.SavePath);
        // Header 17, library 10, class 67, references 10, scene name 15, position 22, rotation 26
        // and end record 1 make 168.
        Assert.Equal(168, bytes.Length);
        Assert.Equal(Convert.ToHexString(ExpectedDump()), Convert.ToHexString(bytes));
        // no temporary file is left beside it
        Assert.Equal(new[] { "savefile.sav" }, Directory.GetFiles(host.DataDir, "*sav*").Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void AbsentSceneNameIsWrittenAsObjectNullAndReadBackAsNone()
    {
        using var host = new HeadlessHost();
        SaveSystem.SaveGame(new Vector3(1, 2, 3), Quaternion.Identity, null);
        var bytes = File.ReadAllBytes(SaveSystem.SavePath);
        var expected = ExpectedDump().ToList();
        // The object id is part of the search pattern, because a lone 06 byte could match
        // somewhere else.
        int at = IndexOf(ExpectedDump(), new byte[] { 0x06, 5, 0, 0, 0 }); // where the BinaryObjectString record starts
        Assert.Equal(0x06, expected[at]);
        // Type byte, id, length byte and nine characters make 15 bytes. One null record of a
        // single byte replaces them, which leaves a file of 154 bytes.
        expected.RemoveRange(at, 1 + 4 + 1 + 9);
        expected.Insert(at, 0x0a);
        Assert.Equal(Convert.ToHexString(expected.ToArray()), Convert.ToHexString(bytes));
        var data = SaveSystem.LoadGame();
        Assert.NotNull(data);
        Assert.Null(data!.sceneName);
    }

    [Fact]
    public void RoundTripAndASecondSaveReplacesTheFirst()
    {
        using var host = new HeadlessHost();
        // Four different, non-zero components make a swapped order visible, which the identity
        // rotation would partly hide.
        var rot = Quaternion.Normalize(new Quaternion(0.1f, -0.7f, 0.2f, 0.68f));
        SaveSystem.SaveGame(new Vector3(-12.5f, 0.25f, 300.125f), rot, "Game_Play");
        var first = SaveSystem.LoadGame()!;
        // Exact equality is right here, since floats are stored as their raw four bytes and no
        // rounding takes place.
        Assert.Equal(new[] { -12.5f, 0.25f, 300.125f }, first.playerPosition);
        Assert.Equal(new[] { rot.X, rot.Y, rot.Z, rot.W }, first.playerRotation);
        Assert.Equal("Game_Play", first.sceneName);

        SaveSystem.SaveGame(new Vector3(7, 8, 9), Quaternion.Identity, "Städtchen ✓"); // non-ASCII names survive too
        var second = SaveSystem.LoadGame()!;
        Assert.Equal(new[] { 7f, 8f, 9f }, second.playerPosition);
        Assert.Equal("Städtchen ✓", second.sceneName);
        Assert.Single(Directory.GetFiles(host.DataDir, "*sav*"));
    }

    [Fact]
    public void AFileWrittenWithAFullLibraryNameIsAccepted()
    {
        using var host = new HeadlessHost();
        const string fullName = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
        var bytes = SaveRecordFormat.Encode(new float[] { 4, 5, 6 }, new float[] { 0, 1, 0, 0 }, "Game_Play", fullName);
        // Only the library name grows, from 4 to 59 characters, giving 223 bytes. The name stays
        // below 128, so its length prefix is still one byte.
        Assert.Equal(168 - "Game".Length + fullName.Length, bytes.Length);
        File.WriteAllBytes(SaveSystem.SavePath, bytes);
        var data = SaveSystem.LoadGame();
        Assert.Equal(new[] { 4f, 5f, 6f }, data!.playerPosition);
    }

    [Fact]
    public void LoadingWithNoFileLogsBothLinesAndLoadsNothing()
    {
        using var host = new HeadlessHost();
        // The target scene is registered so that an unknown scene name cannot be the reason it
        // fails to load.
        host.Engine.Scenes.Register("Game_Play", () => { });
        var menu = new SceneObject("Menu").AddComponent<MainMenu>();
        host.Tick();
        Assert.False(menu.LoadGame());
        host.Tick(2);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "Save file not found in " + SaveSystem.SavePath);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == "No save data found.");
        Assert.NotEqual("Game_Play", host.Engine.Scenes.ActiveName);
    }

    /// <summary>Files that are not our record, each of which must read as "no save data".</summary>
    public static IEnumerable<object[]> BadFiles()
    {
        var valid = ValidSave();
        // the same layout with another class name (same length, so every count stays right)
        yield return new object[] { "root is another class", Replace(valid, "SaveData", "LoadData") };
        // Cases built with Encode are complete streams with correct lengths, so they reach the
        // checks on content instead of failing as damaged data.
        yield return new object[] { "root is a namespaced class", Encode(w => Standard(w, "My.Ns.SaveData")) };
        // The header names object 1 as the root, and here object 1 is the two-byte string "hi"
        // followed by the end record: readable, but no class.
        yield return new object[] { "root is a string", Concat(valid[..17], new byte[] { 0x06, 1, 0, 0, 0, 2, (byte)'h', (byte)'i', 0x0b }) };
        // Byte 150 lies inside the rotation array, so the class, the scene name and the position
        // are already complete when the data stops.
        yield return new object[] { "truncated in the arrays", valid[..150] };
        yield return new object[] { "truncated in the header", valid[..9] };
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "random bytes", RandomBytes(7, 400) };
        yield return new object[] { "random bytes behind a valid header", Concat(valid[..17], RandomBytes(8, 300)) };
        yield return new object[] { "position declares a huge array", HugePosition(valid) };
        yield return new object[] { "position has 2 values", Encode(w => Standard(w, "SaveData", pos: new float[] { 1, 2 })) };
        yield return new object[] { "rotation has 5 values", Encode(w => Standard(w, "SaveData", rot: new float[] { 0, 0, 0, 1, 0 })) };
        yield return new object[] { "position is not finite", Encode(w => Standard(w, "SaveData", pos: new float[] { float.NaN, 0, 0 })) };
        yield return new object[] { "a member is missing", Encode(w => TwoMembers(w)) };
        // The valid record comes first and trailing bytes are otherwise ignored, so the size alone
        // must cause the refusal.
        yield return new object[] { "more than the cap", Concat(valid, new byte[SaveRecordFormat.MaxFileBytes]) };
    }

    /// <summary>
    /// Each file is tried twice, through SaveSystem directly and through the menu, because a
    /// refusal has to reach the player as a failed load and not as an exception. The case name
    /// serves as the failure message of the log checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnythingButTheRecordIsNoSaveData(string what, byte[] content)
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Game_Play", () => { });
        var menu = new SceneObject("Menu").AddComponent<MainMenu>();
        host.Tick();
        File.WriteAllBytes(SaveSystem.SavePath, content);
        Assert.Null(SaveSystem.LoadGame());
        Assert.False(menu.LoadGame());
        host.Tick(2);
        Assert.True(host.Log.Contains("No save data found."), what);
        Assert.True(host.Log.Contains("could not be read"), what);
        Assert.NotEqual("Game_Play", host.Engine.Scenes.ActiveName);
    }

    /// <summary>
    /// The longest cut, 167 bytes, holds all the data and lacks just the end record, and it must be
    /// refused too.
    /// </summary>
    [Fact]
    public void EveryTruncationOfAValidSaveIsRefused()
    {
        var valid = ValidSave();
        for (int n = 0; n < valid.Length; n++)
            Assert.False(SaveRecordFormat.TryDecode(valid[..n], out _, out _), $"{n} bytes");
        Assert.True(SaveRecordFormat.TryDecode(valid, out _, out _));
        // bytes after the end record are ignored, as the format reader does
        Assert.True(SaveRecordFormat.TryDecode(Concat(valid, new byte[] { 1, 2, 3 }), out _, out _));
    }

    /// <summary>
    /// The fixed seed makes a failing run repeatable. Decoding runs on a worker task so that an
    /// endless loop ends in a failed assertion instead of a stuck test run.
    /// </summary>
    [Fact]
    public async Task SeededMutationsNeverThrowHangOrBalloon()
    {
        var valid = ValidSave();
        var rng = new Random(20240611);
        long worstAlloc = 0;
        int accepted = 0;
        var work = Task.Run(() =>
        {
            for (int i = 0; i < 4000; i++)
            {
                var m = Mutate(valid, rng);
                // The counter belongs to the current thread, so both readings must stay in this
                // loop around the call; allocations of other threads do not disturb them, and
                // those of Mutate fall outside.
                long before = GC.GetAllocatedBytesForCurrentThread();
                bool ok = SaveRecordFormat.TryDecode(m, out var rec, out _);
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                worstAlloc = Math.Max(worstAlloc, used);
                if (ok)
                {
                    // A mutation may leave a readable record, and then the decoder must still
                    // guarantee 3 position and 4 rotation values.
                    accepted++;
                    Assert.Equal(3, rec!.Position.Length);
                    Assert.Equal(4, rec.Rotation.Length);
                }
            }
        });
        // a hang shows as the loop not ending; the bound is far above the real cost (well under a second)
        var first = await Task.WhenAny(work, Task.Delay(TimeSpan.FromMinutes(2)));
        Assert.True(first == work, "the decoder hung on a mutated file");
        // WhenAny does not throw when the task has failed; awaiting it here brings out an
        // exception or failed assertion from the loop.
        await work;
        // A length field changed to int.MaxValue would ask for about 8 GB of floats, so this bound
        // catches an array sized before its length is checked.
        Assert.True(worstAlloc < 8 * 1024 * 1024, $"one decode allocated {worstAlloc} bytes");
        Assert.True(accepted > 0); // mutations of float values alone keep a valid record
    }

    [Fact]
    public void AFailingWriteKeepsThePreviousSave()
    {
        using var host = new HeadlessHost();
        Assert.True(SaveSystem.SaveGame(new Vector3(1, 2, 3), Quaternion.Identity, "Game_Play"));
        var before = File.ReadAllBytes(SaveSystem.SavePath);
        // a directory where the temporary file would go makes the write fail, also for root
        var tmp = Path.Combine(host.DataDir, ".savefile.sav." + Environment.ProcessId + ".tmp");
        // The name has to match the temporary name SaveSystem uses, process id included. It is
        // created after the first save, which needs that path free.
        Directory.CreateDirectory(tmp);
        Assert.False(SaveSystem.SaveGame(new Vector3(9, 9, 9), Quaternion.Identity, "Game_Play"));
        Assert.Equal(before, File.ReadAllBytes(SaveSystem.SavePath));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Saving the game to "));
        Assert.Equal(new[] { 1f, 2f, 3f }, SaveSystem.LoadGame()!.playerPosition);
    }

    /// <summary>
    /// Deletes twice, first with no file and then with one; neither may log an error.
    /// </summary>
    [Fact]
    public void DeleteSaveRemovesTheFileAndIsQuietWithoutOne()
    {
        using var host = new HeadlessHost();
        SaveSystem.DeleteSave();
        SaveSystem.SaveGame(Vector3.Zero, Quaternion.Identity, "Game_Play");
        SaveSystem.DeleteSave();
        Assert.False(File.Exists(SaveSystem.SavePath));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    // ---- helpers ----
    static byte[] Encode(Action<NrbfWriter> write)
    {
        // The writer is disposed before the bytes are taken, so anything it still holds is written
        // out. ToArray works on a closed MemoryStream as well.
        using var ms = new MemoryStream();
        using (var w = new NrbfWriter(ms)) write(w);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes the layout of a real save with one part exchanged. Ids must agree across the records:
    /// 1 is the root, 2 the library, 3 and 4 the arrays referenced before they are written, 5 the
    /// scene name.
    /// </summary>
    static void Standard(NrbfWriter w, string className, float[]? pos = null, float[]? rot = null)
    {
        w.Header(1);
        w.Library(2, "Game");
        w.ClassWithMembersAndTypes(1, className, 2, new NrbfWriter.Member[]
        {
            new("playerPosition", NrbfWriter.BinaryType.PrimitiveArray, NrbfWriter.PrimitiveType.Single),
            new("playerRotation", NrbfWriter.BinaryType.PrimitiveArray, NrbfWriter.PrimitiveType.Single),
            new("sceneName", NrbfWriter.BinaryType.String),
        });
        w.MemberReference(3);
        w.MemberReference(4);
        w.StringOrNull(5, "Game_Play");
        w.SingleArray(3, pos ?? new float[] { 1, 2, 3 });
        w.SingleArray(4, rot ?? new float[] { 0, 0, 0, 1 });
        w.MessageEnd();
    }

    /// <summary>
    /// Leaves out playerRotation together with its reference and its array, so the stream stays
    /// consistent and just the member is absent.
    /// </summary>
    static void TwoMembers(NrbfWriter w)
    {
        w.Header(1);
        w.Library(2, "Game");
        w.ClassWithMembersAndTypes(1, "SaveData", 2, new NrbfWriter.Member[]
        {
            new("playerPosition", NrbfWriter.BinaryType.PrimitiveArray, NrbfWriter.PrimitiveType.Single),
            new("sceneName", NrbfWriter.BinaryType.String),
        });
        w.MemberReference(3);
        w.StringOrNull(5, "Game_Play");
        w.SingleArray(3, new float[] { 1, 2, 3 });
        w.MessageEnd();
    }

    /// <summary>
    /// Patches the declared length alone and keeps the 12 bytes of data, so the array claims
    /// 2147483647 values where 3 exist. Works on a copy, because the caller goes on using the valid
    /// array.
    /// </summary>
    static byte[] HugePosition(byte[] valid)
    {
        var b = (byte[])valid.Clone();
        // the position array record: 0f, id 3, then its length
        int at = IndexOf(b, new byte[] { 0x0f, 3, 0, 0, 0 }) + 5;
        BitConverter.GetBytes(int.MaxValue).CopyTo(b, at);
        return b;
    }

    /// <summary>
    /// Overwrites in place, so both texts must have the same length or the length byte in front of
    /// the name would no longer fit. Only the first match is changed.
    /// </summary>
    static byte[] Replace(byte[] data, string from, string to)
    {
        var b = (byte[])data.Clone();
        int at = IndexOf(b, Encoding.ASCII.GetBytes(from));
        Encoding.ASCII.GetBytes(to).CopyTo(b, at);
        return b;
    }

    static int IndexOf(byte[] hay, byte[] needle) => hay.AsSpan().IndexOf(needle);

    static byte[] Concat(byte[] a, byte[] b) => a.Concat(b).ToArray();

    /// <summary>
    /// Seeded, so a case has the same bytes in each run.
    /// </summary>
    static byte[] RandomBytes(int seed, int n)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Mixes the object ids a valid file uses (1 to 5), values at the edges of a byte, and the
    /// extremes of int, where sign and overflow mistakes in lengths or ids tend to show.
    /// </summary>
    static readonly int[] Interesting = { 0, 1, -1, 2, 3, 4, 5, 0x7f, 0x80, 0xff, int.MaxValue, int.MinValue, 0x10000 };

    /// <summary>Flips bytes, writes boundary integers, cuts, duplicates or inserts, a few times over.</summary>
    static byte[] Mutate(byte[] valid, Random rng)
    {
        var b = new List<byte>(valid);
        int edits = 1 + rng.Next(4);
        // One to four edits are made. The loop stops once removals have emptied the list, since
        // there would be no byte left to index.
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(6))
            {
                case 0: b[at] = (byte)rng.Next(256); break;
                case 1: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 2:
                    var v = BitConverter.GetBytes(Interesting[rng.Next(Interesting.Length)]);
                    // Stops at the end of the list, so an edit near the end writes fewer than four
                    // bytes and the length stays the same.
                    for (int k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = v[k];
                    break;
                case 3: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;
                case 4:
                    int len = Math.Min(b.Count - at, 1 + rng.Next(32));
                    // GetRange returns a copy, so the block can be inserted anywhere, even inside
                    // the stretch it came from.
                    b.InsertRange(rng.Next(b.Count), b.GetRange(at, len));
                    break;
                default:
                    var junk = new byte[1 + rng.Next(8)];
                    rng.NextBytes(junk);
                    b.InsertRange(at, junk);
                    break;
            }
        }
        return b.ToArray();
    }
}
