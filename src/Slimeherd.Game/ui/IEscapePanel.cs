namespace Slimeherd.Game;

/// <summary>
/// A panel that answers Escape (and the pad's B, which presses Escape) while it is open. Of the open
/// panels the one drawn on top takes the press; with none open the press goes to hold-to-quit.
/// </summary>
public interface IEscapePanel
{
    /// <summary>Whether the panel is open now and so takes a press of Escape.</summary>
    bool TakesEscape { get; }

    /// <summary>Where the panel is drawn: the open panel with the largest order is on top.</summary>
    int EscapeOrder { get; }
}
