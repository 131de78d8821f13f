/*
 * Exercises ControlMap, the table that gives each control two keys and a pad button, together with
 * the store it is saved in and the bindings it is applied to. Fresh loads a map from an in-memory
 * store and applies it once. A rebind changes the map alone, so tests call Apply before they look
 * at the bindings and Save before they look at the store. Loading a second map from the same store
 * shows what a restart would read.
 */
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Input;
using Stuntline.Engine.Storage;

namespace Stuntline.Game.Tests.Settings;

/// <summary>The rebinding table: a rebind, a key moved from another control, what cannot be taken, and saved numbers that are wrong.</summary>
public sealed class ControlMapTests
{
    private static ControlRow Row(string name) => ControlMap.Rows.Single(r => r.Name == name);

    /// <summary>
    /// The callback writes its numbers before the load, so they are met as values saved by an
    /// earlier run. Without it the store is empty and the map holds the defaults.
    /// </summary>
    private static (ControlMap Map, MemoryIntStore Store, DebugLog Log, InputBindings Bindings) Fresh(Action<MemoryIntStore>? saved = null)
    {
        var store = new MemoryIntStore();
        saved?.Invoke(store);
        var log = new DebugLog();
        var map = ControlMap.Load(store, log);
        var bindings = new InputBindings();
        map.Apply(bindings);
        return (map, store, log, bindings);
    }

    [Fact]
    public void ARebindReplacesTheKeyInTheTableAndIsReadBackFromTheStore()
    {
        var (map, store, _, bindings) = Fresh();
        // No other control has J, so nothing is reported as moved.
        Assert.True(map.TryRebind(Row("Jump"), ControlSlot.Key1, Key.J, out var moved));
        Assert.Null(moved);
        map.Apply(bindings);
        map.Save(store);
        Assert.Equal(new[] { Key.J, Key.W }, bindings.KeysOf(RidingActions.Jump));
        Assert.DoesNotContain(RidingActions.Jump, bindings.Keys.Where(b => b.Key == Key.Up).Select(b => b.Action));
        Assert.Equal((int)Key.J, store.Read("Key_Jump_1"));
        // Only the place that changed is written.
        Assert.Single(store.Snapshot());

        var log = new DebugLog();
        var again = ControlMap.Load(store, log);
        Assert.Equal(Key.J, again.KeyAt(Row("Jump"), ControlSlot.Key1));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void AKeyOrPadButtonAnotherControlHasIsMovedAndThatControlsPlaceLeftEmpty()
    {
        var (map, store, _, bindings) = Fresh();
        Assert.True(map.TryRebind(Row("Accelerate"), ControlSlot.Key2, Key.A, out var moved));
        Assert.Equal("Brake", moved!.Name);
        // Brake loses only the place that held A; its first key stays, as the bindings show
        // further down.
        Assert.Null(map.KeyAt(Row("Brake"), ControlSlot.Key2));
        Assert.True(map.TryRebind(Row("Jump"), GamepadButton.RightTrigger, out moved));
        Assert.Equal("Accelerate", moved!.Name);
        Assert.Null(map.PadAt(Row("Accelerate")));
        // Within one control a key changes place; nothing is moved from another.
        Assert.True(map.TryRebind(Row("LeanBack"), ControlSlot.Key1, Key.S, out moved));
        Assert.Null(moved);
        // S was already lean back's second key. It moves to the first place and leaves the second
        // empty, so the control never holds one key twice.
        Assert.Equal((Key.S, (Key?)null), (map.KeyAt(Row("LeanBack"), ControlSlot.Key1)!.Value, map.KeyAt(Row("LeanBack"), ControlSlot.Key2)));

        map.Apply(bindings);
        map.Save(store);
        Assert.Equal(new[] { Key.Right, Key.A }, bindings.KeysOf(RidingActions.Accelerate));
        Assert.Equal(new[] { Key.Left }, bindings.KeysOf(RidingActions.Brake));
        Assert.Empty(bindings.PadButtonsOf(RidingActions.Accelerate));
        // An emptied place needs a number of its own in the store: with none saved, the next load
        // would give brake its default A again, although accelerate now has it.
        Assert.Equal(ControlMap.Empty, store.Read("Key_Brake_2"));
        var reread = ControlMap.Load(store, new DebugLog());
        Assert.Null(reread.KeyAt(Row("Brake"), ControlSlot.Key2));
        Assert.Equal(GamepadButton.RightTrigger, reread.PadAt(Row("Jump")));
    }

    [Fact]
    public void TheBackKeyAndTheFullScreenKeyAreNeverTakenAndTheBackControlKeepsEscape()
    {
        var (map, _, _, bindings) = Fresh();
        Assert.False(map.TryRebind(Row("Jump"), ControlSlot.Key1, Key.Back, out _));
        Assert.False(map.TryRebind(Row("Jump"), ControlSlot.Key1, Key.F11, out _));
        // The first key of the back control is fixed, while its second place may be rebound like
        // another control's.
        Assert.False(map.TryRebind(Row("Back"), ControlSlot.Key1, Key.P, out _));
        Assert.True(map.TryRebind(Row("Back"), ControlSlot.Key2, Key.P, out _));
        map.Apply(bindings);
        Assert.Equal(new[] { Key.Back, Key.P }, bindings.KeysOf(UiActions.Back));
        Assert.Equal(new[] { GamepadButton.Select }, bindings.PadButtonsOf(UiActions.Back));
    }

    /// <summary>
    /// The cases with a label are a number that names no key, one that names no pad button, one key
    /// in both places of a control, a key an earlier control has, and the two reserved keys. The
    /// cases with null must pass without a warning: a saved first key for back is ignored, and
    /// Empty is a valid choice.
    /// </summary>
    [Theory]
    [InlineData("Key_Jump_1", 999, null, 0, "jump")]
    [InlineData("Pad_Jump", 77, null, 0, "jump")]
    [InlineData("Key_Jump_1", (int)Key.J, "Key_Jump_2", (int)Key.J, "jump")]
    // Brake's new first key is accelerate's: the later control gives way.
    [InlineData("Key_Brake_1", (int)Key.Right, null, 0, "brake")]
    [InlineData("Key_LeanForward_1", (int)Key.Back, null, 0, "lean forward")]
    [InlineData("Key_LeanForward_2", (int)Key.F11, null, 0, "lean forward")]
    [InlineData("Key_Back_1", (int)Key.Q, null, 0, null)]
    [InlineData("Key_Jump_2", ControlMap.Empty, null, 0, null)]
    public void SavedNumbersThatNameNoKeyOrRepeatOneGiveThatControlItsDefaultsWithOneWarning(string key, int code, string? key2, int code2, string? warned)
    {
        var (map, _, log, _) = Fresh(store =>
        {
            store.Write(key, code);
            if (key2 is not null) store.Write(key2, code2);
        });
        if (warned is null)
        {
            Assert.Empty(log.Warnings);
            Assert.Equal(Key.Back, map.KeyAt(Row("Back"), ControlSlot.Key1));
            return;
        }
        // One bad number costs the control its whole saved row: both keys and the pad button are
        // compared with the defaults, and still only one warning is logged.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(warned, warning);
        // The warning names the control by its label in lower case, so the row is looked up by
        // label and not by Name: "lean forward" belongs to LeanForward.
        var row = ControlMap.Rows.Single(r => r.Label.ToLowerInvariant() == warned);
        Assert.Equal(row.Key1, map.KeyAt(row, ControlSlot.Key1));
        Assert.Equal(row.Key2, map.KeyAt(row, ControlSlot.Key2));
        Assert.Equal(row.Pad, map.PadAt(row));
    }

    [Fact]
    public void DefaultsOfAControlSavedWrongGiveWayToKeysAnEarlierControlWasGiven()
    {
        // Accelerate took W (jump's second key by default), and jump's saved numbers are wrong.
        var (map, _, log, _) = Fresh(store =>
        {
            // Accelerate is settled first and keeps W. Jump's 12345 names no key, so jump falls
            // back to Up and W, but W is gone and its second place stays empty instead of being
            // taken back.
            store.Write("Key_Accelerate_2", (int)Key.W);
            store.Write("Key_Jump_1", 12345);
        });
        Assert.Single(log.Warnings);
        Assert.Equal(Key.W, map.KeyAt(Row("Accelerate"), ControlSlot.Key2));
        Assert.Equal(Key.Up, map.KeyAt(Row("Jump"), ControlSlot.Key1));
        Assert.Null(map.KeyAt(Row("Jump"), ControlSlot.Key2));
    }
}
