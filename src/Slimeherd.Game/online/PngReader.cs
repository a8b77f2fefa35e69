using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// Reads the PNG pictures the game ships (the flag atlas): 8 bits a channel, RGB or RGBA, not
/// interlaced. Anything else, or a damaged file, is refused with <see cref="InvalidDataException"/>.
/// </summary>
internal static class PngReader
{
    public const int MaxSide = 4096;

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static Texture Read(string name, byte[] file)
    {
        if (!file.AsSpan().StartsWith(Signature)) throw new InvalidDataException("it is not a PNG file");
        var header = default(Header);
        using var compressed = new MemoryStream();
        int at = Signature.Length;
        while (true)
        {
            if (at + 12 > file.Length) throw new InvalidDataException("the file ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = Encoding.ASCII.GetString(file, at + 4, 4);
            if (length < 0 || at + 12 + (long)length > file.Length) throw new InvalidDataException($"chunk {type} runs past the end");
            var data = file.AsSpan(at + 8, length);
            at += 12 + length;
            if (type == "IHDR") header = ReadHeader(data);
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
        }
        if (header.Width == 0) throw new InvalidDataException("there is no IHDR chunk");
        compressed.Position = 0;
        return Decode(name, header, Inflate(compressed, header));
    }

    private readonly record struct Header(int Width, int Height, int Channels);

    private static Header ReadHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length != 13) throw new InvalidDataException("the IHDR chunk has the wrong size");
        int width = BinaryPrimitives.ReadInt32BigEndian(data);
        int height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
        byte depth = data[8], colourType = data[9], interlace = data[12];
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new InvalidDataException($"a size of {width} x {height} is not supported");
        if (depth != 8 || (colourType != 2 && colourType != 6) || interlace != 0)
            throw new InvalidDataException($"only 8-bit RGB or RGBA without interlacing is supported (depth {depth}, colour type {colourType}, interlace {interlace})");
        return new Header(width, height, colourType == 6 ? 4 : 3);
    }

    private static byte[] Inflate(Stream compressed, Header header)
    {
        int expected = header.Height * (1 + header.Width * header.Channels);
        var raw = new byte[expected];
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        int filled = 0;
        while (filled < expected)
        {
            int read = inflater.Read(raw, filled, expected - filled);
            if (read == 0) throw new InvalidDataException("the picture data is shorter than its size");
            filled += read;
        }
        return raw;
    }

    private static Texture Decode(string name, Header header, byte[] raw)
    {
        int bpp = header.Channels;
        int stride = header.Width * bpp;
        var previous = new byte[stride];
        var row = new byte[stride];
        var texture = new Texture(name, header.Width, header.Height);
        for (int y = 0; y < header.Height; y++)
        {
            int start = y * (stride + 1);
            Unfilter(raw[start], raw.AsSpan(start + 1, stride), row, previous, bpp);
            for (int x = 0; x < header.Width; x++)
            {
                int to = (y * header.Width + x) * 4;
                texture.Pixels[to] = row[x * bpp];
                texture.Pixels[to + 1] = row[x * bpp + 1];
                texture.Pixels[to + 2] = row[x * bpp + 2];
                texture.Pixels[to + 3] = bpp == 4 ? row[x * bpp + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        texture.Apply();
        return texture;
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, byte[] row, byte[] above, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
            row[i] = (byte)(line[i] + predicted);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}
