using static Slimeherd.Engine.Input.StandardPad;

namespace Slimeherd.Engine.Input;

/// <summary>
/// The raw numbering each platform's joystick driver gives the pads the game knows. The desktop's
/// input library hides the raw numbers and hands every pad over in <see cref="StandardPad"/> order, so
/// this table rebuilds them: "joystick 1 button 1" is the cross button of a PlayStation 4 pad on
/// Windows (DirectInput), but the B button of an Xbox pad there (XInput). Each layout lists what the
/// driver reports, as far as the pad has it; a pad of any other family keeps the standard numbering.
/// </summary>
public static class PadDriverLayouts
{
    private const int N = PadDriverLayout.None;

    /// <summary>The standard numbering itself; also the raw one of Xbox pads under Linux.</summary>
    public static readonly PadDriverLayout Standard = new("standard",
        new[] { A, B, X, Y, LeftShoulder, RightShoulder, Back, Start, Guide, LeftStickPress, RightStickPress, DPadUp, DPadRight, DPadDown, DPadLeft, LeftTrigger, RightTrigger },
        new[] { LeftX, LeftY, LeftTriggerAxis, RightX, RightY, RightTriggerAxis, DPadX, DPadY });

    /// <summary>An Xbox pad through XInput: the d-pad's vertical axis is positive upward.</summary>
    public static readonly PadDriverLayout WindowsXbox = new("Windows XInput",
        new[] { A, B, X, Y, LeftShoulder, RightShoulder, Back, Start, LeftStickPress, RightStickPress },
        new[] { LeftX, LeftY, N, RightX, RightY, DPadX, DPadY, N, LeftTriggerAxis, RightTriggerAxis },
        6);

    /// <summary>The PlayStation 4 button order (square, cross, circle, triangle first), shared by several drivers.</summary>
    private static readonly int[] PlayStation4Buttons =
        { X, A, B, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Back, Start, LeftStickPress, RightStickPress, Guide };

    /// <summary>A PlayStation 4 pad through DirectInput: the d-pad's vertical axis is positive upward.</summary>
    public static readonly PadDriverLayout WindowsPlayStation4 = new("Windows DirectInput PS4",
        PlayStation4Buttons,
        new[] { LeftX, LeftY, RightX, LeftTriggerAxis, RightTriggerAxis, RightY, DPadX, DPadY },
        7);

    /// <summary>A PlayStation 3 pad through the MotioninJoy driver.</summary>
    public static readonly PadDriverLayout WindowsMotioninJoy = new("Windows MotioninJoy PS3",
        new[] { Y, B, A, X, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Back, LeftStickPress, RightStickPress, Start, Guide },
        new[] { LeftX, LeftY, RightX, N, N, RightY, N, N, DPadX, DPadY });

    public static readonly PadDriverLayout MacPlayStation4 = new("macOS PS4",
        PlayStation4Buttons,
        new[] { LeftX, LeftY, RightX, RightY, LeftTriggerAxis, RightTriggerAxis, DPadX, DPadY });

    /// <summary>A PlayStation 3 pad under macOS and Linux: select, stick presses, start, d-pad, then shoulders and faces.</summary>
    public static readonly PadDriverLayout PlayStation3 = new("PS3",
        new[] { Back, LeftStickPress, RightStickPress, Start, DPadUp, DPadRight, DPadDown, DPadLeft, LeftTrigger, RightTrigger, LeftShoulder, RightShoulder, Y, B, A, X, Guide },
        new[] { LeftX, LeftY, RightX, RightY, N, N, DPadX, DPadY });

    /// <summary>An Xbox pad under macOS: the d-pad is four buttons, the face buttons come last.</summary>
    public static readonly PadDriverLayout MacXbox = new("macOS Xbox",
        new[] { N, N, N, N, N, DPadUp, DPadDown, DPadLeft, DPadRight, Start, Back, LeftStickPress, RightStickPress, LeftShoulder, RightShoulder, Guide, A, B, X, Y },
        new[] { LeftX, LeftY, RightX, RightY, LeftTriggerAxis, RightTriggerAxis });

    /// <summary>A PlayStation 4 pad under Linux with the older driver's numbering.</summary>
    public static readonly PadDriverLayout LinuxPlayStation4 = new("Linux PS4",
        PlayStation4Buttons,
        new[] { LeftX, LeftY, RightX, LeftTriggerAxis, RightTriggerAxis, RightY, DPadX, DPadY });

    /// <summary>The browser's numbering of a PlayStation pad whose id holds the vendor "054c".</summary>
    public static readonly PadDriverLayout BrowserPlayStationVendor = new("browser 054c",
        new[] { A, B, X, Y, LeftShoulder, RightShoulder, Back, Start, LeftStickPress, RightStickPress },
        new[] { LeftX, LeftY, N, RightX, RightY, DPadX, DPadY },
        6);

    /// <summary>The browser's numbering of a PlayStation pad whose id holds the short vendor "54c".</summary>
    public static readonly PadDriverLayout BrowserPlayStationShort = new("browser 54c",
        PlayStation4Buttons,
        new[] { LeftX, LeftY, RightX, N, N, RightY, DPadX, DPadY },
        7);

    /// <summary>The browser's standard gamepad numbering (Xbox pads and any other).</summary>
    public static readonly PadDriverLayout BrowserStandard = new("browser standard",
        new[] { A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Back, Start, LeftStickPress, RightStickPress, DPadUp, DPadDown, DPadLeft, DPadRight, Guide },
        new[] { LeftX, LeftY, RightX, RightY, N, DPadX, DPadY },
        6);

    /// <summary>The raw numbering the platform's driver gives a pad of this name.</summary>
    public static PadDriverLayout For(RuntimePlatform platform, string? padName)
    {
        string name = padName ?? "";
        string lower = name.ToLowerInvariant();
        return platform switch
        {
            RuntimePlatform.Windows => ForWindows(name, lower),
            RuntimePlatform.MacOS => ForMac(name, lower),
            RuntimePlatform.Linux => ForLinux(name, lower),
            RuntimePlatform.Browser => ForBrowser(name, lower),
            _ => Standard,
        };
    }

    private static PadDriverLayout ForWindows(string name, string lower)
    {
        if (IsXboxLike(lower)) return WindowsXbox;
        if (name == "Wireless Controller") return WindowsPlayStation4;
        if (name == "MotioninJoy Virtual Game Controller") return WindowsMotioninJoy;
        return Standard;
    }

    private static PadDriverLayout ForMac(string name, string lower)
    {
        if (name is "Sony Computer Entertainment Wireless Controller" or "Unknown Wireless Controller") return MacPlayStation4;
        if (name == "Sony PLAYSTATION(R)3 Controller") return PlayStation3;
        if (IsXboxLike(lower)) return MacXbox;
        return Standard;
    }

    private static PadDriverLayout ForLinux(string name, string lower)
    {
        if (name == "Sony Computer Entertainment Wireless Controller") return LinuxPlayStation4;
        if (lower.Contains("playstation(r)3", StringComparison.Ordinal)) return PlayStation3;
        return Standard;
    }

    private static PadDriverLayout ForBrowser(string name, string lower)
    {
        if (lower.Contains("054c", StringComparison.Ordinal)) return BrowserPlayStationVendor;
        if (lower.Contains("54c", StringComparison.Ordinal)) return BrowserPlayStationShort;
        return BrowserStandard;
    }

    private static bool IsXboxLike(string lower) =>
        lower.Contains("360", StringComparison.Ordinal) || lower.Contains("xbox", StringComparison.Ordinal) ||
        lower.Contains("catz", StringComparison.Ordinal) || lower.Contains("xinput", StringComparison.Ordinal);
}
