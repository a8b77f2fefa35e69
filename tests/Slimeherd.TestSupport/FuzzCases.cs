using System.Globalization;

namespace Slimeherd.TestSupport;

/// <summary>
/// How many cases each property-based test tries. CI runs the small default; a long run by hand sets
/// <c>SLIMEHERD_FUZZ_CASES</c> (for example <c>SLIMEHERD_FUZZ_CASES=50000 dotnet test</c>).
/// </summary>
public static class FuzzCases
{
    public const string VariableName = "SLIMEHERD_FUZZ_CASES";
    public const int Default = 500;

    public static int Count
    {
        get
        {
            string? text = Environment.GetEnvironmentVariable(VariableName);
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int cases) && cases > 0 ? cases : Default;
        }
    }
}
