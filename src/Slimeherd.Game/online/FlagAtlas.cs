using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// The flag atlas picture, assets/flags/flags.png beside the program: 15 x 15 cells, one flag a cell,
/// in the order of <see cref="FlagManager"/>'s code table. It is read once per host. A missing or
/// damaged file gives a clear atlas (rows then show no flags) and a log line; the game goes on.
/// </summary>
public static class FlagAtlas
{
    public const int Cells = 15;
    public const string FileName = "flags.png";

    private const string HostKey = "flag-atlas";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "flags", FileName);

    /// <summary>The atlas of this host, read from <paramref name="path"/> (the shipped file when null) on first use.</summary>
    public static Texture For(Runtime runtime, string? path = null)
    {
        if (runtime.HostData.TryGetValue(HostKey, out var kept) && kept is Texture texture) return texture;
        texture = Load(path ?? DefaultPath, runtime.Log);
        runtime.HostData[HostKey] = texture;
        return texture;
    }

    public static Texture Load(string path, GameLog log)
    {
        try
        {
            var atlas = PngReader.Read("flags", File.ReadAllBytes(path));
            if (atlas.Width % Cells != 0 || atlas.Height % Cells != 0)
                log.Warn($"flag atlas '{path}' is {atlas.Width} x {atlas.Height}, which does not split into {Cells} x {Cells} equal cells");
            atlas.Smooth = false; // small pixel pictures: scaled up, they stay crisp
            return atlas;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Error($"flag atlas '{path}' cannot be read ({e.Message}); leaderboard rows show no flags");
            return Clear();
        }
    }

    private static Texture Clear()
    {
        var clear = new Texture("flags (missing)", Cells, Cells);
        clear.Apply();
        return clear;
    }
}
