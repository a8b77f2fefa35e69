using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// A score written into a label, formatted again only when the number changes (or something else wrote the label):
/// a new string every tick would also have the window lay the text out again every frame.
/// </summary>
internal sealed class ShownScore
{
    private long number = long.MinValue;
    private string? written;

    public void Show(UIText label, long score, string prefix = "")
    {
        if (score == number && ReferenceEquals(label.Text, written)) return;
        number = score;
        written = prefix + Flock.FormatScore(score);
        label.Text = written;
    }
}
