/*
 * Turns a screenshot into an array of packed pixels that tests can sample by coordinate. Reading
 * walks the file's chunks, takes size and format from the header, joins the compressed pieces,
 * inflates them and then undoes the filter of each row. An unsupported format ends in an
 * InvalidDataException, so a test does not go on to judge a wrongly decoded picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quenmoor.Desktop.Tests;

/// <summary>A small PNG decoder for the screenshots: 8-bit greyscale, RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, rows top to bottom.</summary>
    public uint[] Pixels { get; }

    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>The pixel at (x, y) from the top-left corner, as (r, g, b).</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        // Alpha sits in the lowest byte and is dropped: 0xFF8000FF gives (255, 128, 0). Keep x
        // below Width, since one past the end of a row is the start of the next.
        uint p = Pixels[y * Width + x];
        return ((int)(p >> 24), (int)(p >> 16) & 0xFF, (int)(p >> 8) & 0xFF);
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG");
        // The colour type stays -1 until a header is read, so a file without one is refused by the
        // channel switch.
        int pos = 8, width = 0, height = 0, colorType = -1;
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8) throw new InvalidDataException($"bit depth {body[8]}");
                colorType = body[9];
                if (body[12] != 0) throw new InvalidDataException("interlaced");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 bytes are the length, type and checksum around the body, 4 each; the checksum
            // is passed over unread.
            pos += 12 + len;
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType}") };
        // The IDAT bodies form one zlib stream that may be cut at any byte, so they are joined
        // before inflating. Writing left the position at the end, hence the rewind.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static uint[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        // Each row carries one filter byte ahead of its samples: a 2 x 2 RGB image needs (6 + 1) *
        // 2 = 14 bytes.
        if (raw.Length < (stride + 1) * height) throw new InvalidDataException("image data too short");
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The row is rebuilt in place from the left, so this neighbour is already
                // unfiltered when it is read.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                // The cast wraps modulo 256, as the filters require: a stored 250 with a predictor
                // of 10 gives 4.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                uint r, g, bl, al = 255;
                if (channels < 3) { r = g = bl = cur[o]; if (channels == 2) al = cur[o + 1]; }
                else { r = cur[o]; g = cur[o + 1]; bl = cur[o + 2]; if (channels == 4) al = cur[o + 3]; }
                pixels[y * width + x] = r << 24 | g << 16 | bl << 8 | al;
            }
            (prev, cur) = (cur, prev);
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Ties go to a, then b: for a = 50, b = 80, c = 60 the estimate is 70, the distances are
        // 20, 10 and 10, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
