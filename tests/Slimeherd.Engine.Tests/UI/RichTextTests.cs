using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Engine.Tests.UI;

public class RichTextTests
{
    private static readonly Color White = Color.White;

    [Fact]
    public void Tags_style_what_follows_and_closing_tags_restore_the_style_before()
    {
        var runs = RichText.Parse("a<size=80>b</size>c<color=#ff0000>d</color>e", 10f, White);
        Assert.Equal(new[] { ("a", 10f), ("b", 80f), ("c", 10f), ("d", 10f), ("e", 10f) }, runs.Select(r => (r.Text, r.Size)));
        Assert.Equal(new Color(1, 0, 0), runs[3].Color);
        Assert.Equal(White, runs[4].Color);
    }

    [Fact]
    public void Sprites_line_breaks_and_malformed_tags()
    {
        var runs = RichText.Parse("Reward: 3 <sprite=0>\n<size=abc>x<y", 10f, White);
        Assert.Contains(runs, r => r.SpriteIndex == 0);
        Assert.Contains(runs, r => r.LineBreak);
        Assert.Equal("Reward: 3 \n<size=abc>x<y", RichText.Plain("Reward: 3 <sprite=0>\n<size=abc>x<y"));
    }
}
