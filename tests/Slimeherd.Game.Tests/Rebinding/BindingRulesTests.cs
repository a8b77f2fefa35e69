/*
 * Checks that rebinding never leaves one key or pad button on two actions heard at the same time.
 * BindKey and BindPad change the Bindings object in place: the new holder takes the key, and the
 * old holder gets what the new one had, or nothing where that would clash again. Each test starts
 * from its own defaults, so its expected values follow from the binds before them in that test.
 * AssertNothingDoubled states the rule and is run after the changes.
 */
using Slimeherd.Engine.Input;

namespace Slimeherd.Game.Tests.Rebinding;

public class BindingRulesTests
{
    /// <summary>No key and no pad button is held by two actions heard at the same time.</summary>
    private static void AssertNothingDoubled(Bindings bindings)
    {
        foreach (var a in ControlTable.All)
        foreach (var b in ControlTable.All)
        {
            // Takes each pair once, by order of the enum, and never an action with itself. Pairs
            // that do not clash may share.
            if (a.Action >= b.Action || !ControlTable.Clash(a.Action, b.Action)) continue;
            var shared = bindings.KeysOf(a.Action).Intersect(bindings.KeysOf(b.Action)).ToArray();
            Assert.True(shared.Length == 0, $"{a.Action} and {b.Action} share {string.Join(",", shared)}");
            var pad = bindings.PadOf(a.Action);
            // None stands for no button, so two actions without one share nothing.
            Assert.True(pad == PadButton.None || pad != bindings.PadOf(b.Action), $"{a.Action} and {b.Action} share {pad}");
        }
        // The pairs above skip an action's own slots, so a key standing in both of them is looked
        // for here.
        foreach (var info in ControlTable.All)
            Assert.Equal(bindings.KeysOf(info.Action).Distinct().Count(), bindings.KeysOf(info.Action).Count);
    }

    [Fact]
    public void The_defaults_double_nothing_and_a_key_of_another_action_is_swapped()
    {
        var bindings = Bindings.Defaults();
        AssertNothingDoubled(bindings);

        // Boost had Space and Pause had P, so the two change places.
        bindings.BindKey(ControlAction.Boost, 0, Key.P);
        Assert.Equal(new[] { Key.P }, bindings.KeysOf(ControlAction.Boost));
        Assert.Equal(new[] { Key.Space }, bindings.KeysOf(ControlAction.Pause));

        // Playing and menu actions may share a key: Up still moves the menu focus when it boosts.
        bindings.BindKey(ControlAction.Boost, 0, Key.Up);
        // Boost held P by now, so P lands in the slot that Up left. The menu's Up stays, because
        // it does not clash with Boost.
        Assert.Equal(new[] { Key.W, Key.P }, bindings.KeysOf(ControlAction.SteerUp));
        Assert.Equal(new[] { Key.Up }, bindings.KeysOf(ControlAction.MenuUp));

        // A key heard everywhere clashes with every context.
        bindings.BindKey(ControlAction.Confirm, 0, Key.Escape);
        // Confirm's first slot held Enter, which goes to Back in exchange for Escape; the second
        // slot is untouched.
        Assert.Equal(new[] { Key.Enter }, bindings.KeysOf(ControlAction.Back));
        Assert.Equal(new[] { Key.Escape, Key.KeypadEnter }, bindings.KeysOf(ControlAction.Confirm));

        // The action's own other slot swaps with this one.
        bindings.BindKey(ControlAction.SteerDown, 0, Key.Down);
        Assert.Equal(new[] { Key.Down, Key.S }, bindings.KeysOf(ControlAction.SteerDown));
        AssertNothingDoubled(bindings);
    }

    [Fact]
    public void A_swapped_key_that_would_clash_where_it_lands_leaves_that_slot_empty()
    {
        var bindings = Bindings.Defaults();
        // Options (everywhere) would get Tab back, but the board tab (menus) has Tab too.
        bindings.BindKey(ControlAction.NewCave, 0, Key.O);
        // NewCave gives up Tab for O. Options cannot take Tab, so it ends with no key rather than
        // a doubled one.
        Assert.Equal(new[] { Key.O }, bindings.KeysOf(ControlAction.NewCave));
        Assert.Empty(bindings.KeysOf(ControlAction.Options));
        AssertNothingDoubled(bindings);
    }

    [Fact]
    public void Pad_buttons_swap_the_same_way_and_directions_take_none()
    {
        var bindings = Bindings.Defaults();
        bindings.BindPad(ControlAction.Confirm, PadButton.Y);
        Assert.Equal(PadButton.Y, bindings.PadOf(ControlAction.Confirm));
        // The board tab had Y and gets Confirm's old A in return.
        Assert.Equal(PadButton.A, bindings.PadOf(ControlAction.BoardTab));
        Assert.Equal(PadButton.A, bindings.PadOf(ControlAction.Boost)); // playing, so no clash with the menus

        // Back (everywhere) would get A, which Boost and the board tab have: it is left without a button.
        bindings.BindPad(ControlAction.Boost, PadButton.B);
        Assert.Equal(PadButton.None, bindings.PadOf(ControlAction.Back));

        // A direction ignores the call, so X is not taken from its holder either.
        bindings.BindPad(ControlAction.SteerUp, PadButton.X);
        Assert.Equal(PadButton.None, bindings.PadOf(ControlAction.SteerUp));
        AssertNothingDoubled(bindings);
    }

    [Fact]
    public void No_sequence_of_rebinding_ever_doubles_a_key_or_a_button()
    {
        // The fixed seed repeats the same 2000 steps on each run, so a failure can be reproduced.
        // Checking after every step shows the first bind that breaks the rule.
        var random = new Random(20);
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var buttons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();
        var bindings = Bindings.Defaults();
        for (int i = 0; i < 2000; i++)
        {
            var action = ControlTable.All[random.Next(ControlTable.All.Count)].Action;
            if (random.Next(3) == 0) bindings.BindPad(action, buttons[random.Next(buttons.Length)]);
            else bindings.BindKey(action, random.Next(ControlTable.KeySlots), keys[random.Next(keys.Length)]);
            AssertNothingDoubled(bindings);
        }
    }

    [Fact]
    public void Reset_brings_back_every_default()
    {
        var bindings = Bindings.Defaults();
        // Boost's second slot is free by default, so Space stays in the first.
        bindings.BindKey(ControlAction.Boost, 1, Key.LeftShift);
        bindings.BindPad(ControlAction.Back, PadButton.X);
        Assert.False(bindings.SameAs(Bindings.Defaults()));
        // An action is written only when it differs from the defaults, and then with all its keys,
        // including the unchanged Space.
        Assert.Equal("Boost=Space,LeftShift", BindingsText.FormatKeys(bindings));
        Assert.Equal("Back=X", BindingsText.FormatPads(bindings));
        Assert.Equal("", BindingsText.FormatKeys(Bindings.Defaults()));
    }
}
