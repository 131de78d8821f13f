using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

/// <summary>
/// On the strip of level buttons, beside <see cref="Anchorpos"/>: moves the strip one group of five at a time,
/// by the two arrow buttons, the mouse wheel, the Left and Right keys or the pad's d-pad, and slides it there.
/// It starts from the group that <see cref="Anchorpos"/> chose and never leaves the groups that exist.
/// </summary>
public sealed class LevelStripScroller : Component
{
    public int groupCount = 6;
    /// <summary>Roughly how long a slide to the next group takes, in real seconds.</summary>
    public float slideSeconds = 0.25f;
    public UiButton? previousButton;
    public UiButton? nextButton;
    /// <summary>One marker per group; the current group's is lit.</summary>
    public List<UiImage> markers = new();
    public Rgba markerOn = new(255, 206, 64);
    public Rgba markerOff = new(255, 255, 255, 90);
    public AudioSource? clickSource;
    public AudioClip? click;

    private UiRect? _rect;
    private float _wheel;

    /// <summary>The group shown, or being slid to.</summary>
    public int Group { get; private set; }

    protected override void OnCreated()
    {
        if (previousButton is not null) previousButton.Clicked += _ => Step(-1, withClick: true);
        if (nextButton is not null) nextButton.Clicked += _ => Step(+1, withClick: true);
        // Set up before the first frame is drawn, like the tiles (see MenuStars).
        _rect = Object.Get<UiRect>();
        // Anchorpos has already placed the strip (it acts when the strip first shows); carry on from there.
        float x = _rect?.AnchoredPosition.X ?? Anchorpos.FirstGroupX;
        Group = Math.Clamp((int)MathF.Round((Anchorpos.FirstGroupX - x) / Anchorpos.GroupSpacing), 0, LastGroup);
        Refresh();
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.WentDown(UiActions.Left)) Step(-1, withClick: false);
        if (input.WentDown(UiActions.Right)) Step(+1, withClick: false);
        // A notch of the wheel is 1; touchpads send fractions, which add up to a step.
        _wheel += input.WheelDelta;
        while (_wheel >= 1f) { _wheel -= 1f; Step(-1, withClick: false); }
        while (_wheel <= -1f) { _wheel += 1f; Step(+1, withClick: false); }
        Slide(Runtime.Clock.UnscaledDelta);
    }

    private int LastGroup => Math.Max(0, groupCount - 1);

    /// <summary>Moves one group towards the end (+1) or the start (−1); at either end nothing happens.</summary>
    public void Step(int direction, bool withClick)
    {
        int target = Math.Clamp(Group + direction, 0, LastGroup);
        if (target == Group) return;
        Group = target;
        if (withClick && clickSource is not null && click is not null) clickSource.PlayOnce(click);
        Refresh();
    }

    private void Slide(float dt)
    {
        if (_rect is null) return;
        float target = Anchorpos.GroupX(Group);
        var position = _rect.AnchoredPosition;
        float gap = target - position.X;
        if (gap == 0f) return;
        // Eases out: most of the way in the first part of the slide, never overshooting.
        float rate = slideSeconds > 0f ? 5f / slideSeconds : float.PositiveInfinity;
        float moved = gap * (1f - MathF.Exp(-rate * dt));
        float x = MathF.Abs(gap - moved) < 0.5f ? target : position.X + moved;
        _rect.AnchoredPosition = new Vector2(x, position.Y);
    }

    private void Refresh()
    {
        if (previousButton is not null) previousButton.Pressable = Group > 0;
        if (nextButton is not null) nextButton.Pressable = Group < LastGroup;
        for (int i = 0; i < markers.Count; i++) markers[i].Color = i == Group ? markerOn : markerOff;
    }
}
