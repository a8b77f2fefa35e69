namespace Slimeherd.Game;

public enum VerifyResult
{
    /// <summary>Played again, the run reaches exactly what the replay claims.</summary>
    Ok,

    /// <summary>Played again, the run reaches something else: the claim was not made by this run.</summary>
    Mismatch,

    /// <summary>The replay cannot be played: damaged, of another build, or of no run this game has.</summary>
    Invalid,
}
