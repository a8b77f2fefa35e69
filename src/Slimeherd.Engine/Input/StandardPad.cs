namespace Slimeherd.Engine.Input;

/// <summary>
/// The numbering in which input sources fill a pad's buttons and axes in <see cref="InputFrame"/>:
/// the layout of an Xbox pad under Linux (the kernel's xpad driver). Every pad reaches the game in it,
/// whatever its make; <see cref="PadDriverLayouts"/> turns it back into each platform's own numbering.
/// Vertical axes are positive for a downward push; the d-pad axes are -1, 0 or 1.
/// </summary>
public static class StandardPad
{
    public const int A = 0;
    public const int B = 1;
    public const int X = 2;
    public const int Y = 3;
    public const int LeftShoulder = 4;
    public const int RightShoulder = 5;
    public const int Back = 6;
    public const int Start = 7;
    public const int Guide = 8;
    public const int LeftStickPress = 9;
    public const int RightStickPress = 10;
    public const int DPadUp = 11;
    public const int DPadRight = 12;
    public const int DPadDown = 13;
    public const int DPadLeft = 14;
    public const int LeftTrigger = 15;
    public const int RightTrigger = 16;

    public const int LeftX = 0;
    public const int LeftY = 1;
    public const int LeftTriggerAxis = 2;
    public const int RightX = 3;
    public const int RightY = 4;
    public const int RightTriggerAxis = 5;
    public const int DPadX = 6;
    public const int DPadY = 7;
}
