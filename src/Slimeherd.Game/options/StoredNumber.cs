using System.Globalization;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// A whole number within a range, kept in the settings and set in steps (a percentage). A stored number
/// outside the range reads as the default, with a log line.
/// </summary>
public sealed class StoredNumber : ISteppedOption
{
    public StoredNumber(string key, string label, int min, int max, int defaultValue, int step, string unit)
    {
        if (min >= max || defaultValue < min || defaultValue > max || step <= 0)
            throw new ArgumentException($"'{key}': {defaultValue} in {min} to {max} by {step} is not a range");
        Key = key;
        Label = label;
        Min = min;
        Max = max;
        Default = defaultValue;
        Step = step;
        Unit = unit;
    }

    public string Key { get; }

    public string Label { get; }

    public int Min { get; }

    public int Max { get; }

    public int Default { get; }

    /// <summary>How far one key press or pad step moves it.</summary>
    public int Step { get; }

    /// <summary>Written after the number ("%").</summary>
    public string Unit { get; }

    public int Get(SettingsStore settings) => settings.GetInt(Key, Default, Min, Max);

    /// <summary>Keeps <paramref name="value"/> rounded to the nearest step from the bottom of the range, and within it.</summary>
    public void Set(SettingsStore settings, int value) => settings.SetInt(Key, Snap(value));

    public int Snap(int value)
    {
        int clamped = Math.Clamp(value, Min, Max);
        int steps = (int)MathF.Round((clamped - Min) / (float)Step);
        return Math.Min(Max, Min + steps * Step);
    }

    /// <summary>The number as a fraction of its range, 0 to 1 (where a slider's handle sits).</summary>
    public float Fraction(SettingsStore settings) => (Get(settings) - Min) / (float)(Max - Min);

    public int FromFraction(float fraction) => Snap(Min + (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * (Max - Min)));

    /// <summary>Moves <paramref name="by"/> steps on, wrapping round from either end of the range; returns the new number.</summary>
    public int StepBy(SettingsStore settings, int by)
    {
        int steps = (Max - Min) / Step + 1;
        int now = (Get(settings) - Min) / Step;
        int next = ((now + by) % steps + steps) % steps;
        Set(settings, Min + next * Step);
        return Get(settings);
    }

    public string Describe(SettingsStore settings) => Describe(Get(settings));

    public string Describe(int value) => value.ToString(CultureInfo.InvariantCulture) + " " + Unit;
}
