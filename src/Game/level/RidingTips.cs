using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

/// <summary>
/// The course's tips, each shown for a few seconds once the bike passes its place. Once every tip has been shown the
/// saved key says so, and no later ride shows them again: they teach a new player, and would only nag one who has learnt.
/// A ride continued from a checkpoint skips the tips behind it. A course of the player's own shows its tips on every
/// ride: they are the player's words, and the saved key belongs to the first course's lesson.
/// </summary>
public sealed class RidingTips : Component
{
    public IReadOnlyList<CourseTip> tips = Array.Empty<CourseTip>();
    public UiText? text;
    public float seconds = 4f;
    /// <summary>Shown until every tip has been seen once, as the saved key remembers; false shows them on every ride.</summary>
    public bool once = true;

    private int _next = -1;
    private double _hideAt;

    protected override void OnStarted()
    {
        if (text is not null) text.Text = "";
        if (once && Runtime.Store.Read(SavedKeys.RidingTips) == 1) _next = tips.Count;
    }

    protected override void OnFrame()
    {
        if (text is null) return;
        double now = Runtime.Clock.Time;
        if (text.Text.Length > 0 && now >= _hideAt) text.Text = "";
        if (_next >= tips.Count || GameManager.isLevelFinish) return;
        var body = Runtime.FindFirst<Moto_Controller>()?.body;
        if (body is null || !body.IsSimulated) return;
        float x = body.Position.X;
        if (_next < 0)
        {
            _next = 0;
            while (_next < tips.Count && tips[_next].X < x - 1f && CheckPoint.checkpointcount > 0) _next++;
        }
        if (_next >= tips.Count || x < tips[_next].X) return;
        // Passed several at once (a fast bike, a late frame): the furthest one is the one that matters now.
        while (_next + 1 < tips.Count && x >= tips[_next + 1].X) _next++;
        text.Text = tips[_next].Text;
        _hideAt = now + seconds;
        if (++_next == tips.Count && once) Runtime.Store.Write(SavedKeys.RidingTips, 1);
    }
}
