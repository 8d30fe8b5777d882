/*
 * Tests that preferences, saves and the failure log cope with paths that are not ordinary files or
 * cannot be written. Make puts an awkward thing at a path, the code under test is run on it, and
 * StillThere checks that it was left as it was. The other tests cover an oversized file, a data
 * folder that cannot be made, left-over temporary files and a switched-off log. Notices, Prefs,
 * Log and DataDirectory are static, so several tests clear or restore what they touch. The pipes,
 * /dev and /proc tie these tests to Unix-like systems.
 */
using System.Diagnostics;
using Platform.Engine;
using Platform.Services;
using Platform.Storage;
using Platform.Testing;

namespace Platform.Tests.Storage;

/// <summary>Preference and save files that are not what they should be: pipes, devices, folders, link loops, huge files.</summary>
public class BadFileTests
{
    static string PrefsFile(HeadlessHost host) => Path.Combine(host.DataDir, "prefs.json");

    /// <summary>
    /// The call to libc returns 0 on success, which is what MakeFifo checks. The path is passed as
    /// UTF-8 bytes.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// C# has no octal literals: 0x1B6 is octal 666. The process's umask may still take rights
    /// away.
    /// </summary>
    static void MakeFifo(string path) => Assert.Equal(0, MkFifo(path, 0x1B6 /* rw for everyone */));

    public enum Thing { Fifo, DeviceLink, Folder, LinkLoop }

    static void Make(Thing thing, string path)
    {
        switch (thing)
        {
            case Thing.Fifo: MakeFifo(path); break;
            // Reading this device never reaches an end, so a reader that waits for the end of the
            // file would go on for ever.
            case Thing.DeviceLink: File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The file inside lets StillThere notice a folder that was emptied or made anew.
            case Thing.Folder: Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "keep"); break;
            // Each link points to the other, so following them never arrives at a file and opening
            // the path fails.
            case Thing.LinkLoop: File.CreateSymbolicLink(path, path + ".other"); File.CreateSymbolicLink(path + ".other", path); break;
        }
    }

    /// <summary>
    /// Looks at each thing without reading through it: links are judged by their target text, and
    /// the pipe by its kind, because opening a pipe that has no writer would block.
    /// </summary>
    static bool StillThere(Thing thing, string path) => thing switch
    {
        Thing.Fifo => SafeFile.KindOf(path, out _) == SafeFile.Kind.Other,
        Thing.DeviceLink => new FileInfo(path).LinkTarget == "/dev/zero",
        Thing.Folder => File.ReadAllText(Path.Combine(path, "inside")) == "keep",
        _ => new FileInfo(path).LinkTarget == path + ".other",
    };

    [Theory]
    [InlineData(Thing.Fifo)]
    [InlineData(Thing.DeviceLink)]
    [InlineData(Thing.Folder)]
    [InlineData(Thing.LinkLoop)]
    public void APreferenceFileThatCannotBeReadIsKeptAndTheStoreRunsInMemory(Thing thing)
    {
        using var host = new HeadlessHost();
        var file = PrefsFile(host);
        Make(thing, file);
        // A pipe without a writer can block the opening call and the device never ends, so the
        // time taken shows that the file's kind was checked first.
        var clock = Stopwatch.StartNew();
        var store = new PreferenceStore(file);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), "reading must not wait on the file");
        Assert.True(store.InMemory);
        Assert.NotNull(store.Problem);
        Assert.Contains(file, store.Problem);
        Assert.True(host.Log.Contains("could not be read"));

        store.SetInt("Points", 5);
        // In memory mode a flush has nowhere to write. The value stays readable and the thing at
        // the path is not replaced.
        store.Flush();
        Assert.Equal(5, store.GetInt("Points"));
        Assert.True(StillThere(thing, file));
        // Setting a file aside is for content that was judged bad; here nothing was read, so
        // nothing may be renamed.
        Assert.False(File.Exists(file + ".corrupt-1"));
        // the failure is in the data directory's own log as well
        Assert.Contains("could not be read", File.ReadAllText(Path.Combine(host.DataDir, FailureLog.FileName)));
    }

    [Fact]
    public void AHugePreferenceFileIsNotReadButKeptAside()
    {
        using var host = new HeadlessHost();
        var file = PrefsFile(host);
        using (var fs = File.Create(file)) fs.SetLength(50L * 1024 * 1024); // sparse: costs no disk
        long before = GC.GetAllocatedBytesForCurrentThread();
        var store = new PreferenceStore(file);
        // Less than 4 MB allocated for a 50 MB file shows that its content was not loaded.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 * 1024 * 1024);
        Assert.Empty(store.Keys);
        // Once the file has been renamed its path is free, so the store can go on saving to disk,
        // unlike with the unreadable things above.
        Assert.False(store.InMemory);
        Assert.Equal(50L * 1024 * 1024, new FileInfo(file + ".corrupt-1").Length);
        store.SetInt("Level", 2);
        store.Flush();
        // A new store has to read the file, so this proves that the flush reached the disk.
        Assert.Equal(2, new PreferenceStore(file).GetInt("Level"));
    }

    [Fact]
    public void AReadOnlyDiskKeepsTheFileAndReportsEveryFlush()
    {
        using var host = new HeadlessHost();
        var file = PrefsFile(host);
        File.WriteAllText(file, """{"Ints":{"Coins":385}}""");
        var store = new PreferenceStore(file);
        // the file turns into a folder under the game's feet: the flush must neither write over it nor stay silent
        File.Delete(file);
        Directory.CreateDirectory(file);
        store.SetInt("Coins", 1);
        store.Flush();
        // Staying dirty keeps the value marked as unsaved after the failed attempt.
        Assert.True(store.Dirty);
        Assert.True(Directory.Exists(file));
        Assert.Contains(Notices.Current, n => n.StartsWith("Settings could not be saved", StringComparison.Ordinal));
        Notices.Clear();
    }

    public enum Blocker { FileInPlace, FileAsParent }

    [Theory]
    [InlineData(Blocker.FileInPlace)]
    [InlineData(Blocker.FileAsParent)]
    public void ADataFolderThatCannotBeMadeLeavesTheGameRunningInMemory(Blocker blocker)
    {
        using var host = new HeadlessHost();
        Notices.Clear();
        string blocking = Path.Combine(host.DataDir, "blocking");
        File.WriteAllText(blocking, "not a folder");
        // Either the path itself is taken by a file, or the folder would have to be made beneath a
        // file. Creating the directory fails both ways.
        DataDirectory.Override = blocker == Blocker.FileInPlace ? blocking : Path.Combine(blocking, "opencity");
        // The static Prefs calls below work on the store opened here.
        var store = Prefs.OpenDefault();
        Assert.True(store.InMemory);
        Assert.Contains(DataDirectory.Current, store.Problem);
        Assert.Contains(Notices.Current, n => n.Contains(DataDirectory.Current, StringComparison.Ordinal));
        Prefs.SetInt("Coins", 9);
        Prefs.Save();
        Assert.Equal(9, Prefs.GetInt("Coins"));
        Assert.Equal("not a folder", File.ReadAllText(blocking));
        Assert.Null(DataDirectory.Usable);
        FailureLog.Report("nowhere to write this"); // must not throw
        Notices.Clear();
    }

    [Fact]
    public void StaleTemporariesGoAtStartButNeverTheSaveOrALiveWriter()
    {
        using var host = new HeadlessHost();
        var dir = host.DataDir;
        // Temporary names have the form .name.pid.tmp, and the number decides whether a writer may
        // still be at work. A number without a process marks the file as left over.
        int dead = DeadPid();
        File.WriteAllText(Path.Combine(dir, "savefile.sav"), "the save");
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"Ints":{"Coins":7}}""");
        string[] stale = { $".savefile.sav.{dead}.tmp", $".prefs.json.{dead}.tmp" };
        foreach (var s in stale) File.WriteAllText(Path.Combine(dir, s), "half");
        // One name carries this process's own number and the other number 1, which belongs to a
        // running process on Linux. Both must count as being written.
        string mine = $".savefile.sav.{Environment.ProcessId}.tmp", live = ".savefile.sav.1.tmp";
        File.WriteAllText(Path.Combine(dir, mine), "writing");
        File.WriteAllText(Path.Combine(dir, live), "writing");
        // Neither of these may be removed: the first has a dead number but is a folder, the second
        // has no process number in its name.
        Directory.CreateDirectory(Path.Combine(dir, $".folder.{dead}.tmp"));
        File.WriteAllText(Path.Combine(dir, ".notes.tmp"), "not ours");

        Prefs.OpenDefault();
        foreach (var s in stale) Assert.False(File.Exists(Path.Combine(dir, s)), s);
        Assert.Equal("the save", File.ReadAllText(Path.Combine(dir, "savefile.sav")));
        Assert.Equal(7, Prefs.GetInt("Coins"));
        Assert.True(File.Exists(Path.Combine(dir, mine)));
        Assert.True(File.Exists(Path.Combine(dir, live)));
        Assert.True(Directory.Exists(Path.Combine(dir, $".folder.{dead}.tmp")));
        Assert.True(File.Exists(Path.Combine(dir, ".notes.tmp")));
    }

    // a process number nobody has now
    static int DeadPid()
    {
        // Counts down from 4,000,000 to the first number without a folder in /proc. The answer
        // holds only for the moment, as the system could give the number out later.
        for (int pid = 4_000_000; ; pid--) if (!Directory.Exists("/proc/" + pid)) return pid;
    }

    [Theory]
    [InlineData(Thing.Fifo)]
    [InlineData(Thing.DeviceLink)]
    [InlineData(Thing.Folder)]
    [InlineData(Thing.LinkLoop)]
    public void TheSaveReaderRefusesWhatIsNotAPlainFileAtOnce(Thing thing)
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.DataDir, "savefile.sav");
        Make(thing, file);
        var clock = Stopwatch.StartNew();
        // A refusal is a return value and not an exception: false, no record, and a reason the
        // caller can show.
        Assert.False(SaveRecordFormat.TryReadFile(file, out var record, out var reason));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2));
        Assert.Null(record);
        Assert.NotEqual("", reason);
        Assert.True(StillThere(thing, file));
    }

    [Fact]
    public void TheFailureLogIsWrittenWithTheLogSwitchedOff()
    {
        using var host = new HeadlessHost();
        // The switch is static and would silence other tests too, so the finally block turns it
        // back on even when the report throws.
        Log.Enabled = false;
        try { FailureLog.Report("Saving the game failed: disk full"); }
        finally { Log.Enabled = true; }
        Assert.False(host.Log.Contains("disk full"));
        Assert.Contains("Saving the game failed: disk full", File.ReadAllText(Path.Combine(host.DataDir, FailureLog.FileName)));
    }
}
