namespace Slimeherd.Game;

/// <summary>What a run reached, as its replay claims it and as playing the replay again finds it.</summary>
public readonly record struct ReplayClaim(int Score, int Pickups, int Frames, int Continues);
