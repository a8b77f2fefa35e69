/*
 * Turns a platform and a reported pad name into the raw control numbers for that pad. Find walks
 * Rows, where each row pairs a platform with a name test; the Xbox rows for macOS, Windows and
 * Linux share IsXbox, and tests that ignore case go through Lower. A lookup changes no state.
 */
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// The pads <see cref="InputMagic"/> recognises, tried top to bottom; the first row whose platform and
/// name test match sets the mapping. On any other platform (phones among them) no pad is recognised.
/// </summary>
public static class PadProfiles
{
    private const int PlayStation = InputMagic.METHOD_PLAYSTATION;
    private const int Xbox = InputMagic.METHOD_XBOX;
    private const int None = PadProfile.NoAxis;

    /// <summary>
    /// The numbers are positional, in PadProfile's order, so two swapped values still compile but
    /// map the wrong controls. The Windows Xbox row reads A 0, B 1, X 2, Y 3, right stick axes 3
    /// and 4, D-pad axes 5 and 6 with direction -1, Start 7, Select 6. In the browser rows "054c"
    /// must stay above "54c": a name with "054c" also contains "54c", so in the other order its row
    /// could never be chosen.
    /// </summary>
    public static readonly IReadOnlyList<PadProfile> Rows = new PadProfile[]
    {
        new(RuntimePlatform.MacOS, n => n is "Sony Computer Entertainment Wireless Controller" or "Unknown Wireless Controller",
            "PS4 Controller", PlayStation, 1, 2, 0, 3, 2, 3, 6, 7, +1, 9, 8),
        new(RuntimePlatform.MacOS, n => n == "Sony PLAYSTATION(R)3 Controller",
            "PS3 Controller", PlayStation, 14, 13, 15, 12, 2, 3, 6, 7, +1, 3, 0),
        new(RuntimePlatform.MacOS, IsXbox,
            "XBOX One/360 Controller", Xbox, 16, 17, 18, 19, 2, 3, None, None, -1, 9, 10),
        new(RuntimePlatform.Windows, n => n == "Wireless Controller",
            "PS4 Controller", PlayStation, 1, 2, 0, 3, 2, 5, 6, 7, -1, 9, 8),
        new(RuntimePlatform.Windows, n => n == "MotioninJoy Virtual Game Controller",
            "PS3 Controller", PlayStation, 2, 1, 3, 0, 2, 5, 8, 9, +1, 11, 8),
        new(RuntimePlatform.Windows, IsXbox,
            "XBOX One/360 Controller", Xbox, 0, 1, 2, 3, 3, 4, 5, 6, -1, 7, 6),
        new(RuntimePlatform.Linux, n => n == "Sony Computer Entertainment Wireless Controller",
            "PS4 Controller", PlayStation, 1, 2, 0, 3, 2, 5, 6, 7, +1, 9, 8),
        new(RuntimePlatform.Linux, n => Lower(n).Contains("playstation(r)3", StringComparison.Ordinal),
            "PS3 Controller", PlayStation, 14, 13, 15, 12, 2, 3, 6, 7, +1, 3, 0),
        new(RuntimePlatform.Linux, IsXbox,
            "XBOX One/360 Controller", Xbox, 0, 1, 2, 3, 3, 4, 6, 7, +1, 7, 6),
        new(RuntimePlatform.Browser, n => Lower(n).Contains("054c", StringComparison.Ordinal),
            "PS4/PS3 Controller", PlayStation, 0, 1, 2, 3, 3, 4, 5, 6, -1, 7, 6),
        new(RuntimePlatform.Browser, n => Lower(n).Contains("54c", StringComparison.Ordinal),
            "PS4/PS3 Controller", PlayStation, 1, 2, 0, 3, 2, 5, 6, 7, -1, 9, 8),
        new(RuntimePlatform.Browser, n => n.Contains("0x045E", StringComparison.Ordinal) || Lower(n).Contains("xinput", StringComparison.Ordinal),
            "XBOX One/360 Controller", Xbox, 0, 1, 2, 3, 2, 3, 5, 6, -1, 9, 8),
    };

    /// <summary>The first row for this platform whose name test accepts <paramref name="padName"/>, or null.</summary>
    public static PadProfile? Find(RuntimePlatform platform, string padName)
    {
        // The platform is compared first, so a name test runs only for its own platform's rows.
        foreach (var row in Rows)
            if (row.Platform == platform && row.Matches(padName)) return row;
        return null;
    }

    /// <summary>The xbox test: the lower-case name contains "360", "xbox" or "catz".</summary>
    public static bool IsXbox(string padName)
    {
        string lower = Lower(padName);
        return lower.Contains("360", StringComparison.Ordinal) || lower.Contains("xbox", StringComparison.Ordinal) ||
               lower.Contains("catz", StringComparison.Ordinal);
    }

    private static string Lower(string name) => name.ToLowerInvariant();
}
