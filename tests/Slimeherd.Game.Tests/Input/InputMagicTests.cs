/*
 * Drives a pad and keyboard service with simulated devices and checks what it reports as logical
 * buttons and axes. PadRig runs the service on a chosen platform with an optional pad, and each
 * Frame call feeds one frame of input and returns the button states and axis values seen in it.
 * The recognition cases go through three theories, for naming, buttons and axes. The other tests
 * cover unknown pads, the keyboard, clamping, and pads that come and go during a run.
 */
using Slimeherd.Engine.Input;

namespace Slimeherd.Game.Tests.Input;

public class InputMagicTests
{
    /// <summary>
    /// One pad name with what the service must make of it: Family is compared with GetPadName,
    /// Method with GetInputMethod, and HasDPad decides whether the d-pad axes are expected to move
    /// or stay at 0.
    /// </summary>
    public sealed record PadCase(RuntimePlatform Platform, string Name, string Family, int Method, bool HasDPad)
    {
        /// <summary>
        /// The assertion messages interpolate the case, so a failure names the pad and platform.
        /// </summary>
        public override string ToString() => $"'{Name}' on {Platform}";
    }

    /// <summary>
    /// The expected names are written out here and not taken from the service, so a changed
    /// spelling there fails the tests.
    /// </summary>
    private const string Ps4 = "PS4 Controller";
    private const string Ps3 = "PS3 Controller";
    private const string Xbox = "XBOX One/360 Controller";
    /// <summary>
    /// The browser cases expect this one name where the desktop cases expect one of the first two.
    /// </summary>
    private const string WebPlayStation = "PS4/PS3 Controller";

    /// <summary>A name for every row of the recognition table (and a few variants of its tests).</summary>
    public static IEnumerable<object[]> RecognisedPads => new[]
    {
        new object[] { new PadCase(RuntimePlatform.MacOS, "Sony Computer Entertainment Wireless Controller", Ps4, InputMagic.METHOD_PLAYSTATION, true) },
        new object[] { new PadCase(RuntimePlatform.MacOS, "Unknown Wireless Controller", Ps4, InputMagic.METHOD_PLAYSTATION, true) },
        new object[] { new PadCase(RuntimePlatform.MacOS, "Sony PLAYSTATION(R)3 Controller", Ps3, InputMagic.METHOD_PLAYSTATION, true) },
        new object[] { new PadCase(RuntimePlatform.MacOS, "Xbox One Wired Controller", Xbox, InputMagic.METHOD_XBOX, false) },
        new object[] { new PadCase(RuntimePlatform.Windows, "Wireless Controller", Ps4, InputMagic.METHOD_PLAYSTATION, true) },
        new object[] { new PadCase(RuntimePlatform.Windows, "MotioninJoy Virtual Game Controller", Ps3, InputMagic.METHOD_PLAYSTATION, true) },
        new object[] { new PadCase(RuntimePlatform.Windows, "Controller (XBOX 360 For Windows)", Xbox, InputMagic.METHOD_XBOX, true) },
        new object[] { new PadCase(RuntimePlatform.Windows, "Mad Catz FightPad", Xbox, InputMagic.METHOD_XBOX, true) },
        new object[] { new PadCase(RuntimePlatform.Linux, "Sony Computer Entertainment Wireless Controller", Ps4, InputMagic.METHOD_PLAYSTATION, true) },
        new object[] { new PadCase(RuntimePlatform.Linux, "Sony PLAYSTATION(R)3 Controller", Ps3, InputMagic.METHOD_PLAYSTATION, true) },
        new object[] { new PadCase(RuntimePlatform.Linux, "sony playstation(r)3 controller", Ps3, InputMagic.METHOD_PLAYSTATION, true) },
        new object[] { new PadCase(RuntimePlatform.Linux, "Microsoft X-Box 360 pad", Xbox, InputMagic.METHOD_XBOX, true) },
        new object[] { new PadCase(RuntimePlatform.Browser, "054c-05c4-Wireless Controller", WebPlayStation, InputMagic.METHOD_PLAYSTATION, true) },
        new object[] { new PadCase(RuntimePlatform.Browser, "54c-5c4-Wireless Controller", WebPlayStation, InputMagic.METHOD_PLAYSTATION, true) },
        new object[] { new PadCase(RuntimePlatform.Browser, "Xbox 360 Controller (XInput STANDARD GAMEPAD)", Xbox, InputMagic.METHOD_XBOX, true) },
        new object[] { new PadCase(RuntimePlatform.Browser, "0x045E 0x028E Controller", Xbox, InputMagic.METHOD_XBOX, true) },
    };

    [Theory]
    [MemberData(nameof(RecognisedPads))]
    public void A_recognised_pad_is_named_and_configured(PadCase pad)
    {
        using var rig = new PadRig(pad.Platform, pad.Name);

        Assert.Equal(pad.Family, rig.Magic.GetPadName());
        Assert.Equal(pad.Method, rig.Magic.GetInputMethod());
        Assert.Equal(pad.Name, rig.Magic.padName);
        Assert.True(rig.LogCount("Pad configured!") >= 1);
        Assert.Equal(pad.HasDPad, rig.Magic.padDPadX != "");
        // Analog axes are numbered from 0 but joysticks from 1, so the first pad reads as joystick
        // 1.
        Assert.Equal("joystick 1 analog 0", rig.Magic.padLeftStickX);
        Assert.Equal("joystick 1 analog 1", rig.Magic.padLeftStickY);
    }

    // End to end: each control of the pad, as the devices report it, reaches the right logical button
    // through the platform's numbering and the pad's row of the table.
    [Theory]
    [MemberData(nameof(RecognisedPads))]
    public void Every_logical_button_answers_its_own_pad_button_and_no_other(PadCase pad)
    {
        using var rig = new PadRig(pad.Platform, pad.Name);
        // Each logical button with the standard pad button it must answer to. The inner loop uses
        // 0 to 5 as logical numbers, so it covers all of them only while the six constants fill
        // that range.
        var pairs = new[]
        {
            (InputMagic.A, StandardPad.A), (InputMagic.B, StandardPad.B), (InputMagic.X, StandardPad.X),
            (InputMagic.Y, StandardPad.Y), (InputMagic.START, StandardPad.Start), (InputMagic.SELECT, StandardPad.Back),
        };
        foreach (var (logical, standard) in pairs)
        {
            // One button is held at a time and all six logical buttons are read, so both a missing
            // answer and an answer from the wrong button are caught.
            var seen = rig.Frame(buttons: new[] { standard });
            for (int other = 0; other < pairs.Length; other++)
                Assert.True(seen.Held[other] == (other == logical), $"{pad}: pad button {standard} held, logical {other}");
            Assert.True(seen.Down[logical], $"{pad}: logical {logical} went down");
            // An empty frame lets the button go, which gives the Up edge and leaves nothing held
            // for the next pair.
            var released = rig.Frame();
            Assert.True(released.Up[logical] && !released.Held[logical], $"{pad}: logical {logical} went up");
        }
    }

    [Theory]
    [MemberData(nameof(RecognisedPads))]
    public void Up_is_positive_on_every_pad_and_the_sticks_reach_their_axes(PadCase pad)
    {
        using var rig = new PadRig(pad.Platform, pad.Name);
        // Pads report pushes down and to the right as positive.
        var seen = rig.Frame(axes: new[] { (StandardPad.DPadY, -1f), (StandardPad.DPadX, 1f) });
        // A pad without a d-pad must report 0 here, though the device sends the same pushes.
        float dPad = pad.HasDPad ? 1f : 0f;
        Assert.True(seen.Axes[InputMagic.DPAD_Y] == dPad, $"{pad}: d-pad up");
        Assert.Equal(dPad, seen.Axes[InputMagic.DPAD_X]);
        // The left stick is at rest, so the combined axis equals the d-pad alone.
        Assert.Equal(dPad, seen.Axes[InputMagic.STICK_OR_DPAD_Y]);

        // Four different values make a swapped pair of axes visible. Both y axes change sign: the
        // left stick's 0.5 is a push down and must come out as -0.5, the right stick's -0.5 as
        // 0.5.
        seen = rig.Frame(axes: new[] { (StandardPad.LeftX, 0.25f), (StandardPad.LeftY, 0.5f), (StandardPad.RightX, 0.75f), (StandardPad.RightY, -0.5f) });
        Assert.Equal(0.25f, seen.Axes[InputMagic.STICK_LEFT_X]);
        Assert.Equal(-0.5f, seen.Axes[InputMagic.STICK_LEFT_Y]);
        Assert.True(seen.Axes[InputMagic.STICK_RIGHT_X] == 0.75f, $"{pad}: right stick x");
        Assert.True(seen.Axes[InputMagic.STICK_RIGHT_Y] == 0.5f, $"{pad}: right stick y");
    }

    /// <summary>
    /// The last name holds only the number, so 360 by itself must be enough to pick this method.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Windows, "XBOX ONE PAD")]
    [InlineData(RuntimePlatform.Windows, "my xbox pad")]
    [InlineData(RuntimePlatform.Windows, "Pad 360")]
    public void On_windows_the_xbox_test_ignores_letter_case(RuntimePlatform platform, string name)
    {
        using var rig = new PadRig(platform, name);
        Assert.Equal(InputMagic.METHOD_XBOX, rig.Magic.GetInputMethod());
    }

    [Theory]
    [InlineData(RuntimePlatform.MacOS, "Wireless Controller")] // only Windows names the PS4 pad so
    [InlineData(RuntimePlatform.Linux, "Wireless Controller")]
    [InlineData(RuntimePlatform.Linux, "Sony Interactive Entertainment Wireless Controller")]
    [InlineData(RuntimePlatform.Windows, "Logitech Dual Action")]
    [InlineData(RuntimePlatform.Android, "Xbox Wireless Controller")] // no pad is recognised on phones
    [InlineData(RuntimePlatform.IOS, "Sony Computer Entertainment Wireless Controller")]
    public void Other_pads_are_unknown_and_leave_the_keyboard_in_charge(RuntimePlatform platform, string name)
    {
        using var rig = new PadRig(platform, name);

        Assert.True(rig.LogCount("Unknown pad: " + name) >= 1, "the log names the pad");
        Assert.Equal(InputMagic.METHOD_KEYBOARD, rig.Magic.GetInputMethod());
        Assert.Equal("", rig.Magic.GetPadName());
        // Every pad button is held, so a single leftover mapping would show up as a logical press.
        var seen = rig.Frame(buttons: Enumerable.Range(0, InputFrame.PadButtons).ToArray());
        Assert.False(seen.Held[InputMagic.START], "no earlier mapping left a start button behind");
        Assert.False(seen.Held[InputMagic.SELECT]);
        Assert.False(seen.Held[InputMagic.A]);
    }

    [Fact]
    public void Without_a_pad_the_keyboard_answers_alone()
    {
        using var rig = new PadRig();
        // Space answers as A and D pushes right; the keys feed both the left stick and the
        // combined axis, but not the right stick.
        var seen = rig.Frame(keys: new[] { Key.Space, Key.D });

        Assert.True(seen.Down[InputMagic.A]);
        Assert.False(seen.Down[InputMagic.B]);
        Assert.Equal(1f, seen.Axes[InputMagic.STICK_LEFT_X]);
        Assert.Equal(1f, seen.Axes[InputMagic.STICK_OR_DPAD_X]);
        Assert.Equal(0f, seen.Axes[InputMagic.STICK_RIGHT_X]);
        // The keys given are the full set held in this frame, so leaving Space out releases it and
        // gives the Up edge checked next.
        seen = rig.Frame(keys: new[] { Key.X, Key.Z, Key.C });
        Assert.True(seen.Up[InputMagic.A], "Space let go");
        Assert.True(seen.Held[InputMagic.B] && seen.Held[InputMagic.X] && seen.Held[InputMagic.Y]);
        Assert.False(seen.Held[InputMagic.START]);
    }

    [Fact]
    public void Sums_with_the_keyboard_are_clamped_and_the_right_stick_is_not()
    {
        using var rig = new PadRig(RuntimePlatform.Linux, "Microsoft X-Box 360 pad");
        // Keyboard and stick give 1 + 1 on the left axes, and the d-pad adds a third 1 on the
        // combined ones; both sums are cut to 1. The right stick passes its 1.5 through, with y
        // turned round.
        var seen = rig.Frame(keys: new[] { Key.Right, Key.Up },
            axes: new[] { (StandardPad.LeftX, 1f), (StandardPad.LeftY, -1f), (StandardPad.DPadX, 1f), (StandardPad.DPadY, -1f), (StandardPad.RightX, 1.5f), (StandardPad.RightY, -1.5f) });

        Assert.Equal(1f, seen.Axes[InputMagic.STICK_LEFT_X]);
        Assert.Equal(1f, seen.Axes[InputMagic.STICK_LEFT_Y]);
        Assert.Equal(1f, seen.Axes[InputMagic.STICK_OR_DPAD_X]);
        Assert.Equal(1f, seen.Axes[InputMagic.STICK_OR_DPAD_Y]);
        Assert.Equal(1.5f, seen.Axes[InputMagic.STICK_RIGHT_X]);
        Assert.Equal(1.5f, seen.Axes[InputMagic.STICK_RIGHT_Y]);

        // The Left key's -1 and the stick's 1 cancel, which shows that the sources are added and
        // that neither takes precedence.
        seen = rig.Frame(keys: new[] { Key.Left }, axes: new[] { (StandardPad.LeftX, 1f) });
        Assert.Equal(0f, seen.Axes[InputMagic.STICK_LEFT_X]);
    }

    [Fact]
    public void Numbers_that_are_no_logical_control_answer_nothing()
    {
        using var rig = new PadRig(RuntimePlatform.Linux, "Microsoft X-Box 360 pad");
        rig.Frame(buttons: Enumerable.Range(0, InputFrame.PadButtons).ToArray(), axes: new[] { (StandardPad.LeftX, 1f) });

        // Read between frames: held buttons and axes still answer, so these would show a leak.
        Assert.True(rig.Magic.GetButton(InputMagic.A));
        // The six buttons are 0 to 5, so 6 and -1 lie just outside, as 8 lies just past the eight
        // axes. With all pad buttons held, a number that fell through to a real button would
        // answer true.
        Assert.False(rig.Magic.GetButton(6));
        Assert.False(rig.Magic.GetButton(-1));
        Assert.Equal(0f, rig.Magic.GetAxis(8));
        Assert.False(rig.Magic.TryToGetKey(""));
        Assert.Equal(0f, rig.Magic.TryToGetAxis(""));
    }

    [Fact]
    public void Unplugging_the_pad_forgets_the_pad_but_keeps_its_key_names()
    {
        using var rig = new PadRig(RuntimePlatform.Linux, "Microsoft X-Box 360 pad");
        Assert.Equal(1, rig.Magic.numOfPads);

        rig.Host.Step(input => input.SetPad(0, null));

        Assert.Equal(0, rig.Magic.numOfPads);
        Assert.True(rig.LogCount("Pad count changed...") >= 2, "once when the pad was first counted, once now");
        Assert.Equal("", rig.Magic.GetPadName());
        Assert.Equal(InputMagic.METHOD_KEYBOARD, rig.Magic.GetInputMethod());
        // The identity is dropped, with family and method back at their no-pad values, while the
        // key names and the device name stay as they were.
        Assert.Equal("joystick 1 button 0", rig.Magic.padA);
        Assert.Equal("Microsoft X-Box 360 pad", rig.Magic.padName);
        // padA still names a button, so this checks that a press on the missing pad does not get
        // through it.
        Assert.False(rig.Frame(buttons: new[] { StandardPad.A }).Held[InputMagic.A], "no pad, no press");
    }

    [Fact]
    public void A_new_pad_is_recognised_when_the_count_changes()
    {
        using var rig = new PadRig(RuntimePlatform.Windows);
        Assert.Equal(InputMagic.METHOD_KEYBOARD, rig.Magic.GetInputMethod());

        rig.Host.Step(input => input.SetPad(0, "Wireless Controller"));
        Assert.Equal(1, rig.Magic.numOfPads);
        Assert.Equal(Ps4, rig.Magic.GetPadName());
        // Button 1 here but button 0 in the unplugging test: the number behind the logical A
        // depends on the platform and pad.
        Assert.Equal("joystick 1 button 1", rig.Magic.padA);
        Assert.Equal(-1, rig.Magic.padDPadDirection);

        // A second pad changes the count; the first pad still decides.
        rig.Host.Step(input => input.SetPad(1, "Controller (XBOX 360 For Windows)"));
        Assert.Equal(2, rig.Magic.numOfPads);
        Assert.Equal(Ps4, rig.Magic.GetPadName());
    }

    [Fact]
    public void An_unknown_pad_after_a_known_one_keeps_the_old_names()
    {
        using var rig = new PadRig(RuntimePlatform.Linux, "Microsoft X-Box 360 pad");
        // Taking the pad out first moves the count 1, 0, 1. Recognition follows a change of count,
        // which a direct swap of names would not give.
        rig.Host.Step(input => input.SetPad(0, null));
        rig.Host.Step(input => input.SetPad(0, "Logitech Dual Action"));

        Assert.True(rig.LogCount("Unknown pad: Logitech Dual Action") >= 1);
        Assert.Equal(InputMagic.METHOD_KEYBOARD, rig.Magic.GetInputMethod());
        // This name was set by the first pad; an unknown pad must not overwrite it.
        Assert.Equal("joystick 1 button 7", rig.Magic.padStart);
    }

    [Fact]
    public void The_service_makes_itself_once_recognises_at_once_and_outlives_scene_loads()
    {
        // A bare host in place of PadRig, because the service must not exist until Instance is
        // read.
        using var host = new Slimeherd.Engine.Hosting.HeadlessHost();
        var runtime = host.Runtime;
        host.Input.SetPad(0, "Microsoft X-Box 360 pad");
        host.Step();
        Assert.Null(runtime.Find<InputMagic>());

        var magic = InputMagic.Instance;
        Assert.Equal(Xbox, magic.GetPadName()); // before any frame of its own
        // Exactly one entry: creation and the read above configure the pad a single time.
        Assert.Equal(1, host.Log.Recent.Count(e => e.Message == "Pad configured!"));
        Assert.Equal(InputMagic.ObjectName, magic.Object.Name);
        Assert.Same(magic, InputMagic.Instance);

        // An empty scene brings no service of its own, so the one found afterwards must have
        // survived the load.
        runtime.Scenes.Register("Empty", _ => { });
        host.LoadScene("Empty");
        host.Step();
        Assert.Same(magic, InputMagic.Instance);
        Assert.False(magic.IsDestroyed);
        Assert.Single(runtime.FindAll<InputMagic>());
    }
}
