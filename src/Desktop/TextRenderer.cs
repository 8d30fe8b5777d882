/*
 * Loads two font sets through raylib and draws or measures text with them. The constructor fills
 * both sets, and Measure and Draw then encode the string to UTF-8, let Pick choose a font for the
 * pixel size and hand both to raylib. Both write into the same buffer, so each call encodes afresh
 * and relies on nothing left by the one before. Fonts live in GPU textures, so the window must be
 * open before construction and still open at Dispose.
 */
using System.Numerics;
using System.Text;
using Platform.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OpenCity.Desktop;

/// <summary>
/// DejaVu Sans (regular and bold) loaded at a few pixel sizes, drawn crisp at the nearest size; the built-in font
/// when the files are missing. Strings are encoded into a reused buffer, so drawing allocates nothing.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    public const string FontDir = "/usr/share/fonts/truetype/dejavu/";
    static readonly int[] Sizes = { 14, 18, 24, 32, 44, 60, 84 };
    readonly Font[] regular = new Font[Sizes.Length], bold = new Font[Sizes.Length];
    readonly bool ttf, ttfBold;
    byte[] buffer = new byte[1024];
    static readonly int[] Codepoints = MakeCodepoints();

    public bool UsingTrueType => ttf;

    public TextRenderer()
    {
        ttf = Load(FontDir + "DejaVuSans.ttf", regular);
        // The two faces load independently: without the bold file, Pick serves bold text from the
        // regular set.
        ttfBold = Load(FontDir + "DejaVuSans-Bold.ttf", bold);
        if (!ttf) Log.Warning($"Font {FontDir}DejaVuSans.ttf not found: using the built-in font.");
    }

    static int[] MakeCodepoints()
    {
        // ASCII and Latin-1, plus a few signs the game writes
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    static bool Load(string path, Font[] into)
    {
        if (!File.Exists(path)) return false;
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = LoadFontEx(path, Sizes[i], Codepoints, Codepoints.Length);
            // A set is all or nothing: one bad size unloads those loaded before it, because
            // Dispose frees whole sets only when their flag is true.
            if (!IsFontValid(f)) { for (int k = 0; k < i; k++) UnloadFont(into[k]); return false; }
            SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            into[i] = f;
        }
        return true;
    }

    Font Pick(float px, bool isBold)
    {
        if (!ttf) return GetFontDefault();
        var set = isBold && ttfBold ? bold : regular;
        // Takes the smallest size not more than half a pixel below px, so 18.4 uses 18 and 19 uses
        // 24 scaled down. Above 84.5 the largest font is scaled up.
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= px - 0.5f) return set[i];
        return set[^1];
    }

    float Spacing(float px) => ttf ? 0f : MathF.Max(1f, px / 10f);

    int Encode(ReadOnlySpan<char> s)
    {
        // Worst-case UTF-8 length plus one byte for the zero that ends the C string raylib reads.
        int need = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (need > buffer.Length) buffer = new byte[Math.Max(need, buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(s, buffer);
        buffer[n] = 0;
        return n;
    }

    public Vector2 Measure(ReadOnlySpan<char> s, float px, bool isBold = false)
    {
        if (s.Length == 0) return new Vector2(0, px);
        Encode(s);
        fixed (byte* p = buffer) return MeasureTextEx(Pick(px, isBold), (sbyte*)p, px, Spacing(px));
    }

    public void Draw(ReadOnlySpan<char> s, Vector2 pos, float px, Color color, bool isBold = false)
    {
        if (s.Length == 0 || color.A == 0) return;
        Encode(s);
        fixed (byte* p = buffer) DrawTextEx(Pick(px, isBold), (sbyte*)p, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), px, Spacing(px), color);
    }

    public void Dispose()
    {
        if (ttf) foreach (var f in regular) UnloadFont(f);
        if (ttfBold) foreach (var f in bold) UnloadFont(f);
    }
}
