/*
 * Checks how keys and pad buttons are assigned to actions, how they answer to input and how they
 * are kept in the settings file. TrySetKey and TrySetPad return null when the change is made and
 * otherwise the reason for the refusal. File tests write JSON to a temporary folder, load it with
 * GameSettings.Load and read the bindings from its keys. The remapping test instead takes the
 * bindings of a world and feeds that world's input.
 */
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Input;

public sealed class InputBindingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a settings
    /// file.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("card-runner-keys").FullName;
    string PathOf => System.IO.Path.Combine(_dir, GameSettings.FileName);

    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind and does not fail
    /// the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Chosen_keys_and_buttons_survive_a_restart_and_only_the_changed_actions_are_written()
    {
        // Starts with an unrelated entry, to show later that saving the keys keeps it.
        File.WriteAllText(PathOf, """{ "ads": { "isTestAD": false } }""");
        var s = GameSettings.Load(PathOf);
        Assert.True(s.keys.IsDefault);
        // Tab goes to Confirm only once Next control has another key: the swap takes two steps, each refused or done.
        Assert.Equal("Tab is already Next control", s.keys.TrySetKey(InputAction.Confirm, new KeyChord(Key.Tab)));
        Assert.Null(s.keys.TrySetKey(InputAction.FocusNext, new KeyChord(Key.J)));
        Assert.Null(s.keys.TrySetKey(InputAction.Confirm, new KeyChord(Key.Tab)));
        Assert.Null(s.keys.TrySetKey(InputAction.Pause, new KeyChord(Key.M, Shift: true)));
        Assert.Null(s.keys.TrySetPad(InputAction.Confirm, GamepadButton.Y));
        Assert.True(s.IsDirty);
        Assert.True(s.Save());

        // A second load from the same path plays the part of a restart, since nothing but the file
        // carries over.
        var again = GameSettings.Load(PathOf);
        Assert.False(again.IsDirty);
        Assert.Equal(new KeyChord(Key.Tab), again.keys.KeyOf(InputAction.Confirm));
        Assert.Equal(new KeyChord(Key.J), again.keys.KeyOf(InputAction.FocusNext));
        Assert.Equal(new KeyChord(Key.M, true), again.keys.KeyOf(InputAction.Pause));
        Assert.Equal(GamepadButton.Y, again.keys.PadOf(InputAction.Confirm));
        Assert.Equal(new KeyChord(Key.Escape), again.keys.KeyOf(InputAction.Back));
        var text = File.ReadAllText(PathOf);
        Assert.Contains("\"isTestAD\": false", text);
        Assert.Contains("\"confirm\"", text);
        // Back still has its default key, so it must not appear in the file.
        Assert.DoesNotContain("\"back\"", text);

        again.keys.ResetToDefaults();
        Assert.True(again.keys.IsDefault);
        Assert.True(again.Save());
        // With no action changed the whole entry goes, not just the single actions in it.
        Assert.DoesNotContain("\"keys\"", File.ReadAllText(PathOf));
    }

    // Each row: the action, the key asked for, why it is refused.
    [Theory]
    [InlineData(InputAction.Confirm, Key.Escape, false, "Esc is already Back")]
    [InlineData(InputAction.Back, Key.Tab, true, "Shift+Tab is already Previous control")]
    [InlineData(InputAction.Pause, Key.Enter, false, "Enter cannot be changed")]
    [InlineData(InputAction.SteerLeft, Key.Up, false, "Up cannot be changed")]
    [InlineData(InputAction.FocusNext, Key.F11, false, "F11 cannot be changed")]
    public void A_key_another_action_holds_or_one_with_a_fixed_use_is_refused_with_a_word(InputAction action, Key key, bool shift, string why)
    {
        var keys = new InputBindings();
        // A key is matched together with its Shift state: Shift+Tab is refused as Previous
        // control, while Tab alone belongs to Next control. Keys with a fixed use get a different
        // wording from those another action holds.
        Assert.Equal(why, keys.TrySetKey(action, new KeyChord(key, shift)));
        // A refusal must leave the bindings untouched.
        Assert.True(keys.IsDefault);
        // Pad buttons are checked against the other actions in the same way.
        Assert.Equal("A is already Confirm", keys.TrySetPad(InputAction.Back, GamepadButton.A));
    }

    [Fact]
    public void A_remapped_action_answers_to_its_new_key_only_and_A_and_D_steer_while_free()
    {
        var w = new World();
        var keys = InputBindings.Of(w);
        Assert.Null(keys.TrySetKey(InputAction.Confirm, new KeyChord(Key.K)));
        // D is accepted although it also steers: that use gives way once an action claims the key,
        // as IsFree shows below.
        Assert.Null(keys.TrySetKey(InputAction.Back, new KeyChord(Key.D)));
        // Holds the key down for one frame, reads the action, then releases it and runs another
        // frame, so the next call starts with the key up. Shift is fed separately and stays down
        // across calls.
        bool Pressed(Key key, InputAction action)
        {
            w.Input.FeedKey(key, true);
            w.Frame(1 / 60f);
            bool pressed = keys.Pressed(w.Input, action);
            w.Input.FeedKey(key, false);
            w.Frame(1 / 60f);
            return pressed;
        }
        Assert.True(Pressed(Key.K, InputAction.Confirm));
        Assert.False(Pressed(Key.Space, InputAction.Confirm));
        Assert.True(Pressed(Key.D, InputAction.Back));
        Assert.True(keys.IsFree(Key.A));
        Assert.False(keys.IsFree(Key.D));
        // Tab alone is Next control, with Shift it is Previous control.
        w.Input.FeedKey(Key.LeftShift, true);
        Assert.True(Pressed(Key.Tab, InputAction.FocusPrevious));
        Assert.False(Pressed(Key.Tab, InputAction.FocusNext));
    }

    [Theory]
    [InlineData("""{ "player": { "keys": [1] } }""", "\"player.keys\" must be an object of actions, not a list")]
    [InlineData("""{ "player": { "keys": { "jump": { "key": "J" } } } }""", "unknown action \"player.keys.jump\"; known: steerLeft")]
    [InlineData("""{ "player": { "keys": { "confirm": "K" } } }""", "\"player.keys.confirm\" must be an object with key and pad, not \"K\"")]
    [InlineData("""{ "player": { "keys": { "confirm": { "key": "Kay" } } } }""", "\"player.keys.confirm.key\" is not a key: \"Kay\"")]
    [InlineData("""{ "player": { "keys": { "confirm": { "key": "7" } } } }""", "\"player.keys.confirm.key\" is not a key: \"7\"")]
    [InlineData("""{ "player": { "keys": { "confirm": { "key": 3 } } } }""", "\"player.keys.confirm.key\" must be a text, not 3")]
    [InlineData("""{ "player": { "keys": { "confirm": { "pad": "Z" } } } }""", "\"player.keys.confirm.pad\" is not a pad button: \"Z\"")]
    [InlineData("""{ "player": { "keys": { "confirm": { "button": "A" } } } }""", "unknown setting \"player.keys.confirm.button\"")]
    [InlineData("""{ "player": { "keys": { "confirm": { "pad": null } } } }""", "\"player.keys.confirm.pad\" must be a text, not null")]
    [InlineData("""{ "player": { "keys": { "confirm": { "pad": ["A"] } } } }""", "\"player.keys.confirm.pad\" must be a text, not a list")]
    [InlineData("""{ "player": { "keys": { "odd.name": { "key": 5 } } } }""", "unknown action \"player.keys.odd.name\"")]
    [InlineData("""{ "player": { "keys": { "jump": 5 } } }""", "unknown action \"player.keys.jump\"")]
    [InlineData("""{ "player": { "keys": { "confirm": { "key": "K" }, "back": { "key": "K" } } } }""", "\"player.keys\": K is both Confirm and Back")]
    [InlineData("""{ "player": { "keys": { "pause": { "key": "Enter" } } } }""", "\"player.keys\": Enter cannot be changed")]
    public void A_damaged_keys_entry_is_reported_by_name_and_left_as_it_is(string json, string message)
    {
        // Some rows are wrong in two ways and fix which fault is named: for "jump": 5 it is the
        // unknown action, not the number. The row with "7" matters because .NET's Enum.TryParse
        // accepts digits as a value.
        File.WriteAllText(PathOf, json);
        var e = Assert.Throws<SettingsFileException>(() => GameSettings.Load(PathOf));
        // The message opens with the path, so the reader knows which file to mend.
        Assert.StartsWith(PathOf + ": ", e.Message);
        Assert.Contains(message, e.Message);
        // A failed load must not rewrite the file, or the player's own text would be lost.
        Assert.Equal(json, File.ReadAllText(PathOf));
    }

    [Fact]
    public void A_swap_written_in_any_order_is_read_as_a_whole()
    {
        // Taken one entry at a time this would fail at once, as Tab still belongs to Next control
        // when Confirm asks for it. Clashes can therefore be judged only after all entries are
        // read.
        File.WriteAllText(PathOf, """{ "player": { "keys": { "confirm": { "key": "Tab" }, "focusNext": { "key": "Space" } } } }""");
        var keys = GameSettings.Load(PathOf).keys;
        Assert.Equal((new KeyChord(Key.Tab), new KeyChord(Key.Space)), (keys.KeyOf(InputAction.Confirm), keys.KeyOf(InputAction.FocusNext)));
    }
}
