/*
 * Reads raylib's keyboard, gamepad, mouse and touch state in Poll and passes it to the engine.
 * Presses, pad buttons and pointer samples go through InputRouting, which splits them between the
 * game and an ad screen over it; key releases, sticks, wheel and mouse position go straight to the
 * runtime's InputState. The order within Poll matters: the cover state is fixed first, then keys
 * and pad are read, and the pointers come last because that step also acts on the keys gathered
 * for the ad screen. Static tables translate raylib's codes into the engine's.
 */
using System.Numerics;
using Raylib_cs;
using Stuntline.Desktop.Ui;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;
using EngineKey = Stuntline.Engine.Input.Key;
using PadButton = Stuntline.Engine.Input.GamepadButton;

namespace Stuntline.Desktop.Input;

/// <summary>
/// Reports the keyboard, the first gamepad, the mouse and touches to the engine before each frame.
/// Keys go into the world's input state (the game decides what they do); pointers go to the UI.
/// While a full-screen ad or the consent form covers the game, what is pressed is the ad screen's
/// (see <see cref="InputRouting"/>).
/// </summary>
public sealed class DeviceInput
{
    /// <summary>
    /// Several raylib keys may share one engine key, as Enter and KpEnter do, so a release has to
    /// look at all of them (see AnyDown). The indexer form lets a key be listed twice, the last
    /// entry winning, where Add would throw when the type is initialised. Poll drops keys that are
    /// not listed here.
    /// </summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, EngineKey> Keys = new Dictionary<KeyboardKey, EngineKey>
    {
        [KeyboardKey.Escape] = EngineKey.Back,
        [KeyboardKey.Enter] = EngineKey.Enter,
        [KeyboardKey.KpEnter] = EngineKey.Enter,
        [KeyboardKey.Space] = EngineKey.Space,
        [KeyboardKey.Left] = EngineKey.Left,
        [KeyboardKey.Right] = EngineKey.Right,
        [KeyboardKey.Up] = EngineKey.Up,
        [KeyboardKey.Down] = EngineKey.Down,
        [KeyboardKey.W] = EngineKey.W,
        [KeyboardKey.A] = EngineKey.A,
        [KeyboardKey.S] = EngineKey.S,
        [KeyboardKey.D] = EngineKey.D,
        [KeyboardKey.Q] = EngineKey.Q,
        [KeyboardKey.E] = EngineKey.E,
        [KeyboardKey.C] = EngineKey.C,
        [KeyboardKey.R] = EngineKey.R,
        [KeyboardKey.P] = EngineKey.P,
        [KeyboardKey.M] = EngineKey.M,
        [KeyboardKey.F11] = EngineKey.F11,
        [KeyboardKey.Tab] = EngineKey.Tab,
        [KeyboardKey.Z] = EngineKey.Z,
        [KeyboardKey.Y] = EngineKey.Y,
        [KeyboardKey.Delete] = EngineKey.Delete,
        [KeyboardKey.F5] = EngineKey.F5,
        [KeyboardKey.LeftShift] = EngineKey.LeftShift,
        [KeyboardKey.RightShift] = EngineKey.RightShift,
        [KeyboardKey.B] = EngineKey.B,
        [KeyboardKey.F] = EngineKey.F,
        [KeyboardKey.G] = EngineKey.G,
        [KeyboardKey.H] = EngineKey.H,
        [KeyboardKey.I] = EngineKey.I,
        [KeyboardKey.J] = EngineKey.J,
        [KeyboardKey.K] = EngineKey.K,
        [KeyboardKey.L] = EngineKey.L,
        [KeyboardKey.N] = EngineKey.N,
        [KeyboardKey.O] = EngineKey.O,
        [KeyboardKey.T] = EngineKey.T,
        [KeyboardKey.U] = EngineKey.U,
        [KeyboardKey.V] = EngineKey.V,
        [KeyboardKey.X] = EngineKey.X,
        [KeyboardKey.Y] = EngineKey.Y,
        [KeyboardKey.Z] = EngineKey.Z,
        [KeyboardKey.Zero] = EngineKey.Digit0,
        [KeyboardKey.One] = EngineKey.Digit1,
        [KeyboardKey.Two] = EngineKey.Digit2,
        [KeyboardKey.Three] = EngineKey.Digit3,
        [KeyboardKey.Four] = EngineKey.Digit4,
        [KeyboardKey.Five] = EngineKey.Digit5,
        [KeyboardKey.Six] = EngineKey.Digit6,
        [KeyboardKey.Seven] = EngineKey.Digit7,
        [KeyboardKey.Eight] = EngineKey.Digit8,
        [KeyboardKey.Nine] = EngineKey.Digit9,
        [KeyboardKey.F1] = EngineKey.F1,
        [KeyboardKey.F2] = EngineKey.F2,
        [KeyboardKey.F3] = EngineKey.F3,
        [KeyboardKey.F4] = EngineKey.F4,
        [KeyboardKey.F5] = EngineKey.F5,
        [KeyboardKey.F6] = EngineKey.F6,
        [KeyboardKey.F7] = EngineKey.F7,
        [KeyboardKey.F8] = EngineKey.F8,
        [KeyboardKey.F9] = EngineKey.F9,
        [KeyboardKey.F10] = EngineKey.F10,
        [KeyboardKey.F12] = EngineKey.F12,
        [KeyboardKey.LeftControl] = EngineKey.LeftControl,
        [KeyboardKey.RightControl] = EngineKey.RightControl,
        [KeyboardKey.LeftAlt] = EngineKey.LeftAlt,
        [KeyboardKey.RightAlt] = EngineKey.RightAlt,
        [KeyboardKey.Backspace] = EngineKey.Backspace,
        [KeyboardKey.Insert] = EngineKey.Insert,
        [KeyboardKey.Delete] = EngineKey.Delete,
        [KeyboardKey.Home] = EngineKey.Home,
        [KeyboardKey.End] = EngineKey.End,
        [KeyboardKey.PageUp] = EngineKey.PageUp,
        [KeyboardKey.PageDown] = EngineKey.PageDown,
        [KeyboardKey.Comma] = EngineKey.Comma,
        [KeyboardKey.Period] = EngineKey.Period,
        [KeyboardKey.Slash] = EngineKey.Slash,
        [KeyboardKey.Semicolon] = EngineKey.Semicolon,
        [KeyboardKey.Apostrophe] = EngineKey.Apostrophe,
        [KeyboardKey.LeftBracket] = EngineKey.LeftBracket,
        [KeyboardKey.RightBracket] = EngineKey.RightBracket,
        [KeyboardKey.Backslash] = EngineKey.Backslash,
        [KeyboardKey.Minus] = EngineKey.Minus,
        [KeyboardKey.Equal] = EngineKey.Equal,
        [KeyboardKey.Grave] = EngineKey.Grave,
        [KeyboardKey.CapsLock] = EngineKey.CapsLock,
        [KeyboardKey.Kp0] = EngineKey.Keypad0,
        [KeyboardKey.Kp1] = EngineKey.Keypad1,
        [KeyboardKey.Kp2] = EngineKey.Keypad2,
        [KeyboardKey.Kp3] = EngineKey.Keypad3,
        [KeyboardKey.Kp4] = EngineKey.Keypad4,
        [KeyboardKey.Kp5] = EngineKey.Keypad5,
        [KeyboardKey.Kp6] = EngineKey.Keypad6,
        [KeyboardKey.Kp7] = EngineKey.Keypad7,
        [KeyboardKey.Kp8] = EngineKey.Keypad8,
        [KeyboardKey.Kp9] = EngineKey.Keypad9,
        [KeyboardKey.KpAdd] = EngineKey.KeypadPlus,
        [KeyboardKey.KpSubtract] = EngineKey.KeypadMinus,
        [KeyboardKey.KpMultiply] = EngineKey.KeypadMultiply,
        [KeyboardKey.KpDivide] = EngineKey.KeypadDivide,
        [KeyboardKey.KpDecimal] = EngineKey.KeypadDecimal,
    };

    /// <summary>
    /// Each raylib button has an engine button to itself, and must: CoverGate keeps its state per
    /// engine button, so with two sharing one, the released button would wipe out the held one's
    /// state in the same frame.
    /// </summary>
    public static readonly IReadOnlyDictionary<Raylib_cs.GamepadButton, PadButton> PadButtons = new Dictionary<Raylib_cs.GamepadButton, PadButton>
    {
        [Raylib_cs.GamepadButton.RightFaceDown] = PadButton.South,
        [Raylib_cs.GamepadButton.RightFaceRight] = PadButton.East,
        [Raylib_cs.GamepadButton.RightFaceLeft] = PadButton.West,
        [Raylib_cs.GamepadButton.RightFaceUp] = PadButton.North,
        [Raylib_cs.GamepadButton.LeftTrigger1] = PadButton.LeftShoulder,
        [Raylib_cs.GamepadButton.RightTrigger1] = PadButton.RightShoulder,
        [Raylib_cs.GamepadButton.LeftTrigger2] = PadButton.LeftTrigger,
        [Raylib_cs.GamepadButton.RightTrigger2] = PadButton.RightTrigger,
        [Raylib_cs.GamepadButton.MiddleRight] = PadButton.Start,
        [Raylib_cs.GamepadButton.MiddleLeft] = PadButton.Select,
        [Raylib_cs.GamepadButton.LeftFaceLeft] = PadButton.DPadLeft,
        [Raylib_cs.GamepadButton.LeftFaceRight] = PadButton.DPadRight,
        [Raylib_cs.GamepadButton.LeftFaceUp] = PadButton.DPadUp,
        [Raylib_cs.GamepadButton.LeftFaceDown] = PadButton.DPadDown,
    };

    // The same tables as arrays, walked every frame: a dictionary seen through its interface is enumerated with an allocation.
    private static readonly (KeyboardKey Raylib, EngineKey Key)[] KeyPairs = Keys.Select(p => (p.Key, p.Value)).ToArray();
    /// <summary>
    /// Distinct makes the release check visit Enter once, not once for each raylib key behind it.
    /// The arrays must stay below the dictionaries, since static initialisers run in textual order.
    /// </summary>
    private static readonly EngineKey[] MappedKeys = Keys.Values.Distinct().ToArray();
    private static readonly (Raylib_cs.GamepadButton Raylib, PadButton Button)[] PadPairs = PadButtons.Select(p => (p.Key, p.Value)).ToArray();

    /// <summary>The gamepad's back button: the back key on the ad screen; for the game, a pad button like the others (bound to back by default).</summary>
    public const Raylib_cs.GamepadButton BackButton = Raylib_cs.GamepadButton.MiddleLeft;

    private readonly Runtime _runtime;
    /// <summary>
    /// Remembers across frames which pad buttons were pressed under the cover, so it has to live as
    /// long as this object.
    /// </summary>
    private readonly InputRouting _routing;
    /// <summary>
    /// Refilled by every Poll to avoid a new list each frame; its contents describe the current
    /// frame only.
    /// </summary>
    private readonly List<PointerSample> _samples = new();

    public DeviceInput(Runtime runtime)
    {
        _runtime = runtime;
        _routing = new InputRouting(runtime);
    }

    /// <summary>The close button of a full-screen ad and the consent form's answers, pressed with this frame's devices.</summary>
    public AdScreenControls AdScreen => _routing.AdScreen;

    /// <summary>The F11 key went down since the last frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    /// <summary>
    /// Call it once a frame: a second call would find the key queue already drained and reset
    /// FullscreenToggleRequested before anyone had read it.
    /// </summary>
    public void Poll(int width, int height)
    {
        var input = _runtime.Input;
        // Fixes Covered for the rest of this Poll and empties the ad screen's key list. Any later,
        // and presses would be sorted by the previous frame's cover and then lost from that list.
        _routing.BeginFrame();
        FullscreenToggleRequested = false;
        // The queue keeps presses shorter than a frame, which the key's down state alone would miss.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var raylibKey = (KeyboardKey)code;
            // Tested before the routing, so the full-screen toggle also works while an ad covers
            // the game. F11 is in Keys too and still goes on to the routing.
            if (raylibKey == KeyboardKey.F11) FullscreenToggleRequested = true;
            // A key no longer down was a tap shorter than a frame; the routing then reports a tap
            // instead of a key down, which would need a release later.
            if (Keys.TryGetValue(raylibKey, out var key)) _routing.KeyPressed(key, Raylib.IsKeyDown(raylibKey));
        }
        // Releases are found from the current state, not from events. With Enter and KpEnter both
        // down, letting one go keeps the engine's Enter held until the other is up too. This also
        // runs while the game is covered, so a key held when an ad appears is still released.
        foreach (var key in MappedKeys)
            if (input.IsReportedHeld(key) && !AnyDown(key)) input.ReportKeyUp(key);

        // Has to come before Pointers, because pad presses under the cover add to the keys the ad
        // screen acts on there.
        PollGamepad(input);

        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = mouse;
        // The game sees the button as up while covered, so a click on an ad does not reach it; the
        // position above is still updated.
        input.PointerDown = !_routing.Covered && Raylib.IsMouseButtonDown(MouseButton.Left);
        input.ScreenSize = new Vector2(width, height);
        if (!_routing.Covered) input.ReportWheel(Raylib.GetMouseWheelMove());
        _samples.Clear();
        // The mouse is listed even with its button up, and its real state is given even under the
        // cover, since the ad screen needs it for its own buttons.
        _samples.Add(new PointerSample(0, mouse, Raylib.IsMouseButtonDown(MouseButton.Left)));
        // Touch point 0 is the mouse on a desktop; further points are extra fingers.
        int touches = Raylib.GetTouchPointCount();
        // The added 1 keeps pointer 0 for the mouse: touch id 0 becomes 1 and id 3 becomes 4. A
        // touch point exists only while the finger is down, so a lifted finger simply drops out of
        // the list.
        for (int i = 1; i < touches; i++) _samples.Add(new PointerSample(1 + Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i), true));
        // A null hover means the cursor is outside the window.
        _routing.Pointers(_samples, new Vector2(width, height), Raylib.IsCursorOnScreen() ? mouse : null);
    }

    /// <summary>
    /// Null means the button gives the ad screen no key; the gate still holds such a press back
    /// from the game. The back button is absent because PollGamepad passes its key itself.
    /// </summary>
    private static EngineKey? OnAdScreen(PadButton button) => button switch
    {
        PadButton.South => EngineKey.Enter,
        PadButton.DPadLeft => EngineKey.Left,
        PadButton.DPadRight => EngineKey.Right,
        PadButton.DPadUp => EngineKey.Up,
        PadButton.DPadDown => EngineKey.Down,
        _ => null,
    };

    /// <summary>
    /// Goes on past a mapped key that is up, as another raylib key for the same engine key may
    /// still be down.
    /// </summary>
    private static bool AnyDown(EngineKey key)
    {
        foreach (var (raylibKey, mapped) in KeyPairs)
            if (mapped == key && Raylib.IsKeyDown(raylibKey)) return true;
        return false;
    }

    /// <summary>
    /// Unlike the keyboard, the pad is reported in full every frame, held or not.
    /// </summary>
    private void PollGamepad(InputState input)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            // Forgets held-back buttons, so one held when the pad was unplugged is not still
            // withheld after it comes back.
            _routing.PadGone();
            // Without these reports a button or stick in use at the moment of unplugging would
            // keep its last value in the input state.
            foreach (var (_, button) in PadPairs) input.ReportPad(button, false);
            input.StickX = input.StickY = 0;
            return;
        }
        foreach (var (raylibButton, button) in PadPairs)
        {
            bool isBack = raylibButton == BackButton;
            // For the back button alone, a press registered this frame also counts as down.
            bool down = Raylib.IsGamepadButtonDown(pad, raylibButton) || (isBack && Raylib.IsGamepadButtonPressed(pad, raylibButton));
            // On the ad screen the back button answers as the back key does, the south button as enter and the d-pad as the arrows.
            bool forGame = _routing.PadButton(button, down, isBack ? EngineKey.Back : OnAdScreen(button));
            // South pressed under an ad gives false here and Enter to the ad screen; it stays
            // false after the ad closes until South is let go, and the next press gives true. A
            // button already held when the ad appeared keeps giving true.
            input.ReportPad(button, forGame);
        }
        // The sticks bypass the gate, so one still tilted when the cover goes away takes effect in
        // the next uncovered frame.
        input.StickX = _routing.Covered ? 0 : Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        input.StickY = _routing.Covered ? 0 : Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
    }
}
