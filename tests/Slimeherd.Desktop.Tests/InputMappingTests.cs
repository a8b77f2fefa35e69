/*
 * Guards the static tables that translate raylib's keys and pad buttons into the engine's input,
 * reading them directly without a window or device.
 */
using Slimeherd.Desktop;
using Slimeherd.Desktop.Input;
using Slimeherd.Engine.Input;

namespace Slimeherd.Desktop.Tests;

public class InputMappingTests
{
    [Fact]
    public void Every_game_key_comes_from_exactly_one_raylib_key()
    {
        var mapped = new List<Key>();
        foreach (var (_, key) in KeyMap.All) mapped.Add(key);

        // A Key added without a raylib key fails here. None is left out because it is the answer
        // for an unmapped code, as with 0 below.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None).Except(mapped).ToList();
        Assert.Empty(missing);
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        foreach (var (raylib, key) in KeyMap.All) Assert.Equal(key, KeyMap.ToGame((int)raylib));
        Assert.Equal(Key.None, KeyMap.ToGame(0));
    }

    [Fact]
    public void Pad_buttons_and_axes_fit_the_input_frame_without_repeats()
    {
        Assert.True(PadLayout.Buttons.Length <= InputFrame.PadButtons);
        Assert.Equal(PadLayout.Buttons.Length, PadLayout.Buttons.Distinct().Count());
        // An axis is a zero-based index, so it must stay below the count, whereas the number of
        // buttons may equal it.
        Assert.True(PadLayout.DPadYAxis < InputFrame.PadAxes);
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, PadLayout.Buttons[0]); // A, as on an Xbox pad
        Assert.Equal(Raylib_cs.GamepadButton.MiddleRight, PadLayout.Buttons[7]); // start
    }
}
