using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

/// <summary>
/// Takes a finished run into the records: its time, its flips and its medal against par; a new best time keeps the
/// run as the course's replay. Only a run ridden from the course start counts (one continued from a checkpoint rode
/// part of the course). The win panel then shows the best and the medal, and "NEW RECORD" when it is one.
/// </summary>
public sealed class RecordKeeper : Component
{
    public CourseDefinition? course;
    public RunRecorder? recorder;
    public UiText? bestText;
    public SceneObject? newRecord;
    public SceneObject? winPanel;

    private bool _fromStart;
    private bool _shown;
    private int _runFlips;

    /// <summary>What the finish did to the records; null before the finish, or for a run that does not count.</summary>
    public RecordOutcome? Outcome { get; private set; }

    /// <summary>The replay kept for this finish, if it was a new best.</summary>
    public Replay? Kept { get; private set; }

    public void Began()
    {
        _fromStart = CheckPoint.checkpointcount <= 0;
        if (!_fromStart) recorder?.Stop();
    }

    public void Finished(int steps)
    {
        if (!_fromStart || course is null || steps <= 0) return;
        int flips = Runtime.FindFirst<Moto_Controller>()?.FlipsLanded ?? 0;
        _runFlips = flips;
        var outcome = RecordBook.For(Runtime).Finish(course.FileName, steps * 20, flips, course.ParSeconds);
        Outcome = outcome;
        var replay = recorder?.Finish(steps, flips);
        if (outcome.NewBestTime && replay is not null)
        {
            ReplayShelf.For(Runtime).Keep(replay);
            Kept = replay;
        }
    }

    protected override void OnLateFrame()
    {
        if (_shown || winPanel is null || !winPanel.ActiveInHierarchy || Outcome is not { } outcome) return;
        _shown = true;
        if (bestText is not null) bestText.Text = Describe(outcome, _runFlips);
        newRecord?.SetActive(outcome.IsNewRecord);
    }

    /// <summary>"BEST 41.0 s  ·  GOLD  ·  MOST FLIPS 3  ·  2 FLIPS THIS RUN"</summary>
    public static string Describe(RecordOutcome outcome, int runFlips = 0)
    {
        var best = outcome.After;
        string text = "BEST " + RunClock.Format(best.BestSeconds);
        if (outcome.Earned != Medal.None) text += "  \u00b7  " + RecordBook.Describe(outcome.Earned);
        if (best.MostFlips > 0) text += "  \u00b7  MOST FLIPS " + best.MostFlips;
        if (runFlips > 0) text += "  \u00b7  " + runFlips + (runFlips == 1 ? " FLIP" : " FLIPS") + " THIS RUN";
        return text;
    }
}
