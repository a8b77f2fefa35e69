using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// Shows the country flag beside each leaderboard row: every row has an image of the flag atlas, and a
/// flag is shown by moving the image's UV rectangle onto the flag's cell. The atlas holds the codes of
/// the table below in alphabetical order, row by row from the top left; three cells have no code.
/// </summary>
public sealed class FlagManager : Behaviour
{
    /// <summary>The coordinates of a code that has no flag.</summary>
    public static readonly Vector2 NoFlag = new(-1f, 0f);

    private const string Unmapped = "--";

    private static readonly string[] CodeRows =
    {
        "ad ae af ag ai al am an ao ar as at au aw az",
        "ba bb bd be bf bg bh bi bj bm bn bo br bs bt",
        "bw by bz ca cd cf cg ch ci ck cl cm cn co cr",
        "cu cv cy cz de dj dk dm do dz ec ee eg eh er",
        "es et fi fj fm fo fr ga gb gd ge -- gg gh gi",
        "gl gm gn gp gq gr gt gu gw gy hk hn hr ht hu",
        "id ie il -- im in iq ir is it -- je jm jo jp",
        "ke kg kh ki km kn kp kr kw ky kz la lb lc li",
        "lk lr ls lt lu lv ly ma mc md me mg mh mk ml",
        "mm mn mo mq mr ms mt mu mv mw mx my mz na nc",
        "ne ng ni nl no np nr nz om pa pe pf pg ph pk",
        "pl pr ps pt pw py qa re ro rs ru rw sa sb sc",
        "sd se sg si sk sl sm sn so sr st sv sy sz tc",
        "td tg th tj tl tm tn to tr tt tv tw tz ua ug",
        "us uy uz va vc ve vg vi vn vu ws ye za zm zw",
    };

    private static readonly Dictionary<string, Vector2> Cells = BuildCells();

    /// <summary>One image per leaderboard row on screen, index 0 = the page's first row.</summary>
    public UIImage[] flags = Array.Empty<UIImage>();

    public static FlagManager? Instance => Runtime.Current?.Services.Get<FlagManager>();

    /// <summary>The codes of the table, 222 of them.</summary>
    public static IReadOnlyCollection<string> Codes => Cells.Keys;

    public override void Awake() => Runtime.Services.Register(this);

    public void HideAllFlags()
    {
        foreach (var flag in flags)
            if (flag != null) flag.Enabled = false;
    }

    public void SetPositionFlag(int pos, string country)
    {
        var cell = GetFlagCoordinates(country);
        if (pos < 0 || pos >= flags.Length) return;
        if (cell == NoFlag) return;
        var image = flags[pos];
        if (image == null) return;
        var uv = image.UvRect;
        image.UvRect = uv with { X = cell.X / FlagAtlas.Cells, Y = 1f - (cell.Y + 1f) / FlagAtlas.Cells };
        image.Enabled = true;
    }

    /// <summary>The (column, row) of the code's cell, row 0 at the top; <see cref="NoFlag"/> for anything not in the table.</summary>
    public static Vector2 GetFlagCoordinates(string? country) =>
        country != null && Cells.TryGetValue(country, out var cell) ? cell : NoFlag;

    private static Dictionary<string, Vector2> BuildCells()
    {
        var cells = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        for (int row = 0; row < CodeRows.Length; row++)
        {
            var codes = CodeRows[row].Split(' ');
            for (int column = 0; column < codes.Length; column++)
                if (codes[column] != Unmapped) cells.Add(codes[column], new Vector2(column, row));
        }
        return cells;
    }
}
