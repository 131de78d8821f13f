using Stuntline.Engine.Core;
using Stuntline.Engine.Input;

/// <summary>
/// In the editor's test ride: one key goes back to the editor, as do the result panels' menu buttons; a finish
/// ridden by the autopilot becomes the course's par.
/// </summary>
public sealed class TestRide : Component
{
    private float? _autopilotTime;

    protected override void OnFrame()
    {
        Watch();
        if (Runtime.Input.WentDown(EditorActions.Ride)) Leave();
    }

    public void Leave()
    {
        Watch();
        EditorSession.For(Runtime).Return(Runtime, _autopilotTime);
    }

    private void Watch()
    {
        if (_autopilotTime is null && Autopilot.IsEngaged(Runtime) && GameManager.Instance?.WinPanel is { ActiveInHierarchy: true }
            && Runtime.FindFirst<RunClock>()?.Seconds is { } seconds)
            _autopilotTime = seconds;
    }
}
