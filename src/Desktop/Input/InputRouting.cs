using System.Numerics;
using Stuntline.Desktop.Ui;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

namespace Stuntline.Desktop.Input;

/// <summary>
/// Sorts what the devices said this frame between the game and the ad screen over it. While a full-screen ad or the
/// consent form covers the game, presses are the ad screen's (<see cref="AdScreen"/>): the game never hears of them,
/// not even in the frame the cover goes away. Each frame: <see cref="BeginFrame"/>, the keys and pad buttons, then
/// <see cref="Pointers"/>, which also lets the ad screen act on the keys it got.
/// </summary>
public sealed class InputRouting
{
    private readonly Runtime _runtime;
    private readonly UiPointerRouter _router;
    private readonly CoverGate<GamepadButton> _padGate = new();
    private readonly List<Key> _coverKeys = new();

    public InputRouting(Runtime runtime)
    {
        _runtime = runtime;
        _router = new UiPointerRouter(runtime);
        AdScreen = new AdScreenControls(runtime.Ads);
    }

    /// <summary>The close button of a full-screen ad and the consent form's answers.</summary>
    public AdScreenControls AdScreen { get; }

    /// <summary>Something covered the game when this frame began.</summary>
    public bool Covered { get; private set; }

    public void BeginFrame()
    {
        Covered = _runtime.Input.IsBlocked;
        _coverKeys.Clear();
    }

    /// <summary>A key went down since the last frame; <paramref name="stillDown"/> is false for a tap already over.</summary>
    public void KeyPressed(Key key, bool stillDown)
    {
        // Never reported, so never held for the game either: the key's release later needs no report.
        if (Covered)
        {
            _coverKeys.Add(key);
            return;
        }
        if (stillDown) _runtime.Input.ReportKeyDown(key);
        else _runtime.Input.ReportKeyTap(key);
    }

    /// <summary>
    /// A pad button's state this frame; returns whether the game sees it held. One pressed under the cover is the
    /// ad screen's until it is let go, and there it answers as <paramref name="onAdScreen"/> would.
    /// </summary>
    public bool PadButton(GamepadButton button, bool down, Key? onAdScreen = null)
    {
        bool forGame = _padGate.Pass(button, down, Covered, out bool coverPress);
        if (coverPress && onAdScreen is { } key) _coverKeys.Add(key);
        return forGame;
    }

    /// <summary>The pad went away: every button was let go.</summary>
    public void PadGone() => _padGate.Clear();

    /// <summary>This frame's pointers: the ad screen takes its own, with the keys it got; the game's buttons get the rest.</summary>
    public void Pointers(IReadOnlyList<PointerSample> samples, Vector2 screen, Vector2? hover)
    {
        AdScreen.Update(samples, screen, hover, _coverKeys);
        _router.Update(AdScreen.ForGame, screen, AdScreen.GameHover);
    }
}
