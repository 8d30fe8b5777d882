using System.Numerics;
using System.Text;
using Platform.Input;

namespace OpenCity.Desktop;

/// <summary>
/// The file --record writes and --replay reads: a header (magic, format version, game build, start scene), then one
/// record per frame (its frame time, whether the window had the focus, keys, mouse, wheel, typed text, pad), then a
/// footer with the frame count. A file without its footer (the game was killed), or of another format or build, is
/// refused as a whole.
/// </summary>
public static class ReplayFormat
{
    public static readonly byte[] Magic = "OCREPLAY"u8.ToArray();
    public const int Version = 1;
    public const uint FooterMark = 0x444E4521; // "!END"
    /// <summary>The game version the file was made with: a replay only reproduces the game that recorded it.</summary>
    public static string Build => typeof(OpenCity.GameSetup).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>One frame of input with its frame time.</summary>
    public sealed class Frame
    {
        public float Dt;
        public bool Focused = true;
        public readonly bool[] Keys = new bool[(int)Key.Count];
        public readonly bool[] Mouse = new bool[3];
        public Vector2 MousePosition;
        public float Wheel;
        public bool PadConnected;
        public readonly bool[] Pad = new bool[(int)PadButton.Count];
        public readonly float[] Axes = new float[(int)PadAxis.Count];
        public string Typed = "";
    }
}

/// <summary>Writes the input the engine sees, frame by frame, with the frame times (see <see cref="ReplayFormat"/>).</summary>
public sealed class ReplayRecorder : IInputSource, IDisposable
{
    public IInputSource? Inner;
    readonly BinaryWriter w;
    int frames;
    /// <summary>Set by the loop before each frame: the frame time and focus of the frame about to run.</summary>
    public float NextDt;
    public bool NextFocused = true;
    readonly StringBuilder typed = new();

    public ReplayRecorder(string path, string scene)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        w = new BinaryWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), Encoding.UTF8);
        w.Write(ReplayFormat.Magic);
        w.Write(ReplayFormat.Version);
        w.Write(ReplayFormat.Build);
        w.Write(scene);
    }

    public int Frames => frames;

    public void Fill(InputFrame f)
    {
        Inner?.Fill(f);
        w.Write(NextDt);
        w.Write(NextFocused);
        WriteBits(f.Keys);
        WriteBits(f.MouseButtons);
        w.Write(f.MousePosition.X); w.Write(f.MousePosition.Y);
        w.Write(f.Wheel);
        w.Write(f.GamepadConnected);
        WriteBits(f.PadButtons);
        for (int i = 0; i < f.PadAxes.Length; i++) w.Write(f.PadAxes[i]);
        typed.Clear();
        for (int i = 0; i < f.Typed.Count; i++) typed.Append(f.Typed[i]);
        w.Write(typed.ToString());
        frames++;
    }

    void WriteBits(bool[] bits)
    {
        for (int i = 0; i < bits.Length; i += 8)
        {
            byte b = 0;
            for (int j = 0; j < 8 && i + j < bits.Length; j++) if (bits[i + j]) b |= (byte)(1 << j);
            w.Write(b);
        }
    }

    public void Dispose()
    {
        w.Write(ReplayFormat.FooterMark);
        w.Write(frames);
        w.Dispose();
    }
}

/// <summary>Plays a recorded file back: the frames' input and frame times, in order.</summary>
public sealed class ReplayPlayer : IInputSource
{
    readonly List<ReplayFormat.Frame> frames;
    int next;
    public string Scene { get; }
    public int Count => frames.Count;
    public bool Finished => next >= frames.Count;
    /// <summary>The frame time and focus of the frame about to run (after the last frame: 1/60 s, focused).</summary>
    public float NextDt => next < frames.Count ? frames[next].Dt : 1f / 60f;
    public bool NextFocused => next >= frames.Count || frames[next].Focused;

    ReplayPlayer(string scene, List<ReplayFormat.Frame> frames) { Scene = scene; this.frames = frames; }

    /// <summary>Reads the whole file; null with the reason when it is not a complete recording of this build.</summary>
    public static ReplayPlayer? Load(string path, out string why)
    {
        why = "";
        try
        {
            using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
            var magic = r.ReadBytes(ReplayFormat.Magic.Length);
            if (!magic.AsSpan().SequenceEqual(ReplayFormat.Magic)) { why = "it is not a replay file"; return null; }
            int version = r.ReadInt32();
            if (version != ReplayFormat.Version) { why = $"it has format {version}, this game reads format {ReplayFormat.Version}"; return null; }
            var build = r.ReadString();
            if (build != ReplayFormat.Build) { why = $"it was recorded by version {build} of the game, this is {ReplayFormat.Build}"; return null; }
            var scene = r.ReadString();
            var list = new List<ReplayFormat.Frame>();
            long end = r.BaseStream.Length;
            while (true)
            {
                if (end - r.BaseStream.Position == 8)
                {
                    uint mark = r.ReadUInt32();
                    int count = r.ReadInt32();
                    if (mark != ReplayFormat.FooterMark || count != list.Count) { why = "its end does not match its frames"; return null; }
                    return new ReplayPlayer(scene, list);
                }
                list.Add(ReadFrame(r));
            }
        }
        catch (EndOfStreamException) { why = "it is cut short (the recording did not end properly)"; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            why = ex.Message;
        }
        return null;
    }

    static ReplayFormat.Frame ReadFrame(BinaryReader r)
    {
        var f = new ReplayFormat.Frame { Dt = r.ReadSingle(), Focused = r.ReadBoolean() };
        if (!(f.Dt > 0 && f.Dt < 10)) throw new FormatException($"a frame time of {f.Dt} s is not possible");
        ReadBits(r, f.Keys);
        ReadBits(r, f.Mouse);
        f.MousePosition = new Vector2(r.ReadSingle(), r.ReadSingle());
        f.Wheel = r.ReadSingle();
        f.PadConnected = r.ReadBoolean();
        ReadBits(r, f.Pad);
        for (int i = 0; i < f.Axes.Length; i++) f.Axes[i] = r.ReadSingle();
        f.Typed = r.ReadString();
        return f;
    }

    static void ReadBits(BinaryReader r, bool[] bits)
    {
        for (int i = 0; i < bits.Length; i += 8)
        {
            byte b = r.ReadByte();
            for (int j = 0; j < 8 && i + j < bits.Length; j++) bits[i + j] = (b & (1 << j)) != 0;
        }
    }

    public void Fill(InputFrame f)
    {
        if (next >= frames.Count) return;
        var s = frames[next++];
        Array.Copy(s.Keys, f.Keys, f.Keys.Length);
        Array.Copy(s.Mouse, f.MouseButtons, 3);
        f.MousePosition = s.MousePosition;
        f.Wheel = s.Wheel;
        f.GamepadConnected = s.PadConnected;
        Array.Copy(s.Pad, f.PadButtons, f.PadButtons.Length);
        Array.Copy(s.Axes, f.PadAxes, f.PadAxes.Length);
        foreach (var c in s.Typed) f.Typed.Add(c);
        f.Touches.Clear();
    }
}
