using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.UI;

/// <summary>A piece of rich text: plain characters in one size and colour, a line break, or an inline sprite.</summary>
public readonly record struct RichTextRun(string Text, float Size, Color Color, int SpriteIndex = -1, bool LineBreak = false)
{
    public bool IsSprite => SpriteIndex >= 0;
}
