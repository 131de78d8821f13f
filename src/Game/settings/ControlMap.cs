using System.Globalization;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Input;
using Stuntline.Engine.Storage;

/// <summary>The places of a control that a key or a pad button can take.</summary>
public enum ControlSlot { Key1, Key2, Pad }

/// <summary>
/// A control the player can rebind: two keys and one pad button by default. The back control's first key is always
/// the back key (Escape): it is what cancels a rebinding and what every screen answers, so it cannot be lost.
/// </summary>
public sealed record ControlRow(string Name, string Label, InputAction Action, Key? Key1, Key? Key2, GamepadButton? Pad, bool FixedFirstKey = false)
{
    public string StoreKey(ControlSlot slot) => slot switch
    {
        ControlSlot.Key1 => $"Key_{Name}_1",
        ControlSlot.Key2 => $"Key_{Name}_2",
        _ => $"Pad_{Name}",
    };

    public int? Default(ControlSlot slot) => slot switch
    {
        ControlSlot.Key1 => (int?)Key1,
        ControlSlot.Key2 => (int?)Key2,
        _ => (int?)Pad,
    };

    public bool Rebindable(ControlSlot slot) => !(FixedFirstKey && slot == ControlSlot.Key1);
}

/// <summary>
/// The controls page's table: which keys and pad button each control has, kept in the saved settings as the numbers
/// of the engine's own <see cref="Key"/> and <see cref="GamepadButton"/> names (−1 for an empty place), never a window
/// library's, so a library change cannot scramble them. A control whose saved numbers name no key, repeat a key, or
/// take one an earlier control has, falls back to its defaults, with one warning for all such controls.
/// </summary>
public sealed class ControlMap
{
    public const int Empty = -1;

    public static readonly IReadOnlyList<ControlRow> Rows = new ControlRow[]
    {
        new("Accelerate", "ACCELERATE", RidingActions.Accelerate, Key.Right, Key.D, GamepadButton.RightTrigger),
        new("Brake", "BRAKE", RidingActions.Brake, Key.Left, Key.A, GamepadButton.LeftTrigger),
        new("Jump", "JUMP", RidingActions.Jump, Key.Up, Key.W, GamepadButton.North),
        new("LeanBack", "LEAN BACK", RidingActions.Back, Key.Down, Key.S, GamepadButton.LeftShoulder),
        new("LeanForward", "LEAN FORWARD", RidingActions.Front, Key.E, null, GamepadButton.RightShoulder),
        new("Back", "BACK / PAUSE", UiActions.Back, Key.Back, null, GamepadButton.Select, FixedFirstKey: true),
    };

    /// <summary>Keys a control never takes: the full-screen key belongs to the window.</summary>
    private static readonly Key[] Reserved = { Key.F11 };

    private static readonly ControlSlot[] Slots = { ControlSlot.Key1, ControlSlot.Key2, ControlSlot.Pad };

    private readonly int?[,] _codes = new int?[Rows.Count, 3];

    private ControlMap() { }

    public static ControlMap Defaults()
    {
        var map = new ControlMap();
        for (int r = 0; r < Rows.Count; r++) map.ResetRow(r);
        return map;
    }

    public Key? KeyAt(ControlRow row, ControlSlot slot) => slot == ControlSlot.Pad ? null : (Key?)_codes[IndexOf(row), (int)slot];
    public GamepadButton? PadAt(ControlRow row) => (GamepadButton?)_codes[IndexOf(row), (int)ControlSlot.Pad];

    /// <summary>The saved table; controls saved wrong are their defaults again, said in one warning.</summary>
    public static ControlMap Load(IIntStore store, DebugLog log)
    {
        var map = new ControlMap();
        var bad = new List<ControlRow>();
        var taken = new HashSet<(bool Pad, int Code)>();
        for (int r = 0; r < Rows.Count; r++)
        {
            var row = Rows[r];
            bool ok = true;
            var mine = new HashSet<(bool, int)>();
            foreach (var slot in Slots)
            {
                int? code = store.Contains(row.StoreKey(slot)) ? store.Read(row.StoreKey(slot)) : row.Default(slot);
                if (!row.Rebindable(slot)) code = row.Default(slot);
                if (code == Empty) code = null;
                map._codes[r, (int)slot] = code;
                if (code is not { } c) continue;
                bool pad = slot == ControlSlot.Pad;
                bool forbidden = !pad && (Reserved.Contains((Key)c) || (c == (int)Key.Back && row.Rebindable(slot)));
                if (!Names(pad, c) || forbidden || !mine.Add((pad, c)) || taken.Contains((pad, c))) ok = false;
            }
            if (!ok)
            {
                bad.Add(row);
                map.ResetRow(r);
                // The defaults give way to what earlier controls kept.
                foreach (var slot in Slots)
                    if (map._codes[r, (int)slot] is { } c && taken.Contains((slot == ControlSlot.Pad, c))) map._codes[r, (int)slot] = null;
            }
            foreach (var slot in Slots)
                if (map._codes[r, (int)slot] is { } c) taken.Add((slot == ControlSlot.Pad, c));
        }
        if (bad.Count > 0)
            log.Warning($"The saved controls for {string.Join(", ", bad.Select(b => b.Label.ToLowerInvariant()))} named a key or pad button that does not exist, or one used twice; those controls are back to their defaults.");
        return map;
    }

    /// <summary>
    /// Whether a control may be given <paramref name="key"/>: not the back key (it cancels a rebinding and stays the back
    /// control's own) and not one the window keeps.
    /// </summary>
    public static bool CanTake(Key key) => key != Key.Back && !Reserved.Contains(key);

    private static bool Names(bool pad, int code) => pad ? Enum.IsDefined(typeof(GamepadButton), code) : Enum.IsDefined(typeof(Key), code);

    /// <summary>Puts the table into <paramref name="bindings"/>: each control's keys and pad button afresh, its stick and on-screen buttons kept.</summary>
    public void Apply(InputBindings bindings)
    {
        for (int r = 0; r < Rows.Count; r++)
        {
            var row = Rows[r];
            bindings.ClearKeysAndPadButtons(row.Action);
            if (_codes[r, 0] is { } k1) bindings.Bind((Key)k1, row.Action);
            if (_codes[r, 1] is { } k2) bindings.Bind((Key)k2, row.Action);
            if (_codes[r, 2] is { } p) bindings.Bind((GamepadButton)p, row.Action);
        }
    }

    /// <summary>
    /// Gives <paramref name="key"/> to <paramref name="row"/>'s <paramref name="slot"/>. Where another control had it,
    /// it is moved: that control's place is left empty, and that control is returned (null when none gave it up).
    /// Refused (false) for a place that cannot change or a key no control may take.
    /// </summary>
    public bool TryRebind(ControlRow row, ControlSlot slot, Key key, out ControlRow? movedFrom)
    {
        movedFrom = null;
        if (slot == ControlSlot.Pad || !row.Rebindable(slot) || !CanTake(key)) return false;
        movedFrom = Take(IndexOf(row), slot, (int)key, pad: false);
        return true;
    }

    /// <summary>As <see cref="TryRebind(ControlRow, ControlSlot, Key, out ControlRow?)"/>, for the pad button.</summary>
    public bool TryRebind(ControlRow row, GamepadButton button, out ControlRow? movedFrom)
    {
        movedFrom = Take(IndexOf(row), ControlSlot.Pad, (int)button, pad: true);
        return true;
    }

    private ControlRow? Take(int r, ControlSlot slot, int code, bool pad)
    {
        ControlRow? from = null;
        for (int o = 0; o < Rows.Count; o++)
            foreach (var s in Slots)
            {
                if ((s == ControlSlot.Pad) != pad || _codes[o, (int)s] != code || (o == r && s == slot)) continue;
                _codes[o, (int)s] = null;
                if (o != r) from = Rows[o];
            }
        _codes[r, (int)slot] = code;
        return from;
    }

    /// <summary>Writes every place of every control (the store keeps what it already has unchanged).</summary>
    public void Save(IIntStore store)
    {
        for (int r = 0; r < Rows.Count; r++)
            foreach (var slot in Slots)
            {
                if (!Rows[r].Rebindable(slot)) continue;
                int value = _codes[r, (int)slot] ?? Empty;
                string key = Rows[r].StoreKey(slot);
                if (!store.Contains(key) && value == (Rows[r].Default(slot) ?? Empty)) continue;
                if (!store.Contains(key) || store.Read(key) != value) store.Write(key, value);
            }
    }

    private void ResetRow(int r)
    {
        foreach (var slot in Slots) _codes[r, (int)slot] = Rows[r].Default(slot);
    }

    private static int IndexOf(ControlRow row)
    {
        for (int i = 0; i < Rows.Count; i++) if (Rows[i] == row) return i;
        throw new ArgumentException($"{row.Name} is not one of the controls.", nameof(row));
    }

    /// <summary>How a key is written on the controls page.</summary>
    public static string KeyName(Key? key) => key switch
    {
        null => "-",
        Key.Back => "ESC",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "L ALT",
        Key.RightAlt => "R ALT",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DOWN",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Minus => "-KEY",
        Key.Equal => "=",
        Key.Grave => "`",
        Key.KeypadPlus => "PAD +",
        Key.KeypadMinus => "PAD -",
        Key.KeypadMultiply => "PAD *",
        Key.KeypadDivide => "PAD /",
        Key.KeypadDecimal => "PAD .",
        { } k when k >= Key.Digit0 && k <= Key.Digit9 => ((int)k - (int)Key.Digit0).ToString(CultureInfo.InvariantCulture),
        { } k when k >= Key.Keypad0 && k <= Key.Keypad9 => "PAD " + ((int)k - (int)Key.Keypad0).ToString(CultureInfo.InvariantCulture),
        { } k => k.ToString().ToUpperInvariant(),
    };

    /// <summary>How a pad button is written on the controls page, by the usual face names.</summary>
    public static string PadName(GamepadButton? button) => button switch
    {
        null => "-",
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Start => "START",
        GamepadButton.Select => "SELECT",
        GamepadButton.DPadLeft => "D-PAD LEFT",
        GamepadButton.DPadRight => "D-PAD RIGHT",
        GamepadButton.DPadUp => "D-PAD UP",
        _ => "D-PAD DOWN",
    };
}
