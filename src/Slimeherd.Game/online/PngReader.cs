using StbImageSharp;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// Reads the PNG pictures the game ships (the flag atlas) with StbImageSharp, into RGBA textures. A file
/// that is not a PNG, is damaged, or is larger than <see cref="MaxSide"/> on a side (checked before any
/// pixel is decoded) is refused with <see cref="InvalidDataException"/>.
/// </summary>
internal static class PngReader
{
    public const int MaxSide = 4096;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static Texture Read(string name, byte[] file)
    {
        if (!file.AsSpan().StartsWith(Signature)) throw new InvalidDataException("it is not a PNG file");
        var info = ImageInfo.FromStream(new MemoryStream(file, writable: false))
            ?? throw new InvalidDataException("its header cannot be read");
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
            throw new InvalidDataException($"a size of {info.Width} x {info.Height} is not supported");
        ImageResult picture;
        try
        {
            picture = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage with plain exceptions of several kinds.
            throw new InvalidDataException("the picture data is damaged: " + e.Message, e);
        }
        var texture = new Texture(name, picture.Width, picture.Height);
        picture.Data.AsSpan(0, texture.Pixels.Length).CopyTo(texture.Pixels);
        texture.Apply();
        return texture;
    }
}
