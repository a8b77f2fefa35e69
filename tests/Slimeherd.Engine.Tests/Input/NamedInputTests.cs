/*
 * Checks that NamedInput answers buttons and axes by their string names from the input a
 * HeadlessHost is fed. Start builds the pair, the callback given to Step sets keys and pads for
 * that frame, and the test then asks by name. The host's platform and the name passed to SetPad
 * together pick the raw number under which a standard control is found, so the numbering tests
 * vary both.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;

namespace Slimeherd.Engine.Tests.Input;

public class NamedInputTests
{
    /// <summary>
    /// The caller owns the host and has to dispose it. A tuple cannot be taken apart in a using
    /// declaration, hence the separate `using var _ = host` in the tests.
    /// </summary>
    private static (HeadlessHost Host, NamedInput Named) Start(RuntimePlatform platform = RuntimePlatform.Linux)
    {
        var host = new HeadlessHost();
        host.Runtime.Platform = platform;
        return (host, new NamedInput(host.Runtime));
    }

    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 1f, 1f)]
    [InlineData(new[] { Key.Down, Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.Left, Key.Right, Key.Up }, 0f, 1f)] // opposite keys cancel
    public void The_keyboard_axes_read_arrows_and_wasd_raw(Key[] held, float horizontal, float vertical)
    {
        var (host, named) = Start();
        using var _ = host;
        host.Step(input => { foreach (var key in held) input.PressKey(key); });

        // Two keys for one direction do not add up: Down with S reads -1, not -2. Axes are not
        // scaled to unit length either, so W with D reads 1 on both.
        Assert.Equal(horizontal, named.GetAxisRaw(NamedInput.HorizontalAxis));
        Assert.Equal(vertical, named.GetAxisRaw(NamedInput.VerticalAxis));
    }

    [Fact]
    public void Pad_buttons_go_down_stay_held_and_come_up_frame_by_frame()
    {
        var (host, named) = Start();
        using var _ = host;
        string a = NamedInput.PadButtonName(0);
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // The three answers are taken inside Update, where a component would ask, so each Step
        // adds one entry to the list. Down and up hold for a single frame and have to be read in
        // that frame.
        host.Runtime.CreateObject("listener").AddComponent<InFrame>().during = () =>
            seen.Add((named.GetButtonDown(a), named.GetButton(a), named.GetButtonUp(a)));

        host.Step(input => { input.SetPad(0, "Xbox Wireless Controller"); input.SetPadButton(0, StandardPad.A, true); });
        // No input is set here, so the button stays as the last frame left it: held, but no longer
        // newly down.
        host.Step();
        host.Step(input => input.SetPadButton(0, StandardPad.A, false));
        host.Step();

        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    private sealed class InFrame : Behaviour
    {
        /// <summary>
        /// Stays null until the test assigns it after AddComponent; Update does nothing until then.
        /// </summary>
        public Action? during;

        public override void Update() => during?.Invoke();
    }

    [Fact]
    public void Joystick_1_is_the_first_connected_pad_whatever_its_slot()
    {
        var (host, named) = Start();
        using var _ = host;
        // Slots 0 and 1 stay empty. Names count connected pads from 1, so the pad in slot 2
        // answers to joystick 1 and nothing answers to joystick 2.
        host.Step(input => { input.SetPad(2, "Xbox 360 pad"); input.SetPadAxis(2, StandardPad.LeftX, 0.75f); });

        Assert.Equal(1, named.PadCount);
        Assert.Equal(new[] { "Xbox 360 pad" }, named.GetJoystickNames());
        Assert.Equal(0.75f, named.GetAxisRaw("joystick 1 analog 0"));
        Assert.Equal(0f, named.GetAxisRaw("joystick 2 analog 0"));
    }

    // Raw numbers that differ between the drivers: the same standard control answers a different name.
    [Theory]
    [InlineData(RuntimePlatform.Linux, "Microsoft X-Box 360 pad", StandardPad.A, 0)]
    [InlineData(RuntimePlatform.Windows, "Wireless Controller", StandardPad.A, 1)] // cross
    [InlineData(RuntimePlatform.Windows, "Wireless Controller", StandardPad.X, 0)] // square
    [InlineData(RuntimePlatform.Windows, "MotioninJoy Virtual Game Controller", StandardPad.Start, 11)]
    [InlineData(RuntimePlatform.MacOS, "Xbox One Wired Controller", StandardPad.A, 16)]
    [InlineData(RuntimePlatform.Linux, "Sony PLAYSTATION(R)3 Controller", StandardPad.A, 14)]
    [InlineData(RuntimePlatform.Browser, "xinput", StandardPad.Start, 9)]
    public void Button_names_follow_the_platform_drivers_numbering(RuntimePlatform platform, string pad, int standard, int raw)
    {
        var (host, named) = Start(platform);
        using var _ = host;
        host.Step(input => { input.SetPad(0, pad); input.SetPadButton(0, standard, true); });

        // Goes through all the button numbers, not just the expected one, so a control that
        // answers under two names fails as well. A on the Windows "Wireless Controller" must be
        // found at button 1 and nowhere else.
        for (int n = 0; n < InputFrame.PadButtons; n++)
            Assert.True(named.GetButton(NamedInput.PadButtonName(n)) == (n == raw), $"button {n} on {platform} for '{pad}'");
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, "Microsoft X-Box 360 pad", 4, 7, 1f)]
    [InlineData(RuntimePlatform.Windows, "Xbox Controller", 4, 6, -1f)] // XInput's d-pad is positive upward
    [InlineData(RuntimePlatform.Windows, "Wireless Controller", 5, 7, -1f)]
    [InlineData(RuntimePlatform.MacOS, "Unknown Wireless Controller", 3, 7, 1f)]
    public void Right_stick_and_d_pad_axes_follow_the_platform_drivers_numbering(RuntimePlatform platform, string pad, int rightY, int dPadY, float dPadSign)
    {
        var (host, named) = Start(platform);
        using var _ = host;
        host.Step(input =>
        {
            input.SetPad(0, pad);
            // The stick and the d-pad get different values, so reading one in place of the other
            // would show. The stick keeps its sign in all cases, while a d-pad pushed down reads 1
            // or -1 depending on the driver.
            input.SetPadAxis(0, StandardPad.RightY, 0.5f);
            input.SetPadAxis(0, StandardPad.DPadY, 1f); // pushed down
        });

        Assert.Equal(0.5f, named.GetAxisRaw(NamedInput.PadAxisName(rightY)));
        Assert.Equal(dPadSign, named.GetAxisRaw(NamedInput.PadAxisName(dPadY)));
    }

    [Fact]
    public void A_pad_with_no_d_pad_axes_answers_zero_for_them()
    {
        var (host, named) = Start(RuntimePlatform.MacOS);
        using var _ = host;
        host.Step(input => { input.SetPad(0, "Xbox 360 Wired Controller"); input.SetPadAxis(0, StandardPad.DPadX, 1f); });

        // Only the d-pad is pushed, so a value other than zero under any axis name would be the
        // d-pad turning up where this pad has none.
        for (int n = 0; n < InputFrame.PadAxes; n++) Assert.Equal(0f, named.GetAxisRaw(NamedInput.PadAxisName(n)));
    }

    [Theory]
    [InlineData("Fire1")]
    [InlineData("joystick 1 button 20")]
    [InlineData("joystick 0 button 1")]
    [InlineData("joystick 1 analog -1")]
    [InlineData("")]
    public void Unknown_names_read_as_released_and_are_logged_once(string name)
    {
        var (host, named) = Start();
        using var _ = host;
        // Holds down the pad's buttons 0 to 16, so a bad name that was wrongly matched to one of
        // them would read as pressed instead of passing by luck.
        host.Step(input => { input.SetPad(0, "Xbox 360 pad"); for (int b = 0; b < 17; b++) input.SetPadButton(0, b, true); });

        Assert.False(named.GetButton(name));
        Assert.False(named.GetButtonDown(name));
        Assert.Equal(0f, named.GetAxisRaw(name));
        // Three queries through three different methods share one log entry, found by the name in
        // single quotes.
        Assert.Equal(1, host.Log.Recent.Count(e => e.Message.Contains($"'{name}'")));
    }
}
