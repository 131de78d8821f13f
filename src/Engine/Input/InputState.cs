using System.Numerics;

namespace Stuntline.Engine.Input;

/// <summary>
/// Keys a host reports; the bindings turn them into actions. <see cref="Back"/> is the hardware back key (Escape on the
/// desktop). The numbers are fixed: saved key bindings store them, so a key keeps its number for good and new keys
/// take new numbers.
/// </summary>
public enum Key
{
    Back = 0, Enter = 1, Space = 2, Left = 3, Right = 4, Up = 5, Down = 6, W = 7, A = 8, S = 9, D = 10, Q = 11, E = 12,
    C = 13, R = 14, P = 15, M = 16, F11 = 17, Tab = 18, LeftShift = 19,
    B = 20, F = 21, G = 22, H = 23, I = 24, J = 25, K = 26, L = 27,
    N = 28, O = 29, T = 30, U = 31, V = 32, X = 33, Y = 34, Z = 35,
    Digit0 = 36, Digit1 = 37, Digit2 = 38, Digit3 = 39, Digit4 = 40, Digit5 = 41, Digit6 = 42, Digit7 = 43,
    Digit8 = 44, Digit9 = 45, F1 = 46, F2 = 47, F3 = 48, F4 = 49, F5 = 50, F6 = 51,
    F7 = 52, F8 = 53, F9 = 54, F10 = 55, F12 = 56, RightShift = 57, LeftControl = 58, RightControl = 59,
    LeftAlt = 60, RightAlt = 61, Backspace = 62, Insert = 63, Delete = 64, Home = 65, End = 66, PageUp = 67,
    PageDown = 68, Comma = 69, Period = 70, Slash = 71, Semicolon = 72, Apostrophe = 73, LeftBracket = 74, RightBracket = 75,
    Backslash = 76, Minus = 77, Equal = 78, Grave = 79, CapsLock = 80, Keypad0 = 81, Keypad1 = 82, Keypad2 = 83,
    Keypad3 = 84, Keypad4 = 85, Keypad5 = 86, Keypad6 = 87, Keypad7 = 88, Keypad8 = 89, Keypad9 = 90, KeypadPlus = 91,
    KeypadMinus = 92, KeypadMultiply = 93, KeypadDivide = 94, KeypadDecimal = 95,
}

/// <summary>Pad buttons; the numbers are fixed, as saved bindings store them.</summary>
public enum GamepadButton
{
    South = 0, East = 1, West = 2, North = 3, LeftShoulder = 4, RightShoulder = 5, LeftTrigger = 6, RightTrigger = 7,
    Start = 8, Select = 9, DPadLeft = 10, DPadRight = 11, DPadUp = 12, DPadDown = 13,
}

/// <summary>
/// What the player's devices, the on-screen buttons, scripts and the autopilot ask for this frame, as named
/// actions (<see cref="InputAction"/>). Hosts report device presses and releases as they happen, and
/// <see cref="Bindings"/> turns them into actions; producers hold and tap actions directly. <see cref="BeginFrame"/>
/// takes each frame's edges once, so a press shorter than a frame is still seen once. Nothing past this class
/// reads a device: the game asks <see cref="IsHeld(InputAction)"/> and <see cref="WentDown(InputAction)"/>.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    private static readonly int PadCount = Enum.GetValues<GamepadButton>().Max(b => (int)b) + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressedLatch = new bool[KeyCount];
    private readonly bool[] _releasedLatch = new bool[KeyCount];
    private readonly bool[] _wentDown = new bool[KeyCount];
    private readonly bool[] _wentUp = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[PadCount];
    private readonly bool[] _padLatch = new bool[PadCount];
    private readonly bool[] _padWentDown = new bool[PadCount];
    private float _wheelLatch;
    private readonly List<(object Owner, string Reason)> _blockers = new();
    private readonly Dictionary<InputAction, ActionState> _actions = new();
    private BoundActions? _bound;

    public InputState() => UiActions.BindDefaults(Bindings);

    /// <summary>From keys, pad buttons, the stick and on-screen buttons to actions; the engine's own actions are bound from the start.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Lets several on-screen controls be held at once.</summary>
    public bool MultiTouchEnabled { get; set; }
    public Vector2 PointerPosition { get; set; }
    /// <summary>The main pointer (the mouse's left button) is down, and nothing covers the game.</summary>
    public bool PointerDown { get; set; }
    /// <summary>The drawing surface in pixels, the space <see cref="PointerPosition"/> is in; zero without a window.</summary>
    public Vector2 ScreenSize { get; set; }
    public float WheelDelta { get; private set; }
    /// <summary>Left stick x in [−1, 1].</summary>
    public float StickX { get; set; }
    public float StickY { get; set; }

    /// <summary>
    /// True while something drawn over the game (a full-screen ad, a consent form) takes all input: every
    /// action then reads as neither held nor pressed, whoever holds it, and pointers and scripts must not
    /// press the game's buttons. Main thread only.
    /// </summary>
    public bool IsBlocked => _blockers.Count > 0;

    /// <summary>What blocks the input (the oldest blocker), or null.</summary>
    public string? BlockedBy => _blockers.Count > 0 ? _blockers[0].Reason : null;

    public void Block(object owner, string reason)
    {
        _blockers.RemoveAll(b => b.Owner == owner);
        _blockers.Add((owner, reason));
    }

    public void Unblock(object owner) => _blockers.RemoveAll(b => b.Owner == owner);

    public void ReportKeyDown(Key key)
    {
        if (!_held[(int)key]) _pressedLatch[(int)key] = true;
        _held[(int)key] = true;
    }

    public void ReportKeyUp(Key key)
    {
        if (_held[(int)key]) _releasedLatch[(int)key] = true;
        _held[(int)key] = false;
    }

    /// <summary>A press and release that both happened since the last frame.</summary>
    public void ReportKeyTap(Key key)
    {
        _pressedLatch[(int)key] = true;
        _releasedLatch[(int)key] = true;
    }

    public void ReportPad(GamepadButton button, bool down)
    {
        if (down && !_padHeld[(int)button]) _padLatch[(int)button] = true;
        _padHeld[(int)button] = down;
    }

    public void ReportWheel(float delta) => _wheelLatch += delta;

    // The raw devices, for the engine's own bookkeeping and its tests; the game reads actions.
    internal bool IsHeld(Key key) => !IsBlocked && _held[(int)key];
    /// <summary>What the host last reported for <paramref name="key"/>, whether or not something covers the game (for hosts, not the game).</summary>
    public bool IsReportedHeld(Key key) => _held[(int)key];
    internal bool WentDown(Key key) => !IsBlocked && _wentDown[(int)key];
    internal bool WentUp(Key key) => !IsBlocked && _wentUp[(int)key];
    internal bool IsHeld(GamepadButton button) => !IsBlocked && _padHeld[(int)button];
    internal bool WentDown(GamepadButton button) => !IsBlocked && _padWentDown[(int)button];

    /// <summary>The keys that went down since the last frame, in key order (a control being rebound waits for one). Nothing while the game is covered.</summary>
    public IEnumerable<Key> KeysWentDown()
    {
        if (IsBlocked) yield break;
        for (int i = 0; i < KeyCount; i++) if (_wentDown[i]) yield return (Key)i;
    }

    /// <summary>The pad buttons that went down since the last frame. Nothing while the game is covered.</summary>
    public IEnumerable<GamepadButton> PadButtonsWentDown()
    {
        if (IsBlocked) yield break;
        for (int i = 0; i < PadCount; i++) if (_padWentDown[i]) yield return (GamepadButton)i;
    }

    // ---- actions ----

    /// <summary>Whether anything holds <paramref name="action"/> now: a bound device (as of this frame's start) or a producer (at once). Nothing while the game is covered.</summary>
    public bool IsHeld(InputAction action)
    {
        if (!_actions.TryGetValue(action, out var a)) return false;
        // A reserved action plays back what was held when it was recorded, cover or not: the recording saw the cover too.
        if (a.ReservedBy is { } owner) return a.Holders.Contains(owner);
        return !IsBlocked && (a.DeviceHeld || a.Holders.Count > 0);
    }

    /// <summary>
    /// From now on only <paramref name="owner"/> (a replay) holds <paramref name="action"/>: devices, on-screen buttons,
    /// scripts and the autopilot are not heard for it until <see cref="Unreserve"/>, so a run played back cannot be steered.
    /// </summary>
    public void Reserve(InputAction action, object owner) => State(action).ReservedBy = owner;

    /// <summary>Gives back every action <paramref name="owner"/> reserved.</summary>
    public void Unreserve(object owner)
    {
        foreach (var a in _actions.Values)
            if (a.ReservedBy == owner) a.ReservedBy = null;
    }

    public bool IsReserved(InputAction action) => _actions.TryGetValue(action, out var a) && a.ReservedBy is not null;

    /// <summary>Whether a key, a pad button or the stick holds <paramref name="action"/> (not an on-screen button, a script or the autopilot).</summary>
    public bool IsHeldOnKeysOrPad(InputAction action) => !IsBlocked && _actions.TryGetValue(action, out var a) && a.ReservedBy is null && a.KeyOrPadHeld;

    /// <summary>Whether <paramref name="action"/> was pressed since the last frame: a bound key or button went down, it was tapped, or a hold began.</summary>
    public bool WentDown(InputAction action) => !IsBlocked && _actions.TryGetValue(action, out var a) && a.ReservedBy is null && a.WentDown;

    /// <summary>
    /// Whether <paramref name="action"/> went down this frame, and if so takes the press, so that whatever reads it later
    /// in the frame sees nothing (a panel on top answering the back key before the screen under it would).
    /// </summary>
    public bool Take(InputAction action)
    {
        if (!WentDown(action)) return false;
        _actions[action].WentDown = false;
        return true;
    }

    /// <summary>
    /// <paramref name="source"/> (a script, the autopilot) holds or lets go of <paramref name="action"/>. Each source
    /// holds for itself, so one letting go never drops what another holds. It counts at once, even within a step.
    /// </summary>
    public void Hold(InputAction action, object source, bool held)
    {
        var holders = State(action).Holders;
        if (held) holders.Add(source);
        else holders.Remove(source);
    }

    /// <summary>Lets go of every action <paramref name="source"/> holds.</summary>
    public void ReleaseAll(object source)
    {
        foreach (var a in _actions.Values) a.Holders.Remove(source);
    }

    /// <summary>Whether <paramref name="source"/> holds <paramref name="action"/> (whatever covers the game).</summary>
    public bool Holds(object source, InputAction action) => _actions.TryGetValue(action, out var a) && a.Holders.Contains(source);

    /// <summary>A press and release of <paramref name="action"/> before the next frame, as a script's key tap.</summary>
    public void Tap(InputAction action) => State(action).Tapped = true;

    private ActionState State(InputAction action)
    {
        if (!_actions.TryGetValue(action, out var a)) _actions[action] = a = new ActionState();
        return a;
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _wentDown[i] = _pressedLatch[i];
            _wentUp[i] = _releasedLatch[i];
            _pressedLatch[i] = _releasedLatch[i] = false;
        }
        for (int i = 0; i < PadCount; i++)
        {
            _padWentDown[i] = _padLatch[i];
            _padLatch[i] = false;
        }
        WheelDelta = _wheelLatch;
        _wheelLatch = 0;
        LatchActions();
    }

    private void LatchActions()
    {
        foreach (var a in _actions.Values)
        {
            a.DeviceHeld = false;
            a.DevicePressed = false;
            a.KeyOrPadHeld = false;
        }
        var bound = BoundStates();
        var keys = Bindings.KeyList;
        for (int i = 0; i < keys.Count; i++)
        {
            int key = (int)keys[i].Key;
            var a = bound.Keys[i];
            a.DeviceHeld |= _held[key];
            a.KeyOrPadHeld |= _held[key];
            a.DevicePressed |= _wentDown[key];
        }
        var pads = Bindings.PadList;
        for (int i = 0; i < pads.Count; i++)
        {
            int button = (int)pads[i].Button;
            var a = bound.Pads[i];
            a.DeviceHeld |= _padHeld[button];
            a.KeyOrPadHeld |= _padHeld[button];
            a.DevicePressed |= _padWentDown[button];
        }
        var sticks = Bindings.StickList;
        for (int i = 0; i < sticks.Count; i++)
        {
            bool leaning = sticks[i].Direction switch
            {
                StickDirection.Left => StickX <= -InputBindings.StickThreshold,
                StickDirection.Right => StickX >= InputBindings.StickThreshold,
                StickDirection.Up => StickY <= -InputBindings.StickThreshold,
                _ => StickY >= InputBindings.StickThreshold,
            };
            var a = bound.Sticks[i];
            a.DeviceHeld |= leaning;
            a.KeyOrPadHeld |= leaning;
        }
        var buttons = Bindings.ButtonList;
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i].Button;
            bound.Buttons[i].DeviceHeld |= button.IsHeld && button.IsRunning;
        }
        foreach (var a in _actions.Values)
        {
            bool held = a.DeviceHeld || a.Holders.Count > 0;
            a.WentDown = a.DevicePressed || a.Tapped || (held && !a.WasHeld);
            a.WasHeld = held;
            a.Tapped = false;
        }
    }

    /// <summary>Each binding's action state, in the bindings' order, looked up again only after the bindings changed.</summary>
    private BoundActions BoundStates()
    {
        if (_bound is { } known && known.Version == Bindings.Version) return known;
        _bound = new BoundActions(
            Bindings.Version,
            Bindings.KeyList.Select(b => State(b.Action)).ToArray(),
            Bindings.PadList.Select(b => State(b.Action)).ToArray(),
            Bindings.StickList.Select(b => State(b.Action)).ToArray(),
            Bindings.ButtonList.Select(b => State(b.Action)).ToArray());
        return _bound;
    }

    private sealed record BoundActions(int Version, ActionState[] Keys, ActionState[] Pads, ActionState[] Sticks, ActionState[] Buttons);

    private sealed class ActionState
    {
        // Room from the start: a set's first entry would otherwise allocate in the middle of a ride.
        public readonly HashSet<object> Holders = new(4);
        public bool DeviceHeld;
        public bool DevicePressed;
        public bool KeyOrPadHeld;
        public bool Tapped;
        public bool WentDown;
        public bool WasHeld;
        public object? ReservedBy;
    }
}
