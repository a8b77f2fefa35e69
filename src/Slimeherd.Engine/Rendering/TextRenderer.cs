using System.Diagnostics.CodeAnalysis;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

/// <summary>Text placed in the world, centred on its object, with the rich-text tags of UI text.</summary>
public sealed class TextRenderer : Renderer, IRenewable
{
    public TextRenderer() => SetNew();

    void IRenewable.ResetToNew() => SetNew();

    [MemberNotNull(nameof(Text))]
    private void SetNew()
    {
        Text = "";
        Size = 1f;
        Alignment = TextAlignment.Center;
        Outline = true;
    }

    public string Text { get; set; }

    /// <summary>Height of a line in world units at scale 1.</summary>
    public float Size { get; set; }

    public TextAlignment Alignment { get; set; }

    public bool Outline { get; set; }
}
