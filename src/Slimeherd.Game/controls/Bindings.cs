using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// The keys and the pad button of every action. A key or button is never bound twice among actions that
/// are heard at once (<see cref="ControlTable.Clash"/>): binding one that another action has swaps them.
/// </summary>
public sealed class Bindings
{
    private readonly Key[][] keys;
    private readonly PadButton[] pads;

    // Each action's keys without empty slots, made when first asked after a change: asked many times a tick.
    private readonly Key[]?[] compact = new Key[]?[ControlTable.All.Count];

    private Bindings(Key[][] keys, PadButton[] pads)
    {
        this.keys = keys;
        this.pads = pads;
    }

    /// <summary>The table's own keys and buttons.</summary>
    public static Bindings Defaults()
    {
        var keys = new Key[ControlTable.All.Count][];
        var pads = new PadButton[ControlTable.All.Count];
        foreach (var info in ControlTable.All)
        {
            keys[(int)info.Action] = Slots(info.DefaultKeys);
            pads[(int)info.Action] = info.DefaultPad;
        }
        return new Bindings(keys, pads);
    }

    /// <summary>Bindings with no key and no button anywhere, to be filled by <see cref="BindingsText"/>.</summary>
    internal static Bindings Empty()
    {
        var keys = new Key[ControlTable.All.Count][];
        for (int i = 0; i < keys.Length; i++) keys[i] = new Key[ControlTable.KeySlots];
        var pads = Enumerable.Repeat(PadButton.None, ControlTable.All.Count).ToArray();
        return new Bindings(keys, pads);
    }

    public Bindings Copy() => new(keys.Select(k => (Key[])k.Clone()).ToArray(), (PadButton[])pads.Clone());

    /// <summary>The action's keys, first slot first, without empty slots.</summary>
    public IReadOnlyList<Key> KeysOf(ControlAction action) =>
        compact[(int)action] ??= keys[(int)action].Where(k => k != Key.None).ToArray();

    /// <summary>The key in one slot of the action, or <see cref="Key.None"/>.</summary>
    public Key KeyAt(ControlAction action, int slot) => keys[(int)action][slot];

    public PadButton PadOf(ControlAction action) => pads[(int)action];

    /// <summary>The action heard at the same time as <paramref name="action"/> (or itself) that holds <paramref name="key"/>, if any.</summary>
    public (ControlAction Action, int Slot)? KeyHolder(Key key, ControlAction action)
    {
        foreach (var holder in KeyHolders(key, action)) return holder;
        return null;
    }

    /// <summary>The action heard at the same time as <paramref name="action"/> (or itself) that has <paramref name="button"/>, if any.</summary>
    public ControlAction? PadHolder(PadButton button, ControlAction action)
    {
        foreach (var holder in PadHolders(button, action)) return holder;
        return null;
    }

    private IEnumerable<(ControlAction Action, int Slot)> KeyHolders(Key key, ControlAction action)
    {
        foreach (var info in ControlTable.All)
        {
            if (!ControlTable.Clash(info.Action, action)) continue;
            int slot = Array.IndexOf(keys[(int)info.Action], key);
            if (slot >= 0) yield return (info.Action, slot);
        }
    }

    private IEnumerable<ControlAction> PadHolders(PadButton button, ControlAction action) =>
        ControlTable.All.Where(c => ControlTable.Clash(c.Action, action) && pads[(int)c.Action] == button).Select(c => c.Action);

    /// <summary>
    /// Puts <paramref name="key"/> in the action's slot. An action heard at the same time that had the key
    /// gets this slot's old key instead (or loses that slot, when the old key would clash for it), so no key
    /// is ever doubled; if the action's other slot had the key, the two slots swap.
    /// </summary>
    public void BindKey(ControlAction action, int slot, Key key)
    {
        if (key == Key.None || slot < 0 || slot >= ControlTable.KeySlots) return;
        Array.Clear(compact);
        var own = keys[(int)action];
        if (own[slot] == key) return;
        Key old = own[slot];
        int otherSlot = Array.IndexOf(own, key);
        if (otherSlot >= 0)
        {
            own[otherSlot] = old;
            own[slot] = key;
            return;
        }
        // A key heard everywhere may be held by a playing action and a menu action at once: both give it up.
        // (The action itself is none of them: neither slot has the key yet.)
        var taken = KeyHolders(key, action).ToList();
        own[slot] = key;
        foreach (var (holder, holderSlot) in taken)
        {
            keys[(int)holder][holderSlot] = Key.None;
            if (old != Key.None && KeyHolder(old, holder) == null) keys[(int)holder][holderSlot] = old;
        }
    }

    /// <summary>Binds <paramref name="button"/> to the action; an action heard at the same time that had it takes this one's old button.</summary>
    public void BindPad(ControlAction action, PadButton button)
    {
        if (button == PadButton.None || !ControlTable.Of(action).TakesPad) return;
        Array.Clear(compact);
        PadButton old = pads[(int)action];
        if (old == button) return;
        var taken = PadHolders(button, action).ToList();
        pads[(int)action] = button;
        foreach (var holder in taken)
        {
            pads[(int)holder] = PadButton.None;
            if (old != PadButton.None && PadHolder(old, holder) == null) pads[(int)holder] = old;
        }
    }

    /// <summary>Puts the key in the action's first free slot, as a stored file lists them (no swapping).</summary>
    internal void AddKey(ControlAction action, Key key)
    {
        var own = keys[(int)action];
        int free = Array.IndexOf(own, Key.None);
        if (free >= 0) own[free] = key;
        compact[(int)action] = null;
    }

    internal void SetPad(ControlAction action, PadButton button) => pads[(int)action] = button;

    public bool SameAs(Bindings other) =>
        pads.SequenceEqual(other.pads) && keys.Zip(other.keys).All(p => p.First.SequenceEqual(p.Second));

    private static Key[] Slots(Key[] given)
    {
        var slots = new Key[ControlTable.KeySlots];
        for (int i = 0; i < slots.Length && i < given.Length; i++) slots[i] = given[i];
        return slots;
    }
}
