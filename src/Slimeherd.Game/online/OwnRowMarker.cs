using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// Marks the player's own row on the leaderboard screen: a band behind it in the palette's own-row colour with
/// a dark edge, and "YOU" at its start, so the row stands out by shape and text as well as by colour.
/// </summary>
public sealed class OwnRowMarker : Behaviour
{
    public RectTransform? band;
    public float rowHeight = 62f;
    public float firstRowTop;

    public bool Shown => band != null && band.Object.ActiveSelf;

    public override void Update()
    {
        if (band == null) return;
        int row = ScoreManager.Instance?.ownPageRow ?? -1;
        bool show = row >= 0 && (ScoreManager.Instance?.leaderBoardPositionsString.Length ?? 0) > 0;
        if (band.Object.ActiveSelf != show) band.Object.SetActive(show);
        if (show) band.AnchoredPosition = new Vector2(band.AnchoredPosition.X, firstRowTop - (row + 0.5f) * rowHeight);
    }
}
