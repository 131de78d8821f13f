/*
 * Builds a scene from code in four steps: a camera with an intro clip, a static course, a few
 * moving objects, and a figure with a user interface over it. Build passes the spinner and the
 * figure on to BuildUi, which hands them with the interface parts to ShowcaseDirector. From then
 * on the components do the work: the director handles presses and sets the bar and the figure's
 * pose from the clock each frame, and Tumbler turns its objects by the frame time. Names tie
 * several parts together, such as the pose parameters, the torso part and the method that the
 * intro clip calls at its end.
 */
using System.Numerics;
using Stuntline.Engine.Animation;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Effects;
using Stuntline.Engine.Input;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

/// <summary>
/// A scene that shows what the window can draw, play and take in: a course of a few hundred merged
/// pieces, moving shapes with shadows, smoke, a posed figure, an intro flight, and a button with a counter.
/// Reach it with --scene TestScene.
/// </summary>
public static class TestScene
{
    public const string Name = "TestScene";
    /// <summary>Far from the game's own build indices, so adding scenes there never collides.</summary>
    public const int BuildIndex = 100;
    public const string ButtonName = "PressMe";
    public const string CounterName = "PressCount";
    public const string BackCounterName = "BackCount";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(BuildIndex, Name, Build);

    /// <summary>
    /// The spinner and figure have to exist before the interface is built, because the director
    /// there receives both.
    /// </summary>
    public static void Build(Runtime runtime)
    {
        BuildCamera(runtime);
        BuildCourse(runtime);
        var spinner = BuildMovers(runtime);
        var figure = BuildFigure(runtime);
        BuildUi(runtime, spinner, figure);
    }

    private static void BuildCamera(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Add<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = new Rgba(70, 120, 190);
        });
        // The final view is worked out from a point to look at, (9, 0.5, 2). The offset (7, -4,
        // 15) gives a yaw of about 25° and a pitch of about 13.6°, where a positive pitch looks
        // down. Normalizing matters for the pitch: Asin accepts only values from -1 to 1, and the
        // raw -4 would give NaN.
        var end = new Vector3(2f, 4.5f, -13f);
        var look = Vector3.Normalize(new Vector3(9f, 0.5f, 2f) - end);
        float yaw = MathF.Atan2(look.X, look.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(look.Y) * 180f / MathF.PI;
        // The earlier keys are offsets from the final angles, so moving the end point or the
        // target carries the whole flight along. The first key starts 12° steeper and 25° to the
        // side, which is a yaw of about 0. The event shares the last key's time of 1.2 s; change
        // the two together.
        camera.Add<AnimationController>(a => a.Clip = new TransformClip("intro", new[]
        {
            new TransformKey(0f, new Vector3(-8f, 9f, -20f), new Vector3(pitch + 12f, yaw - 25f, 0f)),
            new TransformKey(0.6f, new Vector3(-3f, 6f, -16f), new Vector3(pitch + 6f, yaw - 10f, 0f)),
            new TransformKey(1.2f, end, new Vector3(pitch, yaw, 0f)),
        }, new[] { new ClipEvent(1.2f, nameof(IntroMarker.IntroFinished)) }));
        // Holds the IntroFinished method that the clip's event names, so it goes on the same
        // object as the controller.
        camera.Add<IntroMarker>();
    }

    private static void BuildCourse(Runtime runtime)
    {
        var course = runtime.CreateObject("Course");
        // The ground runs from x -15 to 75 with its top at 0. The track's top is at 0.1, and the
        // ramps and blocks, 0.8 high and centred at 0.5, stand on that.
        Piece(course, "Ground", MeshShape.Box, new Vector3(30f, -0.5f, 0f), new Vector3(90f, 1f, 10f), new Rgba(96, 160, 84));
        Piece(course, "Track", MeshShape.Box, new Vector3(30f, 0.05f, 0f), new Vector3(90f, 0.1f, 2.4f), new Rgba(120, 110, 100));
        var palette = new[] { new Rgba(235, 170, 60), new Rgba(220, 80, 70), new Rgba(80, 150, 220), new Rgba(240, 240, 235), new Rgba(150, 100, 200) };
        int n = 0;
        // Runs for x from 4 to 68, which is 17 rounds of 14 pieces: 238, plus the ground and track
        // above.
        for (float x = 4f; x < 72f; x += 4f)
        {
            // The colour uses n before it goes up and the names use it after, so Ramp1 takes
            // colour 0 and Ramp6 starts the palette again.
            var color = palette[n++ % palette.Length];
            Piece(course, $"Ramp{n}", MeshShape.Wedge, new Vector3(x, 0.5f, 0f), new Vector3(2.5f, 0.8f, 2.2f), color);
            // Spans x + 1.3 to x + 2.5, just clear of the ramp's end at x + 1.25 and of the next
            // ramp's start at x + 2.75.
            Piece(course, $"Block{n}", MeshShape.Box, new Vector3(x + 1.9f, 0.5f, 0f), new Vector3(1.2f, 0.8f, 2.2f), color.Scale(0.85f));
            // The step of 2 gives just -1 and 1, so the same furniture is mirrored on both sides
            // of the track.
            for (int side = -1; side <= 1; side += 2)
            {
                Piece(course, $"Post{n}{side}", MeshShape.Cylinder, new Vector3(x, 1.2f, side * 2.4f), new Vector3(0.25f, 2.4f, 0.25f), new Rgba(230, 230, 230));
                // The lamp's centre is 0.15 above the post's top at 2.4, so the ball sinks a
                // little into the post and leaves no gap.
                Piece(course, $"Lamp{n}{side}", MeshShape.Sphere, new Vector3(x, 2.55f, side * 2.4f), new Vector3(0.45f), new Rgba(255, 220, 120));
                for (int k = 0; k < 3; k++)
                    Piece(course, $"Cone{n}{side}{k}", MeshShape.Capsule, new Vector3(x + 1f + k * 0.9f, 0.35f, side * 3.6f), new Vector3(0.35f, 0.7f, 0.35f), k % 2 == 0 ? new Rgba(255, 120, 30) : Rgba.White);
                Piece(course, $"Fence{n}{side}", MeshShape.Box, new Vector3(x + 2f, 0.4f, side * 4.6f), new Vector3(3.6f, 0.8f, 0.15f), new Rgba(180, 130, 90));
            }
        }
        // A wedge with a wall 1.5 high at x 0, sloping down to the ground at x 3. Corners 4 and 5
        // are the wall's top edge, straight above 0 and 1. The index list refers to corners by
        // position, so reordering them means renumbering all eight triangles.
        var step = new TriangleMesh(
            new[] { new Vector3(0, 0, -1), new Vector3(0, 0, 1), new Vector3(3, 0, 1), new Vector3(3, 0, -1), new Vector3(0, 1.5f, -1), new Vector3(0, 1.5f, 1) },
            // Clockwise seen from outside: bottom, slope, back wall and the two triangular sides.
            new[] { 0, 3, 2, 0, 2, 1, 4, 5, 2, 4, 2, 3, 0, 4, 3, 1, 2, 5, 0, 1, 5, 0, 5, 4 });
        var hill = course.CreateChild("Hill");
        hill.Transform.Position = new Vector3(74f, 0f, 0f);
        hill.Add<MeshVisual>(v => { v.Shape = MeshShape.Triangles; v.Triangles = step; v.Color = new Rgba(200, 90, 160); v.IsStatic = true; });
    }

    /// <summary>
    /// The position is the centre of the piece, not its base. Pieces are marked static, so anything
    /// that has to move should be built the way BuildMovers does it, without that mark.
    /// </summary>
    private static void Piece(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 size, Rgba color)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = position;
        o.Add<MeshVisual>(v => { v.Shape = shape; v.Size = size; v.Color = color; v.IsStatic = true; });
    }

    /// <summary>
    /// Returns only the spinner, since the director changes its colour on each press; the wheel and
    /// smoke need nothing further.
    /// </summary>
    private static SceneObject BuildMovers(Runtime runtime)
    {
        var spinner = runtime.CreateObject("Spinner");
        spinner.Transform.Position = new Vector3(8f, 2.2f, -1.5f);
        spinner.Add<MeshVisual>(v => { v.Shape = MeshShape.Box; v.Size = new Vector3(1.2f); v.Color = new Rgba(250, 200, 40); v.CastsShadow = true; });
        spinner.Add<Tumbler>(s => s.DegreesPerSecond = new Vector3(40f, 90f, 0f));
        spinner.Add<AudioSource>(a => { a.Clip = SoundNames.EngineLoopClip; a.Loop = true; a.Volume = 0.25f; a.PlayWhenEnabled = true; });

        var wheel = runtime.CreateObject("Wheel");
        wheel.Transform.Position = new Vector3(11f, 0.75f, -1.2f);
        wheel.Add<MeshVisual>(v =>
        {
            v.Shape = MeshShape.Cylinder;
            v.Size = new Vector3(1.4f, 0.3f, 1.4f);
            // The cylinder's thin side is its y axis, and a quarter turn about x lays that along z
            // like an axle. The turn is on the mesh and not on the transform, so the Tumbler's z
            // rotation rolls the wheel about its axle.
            v.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            v.Color = new Rgba(40, 40, 45);
            v.CastsShadow = true;
        });
        // Half a turn a second, so a full turn takes two seconds.
        wheel.Add<Tumbler>(s => s.DegreesPerSecond = new Vector3(0f, 0f, -180f));

        var smoke = runtime.CreateObject("Smoke");
        smoke.Transform.Position = new Vector3(11f, 0.2f, -1.2f);
        // A separate object at the wheel's foot, not a child, so the wheel's spin does not carry
        // it round. At 30 particles a second living 1.6 s, about 48 are alive at once. The gravity
        // points up and backwards, and each puff grows fourfold while its alpha falls to 0, so it
        // fades out instead of vanishing.
        smoke.Add<ParticleEffect>(p =>
        {
            p.Looping = true;
            p.PlayWhenEnabled = true;
            p.EmissionRate = 30f;
            p.Lifetime = 1.6f;
            p.Speed = 1.2f;
            p.Spread = 0.6f;
            p.Gravity = new Vector3(-0.8f, 0.6f, 0f);
            p.StartSize = 0.35f;
            p.EndSize = 1.4f;
            p.StartColor = new Rgba(235, 235, 235, 200);
            p.EndColor = new Rgba(200, 200, 200, 0);
        });
        return spinner;
    }

    private static AnimationController BuildFigure(Runtime runtime)
    {
        var figure = runtime.CreateObject("Figure");
        figure.Transform.Position = new Vector3(5.5f, 0.1f, -1.6f);
        var torso = figure.CreateChild("Torso");
        torso.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        torso.Add<MeshVisual>(v => { v.Shape = MeshShape.Capsule; v.Size = new Vector3(0.45f, 1.0f, 0.35f); v.Color = new Rgba(220, 50, 50); v.CastsShadow = true; });
        // A child of the torso, so it follows when a pose moves the torso. The legs below hang
        // from the figure itself and stay where they are.
        var head = torso.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        head.Add<MeshVisual>(v => { v.Shape = MeshShape.Sphere; v.Size = new Vector3(0.36f); v.Color = new Rgba(250, 250, 250); v.CastsShadow = true; });
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = figure.CreateChild(side < 0 ? "LegL" : "LegR");
            leg.Transform.LocalPosition = new Vector3(0, 0.35f, side * 0.13f);
            leg.Add<MeshVisual>(v => { v.Shape = MeshShape.Capsule; v.Size = new Vector3(0.16f, 0.75f, 0.16f); v.Color = new Rgba(40, 50, 90); v.CastsShadow = true; });
        }
        // The poses find their part by the name "Torso", and Upright repeats the torso's starting
        // position, so the default pose causes no jump. The rule names "back" and "forward" must
        // match the parameters that ShowcaseDirector sets. The blend of 0.25 s is well inside the
        // 1.5 s that each pose is held.
        return figure.Add<AnimationController>(a =>
        {
            a.BlendSeconds = 0.25f;
            a.Poses.Add(new Pose("Upright", new[] { new PosePart("Torso", new Vector3(0, 1.1f, 0), Vector3.Zero) }));
            a.Poses.Add(new Pose("LeanBack", new[] { new PosePart("Torso", new Vector3(-0.15f, 1.05f, 0), new Vector3(0, 0, 30f)) }));
            a.Poses.Add(new Pose("LeanForward", new[] { new PosePart("Torso", new Vector3(0.2f, 1.0f, 0), new Vector3(0, 0, -35f)) }));
            a.Rules.Add(new PoseRule("back", "LeanBack"));
            a.Rules.Add(new PoseRule("forward", "LeanForward"));
            a.DefaultPose = "Upright";
        });
    }

    private static void BuildUi(Runtime runtime, SceneObject spinner, AnimationController figure)
    {
        var canvas = runtime.CreateObject("Canvas");
        canvas.Add<UiCanvas>();

        var title = canvas.CreateChild("Title");
        title.Add<UiRect>(r => { r.Anchor = new Vector2(0, 0); r.Pivot = new Vector2(0, 0); r.AnchoredPosition = new Vector2(40, 30); r.Size = new Vector2(900, 80); });
        title.Add<UiText>(t => { t.Text = "STUNTLINE TEST SCENE"; t.FontSize = 64; t.Align = TextAlign.Left; });

        var button = canvas.CreateChild(ButtonName);
        button.Add<UiRect>(r => { r.Anchor = new Vector2(0.5f, 1f); r.Pivot = new Vector2(0.5f, 1f); r.AnchoredPosition = new Vector2(0, -60); r.Size = new Vector2(420, 130); });
        var graphic = button.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = new Rgba(255, 140, 30); i.CornerRadius = 0.4f; });
        var press = button.Add<UiButton>(b => b.Graphic = graphic);
        // Placed on the button's own object because Pressed looks for the source on the object
        // that the click hands it.
        button.Add<AudioSource>(a => a.Clip = SoundNames.ButtonClickClip);
        var label = button.CreateChild("PressLabel");
        label.Add<UiRect>(r => r.FillParent = true);
        label.Add<UiText>(t => { t.Text = "PRESS ME"; t.FontSize = 56; });

        var counter = canvas.CreateChild(CounterName);
        counter.Add<UiRect>(r => { r.Anchor = new Vector2(1, 0); r.Pivot = new Vector2(1, 0); r.AnchoredPosition = new Vector2(-40, 30); r.Size = new Vector2(600, 80); });
        var counterText = counter.Add<UiText>(t => { t.Text = "Pressed 0"; t.FontSize = 56; t.Align = TextAlign.Right; t.Color = new Rgba(255, 230, 120); });

        var backs = canvas.CreateChild(BackCounterName);
        backs.Add<UiRect>(r => { r.Anchor = new Vector2(1, 0); r.Pivot = new Vector2(1, 0); r.AnchoredPosition = new Vector2(-40, 110); r.Size = new Vector2(600, 60); });
        var backsText = backs.Add<UiText>(t => { t.Text = "Back 0"; t.FontSize = 40; t.Align = TextAlign.Right; });

        var bar = canvas.CreateChild("Bar");
        bar.Add<UiRect>(r => { r.Anchor = new Vector2(0.5f, 0); r.Pivot = new Vector2(0.5f, 0); r.AnchoredPosition = new Vector2(0, 140); r.Size = new Vector2(900, 36); });
        bar.Add<UiImage>(i => { i.Color = new Rgba(0, 0, 0, 120); i.CornerRadius = 1f; });
        var fill = bar.CreateChild("BarFill");
        fill.Add<UiRect>(r => r.FillParent = true);
        // Starts empty; the director then sets the fill amount each frame.
        var fillImage = fill.Add<UiImage>(i => { i.Color = new Rgba(90, 220, 120); i.CornerRadius = 1f; i.FillAmount = 0f; });

        string[] icons =
        {
            SpriteNames.Lock, SpriteNames.SoundOn, SpriteNames.SoundOff, SpriteNames.ArrowLeft, SpriteNames.ArrowRight, SpriteNames.ArrowUp,
            SpriteNames.ArrowDown, SpriteNames.Play, SpriteNames.Pause, SpriteNames.Camera, SpriteNames.Restart, SpriteNames.Home, SpriteNames.Star,
        };
        // Icons sit 105 apart and are 90 wide, so the thirteenth starts at 40 + 12 × 105 = 1300
        // and ends at 1390.
        for (int i = 0; i < icons.Length; i++)
        {
            var holder = canvas.CreateChild("Icon-" + icons[i]);
            holder.Add<UiRect>(r => { r.Anchor = new Vector2(0, 1); r.Pivot = new Vector2(0, 1); r.AnchoredPosition = new Vector2(40 + i * 105, -230); r.Size = new Vector2(90, 90); });
            holder.Add<UiImage>(im => { im.Color = new Rgba(20, 30, 50, 170); im.CornerRadius = 0.3f; });
            var icon = holder.CreateChild("Glyph");
            icon.Add<UiRect>(r => r.FillParent = true);
            // All rounds of a for loop share one variable i, so a lambda that captures it sees
            // later changes. The copy keeps this round's value.
            var index = i;
            icon.Add<UiImage>(im => { im.Sprite = new Sprite(icons[index]); im.Color = Rgba.White; });
        }

        canvas.Add<ShowcaseDirector>(d =>
        {
            d.Button = press;
            d.Counter = counterText;
            d.BackCounter = backsText;
            d.Spinner = spinner.Get<MeshVisual>();
            d.Figure = figure;
            d.Fill = fillImage;
        });
    }
}

/// <summary>Turns its object at a steady rate about all three of its own axes at once.</summary>
public sealed class Tumbler : Component
{
    public Vector3 DegreesPerSecond;

    protected override void OnFrame()
    {
        float dt = Runtime.Clock.FrameDelta;
        // Scaling by the frame time keeps the speed the same at any frame rate: 90° a second is
        // 1.5° in a frame of 1/60 s. The step is multiplied on the right, which applies it in the
        // object's own turned frame; on the left it would turn about the parent's axes.
        Transform.LocalRotation = Transform.LocalRotation * Stuntline.Engine.Numerics.Rotations.FromEuler(DegreesPerSecond * dt);
    }
}

/// <summary>Ends the test scene's intro flight by marking it in the log.</summary>
public sealed class IntroMarker : Component
{
    public bool Finished { get; private set; }

    /// <summary>
    /// Reached through the intro clip's event, which holds the name from nameof, so a rename in
    /// code carries over. It has to stay free of parameters as long as the event passes none.
    /// </summary>
    public void IntroFinished()
    {
        Finished = true;
        Runtime.Log.Info("The test scene's intro flight has ended.");
    }
}

/// <summary>Wires the test scene together: the button and the back key count presses, the bar fills, the figure leans in turn.</summary>
public sealed class ShowcaseDirector : Component
{
    public UiButton? Button;
    public UiText? Counter;
    public UiText? BackCounter;
    public MeshVisual? Spinner;
    public AnimationController? Figure;
    public UiImage? Fill;
    private int _presses;
    private int _backs;

    protected override void OnStarted()
    {
        if (Button is not null) Button.Clicked += Pressed;
    }

    private void Pressed(SceneObject button)
    {
        _presses++;
        if (Counter is not null) Counter.Text = $"Pressed {_presses}";
        // Odd presses turn the spinner blue and even ones bring back yellow. The yellow repeats
        // the colour set in BuildMovers, so change both together.
        if (Spinner is not null) Spinner.Color = _presses % 2 == 1 ? new Rgba(60, 200, 255) : new Rgba(250, 200, 40);
        // A button without an audio source still counts and recolours, but makes no sound.
        button.Get<AudioSource>()?.PlayOnce(SoundNames.ButtonClickClip);
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.WentDown(UiActions.Back) && BackCounter is not null) BackCounter.Text = $"Back {++_backs}";
        float t = (float)Runtime.Clock.Time;
        // The remainder is taken first, so the bar fills over 4 s and starts again: at 5 s it is 1
        // / 4 = 0.25. It never quite reaches 1.
        if (Fill is not null) Fill.FillAmount = t % 4f / 4f;
        // Everything after this line needs the figure, so work that does not belongs above it.
        if (Figure is null) return;
        // Each phase lasts 1.5 s and the cycle 4.5 s: at 1 s the phase is 0 and the figure
        // upright, at 2 s it is 1 and leans back, at 4 s it is 2 and leans forward. Both
        // parameters are written each frame, so the old one is cleared as the new one is set.
        int phase = (int)(t / 1.5f) % 3;
        Figure.SetParameter("back", phase == 1);
        Figure.SetParameter("forward", phase == 2);
    }
}
