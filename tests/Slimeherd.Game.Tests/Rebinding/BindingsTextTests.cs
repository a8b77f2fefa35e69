/*
 * Checks the text form of the bindings, in which entries are separated by semicolons and an
 * action's keys by commas. Formatting and then parsing must give equal bindings; a bad entry must
 * cost only itself and leave a line in the log. Parse starts from the defaults, so actions the
 * text does not name keep theirs unless another entry takes the key.
 */
using Slimeherd.Engine.Input;

namespace Slimeherd.Game.Tests.Rebinding;

public class BindingsTextTests
{
    /// <summary>
    /// Gathers the parser's complaints in a list, so that a test can check both the result and the
    /// lines logged on the way.
    /// </summary>
    private static (Bindings Bindings, List<string> Log) Parse(string keys, string pads = "")
    {
        var log = new List<string>();
        return (BindingsText.Parse(keys, pads, log.Add), log);
    }

    [Fact]
    public void Written_bindings_read_back_the_same()
    {
        var bindings = Bindings.Defaults();
        bindings.BindKey(ControlAction.Boost, 0, Key.P);
        // KeypadEnter is also a key of Confirm, but steering and menus do not clash, so both must
        // survive the round trip.
        bindings.BindKey(ControlAction.SteerLeft, 1, Key.KeypadEnter);
        bindings.BindKey(ControlAction.NewCave, 0, Key.O); // leaves Options with no key at all
        bindings.BindPad(ControlAction.Confirm, PadButton.Y);
        bindings.BindPad(ControlAction.Options, PadButton.Select);

        var (read, log) = Parse(BindingsText.FormatKeys(bindings), BindingsText.FormatPads(bindings));

        Assert.True(read.SameAs(bindings), BindingsText.FormatKeys(read) + " | " + BindingsText.FormatPads(read));
        // Text the game wrote itself must be read without complaint.
        Assert.Empty(log);
    }

    /// <summary>
    /// A row holds the keys text, a part of the expected log line, the action to look at, its
    /// expected keys and the pads text. Boost falls back to Space only when none of its named keys
    /// is usable: Banana with LeftShift leaves LeftShift alone.
    /// </summary>
    public static readonly TheoryData<string, string, ControlAction, Key[], string> BadKeys = new()
    {
        // An unknown key is ignored for that key only.
        { "Boost=Banana,LeftShift", "Banana", ControlAction.Boost, new[] { Key.LeftShift }, "" },
        { "Boost=Banana", "Banana", ControlAction.Boost, new[] { Key.Space }, "" },
        { "Boost=7", "'7'", ControlAction.Boost, new[] { Key.Space }, "" },
        { "Boost=None", "None", ControlAction.Boost, new[] { Key.Space }, "" },
        // Two actions heard at once naming one key: the first keeps it; the second keeps its default where free.
        { "Boost=Q;Pause=Q", "Q is bound to Boost", ControlAction.Pause, new[] { Key.P }, "" },
        { "Pause=Space", "Boost keeps no Space", ControlAction.Boost, Array.Empty<Key>(), "" },
        { "Boost=Space;Boost=P", "given twice", ControlAction.Boost, new[] { Key.Space }, "" },
        { "Boost=A,B,C", "has 2 keys already", ControlAction.Boost, new[] { Key.A, Key.B }, "" },
        { "Jump=Space;Boost", "names no action", ControlAction.Boost, new[] { Key.Space }, "" },
        { "", "Back keeps no B", ControlAction.Back, new[] { Key.Escape }, "Boost=B" },
        { "", "'Circle' for Back is not a pad button", ControlAction.Back, new[] { Key.Escape }, "Back=Circle" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_bad_entry_is_left_out_with_a_log_line_and_the_rest_is_kept(string keys, string logged, ControlAction action, Key[] expected, string pads)
    {
        var (read, log) = Parse(keys, pads);

        // Other lines may be logged too, as one row can hold more than one bad entry.
        Assert.Contains(log, line => line.Contains(logged, StringComparison.Ordinal));
        Assert.Equal(expected, read.KeysOf(action));
        Assert.Equal(new[] { Key.W, Key.Up }, read.KeysOf(ControlAction.SteerUp)); // everything else as it was
    }

    [Fact]
    public void Pad_entries_are_read_the_same_way()
    {
        var (read, log) = Parse("", "Boost=B;Back=Circle;SteerUp=A");

        Assert.Equal(PadButton.B, read.PadOf(ControlAction.Boost));
        Assert.Equal(PadButton.None, read.PadOf(ControlAction.Back)); // its own B is taken; Circle is no button
        Assert.Equal(PadButton.None, read.PadOf(ControlAction.SteerUp));
        // One line each for Back losing its default B to Boost, for Circle, and for the button
        // given to a direction.
        Assert.Equal(3, log.Count);
    }
}
