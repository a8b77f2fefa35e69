namespace Slimeherd.Engine.Rendering;

/// <summary>Text placed in the world, centred on its object, with the rich-text tags of UI text.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units at scale 1.</summary>
    public float Size { get; set; } = 1f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Outline { get; set; } = true;
}
