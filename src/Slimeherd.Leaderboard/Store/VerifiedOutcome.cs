namespace Slimeherd.Leaderboard;

/// <summary>What writing a <see cref="VerifiedScore"/> did.</summary>
internal enum VerifiedOutcome
{
    /// <summary>
    /// It is the player's best verified score now; its replay is kept and the older one dropped, and the same
    /// run kept under another name of the same device (renamed since) gives way.
    /// </summary>
    NewBest,

    /// <summary>The player has a verified score as high already; the run is counted as theirs, its replay not kept.</summary>
    NotBetter,

    /// <summary>A run of this seed on this board was verified for another device first: this copy counts for nothing.</summary>
    RunTaken,

    /// <summary>This run (its seed, as far as this score or further) was verified for this player (device and name) before.</summary>
    AlreadyVerified,
}
