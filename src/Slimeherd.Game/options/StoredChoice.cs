using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// One of a few named choices, kept in the settings as its number. A stored number that is not one of the
/// choices (a hand-edited file, a newer version's choice) reads as the default, with a log line.
/// </summary>
public sealed class StoredChoice : ISteppedOption
{
    public StoredChoice(string key, string label, IReadOnlyList<string> names, int defaultIndex = 0)
    {
        if (names.Count == 0) throw new ArgumentException("a choice needs at least one name", nameof(names));
        Key = key;
        Label = label;
        Names = names;
        Default = Math.Clamp(defaultIndex, 0, names.Count - 1);
    }

    public string Key { get; }

    /// <summary>What the options panel calls it.</summary>
    public string Label { get; }

    public IReadOnlyList<string> Names { get; }

    public int Default { get; }

    public int Get(SettingsStore settings) => settings.GetInt(Key, Default, 0, Names.Count - 1);

    public void Set(SettingsStore settings, int index) => settings.SetInt(Key, Math.Clamp(index, 0, Names.Count - 1));

    /// <summary>Moves <paramref name="by"/> choices on, wrapping round at either end; returns the new choice.</summary>
    public int StepBy(SettingsStore settings, int by)
    {
        int n = Names.Count;
        int next = ((Get(settings) + by) % n + n) % n;
        Set(settings, next);
        return next;
    }

    public string Describe(SettingsStore settings) => Names[Get(settings)];
}
