using System.Numerics;

namespace Stuntline.Engine.Input;

/// <summary>Keys the game can ask about. <see cref="Back"/> is the hardware back key (Escape on the desktop).</summary>
public enum Key
{
    Back, Enter, Space, Left, Right, Up, Down, W, A, S, D, Q, E, C, R, P, M, F11, Tab, LeftShift,
}

public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Start, Select, DPadLeft, DPadRight, DPadUp, DPadDown,
}

/// <summary>
/// What the player's devices said this frame. Hosts (the window, a script) report presses and releases
/// as they happen; <see cref="BeginFrame"/> turns them into this frame's edges, so a press shorter than a
/// frame is still seen once.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.LeftShift + 1;
    private const int PadCount = (int)GamepadButton.DPadDown + 1;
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

    /// <summary>Lets several on-screen controls be held at once.</summary>
    public bool MultiTouchEnabled { get; set; }
    public Vector2 PointerPosition { get; set; }
    public float WheelDelta { get; private set; }
    /// <summary>Left stick x in [−1, 1].</summary>
    public float StickX { get; set; }
    public float StickY { get; set; }

    /// <summary>
    /// True while something drawn over the game (a full-screen ad, a consent form) takes all input: the
    /// game's key and pad queries then see nothing held or pressed, and pointers and scripts must not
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

    public bool IsHeld(Key key) => !IsBlocked && _held[(int)key];
    /// <summary>What the host last reported for <paramref name="key"/>, whether or not something covers the game (for hosts, not the game).</summary>
    public bool IsReportedHeld(Key key) => _held[(int)key];
    public bool WentDown(Key key) => !IsBlocked && _wentDown[(int)key];
    public bool WentUp(Key key) => !IsBlocked && _wentUp[(int)key];
    public bool IsHeld(GamepadButton button) => !IsBlocked && _padHeld[(int)button];
    public bool WentDown(GamepadButton button) => !IsBlocked && _padWentDown[(int)button];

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
    }
}
