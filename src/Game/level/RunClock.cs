using System.Globalization;
using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

/// <summary>
/// Times a run in physics steps, from the moment play begins to the finish, and writes it on the win panel beside the
/// course's par (the autopilot's time), e.g. "TIME 42.3 s  ·  PAR 40.1 s". Counting steps keeps the time exact, so a
/// replay of the run ends on the very same time.
/// </summary>
public sealed class RunClock : Component
{
    public UiText? runTimeText;
    public SceneObject? winPanel;
    /// <summary>The course's par in seconds; 0 shows none.</summary>
    public float par;

    private bool _began;
    private bool _finished;
    private bool _shown;

    /// <summary>Raised in the physics step that sees the finish, with the steps the run took.</summary>
    public event Action<int>? Finished;

    /// <summary>Physics steps since play began, stopped at the finish.</summary>
    public int Steps { get; private set; }

    /// <summary>Seconds since play began, stopped at the finish; null before play.</summary>
    public float? Seconds => _began ? Steps * Clock.PhysicsStep : null;

    public bool Running => _began && !_finished;

    public bool IsFinished => _finished;

    /// <summary>Play begins: the bike is on the course.</summary>
    public void Began()
    {
        _began = true;
        Steps = 0;
    }

    protected override void OnPhysicsStep()
    {
        if (!_began || _finished) return;
        // The finish is the end of a level that did not crash; a crash stops nothing worth showing.
        if (GameManager.isLevelFinish && !CrashTrigger.Iscrashed)
        {
            _finished = true;
            Finished?.Invoke(Steps);
            return;
        }
        if (!GameManager.isLevelFinish) Steps++;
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
        var time = "TIME " + Format(seconds);
        return par > 0 ? time + "  \u00b7  PAR " + Format(par) : time;
    }

    public static string Format(float seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
}
