using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>What prompts and the options call keys and pad buttons: the key's own name, and the pad's button as its family prints it.</summary>
public static class ControlNames
{
    /// <summary>A key's name in capitals, as prompts write it ("ESC", "SPACE", "F11", "1").</summary>
    public static string Key(Key key) => key switch
    {
        Engine.Input.Key.None => "",
        Engine.Input.Key.Escape => "ESC",
        Engine.Input.Key.KeypadEnter => "KP ENTER",
        Engine.Input.Key.Backspace => "BACKSP",
        Engine.Input.Key.LeftShift => "L SHIFT",
        Engine.Input.Key.RightShift => "R SHIFT",
        Engine.Input.Key.LeftControl => "L CTRL",
        Engine.Input.Key.RightControl => "R CTRL",
        Engine.Input.Key.LeftAlt => "L ALT",
        Engine.Input.Key.RightAlt => "R ALT",
        Engine.Input.Key.PageUp => "PG UP",
        Engine.Input.Key.PageDown => "PG DOWN",
        Engine.Input.Key.Equals => "=",
        Engine.Input.Key.Minus => "-",
        Engine.Input.Key.Comma => ",",
        Engine.Input.Key.Period => ".",
        Engine.Input.Key.Slash => "/",
        >= Engine.Input.Key.Alpha0 and <= Engine.Input.Key.Alpha9 => ((int)(key - Engine.Input.Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>A prompt's name written as a word in a sentence ("Tab", "Space", "F11").</summary>
    public static string Title(string name) =>
        string.Join(' ', name.Split(' ').Select(w => w.Length > 1 && w.All(char.IsLetter) ? w[0] + w[1..].ToLowerInvariant() : w));

    /// <summary>
    /// A pad button's name on a pad of <paramref name="method"/>'s family (Xbox letters unless it is a PlayStation
    /// pad); a PS4 pad (<paramref name="padName"/>, as <see cref="InputMagic.GetPadName"/> tells) has options and share.
    /// </summary>
    public static string Pad(PadButton button, int method, string padName = "")
    {
        bool playStation = method == InputMagic.METHOD_PLAYSTATION;
        bool ps4 = playStation && padName == "PS4 Controller";
        return button switch
        {
            PadButton.None => "",
            PadButton.A when playStation => "CROSS",
            PadButton.B when playStation => "CIRCLE",
            PadButton.X when playStation => "SQUARE",
            PadButton.Y when playStation => "TRIANGLE",
            PadButton.Start => ps4 ? "OPTIONS" : "START",
            PadButton.Select => ps4 ? "SHARE" : playStation ? "SELECT" : "BACK",
            _ => button.ToString().ToUpperInvariant(),
        };
    }
}
