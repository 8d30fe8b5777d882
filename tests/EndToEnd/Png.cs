/*
 * Turns a PNG file or an X window dump into one flat array of RGBA bytes, so that tests can
 * compare and count pixels. Load and FromXwd are the two ways in; each fills Width, Height and
 * Rgba together, and the indexer and Count only read them. Rows are stored in file order, four
 * bytes a pixel with no padding, whatever the layout of the source. Both loaders throw
 * InvalidDataException for pixel formats they do not handle.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace OpenCity.EndToEnd;

/// <summary>Reads the 8-bit RGB/RGBA PNGs the game writes, so tests can look at pixels.</summary>
public sealed class Png
{
    public int Width, Height;
    public byte[] Rgba = Array.Empty<byte>();

    /// <summary>
    /// With a Width of 1280, pixel (2, 1) starts at byte (1280 + 2) * 4 = 5128. Keep x below Width:
    /// a larger one lands in a later row.
    /// </summary>
    public (byte r, byte g, byte b) this[int x, int y] { get { int i = (y * Width + x) * 4; return (Rgba[i], Rgba[i + 1], Rgba[i + 2]); } }

    /// <summary>
    /// An X window dump (the screen file Xvfb keeps with -fbdir): 32-bit pixels whose colour masks the header names.
    /// </summary>
    public static Png FromXwd(byte[] data)
    {
        // Header fields are 32-bit words, read big-endian whatever byte order the pixels use.
        uint H(int field) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(field * 4));
        int headerSize = (int)H(0), width = (int)H(4), height = (int)H(5), byteOrder = (int)H(7), bits = (int)H(11), stride = (int)H(12), colours = (int)H(19);
        uint rMask = H(14), gMask = H(15), bMask = H(16);
        if (H(1) != 7 || bits != 32) throw new InvalidDataException($"only 32-bit X window dumps of version 7 (this one: version {H(1)}, {bits} bits)");
        // The colour map, 12 bytes an entry, lies between the header and the pixels.
        int start = headerSize + colours * 12;
        if (start + stride * height > data.Length) throw new InvalidDataException("the X window dump is shorter than its header says");
        static int Shift(uint mask) => System.Numerics.BitOperations.TrailingZeroCount(mask);
        var png = new Png { Width = width, Height = height, Rgba = new byte[width * height * 4] };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Rows are stepped by the header's stride, which may be longer than width * 4.
                var at = data.AsSpan(start + y * stride + x * 4, 4);
                uint v = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(at) : BinaryPrimitives.ReadUInt32BigEndian(at);
                int o = (y * width + x) * 4;
                // A mask of 0x00FF0000 has 16 trailing zeros, so pixel 0x00123456 gives red 0x12.
                png.Rgba[o] = (byte)((v & rMask) >> Shift(rMask));
                png.Rgba[o + 1] = (byte)((v & gMask) >> Shift(gMask));
                png.Rgba[o + 2] = (byte)((v & bMask) >> Shift(bMask));
                png.Rgba[o + 3] = 255;
            }
        return png;
    }

    public static Png Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        // The IDAT chunks together hold a single zlib stream that may be cut anywhere, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body); height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8) throw new InvalidDataException("only 8-bit PNGs");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("only RGB or RGBA PNGs") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // 4 bytes of length, 4 of type and 4 of CRC surround the body.
            pos += 12 + len;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        // The zeroed prev serves as the row above the first; the two buffers then swap after each
        // row.
        var prev = new byte[stride]; var cur = new byte[stride];
        var png = new Png { Width = width, Height = height, Rgba = new byte[width * height * 4] };
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by its filter number, hence stride + 1.
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes, one whole pixel apart; cur is decoded in
                // place, so its left byte is already final.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps at 256, as the filters require: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                png.Rgba[o] = cur[x * channels]; png.Rgba[o + 1] = cur[x * channels + 1]; png.Rgba[o + 2] = cur[x * channels + 2];
                png.Rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return png;
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Pixels in a rectangle that match a test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        // x1 and y1 are exclusive and the rectangle is clipped to the image, so one wholly outside
        // gives 0.
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = this[x, y];
                if (test(r, g, b)) n++;
            }
        return n;
    }
}
