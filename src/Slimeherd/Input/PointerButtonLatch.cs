namespace Slimeherd.Desktop.Input;

/// <summary>
/// One mouse button as the ticks see it. The button is read once a drawn frame, and a quick click
/// (a touchpad tap, or any click on a slow frame) can be pressed and released again between two
/// reads: the read then shows it up and nothing happened. Such a press, noticed by the window's
/// button events, is handed to the next tick as a press held for that tick, and its release to
/// the tick after, so a tick always sees it the way a slower click would look.
/// </summary>
public sealed class PointerButtonLatch
{
    private bool pressNoticed;
    private bool wasHeld;
    private bool releaseOwed;

    /// <summary>Whether the next tick sees the button go down.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Whether the next tick sees the button come up.</summary>
    public bool Released { get; private set; }

    /// <summary>Whether the next tick sees the button held.</summary>
    public bool Held { get; private set; }

    /// <summary>The button went down since the last read (it may be up again already).</summary>
    public void NoticePress() => pressNoticed = true;

    /// <summary>Reads the button as it is now; called once a drawn frame.</summary>
    public void Read(bool heldNow)
    {
        bool pressed = pressNoticed || (heldNow && !wasHeld);
        if (!heldNow && wasHeld) Released = true;
        if (pressed) Pressed = true;
        // Pressed and already up again: the release waits for the tick after the one that takes the press
        // (unless that tick sees a release anyway, of an earlier hold). Held again since a tap that still
        // owes its release: the button is simply held now.
        if (pressed && !heldNow && !Released) releaseOwed = true;
        else if (heldNow) releaseOwed = false;
        Held = heldNow || releaseOwed;
        pressNoticed = false;
        wasHeld = heldNow;
    }

    /// <summary>A tick took <see cref="Pressed"/>, <see cref="Released"/> and <see cref="Held"/>; the next one starts here.</summary>
    public void TickTaken()
    {
        Pressed = false;
        Released = releaseOwed;
        if (releaseOwed) Held = false;
        releaseOwed = false;
    }
}
