using System.Globalization;
using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

/// <summary>
/// Times a run in game time, from the moment play begins to the finish, and writes it on the win panel beside the
/// course's par (the autopilot's time), e.g. "TIME 42.3 s  ·  PAR 40.1 s".
/// </summary>
public sealed class RunClock : Component
{
    public UiText? runTimeText;
    public SceneObject? winPanel;
    /// <summary>The course's par in seconds; 0 shows none.</summary>
    public float par;

    private double? _began;
    private double? _finished;
    private bool _shown;

    /// <summary>Seconds since play began, stopped at the finish; null before play.</summary>
    public float? Seconds => _began is { } b ? (float)((_finished ?? Runtime.Clock.PhysicsTime) - b) : null;

    public bool Finished => _finished is not null;

    /// <summary>Play begins: the bike is on the course.</summary>
    public void Began() => _began = Runtime.Clock.PhysicsTime;

    protected override void OnPhysicsStep()
    {
        // The finish is the end of a level that did not crash; a crash stops nothing worth showing.
        if (_began is not null && _finished is null && GameManager.isLevelFinish && !CrashTrigger.Iscrashed)
            _finished = Runtime.Clock.PhysicsTime;
    }

    // After the frame's routines, so the text is there in the very frame the panel opens.
    protected override void OnLateFrame()
    {
        if (_shown || runTimeText is null || winPanel is null || !winPanel.ActiveInHierarchy || Seconds is not { } seconds) return;
        runTimeText.Text = Describe(seconds, par);
        _shown = true;
    }

    public static string Describe(float seconds, float par)
    {
        var time = "TIME " + seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        return par > 0 ? time + "  \u00b7  PAR " + par.ToString("0.0", CultureInfo.InvariantCulture) + " s" : time;
    }
}
