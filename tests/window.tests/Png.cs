/*
 * Decodes a PNG file into one flat RGBA array and answers questions about its colours. Load walks
 * the file's chunks, joins and inflates the image data, and passes the bytes to Unfilter, which
 * rebuilds each row from its neighbours. The private constructor wraps the result, so an instance
 * comes from Load and stays unchanged afterwards. Mean and Count both read through At.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Spawnfield.Window.Tests;

/// <summary>The pixels of an 8-bit RGB or RGBA PNG, enough to read the window's screenshots.</summary>
internal sealed class Png
{
    /// <summary>
    /// Rows from the top, four bytes a pixel whatever the file held: in an image 10 wide, pixel (3,
    /// 2) starts at byte 92.
    /// </summary>
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y), y from the top, as bytes.</summary>
    public (int r, int g, int b) At(int x, int y)
    {
        // A point outside the image reads the nearest edge pixel, so Mean near a border weighs
        // edge pixels more than once.
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = ((y * Width) + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The mean colour of the square of half-size <paramref name="r"/> around (x, y).</summary>
    public (double r, double g, double b) Mean(int x, int y, int r)
    {
        double sr = 0, sg = 0, sb = 0;
        int n = 0;
        // The square is 2r + 1 pixels wide: r = 4 averages 81 samples.
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                (int pr, int pg, int pb) = At(x + dx, y + dy);
                sr += pr;
                sg += pg;
                sb += pb;
                n++;
            }
        }
        return (sr / n, sg / n, sb / n);
    }

    /// <summary>How many pixels of the rectangle satisfy <paramref name="match"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> match)
    {
        int n = 0;
        // The far edges x1 and y1 are exclusive, and the rectangle is clipped, not clamped, so no
        // pixel counts twice.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (match(At(x, y)))
                    n++;
            }
        }
        return n;
    }

    public static Png Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(file) != 0x89504E470D0A1A0AUL)
            throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 is the bit depth, byte 12 the interlace method and byte 9 the colour
                // type: 6 is RGBA, 2 is RGB.
                if (data[8] != 8 || data[12] != 0 || (data[9] != 6 && data[9] != 2))
                    throw new InvalidDataException($"{path}: only 8-bit, non-interlaced RGB(A) is read here");
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so they are joined before
                // inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            // Twelve is the length, type and checksum fields, four bytes each, around the data.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new Png(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    /// <summary>
    /// Each raw row is a filter byte followed by stride bytes: for RGB 2 wide, row 1 starts at byte
    /// 7.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var cur = new byte[stride];
        // Starts as zeros, which the format prescribes as the row above the first.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper-left bytes of the same channel, already rebuilt, so the
                // order of the loops matters.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the low eight bits: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + filter switch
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
                int o = ((y * width) + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[(x * channels) + 1];
                rgba[o + 2] = cur[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? cur[(x * channels) + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b: 10, 20, 12 gives 18,
        // so b.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
