namespace Slimeherd.Game;

/// <summary>One stored setting a run reads, as it stood when the run started: a number or a text.</summary>
public readonly record struct RunSetting(string Key, int? Number, string? Text);
