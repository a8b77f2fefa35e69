using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// One recognisable pad family on one platform: how to tell it by the name the platform reports, and
/// the platform's raw button and axis numbers of its controls (<see cref="NoAxis"/> where it has none).
/// </summary>
public sealed record PadProfile(
    RuntimePlatform Platform,
    Func<string, bool> Matches,
    string RealPadName,
    int Method,
    int A, int B, int X, int Y,
    int RightX, int RightY,
    int DPadX, int DPadY, int DPadDirection,
    int Start, int Select)
{
    public const int NoAxis = -1;
}
