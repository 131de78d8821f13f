using Stuntline.Engine.Animation;
using Stuntline.Engine.Core;

/// <summary>
/// On the main camera during the intro: the flight starts only once nothing covers the game (the level-start ad
/// often still does when the scene comes), and holds where it is while something does, so the player sees all of it.
/// The intro's end switches this off (<see cref="IntroCamera"/>).
/// </summary>
public sealed class IntroFlightGate : Component
{
    public AnimationController? flight;

    private bool _begun;

    protected override void OnFrame()
    {
        if (flight is null) return;
        bool covered = Runtime.Input.IsBlocked;
        flight.Enabled = !covered;
        if (covered || _begun) return;
        _begun = true;
        flight.PlayClip();
    }
}
