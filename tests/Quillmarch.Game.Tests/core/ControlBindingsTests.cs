/*
 * Checks how ControlBindings reads, changes and refuses the keys and pad buttons of an action.
 * Keys fill three slots per action, stored as one comma-separated setting named "Keys" plus the
 * action, with an empty string for a free slot. Each test starts from an empty settings store, so
 * the defaults apply until something is bound.
 */
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.Tests;

public sealed class ControlBindingsTests
{
    private readonly GameFixture game = new();

    [Fact]
    public void A_fresh_profile_has_the_default_keys_and_pad_buttons()
    {
        Assert.Equal(["A", "Left", ""], ControlBindings.Keys(InputNames.MoveLeft));
        Assert.Equal(["W", "Up", "Space"], ControlBindings.Keys(InputNames.Jump));
        Assert.Equal(["J", "", ""], ControlBindings.Keys(InputNames.Attack));
        Assert.Equal(("A", "X", ""), (ControlBindings.Pad(InputNames.Jump), ControlBindings.Pad(InputNames.Attack), ControlBindings.Pad(InputNames.MoveLeft)));
    }

    [Theory]
    [InlineData("K", new[] { "K", "", "" })]
    [InlineData(" K , , L ,M", new[] { "K", "", "L" })]
    [InlineData(",,", new[] { "J", "", "" })]      // no key at all reads as the default
    public void Stored_slots_are_read_by_position(string stored, string[] slots)
    {
        // " K , , L ,M" reads as K, free, L: spaces are trimmed, the gap keeps its place and the
        // fourth part is dropped.
        game.Settings.SetString("KeysAttack", stored);
        Assert.Equal(slots, ControlBindings.Keys(InputNames.Attack));
    }

    [Theory]
    [InlineData("Jump", 0, "K", null, "K,Up,Space")]
    [InlineData("Jump", 0, "J", "Attack", "")]        // another action's key
    [InlineData("Jump", 0, "Space", "Jump", "")]      // the action's own other slot
    [InlineData("Jump", 2, "Space", null, "")]        // already there: nothing to do
    [InlineData("Attack", 2, "K", null, "J,,K")]
    public void A_key_serves_one_action_only(string action, int slot, string key, string? refusedFor, string stored)
    {
        // The result names the action that already holds the key, or is null if there is no
        // conflict. An empty stored text means nothing was written; a successful change writes all
        // the slots, so K in Attack's third gives "J,,K".
        Assert.Equal(refusedFor, ControlBindings.BindKey(action, slot, key));
        Assert.Equal(stored, game.Settings.GetString("Keys" + action));
    }

    [Fact]
    public void An_action_keeps_its_last_key()
    {
        Assert.False(ControlBindings.ClearKey(InputNames.Attack, 0));
        Assert.True(ControlBindings.ClearKey(InputNames.Jump, 0));
        Assert.True(ControlBindings.ClearKey(InputNames.Jump, 1));
        // Space is the last key left by now, so it can't be cleared, just like Attack's only key
        // above.
        Assert.False(ControlBindings.ClearKey(InputNames.Jump, 2));
        Assert.Equal(["", "", "Space"], ControlBindings.Keys(InputNames.Jump));
    }

    [Theory]
    [InlineData("Jump", "Y", null)]
    [InlineData("Jump", "X", "Attack")]
    [InlineData("Attack", "Start", "Pause")]
    public void A_pad_button_serves_one_action_and_start_stays_the_pause(string action, string button, string? refusedFor)
    {
        // Read before the attempt, because a refused button must leave the old one in place.
        string before = ControlBindings.Pad(action);
        Assert.Equal(refusedFor, ControlBindings.BindPad(action, button));
        Assert.Equal(refusedFor is null ? button : before, ControlBindings.Pad(action));
    }
}
