/*
 * Types into a name-entry component one frame at a time and checks the name, the sounds, the
 * callbacks and the stored setting. The constructor sets up audio, the component and two listening
 * lists on a fresh host for each test. A test calls Ask, then usually Frame, which steps the host
 * and returns the effect slots newly heard, for comparison with the expected sequences. The picker
 * methods change the name without typed text and are held to the same limits.
 */
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Tests.Input;

public sealed class NameInputTests : IDisposable
{
    /// <summary>
    /// Slots in the order they are played; the comparisons are ordered, so Refuse must stay 18
    /// before 17.
    /// </summary>
    private static readonly int[] Accept = { 1, 2, 15 };
    private static readonly int[] Delete = { 19, 20, 23 };
    private static readonly int[] Refuse = { 18, 17 };

    private readonly HeadlessHost host = new();
    private readonly AudioManager audio;
    private readonly NameInput input;
    private readonly List<string> shown = new();
    private readonly List<string> done = new();
    /// <summary>
    /// Effects can live on for several frames; those already reported are kept here so that Frame
    /// returns each once.
    /// </summary>
    private readonly HashSet<SoundEffect> heard = new();

    public NameInputTests()
    {
        audio = AudioSetup.Ensure(host.Runtime);
        input = host.Runtime.CreateObject("Name").AddComponent<NameInput>();
        input.onUpdate = shown.Add;
        input.onDone = done.Add;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// DisplayText ends in a one-character cursor, filled or hollow, which is cut off here: AB■
    /// gives AB.
    /// </summary>
    private string Name => input.DisplayText.Length > 0 ? input.DisplayText[..^1] : "";

    /// <summary>Runs a frame with <paramref name="typed"/> as its typed text; returns the effect slots that played, in order.</summary>
    private List<int> Frame(string typed = "", Key? key = null)
    {
        host.Step(i =>
        {
            if (typed.Length > 0) i.Type(typed);
            if (key is Key k) i.TapKey(k);
        });
        var played = new List<int>();
        foreach (var effect in host.Runtime.FindAll<SoundEffect>())
        {
            if (!heard.Add(effect)) continue;
            // Slots are found by clip name, so the names must be distinct; an unknown name would
            // give -1.
            played.Add(Array.FindIndex(audio.effects, clip => clip.Name == effect.Object.Name));
        }
        return played;
    }

    [Fact]
    public void Typing_keeps_nine_upper_case_characters_and_the_tenth_is_silent()
    {
        input.Ask();
        // Three characters in one frame give three full runs of Accept, 1 2 15 each.
        Assert.Equal(Accept.Concat(Accept).Concat(Accept), Frame("ab7"));
        Assert.Equal("AB7", Name);
        // Six more characters bring the name to exactly nine.
        Frame("-x.é!y");
        Assert.Equal("AB7-X.É!Y", Name);
        Assert.Empty(Frame("z"));
        Assert.Equal("AB7-X.É!Y", Name);
    }

    [Fact]
    public void Backspace_and_enter_on_an_empty_name_play_the_refusal_and_change_nothing()
    {
        input.Ask();
        Assert.Equal(Refuse, Frame("\b"));
        Assert.Equal(Refuse, Frame(key: Key.Enter));
        Assert.True(input.IsAsking);
        Assert.Empty(done);
        Assert.False(host.Runtime.Settings.HasKey(NameInput.PlayerNameKey));
    }

    [Fact]
    public void A_separator_drops_the_rest_of_its_frame_and_backspace_deletes()
    {
        input.Ask();
        Frame("ab cd");
        Assert.Equal("AB", Name);
        // The comma ends the input of this frame, so of the seven characters only x is added.
        Frame("x,y:z;w");
        Assert.Equal("ABX", Name);
        Assert.Equal(Delete, Frame(key: Key.Backspace));
        Assert.Equal("AB", Name);
    }

    [Fact]
    public void Enter_hands_over_and_stores_the_name_and_ends_the_asking_even_without_a_listener()
    {
        // Ask starts from the stored name and turns it into capitals, so Enter alone has something
        // to accept.
        host.Runtime.Settings.SetString(NameInput.PlayerNameKey, "blob");
        input.Ask();
        Assert.Equal(Accept, Frame("\n"));
        Assert.Equal(new[] { "BLOB" }, done);
        Assert.Equal("BLOB", host.Runtime.Settings.GetString(NameInput.PlayerNameKey));
        Assert.False(input.IsAsking);
        Frame("more");
        Assert.Equal("BLOB", Name);

        input.onDone = null;
        input.Ask();
        // Y and Enter arrive in one frame: the text must be taken before the key, or BLOB would be
        // stored without its Y.
        Frame("Y", Key.KeypadEnter);
        Assert.Equal("BLOBY", host.Runtime.Settings.GetString(NameInput.PlayerNameKey));
    }

    [Fact]
    public void The_cursor_blinks_every_half_second_while_asking()
    {
        input.Ask();
        input.Ask(); // asking again must not start a second blink chain
        input.TriggerUpdate();
        Frame("a");
        shown.Clear();
        // 2.05 s holds four half-second blinks and a little slack; a second chain would add
        // entries to the list.
        host.RunSeconds(2.05f);
        Assert.Equal(new[] { "A□", "A■", "A□", "A■" }, shown);
    }

    /// <summary>
    /// The letters form a ring that begins with A and ends with ?. A slot equal to the name's
    /// length is the free one: in AB that is slot 2, so slot 5 does nothing.
    /// </summary>
    [Theory]
    [InlineData("", 0, 1, "A")] // the free slot takes a first letter
    [InlineData("", 0, -1, "?")]
    [InlineData("AB", 0, -1, "?B")] // a letter inside the name wraps round
    [InlineData("?B", 0, 1, "AB")]
    [InlineData("AB", 1, 1, "AC")]
    [InlineData("A?", 1, 1, "A")] // the last letter past either end frees its slot
    [InlineData("AA", 1, -1, "A")]
    [InlineData("AÉ", 1, 1, "AA")] // a typed letter the picker does not know starts it over
    [InlineData("ABCDEFGHI", 9, 1, "ABCDEFGHI")] // no tenth slot
    [InlineData("AB", 5, 1, "AB")] // no slot past the free one
    public void The_picker_steps_a_letter_within_the_name_s_rules(string before, int slot, int step, string after)
    {
        host.Runtime.Settings.SetString(NameInput.PlayerNameKey, before);
        input.Ask();
        input.PickLetter(slot, step);
        Assert.Equal(after, input.TypedName);
    }

    [Fact]
    public void The_picker_s_own_enter_and_backspace_keep_the_rules_and_enter_belongs_to_a_focused_control()
    {
        input.Ask();
        input.Submit();
        Assert.Empty(done); // an empty name is refused
        // The two picks make AA, and the delete leaves A.
        input.PickLetter(0, 1);
        input.PickLetter(1, 1);
        input.DeleteLast();
        Assert.Equal("A", input.TypedName);

        // With another control focused, Enter presses that control, not the name.
        var canvas = Slimeherd.Game.Scenes.UiKit.Canvas(host.Runtime, "Canvas", 0);
        var other = Slimeherd.Game.Scenes.UiKit.Button(host.Runtime, canvas.Transform, "Other", "Other", new System.Numerics.Vector2(0.5f, 0.5f),
            System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 100), () => { });
        host.Runtime.Events.Select(other.GetComponent<Slimeherd.Engine.UI.UIButton>());
        Frame(key: Key.Enter);
        Assert.Empty(done);
        host.Runtime.Events.Select(null);
        Frame(key: Key.Enter);
        Assert.Equal(new[] { "A" }, done);
    }
}
