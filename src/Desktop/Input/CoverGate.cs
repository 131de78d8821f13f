namespace Stuntline.Desktop.Input;

/// <summary>
/// Buttons read by their state each frame (gamepad buttons), sorted between the game and whatever covers it (a
/// full-screen ad, the consent form): a button that goes down while the game is covered is the cover's until it is
/// let go, so the game cannot take it for a fresh press the moment the cover goes.
/// </summary>
public sealed class CoverGate<T> where T : notnull
{
    private readonly HashSet<T> _down = new();
    private readonly HashSet<T> _heldBack = new();

    /// <summary>Feeds one button's state; returns whether the game sees it held. <paramref name="coverPress"/> is true when it went down now, under the cover.</summary>
    public bool Pass(T button, bool down, bool covered, out bool coverPress)
    {
        coverPress = false;
        if (!down)
        {
            _down.Remove(button);
            _heldBack.Remove(button);
            return false;
        }
        if (_down.Add(button) && covered)
        {
            _heldBack.Add(button);
            coverPress = true;
        }
        return !_heldBack.Contains(button);
    }

    /// <summary>Every button was let go (the device went away).</summary>
    public void Clear()
    {
        _down.Clear();
        _heldBack.Clear();
    }
}
