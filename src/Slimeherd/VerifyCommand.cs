using Slimeherd.Game;

namespace Slimeherd.Desktop;

/// <summary>
/// <c>--verify FILE</c>: plays a replay again headless (no window, no sound device, no network) and prints
/// one line on standard output, <see cref="VerifyOutcome.Line"/>, with the reason for anything but ok on
/// standard error. A server runs it as a child process, bounding its time and memory from outside.
/// </summary>
public static class VerifyCommand
{
    public const int Ok = 0;
    public const int Mismatch = 1;
    public const int Invalid = 3;

    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        var (replay, problem) = ReplayFile.Read(path);
        var outcome = replay != null ? ReplayVerifier.Verify(replay) : VerifyOutcome.Invalid(problem!);
        output.WriteLine(outcome.Line);
        if (outcome.Problem != null) errors.WriteLine($"verify: {outcome.Problem}");
        return outcome.Result switch
        {
            VerifyResult.Ok => Ok,
            VerifyResult.Mismatch => Mismatch,
            _ => Invalid,
        };
    }
}
