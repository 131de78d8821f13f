using System.Globalization;
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Numerics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// A translucent bike and rider that ride the course's best run beside the player: it follows the poses kept with
/// the replay, between them at the step the player's run has reached, and shows the gap to it near the mini-map
/// ("+1.2 s" behind, "−0.8 s" ahead). It is only pictures: no body and no collider, so nothing can touch it and no
/// volume ever sees it.
/// </summary>
public sealed class GhostRider : Component
{
    public const float Alpha = 96;

    public Replay? replay;
    public RunClock? clock;
    /// <summary>The object holding the ghost's pictures, shown while the run goes on.</summary>
    public SceneObject? look;
    public UiText? gapText;

    private Moto_Controller? _bike;
    private int _cursor;

    /// <summary>The gap to the ghost in seconds at the player's place along the course (positive: behind); null when there is none to show.</summary>
    public float? Gap { get; private set; }

    protected override void OnStarted()
    {
        look?.SetActive(false);
        gapText?.Object.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (replay is null || clock is null || look is null) return;
        bool riding = clock.Seconds is not null && !(GameManager.isLevelFinish && CrashTrigger.Iscrashed);
        if (look.SelfActive != riding) look.SetActive(riding);
        if (!riding) return;
        var pose = replay.PoseAt(clock.Steps);
        Transform.Position = pose.Position;
        Transform.Rotation = Rotations.AboutAxis(Vector3.UnitZ, pose.Angle);
        ShowGap();
    }

    private void ShowGap()
    {
        if (gapText is null) return;
        if (!_bike.Exists()) _bike = Runtime.FindFirst<Moto_Controller>();
        var body = _bike?.body;
        float? at = body is null || clock!.IsFinished ? null : replay!.StepsAtX(body.Position.X, ref _cursor);
        Gap = at is { } steps ? (clock!.Steps - steps) * Stuntline.Engine.Timing.Clock.PhysicsStep : null;
        if (gapText.Object.SelfActive != Gap.HasValue) gapText.Object.SetActive(Gap.HasValue);
        if (Gap is not { } gap) return;
        // A tenth of a second is what the text shows; rewriting it only when that changes keeps the frame free of new strings.
        int tenths = (int)MathF.Round(gap * 10f);
        if (tenths == _shownTenths) return;
        _shownTenths = tenths;
        gapText.Text = (tenths >= 0 ? "+" : "\u2212") + (Math.Abs(tenths) / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";
        gapText.Color = tenths > 0 ? Palette.Stop : Palette.Go;
    }

    private int _shownTenths = int.MinValue;

    /// <summary>
    /// The ghost's pictures: every visible solid of the bike template (not its limp ragdoll), placed as it sits on the
    /// template's frame, in the ghost's colour.
    /// </summary>
    public static void Dress(SceneObject ghost, SceneObject bikeTemplate, Rgba colour)
    {
        var frame = Find(bikeTemplate.Transform, "Body");
        if (frame is null) return;
        Matrix4x4.Invert(frame.WorldMatrix, out var toFrame);
        var visuals = new List<MeshVisual>();
        Collect(bikeTemplate.Transform, visuals);
        foreach (var visual in visuals)
        {
            var relative = visual.Transform.WorldMatrix * toFrame;
            if (!Matrix4x4.Decompose(relative, out _, out var rotation, out var position)) continue;
            var part = ghost.CreateChild("Ghost_" + visual.Object.Name);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Add<MeshVisual>(m =>
            {
                m.Shape = visual.Shape;
                m.Size = visual.Size;
                m.Offset = visual.Offset;
                m.Rotation = visual.Rotation;
                m.Triangles = visual.Triangles;
                m.Color = colour;
            });
        }
    }

    private static Transform? Find(Transform at, string tag)
    {
        if (at.Owner.Tag == tag) return at;
        foreach (var child in at.Children)
            if (Find(child, tag) is { } found) return found;
        return null;
    }

    private static void Collect(Transform at, List<MeshVisual> into)
    {
        if (!at.Owner.SelfActive || at.Owner.Tag == RiderFigure.RagdollTag) return;
        at.Owner.GetAll(into);
        foreach (var child in at.Children) Collect(child, into);
    }
}
