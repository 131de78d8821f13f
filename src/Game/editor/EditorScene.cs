/*
 * Builds the editor scene in code: a camera and light, one canvas with three bars of controls, and
 * the EditorView component that runs them. Build creates the view before the bars, because the bar
 * builders store their texts and buttons in the view's fields and give each button view.Press as
 * its handler. From then on a press travels by button name alone: Press reads the name and changes
 * the CourseEditor held by the session, and the view redraws on a later check. Names given here
 * are therefore a contract with EditorView, while most labels can change freely.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// The editor: the course drawn as the game draws it, a camera along it, the palette of pieces and objects at the
/// top, the selected item's fields at the right, the course's problems and the tools at the bottom.
/// Buttons are named for scripts: "Piece_ramp", "Object_bomb", "Tip", "Field_0_Plus", "PanelAction", "Undo", "Ride", "Save", …
/// </summary>
public static class EditorScene
{
    /// <summary>
    /// EditorView.Nudge reads the row from a single character of the button's name, so at most ten
    /// rows (0 to 9) can be told apart. The panel's height sets a tighter limit.
    /// </summary>
    public const int FieldRows = 5;

    public static void Build(Runtime runtime)
    {
        // EditorSession.Return makes the same two calls before it loads this scene. Making them
        // here too covers a load that did not come through Return.
        CoursePlay.Clear(runtime);
        Autopilot.Engage(runtime, false);
        // The title menu's banner would cover the tools; the editor shows no ads.
        AdManager.Instance?.HideBanner();
        var session = EditorSession.For(runtime);
        // EditorView.OnFrame reads Session.Current, which throws when no course is open, so a
        // course must be in place before the view runs. A course that is already open is kept with
        // its edits.
        session.OpenOrNew();

        var camera = runtime.CreateObject("Main_Camera");
        camera.Tag = Camera.MainTag;
        camera.Add<Camera>(c => { c.FieldOfView = EditorCamera.FieldOfView; c.Far = 600f; });
        camera.Add<EditorCamera>();
        runtime.CreateObject("SceneLight").Add<SceneLight>();

        var canvas = UiKit.Panel(UiKit.Canvas(runtime, "EditorCanvas"), "EditorPanel");
        // Up, Down and Tab walk the buttons, Enter or the pad's A presses one; Left and Right pan the course.
        canvas.Add<UiFocusGroup>(g => { g.First = "Ride"; g.Sideways = false; g.Remember = true; });
        var view = runtime.CreateObject("EditorView").Add<EditorView>();
        view.camera = camera.Get<Camera>();
        BuildPalette(canvas, view);
        BuildPanel(canvas, view);
        BuildToolbar(canvas, view);
        NoticePanel.Build(runtime);
    }

    private static void BuildPalette(SceneObject canvas, EditorView view)
    {
        var bar = UiKit.Rect(canvas, "Palette", UiKit.TopLeft, Vector2.Zero, new Vector2(1920, 170));
        bar.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = Palette.DeepShade; i.CornerRadius = 0; });
        var size = new Vector2(150, 64);
        // Columns are 162 apart and buttons 150 wide, leaving a gap of 12. TIP and HINT sit in
        // column 8, at x = 16 + 8 * 162 = 1312, so either list of kinds has room for eight
        // entries, indices 0 to 7, before it runs into them.
        for (int i = 0; i < CourseFields.PieceKinds.Count; i++)
        {
            var kind = CourseFields.PieceKinds[i];
            // Press cuts off the prefix and hands the rest to InsertPiece, so the name must carry
            // the kind exactly as CourseFields spells it. Only the label is put in capitals.
            UiKit.Button(bar, "Piece_" + kind, UiKit.TopLeft, new Vector2(16 + i * 162, 12), size, Palette.Calm, view.Press, kind.ToUpperInvariant(), null, 28);
        }
        for (int i = 0; i < CourseFields.ObjectKinds.Count; i++)
        {
            var kind = CourseFields.ObjectKinds[i];
            // EditorView.Label holds the same two special names for the side panel; change both
            // together or the palette and the panel will disagree.
            string label = kind == "transparent" ? "GLASS" : kind == "gravity" ? "DROP STACK" : kind.ToUpperInvariant();
            UiKit.Button(bar, "Object_" + kind, UiKit.TopLeft, new Vector2(16 + i * 162, 90), size, Palette.Go, view.Press, label, null, 26);
        }
        UiKit.Button(bar, "Hint", UiKit.TopLeft, new Vector2(16 + 8 * 162, 90), size, Palette.Muted, view.Press, "HINT", null, 28);
        UiKit.Button(bar, "Tip", UiKit.TopLeft, new Vector2(16 + 8 * 162, 12), size, Palette.Muted, view.Press, "TIP", null, 28);
        view.title = UiKit.Text(bar, "CourseTitle", "", UiKit.TopRight, new Vector2(-20, 14), new Vector2(420, 60), 40, Palette.Gold, TextAlign.Right);
        view.summary = UiKit.Text(bar, "CourseSummary", "", UiKit.TopRight, new Vector2(-20, 92), new Vector2(420, 60), 28, Palette.SoftText, TextAlign.Right);
    }

    private static void BuildPanel(SceneObject canvas, EditorView view)
    {
        var panel = UiKit.Rect(canvas, "FieldPanel", UiKit.TopRight, new Vector2(-16, 186), new Vector2(460, 640));
        panel.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = Palette.Card; i.CornerRadius = 0.06f; });
        view.selected = UiKit.Text(panel, "SelectedName", "", UiKit.Top, new Vector2(0, 14), new Vector2(420, 56), 36, Palette.Text);
        UiKit.Button(panel, "PrevItem", UiKit.TopLeft, new Vector2(16, 80), new Vector2(96, 56), Palette.Muted, view.Press, "<", null, 36);
        UiKit.Button(panel, "NextItem", UiKit.TopRight, new Vector2(-16, 80), new Vector2(96, 56), Palette.Muted, view.Press, ">", null, 36);
        // ShowPanel finds this button's label by the name "SwitchList_Text" and rewrites it with
        // the list in use, so renaming the button would leave the label stuck.
        UiKit.Button(panel, "SwitchList", UiKit.Top, new Vector2(0, 80), new Vector2(200, 56), Palette.Muted, view.Press, "PIECES", null, 28);
        view.rows = new EditorView.FieldRow[FieldRows];
        for (int r = 0; r < FieldRows; r++)
        {
            // Rows start at 150, 216, 282, 348 and 414, and the last ends at 474, just above the
            // wide button at 484. A sixth row would cover that button.
            float y = 150 + r * 66;
            var name = UiKit.Text(panel, $"Field_{r}_Name", "", UiKit.TopLeft, new Vector2(20, y), new Vector2(200, 60), 30, Palette.SoftText, TextAlign.Left);
            var value = UiKit.Text(panel, $"Field_{r}_Value", "", UiKit.TopLeft, new Vector2(250, y), new Vector2(100, 60), 32, Palette.Text);
            var (minus, _) = UiKit.Button(panel, $"Field_{r}_Minus", UiKit.TopLeft, new Vector2(200, y + 4), new Vector2(52, 52), Palette.Muted, view.Press, "-", null, 36);
            var (plus, _) = UiKit.Button(panel, $"Field_{r}_Plus", UiKit.TopLeft, new Vector2(350, y + 4), new Vector2(52, 52), Palette.Muted, view.Press, "+", null, 36);
            view.rows[r] = new EditorView.FieldRow(name, value, minus, plus);
        }
        // A tip's words, over the rows its place leaves free.
        view.selectedWords = UiKit.Text(panel, "SelectedWords", "", UiKit.TopLeft, new Vector2(20, 222), new Vector2(420, 190), 32, Palette.Gold);
        var (action, actionLabel) = UiKit.Button(panel, "PanelAction", UiKit.TopLeft, new Vector2(20, 484), new Vector2(420, 54), Palette.Calm, view.Press, "EDIT THE BOXES", null, 28);
        view.panelAction = action;
        view.panelActionLabel = actionLabel;
        // Hidden until ShowPanel finds a drop stack or a tip selected.
        action.Object.SetActive(false);
        view.itemProblem = UiKit.Text(panel, "SelectedProblem", "", UiKit.Bottom, new Vector2(0, -8), new Vector2(430, 92), 26, Palette.Stop);
    }

    private static void BuildToolbar(SceneObject canvas, EditorView view)
    {
        var bar = UiKit.Rect(canvas, "Toolbar", UiKit.BottomLeft, Vector2.Zero, new Vector2(1920, 250));
        bar.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = Palette.DeepShade; i.CornerRadius = 0; });
        (string Name, string Label, Rgba Face)[] tools =
        {
            ("Menu", "MENU", Palette.Muted), ("New", "NEW", Palette.Muted), ("Open", "OPEN", Palette.Muted), ("Rename", "NAME", Palette.Calm),
            ("Theme", "LOOK", Palette.Calm), ("Undo", "UNDO", Palette.Calm), ("Redo", "REDO", Palette.Calm), ("Remove", "REMOVE", Palette.Stop),
            ("Ride", "RIDE", Palette.Accent), ("RideCheckpoint", "FROM GATE", Palette.Accent), ("Autopilot", "AUTOPILOT", Palette.Accent),
            ("Save", "SAVE", Palette.Go),
        };
        // The twelfth button starts at 12 + 11 * 159 = 1761 and ends at 1911, inside the bar's
        // 1920, so a thirteenth needs narrower steps. Press matches the Name, not the Label:
        // "RideCheckpoint" is what it sees for FROM GATE.
        for (int i = 0; i < tools.Length; i++)
            UiKit.Button(bar, tools[i].Name, UiKit.BottomLeft, new Vector2(12 + i * 159, -16), new Vector2(150, 76), tools[i].Face, view.Press, tools[i].Label, null, 25);
        view.problems = UiKit.Text(bar, "Problems", "", UiKit.TopLeft, new Vector2(20, 12), new Vector2(1880, 110), 26, Palette.Stop, TextAlign.Left);
        view.status = UiKit.Text(bar, "Status", "", UiKit.TopLeft, new Vector2(20, 124), new Vector2(1880, 36), 26, Palette.Gold, TextAlign.Left);
    }
}
