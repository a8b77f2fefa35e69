using System.Text;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// Bindings as the settings keep them: the actions that differ from their defaults, "Boost=P;Pause=Space" for
/// keys and "Boost=X;Options=" for pad buttons (an empty value: no key, no button). Reading is forgiving: an unknown action, an unknown key
/// or button, a key given to two actions heard at once (the first one keeps it) or an action given twice
/// (the first entry counts) is left out with a log line; an action the text does not bind gets its defaults,
/// unless another action already has them.
/// </summary>
public static class BindingsText
{
    private const char EntrySeparator = ';';
    private const char KeySeparator = ',';

    /// <summary>The keys of the actions that differ from their defaults (the others read as their defaults).</summary>
    public static string FormatKeys(Bindings bindings) =>
        Format(info => bindings.KeysOf(info.Action).SequenceEqual(info.DefaultKeys) ? null : string.Join(KeySeparator, bindings.KeysOf(info.Action)));

    /// <summary>The pad buttons of the actions that differ from their defaults.</summary>
    public static string FormatPads(Bindings bindings) =>
        Format(info => !info.TakesPad || bindings.PadOf(info.Action) == info.DefaultPad ? null : NameOf(bindings.PadOf(info.Action)));

    /// <summary>The bindings of <paramref name="keyText"/> and <paramref name="padText"/> (either may be empty: all defaults).</summary>
    public static Bindings Parse(string keyText, string padText, Action<string> log)
    {
        var bindings = Bindings.Empty();
        var keysGiven = ReadKeys(bindings, keyText, log);
        var padsGiven = ReadPads(bindings, padText, log);
        foreach (var info in ControlTable.All)
        {
            if (!keysGiven.Contains(info.Action)) GiveDefaultKeys(bindings, info, log);
            if (!padsGiven.Contains(info.Action)) GiveDefaultPad(bindings, info, log);
        }
        return bindings;
    }

    private static string Format(Func<ControlInfo, string?> value)
    {
        var text = new StringBuilder();
        foreach (var info in ControlTable.All)
        {
            if (value(info) is not { } v) continue;
            if (text.Length > 0) text.Append(EntrySeparator);
            text.Append(info.Action).Append('=').Append(v);
        }
        return text.ToString();
    }

    private static HashSet<ControlAction> ReadKeys(Bindings bindings, string text, Action<string> log)
    {
        var given = new HashSet<ControlAction>();
        foreach (var (action, value) in Entries(text, "key", log))
        {
            if (!given.Add(action))
            {
                log($"Key bindings: {action} is given twice; the first counts");
                continue;
            }
            if (!ReadActionKeys(bindings, action, value, log)) given.Remove(action);
        }
        return given;
    }

    /// <summary>Reads one action's keys; false when it named keys and none could be used (the action then gets its defaults, where free).</summary>
    private static bool ReadActionKeys(Bindings bindings, ControlAction action, string value, Action<string> log)
    {
        var names = value.Split(KeySeparator, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        int added = 0;
        foreach (var name in names)
        {
            if (!TryParseKey(name, out var key))
            {
                log($"Key bindings: '{name}' for {action} is not a key; it is ignored");
                continue;
            }
            if (bindings.KeyHolder(key, action) is var (holder, _))
            {
                log($"Key bindings: {key} is bound to {holder} already; {action} does not get it");
                continue;
            }
            if (bindings.KeysOf(action).Count >= ControlTable.KeySlots)
            {
                log($"Key bindings: {action} has {ControlTable.KeySlots} keys already; {key} is ignored");
                continue;
            }
            bindings.AddKey(action, key);
            added++;
        }
        return names.Length == 0 || added > 0;
    }

    private static HashSet<ControlAction> ReadPads(Bindings bindings, string text, Action<string> log)
    {
        var given = new HashSet<ControlAction>();
        foreach (var (action, value) in Entries(text, "pad", log))
        {
            if (!ControlTable.Of(action).TakesPad)
            {
                log($"Pad bindings: {action} takes no pad button; '{value}' is ignored");
                continue;
            }
            if (!given.Add(action))
            {
                log($"Pad bindings: {action} is given twice; the first counts");
                continue;
            }
            if (value.Length == 0) continue;
            if (!TryParsePad(value, out var button))
            {
                log($"Pad bindings: '{value}' for {action} is not a pad button; it is ignored");
                given.Remove(action);
                continue;
            }
            if (bindings.PadHolder(button, action) is { } holder)
            {
                log($"Pad bindings: {NameOf(button)} is bound to {holder} already; {action} does not get it");
                given.Remove(action);
                continue;
            }
            bindings.SetPad(action, button);
        }
        return given;
    }

    private static IEnumerable<(ControlAction Action, string Value)> Entries(string text, string kind, Action<string> log)
    {
        foreach (var entry in text.Split(EntrySeparator, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = entry.IndexOf('=');
            string name = equals < 0 ? entry : entry[..equals].Trim();
            if (equals < 0 || !Enum.TryParse<ControlAction>(name, ignoreCase: true, out var action) || !Enum.IsDefined(action) || IsNumber(name))
            {
                log($"{Capitalised(kind)} bindings: '{entry}' names no action; it is ignored");
                continue;
            }
            yield return (action, entry[(equals + 1)..].Trim());
        }
    }

    private static void GiveDefaultKeys(Bindings bindings, ControlInfo info, Action<string> log)
    {
        foreach (var key in info.DefaultKeys)
        {
            if (bindings.KeyHolder(key, info.Action) is var (holder, _))
                log($"Key bindings: {info.Action} keeps no {key}, which {holder} has");
            else bindings.AddKey(info.Action, key);
        }
    }

    private static void GiveDefaultPad(Bindings bindings, ControlInfo info, Action<string> log)
    {
        if (info.DefaultPad == PadButton.None) return;
        if (bindings.PadHolder(info.DefaultPad, info.Action) is { } holder)
            log($"Pad bindings: {info.Action} keeps no {NameOf(info.DefaultPad)}, which {holder} has");
        else bindings.SetPad(info.Action, info.DefaultPad);
    }

    public static bool TryParseKey(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && key != Key.None && !IsNumber(name);

    public static bool TryParsePad(string name, out PadButton button) =>
        Enum.TryParse(name, ignoreCase: true, out button) && Enum.IsDefined(button) && button != PadButton.None && !IsNumber(name);

    private static string NameOf(PadButton button) => button == PadButton.None ? "" : button.ToString();

    private static bool IsNumber(string name) => name.Length > 0 && (char.IsDigit(name[0]) || name[0] is '-' or '+');

    private static string Capitalised(string word) => char.ToUpperInvariant(word[0]) + word[1..];
}
