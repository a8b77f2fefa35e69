using System.Globalization;

namespace Slimeherd.Game;

/// <summary>What playing a replay again found: ok (it reached what it claims), mismatch, or invalid (it could not be played).</summary>
public sealed record VerifyOutcome(VerifyResult Result, ReplayClaim Reached, string? Problem)
{
    public static VerifyOutcome Invalid(string problem) => new(VerifyResult.Invalid, default, problem);

    public bool IsOk => Result == VerifyResult.Ok;

    /// <summary>"verify: result=ok|mismatch|invalid score=S pickups=P frames=N continues=C", with what the run reached.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"verify: result={Result.ToString().ToLowerInvariant()} score={Reached.Score} pickups={Reached.Pickups} frames={Reached.Frames} continues={Reached.Continues}");
}
