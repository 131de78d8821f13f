using Stuntline.Engine.Ui;

namespace Stuntline.Engine.Input;

/// <summary>Which way the left stick leans far enough to count as a press.</summary>
public enum StickDirection { Left, Right, Up, Down }

/// <summary>
/// The one table from devices to actions: keys, pad buttons, the left stick leaning one way, and on-screen
/// buttons. One device input may drive several actions and one action may have many inputs. The input state
/// reads it at the start of every frame, so a change counts from the next frame on.
/// </summary>
public sealed class InputBindings
{
    /// <summary>How far the stick must lean to count as held.</summary>
    public const float StickThreshold = 0.5f;

    private readonly List<(Key Key, InputAction Action)> _keys = new();
    private readonly List<(GamepadButton Button, InputAction Action)> _pads = new();
    private readonly List<(StickDirection Direction, InputAction Action)> _sticks = new();
    private readonly List<(UiButton Button, InputAction Action)> _buttons = new();

    public IReadOnlyList<(Key Key, InputAction Action)> Keys => _keys;
    public IReadOnlyList<(GamepadButton Button, InputAction Action)> PadButtons => _pads;
    public IReadOnlyList<(StickDirection Direction, InputAction Action)> Sticks => _sticks;
    public IReadOnlyList<(UiButton Button, InputAction Action)> Buttons => _buttons;

    // The same lists for the input state's per-frame pass: a List's own enumerator is a struct, an interface's is not.
    internal List<(Key Key, InputAction Action)> KeyList => _keys;
    internal List<(GamepadButton Button, InputAction Action)> PadList => _pads;
    internal List<(StickDirection Direction, InputAction Action)> StickList => _sticks;
    internal List<(UiButton Button, InputAction Action)> ButtonList => _buttons;

    /// <summary>Goes up with every change, so the input state knows when to look its bound actions up again.</summary>
    internal int Version { get; private set; }

    public void Bind(Key key, InputAction action) => AddOnce(_keys, (key, action));
    public void Bind(GamepadButton button, InputAction action) => AddOnce(_pads, (button, action));
    public void Bind(StickDirection direction, InputAction action) => AddOnce(_sticks, (direction, action));
    /// <summary>While the on-screen <paramref name="button"/> is held, so is <paramref name="action"/>.</summary>
    public void Bind(UiButton button, InputAction action) => AddOnce(_buttons, (button, action));

    public void Unbind(UiButton button)
    {
        if (_buttons.RemoveAll(b => b.Button == button) > 0) Version++;
    }

    /// <summary>Forgets every device input of <paramref name="action"/> (to bind it afresh).</summary>
    public void Clear(InputAction action)
    {
        Version++;
        _keys.RemoveAll(b => b.Action == action);
        _pads.RemoveAll(b => b.Action == action);
        _sticks.RemoveAll(b => b.Action == action);
        _buttons.RemoveAll(b => b.Action == action);
    }

    /// <summary>Forgets the keys and pad buttons of <paramref name="action"/>, keeping its stick and on-screen buttons (a control rebound).</summary>
    public void ClearKeysAndPadButtons(InputAction action)
    {
        Version++;
        _keys.RemoveAll(b => b.Action == action);
        _pads.RemoveAll(b => b.Action == action);
    }

    public IEnumerable<Key> KeysOf(InputAction action) => _keys.Where(b => b.Action == action).Select(b => b.Key);
    public IEnumerable<GamepadButton> PadButtonsOf(InputAction action) => _pads.Where(b => b.Action == action).Select(b => b.Button);

    /// <summary>Every action the table names, each once, in the order first bound.</summary>
    public IEnumerable<InputAction> Actions =>
        _keys.Select(b => b.Action).Concat(_pads.Select(b => b.Action)).Concat(_sticks.Select(b => b.Action)).Concat(_buttons.Select(b => b.Action)).Distinct();

    private void AddOnce<T>(List<T> list, T binding)
    {
        if (list.Contains(binding)) return;
        list.Add(binding);
        Version++;
    }
}
