/*
 * Checks how a two-letter code leads to a cell of the 15 by 15 flag atlas, and that the atlas
 * picture agrees with that table. The table tests call the static lookup directly, one test drives
 * the flag images of a ClientHost without loading a page, and the atlas tests load a PNG through
 * FlagAtlas. The two lists at the top are shared by the table and the picture checks, so a change
 * to the table or to the picture has to be matched there.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Online;

public sealed class FlagManagerTests
{
    /// <summary>
    /// These codes do have a cell in the table, but that cell must be fully transparent in the
    /// atlas.
    /// </summary>
    private static readonly string[] CodesWithoutPicture = { "gg", "im", "je" };
    /// <summary>
    /// No code maps to these cells: 222 codes and these 3 make up the 15 × 15 = 225 cells.
    /// </summary>
    private static readonly Vector2[] UnmappedCells = { new(11, 4), new(3, 6), new(10, 6) };

    /// <summary>
    /// Only the exact lower-case code matches. Wrong case, an extra letter, empty and null all give
    /// (-1, 0), the answer for no flag.
    /// </summary>
    [Theory]
    [InlineData("ad", 0, 0)]
    [InlineData("de", 4, 3)]
    [InlineData("gg", 12, 4)]
    [InlineData("je", 11, 6)]
    [InlineData("bj", 8, 1)]
    [InlineData("us", 0, 14)]
    [InlineData("zw", 14, 14)]
    [InlineData("BJ", -1, 0)]
    [InlineData("bjx", -1, 0)]
    [InlineData("", -1, 0)]
    [InlineData(null, -1, 0)]
    public void Codes_map_to_their_cell_and_anything_else_to_no_flag(string? code, int column, int row)
    {
        Assert.Equal(new Vector2(column, row), FlagManager.GetFlagCoordinates(code));
    }

    [Fact]
    public void The_table_has_222_codes_in_alphabetical_order_around_the_three_unmapped_cells()
    {
        // Sorts by row, then column, which is the reading order of the atlas. The ordinal
        // comparison below then passes only if that order is alphabetical, from "ad" at (0, 0) to
        // "zw" at (14, 14).
        var ordered = FlagManager.Codes.OrderBy(c => FlagManager.GetFlagCoordinates(c).Y).ThenBy(c => FlagManager.GetFlagCoordinates(c).X).ToList();
        Assert.Equal(222, ordered.Count);
        Assert.Equal(ordered.OrderBy(c => c, StringComparer.Ordinal), ordered);
        var cells = FlagManager.Codes.Select(FlagManager.GetFlagCoordinates).ToHashSet();
        Assert.All(UnmappedCells, cell => Assert.DoesNotContain(cell, cells));
    }

    [Fact]
    public void A_flag_moves_the_rows_image_onto_its_cell_and_shows_it_while_unknown_codes_and_rows_change_nothing()
    {
        using var client = new ClientHost(origin: null);
        var flags = client.Flags;
        flags.SetPositionFlag(0, "bj");
        flags.SetPositionFlag(1, "XX");
        flags.SetPositionFlag(2, "de");
        // Row indexes run from 0 to 8, so 9 and -1 lie just outside and must be ignored without an
        // exception.
        flags.SetPositionFlag(ClientHost.Rows, "de");
        flags.SetPositionFlag(-1, "de");
        var uv = flags.flags[0].UvRect;
        // UV rows count from the bottom while cell rows count from the top. "bj" is at column 8,
        // row 1, so X is 8/15 and the lower edge is 1 - (1 + 1)/15.
        Assert.Equal(8f / 15f, uv.X, 5);
        Assert.Equal(1f - 2f / 15f, uv.Y, 5);
        Assert.Equal(1f / 15f, uv.Width, 5);
        Assert.Equal(new[] { true, false, true, false, false, false, false, false, false }, client.ShownFlags());
        Assert.Equal(new RectF(0, 0, 1f / 15f, 1f / 15f), flags.flags[1].UvRect);
        flags.HideAllFlags();
        Assert.Equal(new bool[9], client.ShownFlags());
    }

    private static string RepositoryFile(params string[] parts)
    {
        // Climbs from the test binaries' directory until a parent holds the solution file, so the
        // tests don't depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Slimeherd.slnx"))) return Path.Combine(new[] { dir.FullName }.Concat(parts).ToArray());
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>How many pixels of a cell are not fully transparent.</summary>
    private static int OpaquePixels(Engine.Rendering.Texture atlas, Vector2 cell)
    {
        // Pixels are four bytes each, row by row, with alpha as the fourth, hence the + 3. A 240
        // by 165 atlas gives cells of 16 by 11 pixels.
        int w = atlas.Width / 15, h = atlas.Height / 15, count = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (atlas.Pixels[(((int)cell.Y * h + y) * atlas.Width + (int)cell.X * w + x) * 4 + 3] > 0) count++;
        return count;
    }

    [Fact]
    public void The_shipped_atlas_has_a_flag_in_every_cell_of_a_code_with_a_picture_and_nothing_elsewhere()
    {
        var log = new GameLog { EchoToConsole = false };
        var atlas = FlagAtlas.Load(RepositoryFile("assets", "flags", FlagAtlas.FileName), log);
        // FlagAtlas.Load reports a bad file in the log and not by an exception, so the log has to
        // be checked first.
        Assert.Equal(0, log.ErrorCount + log.WarningCount);
        Assert.Equal((240, 165), (atlas.Width, atlas.Height));
        foreach (var code in FlagManager.Codes.Except(CodesWithoutPicture))
            Assert.True(OpaquePixels(atlas, FlagManager.GetFlagCoordinates(code)) >= 40, $"the cell of '{code}' holds no flag");
        foreach (var cell in UnmappedCells.Concat(CodesWithoutPicture.Select(c => FlagManager.GetFlagCoordinates(c))))
            Assert.Equal(0, OpaquePixels(atlas, cell));
        // Germany: black, red and gold bands from the top.
        var de = FlagManager.GetFlagCoordinates("de");
        // "de" is at (4, 3), so the samples are at x = 72 and y = 35 and 41: the middle of the
        // cell, inside the first and the last third of its 11 pixel rows.
        var top = atlas.GetPixel((int)de.X * 16 + 8, (int)de.Y * 11 + 2);
        var bottom = atlas.GetPixel((int)de.X * 16 + 8, (int)de.Y * 11 + 8);
        Assert.True(top.r < 0.5f && MathF.Abs(top.r - top.b) < 0.05f && bottom.r > 0.8f && bottom.g > 0.6f, $"de looks wrong: {top} above {bottom}");
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 })]
    // A header that claims 100000 x 100000 pixels: refused before 40 GB are asked for.
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82, 0, 1, 134, 160, 0, 1, 134, 160, 8, 6, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(null)] // the shipped atlas cut in half
    public void A_damaged_atlas_gives_a_clear_picture_and_a_log_line(byte[]? content)
    {
        // Attribute arguments must be constants, so null stands for content that is read from the
        // repository at run time.
        content ??= File.ReadAllBytes(RepositoryFile("assets", "flags", FlagAtlas.FileName))[..30_000];
        string path = Path.Combine(Path.GetTempPath(), "slimeherd-flags-" + Path.GetRandomFileName() + ".png");
        File.WriteAllBytes(path, content);
        try
        {
            var log = new GameLog { EchoToConsole = false };
            var atlas = FlagAtlas.Load(path, log);
            Assert.All(atlas.Pixels, b => Assert.Equal(0, b));
            Assert.True(log.Contains("leaderboard rows show no flags"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
