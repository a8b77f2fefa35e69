using Slimeherd.Engine.Core;
using Slimeherd.Game.Content;

namespace Slimeherd.Game;

/// <summary>
/// Paints its object from the player's palette on its first frame, and again whenever the player picks other
/// colours in the options (from the pause menu, say), so the arena changes at once.
/// </summary>
public sealed class PaletteSwatch : Behaviour, IRenewable
{
    public Action<ArenaPalette>? paint;

    private int shown = -1;

    public void ResetToNew()
    {
        paint = null;
        shown = -1;
    }

    /// <summary>Adds a swatch to <paramref name="obj"/> and paints it at once, so it shows right before its first frame too.</summary>
    public static PaletteSwatch Attach(SceneObject obj, Action<ArenaPalette> paint)
    {
        var swatch = obj.AddComponent<PaletteSwatch>();
        swatch.paint = paint;
        swatch.Repaint();
        return swatch;
    }

    public override void Update() => Repaint();

    private void Repaint()
    {
        int chosen = GameOptions.Colours.Get(Settings);
        if (chosen == shown || paint == null) return;
        shown = chosen;
        paint(ArenaPalette.All[chosen]);
    }
}
