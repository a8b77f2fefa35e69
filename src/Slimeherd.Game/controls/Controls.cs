using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// The game's one answer to "was this action's key or pad button pressed": it reads the player's bindings
/// from the settings (again whenever the stored text changes), and hands the direction and confirm keys to
/// the menus' focus and to the keyboard's axes. One for a running game, kept with it.
/// </summary>
public sealed class Controls
{
    public const string KeysSetting = "KeyBindings";
    public const string PadsSetting = "PadBindings";

    private const string HostDataKey = "Controls";

    private readonly Runtime runtime;
    private string? readKeys;
    private string? readPads;
    private Bindings bindings = Bindings.Defaults();

    private Controls(Runtime runtime)
    {
        this.runtime = runtime;
        Refresh();
    }

    public static Controls Of(Runtime runtime)
    {
        if (runtime.HostData.TryGetValue(HostDataKey, out var kept) && kept is Controls controls) return controls;
        controls = new Controls(runtime);
        runtime.HostData[HostDataKey] = controls;
        return controls;
    }

    /// <summary>The bindings kept in <paramref name="settings"/>, for a window of the host's own (the replay viewer).</summary>
    public static Bindings Read(SettingsStore settings, Action<string> log) =>
        BindingsText.Parse(settings.GetString(KeysSetting), settings.GetString(PadsSetting), log);

    /// <summary>The bindings in force (read again if the settings changed since).</summary>
    public Bindings Bindings
    {
        get
        {
            Refresh();
            return bindings;
        }
    }

    /// <summary>Keeps <paramref name="changed"/> in the settings; the defaults are kept as no setting at all.</summary>
    public void Save(Bindings changed)
    {
        var settings = runtime.Settings;
        using (settings.Batch())
        {
            Keep(settings, KeysSetting, BindingsText.FormatKeys(changed));
            Keep(settings, PadsSetting, BindingsText.FormatPads(changed));
        }
        Refresh();
    }

    private static void Keep(SettingsStore settings, string key, string text)
    {
        if (text.Length == 0) settings.DeleteKey(key);
        else settings.SetString(key, text);
    }

    /// <summary>One of the action's keys, or its pad button, went down this frame.</summary>
    public bool Pressed(ControlAction action) => KeyPressed(action) || PadPressed(action);

    public bool KeyPressed(ControlAction action) => runtime.Input.AnyPressed(Bindings.KeysOf(action));

    public bool KeyHeld(ControlAction action) => runtime.Input.AnyHeld(Bindings.KeysOf(action));

    public bool KeyReleased(ControlAction action) => runtime.Input.AnyReleased(Bindings.KeysOf(action));

    public bool PadPressed(ControlAction action) => Pad(action, (magic, name) => magic.TryToGetKeyDown(name));

    /// <summary>Whether <paramref name="key"/> is one of the action's keys.</summary>
    public bool IsKeyOf(ControlAction action, Key key) => Bindings.KeysOf(action).Contains(key);

    /// <summary>The name of the action's first key for a prompt ("SPACE"), or "" without one.</summary>
    public string KeyName(ControlAction action) => Bindings.KeysOf(action) is { Count: > 0 } keys ? ControlNames.Key(keys[0]) : "";

    /// <summary>The name of the action's pad button as the connected pad calls it ("A", "CROSS"), or "" without one.</summary>
    public string PadName(ControlAction action) =>
        ControlNames.Pad(Bindings.PadOf(action), PadFamily(), InputMagic.Instance.GetPadName());

    /// <summary>The family of the recognised pad (Xbox names when none is recognised).</summary>
    public int PadFamily() => InputMagic.Instance.GetInputMethod();

    /// <summary>Counts the bindings read: a text written from them is due again only when this changes.</summary>
    public int Version { get; private set; }

    /// <summary>Reads the settings again if their text changed, and tells the engine the direction and confirm keys.</summary>
    public void Refresh()
    {
        var settings = runtime.Settings;
        string keys = settings.GetString(KeysSetting), pads = settings.GetString(PadsSetting);
        if (keys == readKeys && pads == readPads) return;
        readKeys = keys;
        readPads = pads;
        bindings = Read(settings, runtime.Log.Warn);
        Version++;
        TellEngine();
    }

    private void TellEngine()
    {
        runtime.Events.MoveKeys = new DirectionKeys(bindings.KeysOf(ControlAction.MenuLeft), bindings.KeysOf(ControlAction.MenuRight),
            bindings.KeysOf(ControlAction.MenuUp), bindings.KeysOf(ControlAction.MenuDown));
        runtime.Events.SubmitKeys = bindings.KeysOf(ControlAction.Confirm);
        runtime.AxisKeys = new DirectionKeys(bindings.KeysOf(ControlAction.SteerLeft), bindings.KeysOf(ControlAction.SteerRight),
            bindings.KeysOf(ControlAction.SteerUp), bindings.KeysOf(ControlAction.SteerDown));
    }

    private bool Pad(ControlAction action, Func<InputMagic, string, bool> state)
    {
        var button = Bindings.PadOf(action);
        if (button == PadButton.None || Runtime.Current != runtime) return false;
        var magic = InputMagic.Instance;
        return state(magic, magic.PadKey((int)button));
    }
}
