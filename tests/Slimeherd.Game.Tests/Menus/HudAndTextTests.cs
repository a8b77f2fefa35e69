/*
 * Checks the on-screen message, the status texts on the world canvas and the helpers that wrap
 * text in size and colour tags. The message tests step a MenuHost frame by frame and read the
 * label's alpha as it fades, while the tag tests only compare strings.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Menus;

public class HudAndTextTests
{
    [Theory]
    [InlineData(2.5f, 2.5f)]
    [InlineData(0f, 0f)]
    public void A_message_stays_opaque_for_its_delay_in_real_time_then_fades_over_a_second(float delay, float opaqueFor)
    {
        using var host = new MenuHost();
        var hud = HudMessagesBuilder.Build(host.Runtime);
        host.Step();
        // A slowed game does not slow the message.
        host.Runtime.Clock.TimeScale = 0.25f;
        hud.DisplayMessage("Hello", delay);
        Assert.Equal("Hello", hud.infoDisplay!.Text);
        Assert.Equal(1f, hud.infoDisplay.Color.a);
        if (opaqueFor > 0f)
        {
            // Stops just short of the delay. The next run adds the missing 0.05 plus half a
            // second, which lands halfway through the fade at an alpha near 0.5, and the last run
            // passes its end.
            host.RunSeconds(opaqueFor - 0.05f);
            Assert.Equal(1f, hud.infoDisplay.Color.a);
        }
        host.RunSeconds(0.5f + (opaqueFor > 0f ? 0.05f : 0f));
        Assert.InRange(hud.infoDisplay.Color.a, 0.45f, 0.55f);
        host.RunSeconds(0.55f);
        Assert.Equal(0f, hud.infoDisplay.Color.a);
    }

    [Fact]
    public void A_message_without_a_display_area_is_only_logged()
    {
        using var host = new MenuHost();
        // Added by hand instead of through the builder, so no label has been assigned to the
        // manager.
        var hud = host.Runtime.CreateObject("Hud").AddComponent<HudManager>();
        hud.DisplayMessage("Lost");
        Assert.True(host.Host.Log.Contains("Message display area not set!"));
    }

    [Fact]
    public void A_status_text_lands_one_unit_above_its_point_on_the_world_canvas()
    {
        using var host = new MenuHost();
        var hud = HudMessagesBuilder.Build(host.Runtime);
        host.Step();
        var red = new Color(1f, 0f, 0f);
        hud.ShowStatus(3f, -2f, "+1", red);
        // Single also fails if the call leaves more than one object on the canvas.
        var status = hud.worldCanvas!.Children.Single().Object;
        Assert.Equal(new System.Numerics.Vector2(3f, -1f), status.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal("+1", status.GetComponent<UIText>()!.Text);
        Assert.Equal(red, status.GetComponent<UIText>()!.Color);
    }

    /// <summary>
    /// Sizes pass through unchanged, even negative ones, and the size tag goes outside the colour
    /// tag. Colour channels are limited to 0 to 1 before they become hex: 1.7 gives FF, -0.2 gives
    /// 00 and 0.2 gives 51, or 33. Alpha is dropped.
    /// </summary>
    public static TheoryData<string, string> Wrapped => new()
    {
        { TextUtils.TextWith("hi", 12), "<size=12>hi</size>" },
        { TextUtils.TextWith("hi", -3), "<size=-3>hi</size>" },
        { TextUtils.TextWith("hi", "red"), "<color=red>hi</color>" },
        { TextUtils.TextWith("hi", "#00ff00", 12), "<size=12><color=#00ff00>hi</color></size>" },
        { TextUtils.TextWith("hi", new Color(1f, 0.5f, 0f, 1f)), "<color=#FF8000>hi</color>" },
        { TextUtils.TextWith("hi", new Color(1.7f, -0.2f, 0.2f, 0.3f), 40), "<size=40><color=#FF0033>hi</color></size>" },
    };

    [Theory]
    [MemberData(nameof(Wrapped))]
    public void Texts_are_wrapped_in_size_and_colour_tags(string made, string expected) => Assert.Equal(expected, made);
}
