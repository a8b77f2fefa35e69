namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// Gives fully transparent pixels the colour of their visible neighbours. Pictures made by code
/// often leave transparent pixels black; smooth filtering would mix that black into the edges of
/// every shape and draw a dark rim around it.
/// </summary>
public sealed class AlphaBleed
{
    private const int Passes = 2;

    // Kept from picture to picture: uploads come in bursts (a scene's pictures as they are first drawn), and the
    // larger pictures would otherwise each leave megabytes of garbage behind.
    private byte[] result = Array.Empty<byte>();
    private bool[] filled = Array.Empty<bool>();
    private bool[] next = Array.Empty<bool>();

    /// <summary>A copy of <paramref name="rgba"/> (four bytes a pixel) with the colours of transparent pixels filled in.</summary>
    public static byte[] Apply(byte[] rgba, int width, int height) => new AlphaBleed().Bleed(rgba, width, height)[..rgba.Length];

    /// <summary>
    /// <see cref="Apply"/> into a buffer this bleeder keeps: its first <paramref name="rgba"/>.Length bytes hold the
    /// picture until the next call (the window's upload copies them at once).
    /// </summary>
    public byte[] Bleed(byte[] rgba, int width, int height)
    {
        if (result.Length < rgba.Length) result = new byte[rgba.Length];
        Array.Copy(rgba, result, rgba.Length);
        if (!HasTransparentAndVisible(rgba, out var average)) return result;
        int pixels = width * height;
        if (filled.Length < pixels)
        {
            filled = new bool[pixels];
            next = new bool[pixels];
        }
        for (int i = 0; i < pixels; i++) filled[i] = rgba[i * 4 + 3] != 0;
        Array.Copy(filled, next, pixels);
        for (int pass = 0; pass < Passes; pass++)
        {
            if (!Grow(result, filled, next, width, height)) break;
            Array.Copy(next, filled, pixels);
        }
        for (int i = 0; i < pixels; i++)
        {
            if (filled[i]) continue;
            result[i * 4] = average.R;
            result[i * 4 + 1] = average.G;
            result[i * 4 + 2] = average.B;
        }
        return result;
    }

    /// <summary>One ring of growth: each unfilled pixel next to filled ones takes their mean colour.</summary>
    private static bool Grow(byte[] pixels, bool[] filled, bool[] next, int width, int height)
    {
        bool changed = false;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int index = y * width + x;
                if (filled[index]) continue;
                int r = 0, g = 0, b = 0, count = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int ny = y + dy;
                    if ((uint)ny >= (uint)height) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx;
                        if ((uint)nx >= (uint)width || !filled[ny * width + nx]) continue;
                        int o = (ny * width + nx) * 4;
                        r += pixels[o];
                        g += pixels[o + 1];
                        b += pixels[o + 2];
                        count++;
                    }
                }
                if (count == 0) continue;
                int p = index * 4;
                pixels[p] = (byte)(r / count);
                pixels[p + 1] = (byte)(g / count);
                pixels[p + 2] = (byte)(b / count);
                next[index] = true;
                changed = true;
            }
        }
        return changed;
    }

    private static bool HasTransparentAndVisible(byte[] rgba, out (byte R, byte G, byte B) average)
    {
        long r = 0, g = 0, b = 0, weight = 0;
        bool anyTransparent = false;
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 0)
            {
                anyTransparent = true;
                continue;
            }
            r += rgba[i] * a;
            g += rgba[i + 1] * a;
            b += rgba[i + 2] * a;
            weight += a;
        }
        average = weight > 0 ? ((byte)(r / weight), (byte)(g / weight), (byte)(b / weight)) : ((byte)0, (byte)0, (byte)0);
        return anyTransparent && weight > 0;
    }
}
