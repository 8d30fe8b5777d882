using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>What became of an attempt to read one of the player's files.</summary>
public enum ReadOutcome
{
    /// <summary>The bytes were read.</summary>
    Read,
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>Something is there but it is not a plain file (a folder, a pipe, a device): it was not opened.</summary>
    NotAFile,
    /// <summary>A plain file larger than the cap: it was not read.</summary>
    TooLarge,
    /// <summary>It could not be read (no permission, a link loop, an input/output error).</summary>
    Unreadable,
}

/// <summary>
/// Reads the player's small files defensively: only regular files (links are followed), never more than a cap, and
/// every failure as a result rather than an exception. A pipe is never opened (opening one waits for a writer) and a
/// device is never read without end.
/// </summary>
public static class SafeFile
{
    /// <summary>What kind of thing is at a path, following links.</summary>
    public enum Kind { Missing, File, Directory, Other, Unreadable }

    /// <summary>Reads at most <paramref name="cap"/> bytes of a regular file; <paramref name="reason"/> says why not.</summary>
    public static ReadOutcome TryRead(string path, int cap, out byte[] bytes, out string reason)
    {
        bytes = Array.Empty<byte>();
        var kind = KindOf(path, out reason);
        switch (kind)
        {
            case Kind.Missing: reason = "there is no such file"; return ReadOutcome.Missing;
            case Kind.Directory: reason = "it is a folder, not a file"; return ReadOutcome.NotAFile;
            case Kind.Other: reason = "it is not a plain file (a pipe, a device or a socket)"; return ReadOutcome.NotAFile;
            case Kind.Unreadable: return ReadOutcome.Unreadable;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.None);
            long length = fs.Length;
            if (length > cap) { reason = $"it is {length} bytes, more than the {cap} bytes such a file can be"; return ReadOutcome.TooLarge; }
            // read at most one byte past the cap, in case the file grows while it is read
            var buffer = new byte[(int)length + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > cap) { reason = $"it is more than the {cap} bytes such a file can be"; return ReadOutcome.TooLarge; }
            bytes = buffer.AsSpan(0, total).ToArray();
            reason = "";
            return ReadOutcome.Read;
        }
        catch (FileNotFoundException) { reason = "there is no such file"; return ReadOutcome.Missing; }
        catch (DirectoryNotFoundException) { reason = "there is no such file"; return ReadOutcome.Missing; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException)
        {
            reason = ex.Message;
            return ReadOutcome.Unreadable;
        }
    }

    /// <summary>What is at the path once links are followed (a link loop or a folder without access is unreadable).</summary>
    public static Kind KindOf(string path, out string reason)
    {
        reason = "";
        if (OperatingSystem.IsLinux())
        {
            var k = LinuxKind(path, out reason, out bool known);
            if (known) return k;
        }
        // elsewhere: the framework's view (it cannot tell a pipe from a file; the size cap still holds)
        try
        {
            if (Directory.Exists(path)) return Kind.Directory;
            if (!File.Exists(path)) return Kind.Missing;
            if (File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target && !target.Exists) return Kind.Missing;
            return Kind.File;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return Kind.Unreadable;
        }
    }

    // statx has the same layout on every Linux architecture: the file type is in stx_mode at byte 28
    const int AtFdCwd = -100;
    const uint StatxType = 1;
    const int ModeOffset = 28;
    const int EPERM = 1, ENOENT = 2, ENOTDIR = 20, EACCES = 13, ENOSYS = 38, ELOOP = 40;

    // glibc's file name first (a bare "libc" can meet a linker script where the development files are installed)
    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    static extern int StatxGlibc(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int StatxLibc(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    static bool glibcMissing;

    static int Statx(string path, byte[] buffer)
    {
        if (!glibcMissing)
        {
            try { return StatxGlibc(AtFdCwd, path, 0, StatxType, buffer); }
            catch (DllNotFoundException) { glibcMissing = true; }
        }
        return StatxLibc(AtFdCwd, path, 0, StatxType, buffer);
    }

    static Kind LinuxKind(string path, out string reason, out bool known)
    {
        reason = "";
        known = false;
        var buffer = new byte[256];
        int rc;
        try { rc = Statx(Path.GetFullPath(path), buffer); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return Kind.Missing; }
        known = true;
        if (rc != 0)
        {
            int err = Marshal.GetLastPInvokeError();
            switch (err)
            {
                // an old kernel, or a sandbox that forbids the call: fall back to what the framework can tell
                case ENOSYS or EPERM: known = false; return Kind.Missing;
                case ENOENT or ENOTDIR: return Kind.Missing;
                case ELOOP: reason = "its links go round in a loop"; return Kind.Unreadable;
                case EACCES: reason = "access to its folder is denied"; return Kind.Unreadable;
                default: reason = $"it cannot be examined (error {err})"; return Kind.Unreadable;
            }
        }
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return type switch { 0x8000 => Kind.File, 0x4000 => Kind.Directory, _ => Kind.Other };
    }
}
