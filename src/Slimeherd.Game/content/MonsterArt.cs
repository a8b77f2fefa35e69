using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>The monster's own sprites (its body is a mesh): the glossy highlight on its middle.</summary>
public sealed class MonsterArt
{
    public const float PixelsPerUnit = 128f;

    private MonsterArt()
    {
    }

    public required Sprite Glint { get; init; }

    /// <summary>The monster art of this host, drawn the first time it is asked for.</summary>
    public static MonsterArt For(Runtime runtime)
    {
        if (runtime.HostData.TryGetValue(nameof(MonsterArt), out var art)) return (MonsterArt)art;
        var made = new MonsterArt { Glint = MakeGlint() };
        runtime.HostData[nameof(MonsterArt)] = made;
        return made;
    }

    private static Sprite MakeGlint()
    {
        var p = Painter.New("monster glint", 256, 144);
        var c = new Vector2(128, 72);
        for (int i = 0; i < 4; i++)
        {
            float k = 1f - i * 0.18f;
            p.Ellipse(c, new Vector2(116, 58) * k, Color.White.WithAlpha(0.14f));
        }
        p.Ellipse(c + new Vector2(-14, -8), new Vector2(52, 22), Color.White.WithAlpha(0.6f));
        p.Circle(c + new Vector2(84, 22), 11, Color.White.WithAlpha(0.65f));
        return p.ToSprite(PixelsPerUnit);
    }
}
