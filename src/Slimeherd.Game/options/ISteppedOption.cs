using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>A stored option that a button steps through, wrapping round at either end: a choice, or a number stepped like one.</summary>
public interface ISteppedOption
{
    string Key { get; }

    /// <summary>What the options panel calls it.</summary>
    string Label { get; }

    /// <summary>Moves <paramref name="by"/> steps on, wrapping round at either end; returns the new stored value.</summary>
    int StepBy(SettingsStore settings, int by);

    /// <summary>The stored value as the button writes it.</summary>
    string Describe(SettingsStore settings);
}
