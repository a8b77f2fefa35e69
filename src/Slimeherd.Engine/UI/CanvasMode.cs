namespace Slimeherd.Engine.UI;

public enum CanvasMode
{
    /// <summary>Drawn over the world, scaled from the reference resolution to the screen.</summary>
    ScreenSpace,
    /// <summary>Placed in the world like other objects; one canvas unit is one world unit times the object's scale.</summary>
    WorldSpace,
}
