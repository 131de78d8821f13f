/*
 * Runs the editor while its scene is open: it turns button presses and keys into calls on the
 * session's CourseEditor, and draws the result. Actions go through Do, which turns a refusal into
 * the status line, and they seldom draw anything themselves. Instead OnFrame compares the editor's
 * revision and the session's status with those last shown, and calls Show when either differs;
 * Show rebuilds the course and marks only for a new revision or on request. While words are being
 * typed, OnFrame feeds the keys to Type and skips the shortcuts. The course, camera position and
 * status live in EditorSession and outlast this component, while the list in use, the panel's
 * state and half-typed words do not.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// Shows the course being edited: rebuilds the course after each change, marks the selection and every item
/// with a problem, fills the side panel and the problem list, and does what the editor's buttons and keys ask.
/// </summary>
public sealed class EditorView : Component
{
    /// <summary>
    /// One line of the side panel. ShowPanel switches its four parts on and off together.
    /// </summary>
    public sealed record FieldRow(UiText Name, UiText Value, UiButton Minus, UiButton Plus);

    public Camera? camera;
    /// <summary>
    /// Filled in by EditorScene while it builds the bars. Show and ShowPanel check each for null,
    /// so a view without some of them still draws the rest.
    /// </summary>
    public UiText? title, summary, selected, selectedWords, itemProblem, problems, status;
    public FieldRow[] rows = Array.Empty<FieldRow>();
    /// <summary>The panel's wide button under the rows: a drop stack's boxes or trigger, a tip's words.</summary>
    public UiButton? panelAction;
    public UiText? panelActionLabel;

    private static readonly Rgba SelectionColour = new(255, 214, 60);
    private static readonly Rgba ProblemColour = new(240, 50, 40);
    private static readonly Rgba TipColour = new(130, 210, 255);
    /// <summary>Just in front of the track's near side.</summary>
    private const float MarkZ = -2.8f;

    private SceneObject? _course;
    private SceneObject? _markers;
    /// <summary>
    /// The revision last drawn. It starts at -1 so that a course at revision 0 still counts as
    /// changed on the first frame.
    /// </summary>
    private int _shown = -1;
    private string _shownStatus = "";
    /// <summary>
    /// The selection at the last rebuild. Show compares against it to tell a moved selection from
    /// an edit to the same item.
    /// </summary>
    private EditorSelection _shownSelection = EditorSelection.None;
    /// <summary>Which list the panel's arrows step through.</summary>
    private DraftPart _list = DraftPart.Piece;
    /// <summary>
    /// Remembers between frames whether a stack shows its boxes or its trigger, and which box. Show
    /// resets it when the selection changes.
    /// </summary>
    private readonly PanelRows _panel = new();

    private EditorSession Session => EditorSession.For(Runtime);

    protected override void OnFrame()
    {
        var editor = Session.Current;
        var input = Runtime.Input;
        if (_typing is not null)
        {
            Type(editor);
            // Type writes the words so far into the status, so each new letter makes the status
            // differ and is drawn here.
            if (editor.Revision != _shown || Session.Status != _shownStatus) Show(editor);
            return;
        }
        // Through the session, not the local: a lambda over a local would cost an allocation every frame.
        if (input.WentDown(EditorActions.Undo)) Do(() => Session.Current.Undo());
        if (input.WentDown(EditorActions.Redo)) Do(() => Session.Current.Redo());
        if (input.WentDown(EditorActions.Remove)) Do(() => Remove(Session.Current));
        // Leaving asks for no confirmation, because the session keeps the course and its unsaved
        // edits for the next visit. Back wins over Ride when both go down in one frame.
        if (input.WentDown(UiActions.Back)) Runtime.Scenes.Load(GameScenes.MainMenuIndex);
        else if (input.WentDown(EditorActions.Ride)) Do(() => Session.TestRide(Runtime));
        if (editor.Revision != _shown || Session.Status != _shownStatus) Show(editor);
    }

    /// <summary>Every editor button lands here with its own object.</summary>
    public void Press(SceneObject button)
    {
        var editor = Session.Current;
        string name = button.Name;
        // A press on any button gives up the words being typed. This has to come before the button
        // acts, since Tip and Rename may start typing afresh below.
        if (_typing is not null) StopTyping();
        // Any other button withdraws a pending NEW or OPEN, so the second press only counts if no
        // different button came between.
        if (name is not ("New" or "Open")) _confirming = null;
        // The prefixes are tested before the exact names: "Piece_ramp" becomes a call to
        // InsertPiece with "ramp".
        if (name.StartsWith("Piece_", StringComparison.Ordinal)) Do(() => editor.InsertPiece(name["Piece_".Length..]));
        else if (name.StartsWith("Object_", StringComparison.Ordinal)) Do(() => editor.PlaceObject(name["Object_".Length..], PlaceAt(editor)));
        else if (name.StartsWith("Field_", StringComparison.Ordinal)) Do(() => Nudge(editor, name));
        else switch (name)
        {
            case "PrevItem": Do(() => Step(editor, -1)); break;
            case "NextItem": Do(() => Step(editor, +1)); break;
            case "Hint": Do(() => editor.AddHint(PlaceAt(editor), "jump")); break;
            // RoomForATip runs first so that a refusal stops here, before the player has typed
            // words that could not be kept.
            case "Tip": Do(() => { editor.RoomForATip(); StartTyping(Typing.NewTip, ""); }); break;
            case "SwitchList":
                _list = _list switch { DraftPart.Piece => DraftPart.Object, DraftPart.Object => DraftPart.Hint, DraftPart.Hint => DraftPart.Tip, _ => DraftPart.Piece };
                // A step of 0 selects the first item of the new list, or keeps the selection if it
                // is already in that list. For an empty list Step refuses, and the changed status
                // is what gets the new list name drawn.
                Do(() => Step(editor, 0));
                break;
            case "PanelAction": Do(() => PanelAction(editor)); break;
            case "Undo": Do(() => editor.Undo()); break;
            case "Redo": Do(() => editor.Redo()); break;
            case "Remove": Do(() => Remove(editor)); break;
            case "Theme":
                // The last theme wraps round to the first. A theme missing from the list gives
                // IndexOf -1, and -1 + 1 = 0 picks the first as well.
                Do(() => editor.SetTheme(CourseRules.Themes[(CourseRules.Themes.ToList().IndexOf(editor.Draft.Theme) + 1) % CourseRules.Themes.Count]));
                break;
            case "Ride": Do(() => Session.TestRide(Runtime)); break;
            // SelectedCheckpoint is called inside the lambda so that its refusal is caught by Do
            // and shown.
            case "RideCheckpoint": Do(() => Session.TestRide(Runtime, SelectedCheckpoint(editor))); break;
            case "Autopilot": Do(() => Session.TestRide(Runtime, -1, autopilot: true)); break;
            case "Save": Do(() => Session.Save(Runtime)); break;
            case "Menu": Runtime.Scenes.Load(GameScenes.MainMenuIndex); break;
            case "New": Do(() => { if (Confirmed("NEW")) Session.Open(new CourseEditor(CourseDraft.New("My course"))); }); break;
            case "Open": Do(() => { if (Confirmed("OPEN")) Session.OpenNext(Runtime); }); break;
            case "Rename": StartTyping(Typing.Name, editor.Draft.Name); break;
        }
    }

    /// <summary>Changes not saved yet are lost only on a second press, after saying so.</summary>
    private bool Confirmed(string what)
    {
        // With unsaved changes, the first NEW is refused and remembered, and a second NEW passes.
        // NEW followed by OPEN asks again, because the remembered word differs.
        if (!Session.Unsaved || _confirming == what)
        {
            _confirming = null;
            return true;
        }
        _confirming = what;
        Session.Status = $"THIS COURSE HAS CHANGES NOT SAVED: PRESS {what} AGAIN TO LEAVE THEM";
        return false;
    }

    private string? _confirming;

    /// <summary>What the words being typed are for: the course's name, a new tip where the camera looks, the selected tip's words.</summary>
    private enum Typing { Name, NewTip, TipWords }

    /// <summary>
    /// Not null exactly while words are being typed; OnFrame, Press and ShowPanel use it as the
    /// test for that mode.
    /// </summary>
    private TypedText? _typing;
    private Typing _typingFor;
    private float _newTipX;
    private long _typingFrom;
    /// <summary>
    /// One token for reserving and releasing, so a single Unreserve gives back the whole set of
    /// Quieted actions.
    /// </summary>
    private static readonly object TypingOwner = new();
    private static readonly InputAction[] Quieted =
    {
        EditorActions.PanLeft, EditorActions.PanRight, EditorActions.ZoomIn, EditorActions.ZoomOut, EditorActions.Undo,
        EditorActions.Redo, EditorActions.Remove, EditorActions.Ride, UiActions.Back, UiActions.Up, UiActions.Down, UiActions.Next, UiActions.Press,
    };

    private void StartTyping(Typing what, string start)
    {
        _typingFor = what;
        // Fixed now, so the tip lands at the place the status line names, whatever the camera does
        // later. PlaceAt rounds to half metres: a camera at 12.3 gives 24.6, rounded to 25, halved
        // to 12.5, if the course reaches that far.
        _newTipX = PlaceAt(Session.Current);
        _typing = what == Typing.Name
            ? new TypedText(start, UserCourses.MaxNameLength, capitals: false, marks: false)
            // A tip is read at speed over the course, in capitals like the course's own.
            : new TypedText(start, CourseFile.MaxTipLength, capitals: true, marks: true);
        _typingFrom = Runtime.Clock.FrameCount;
        // While typing, letters are letters: the editor's keys wait.
        foreach (var a in Quieted) Runtime.Input.Reserve(a, TypingOwner);
        Session.Status = TypingStatus();
    }

    private string TypingStatus() => _typingFor switch
    {
        Typing.Name => "TYPE A NAME",
        Typing.NewTip => $"TYPE A TIP AT {_newTipX.ToString("0.#", CultureInfo.InvariantCulture)} M",
        _ => "TYPE THE TIP",
    } + $": {_typing!.Text}_   (ENTER KEEPS IT, ESCAPE LEAVES IT)";

    private void Type(CourseEditor editor)
    {
        // Keys of the frame that began the typing are skipped. The Enter that pressed the button
        // would otherwise be taken as the Enter that ends the words.
        if (Runtime.Clock.FrameCount == _typingFrom) return;
        bool shift = Runtime.Input.IsReportedHeld(Key.LeftShift) || Runtime.Input.IsReportedHeld(Key.RightShift);
        var typing = _typing!;
        typing.Take(Runtime.Input.KeysWentDown(), shift);
        // Kept has three states: null while typing goes on, true when the words are accepted,
        // false when they are given up.
        if (typing.Kept is null)
        {
            Session.Status = TypingStatus();
            return;
        }
        // Stops before the edit is made, because StopTyping clears the status and would wipe out a
        // refusal from Do. The local variable still holds the words after the field is cleared.
        StopTyping();
        if (typing.Kept != true) return;
        string typed = typing.Text;
        switch (_typingFor)
        {
            case Typing.Name: Do(() => editor.SetName(typed)); break;
            case Typing.NewTip: Do(() => editor.AddTip(_newTipX, typed)); break;
            case Typing.TipWords: Do(() => editor.SetTipText(typed)); break;
        }
    }

    private void StopTyping()
    {
        _typing = null;
        Runtime.Input.Unreserve(TypingOwner);
        Session.Status = "";
    }

    /// <summary>
    /// The scene can go away in the middle of typing, and the reserved actions would then stay
    /// blocked for the scenes after it.
    /// </summary>
    protected override void OnDestroyed() => Runtime.Input.Unreserve(TypingOwner);

    /// <summary>
    /// Turns the expected failures into status text: a refusal shows its own message, storage and
    /// IO errors get NOT SAVED in front. Other exceptions pass through to the caller.
    /// </summary>
    private void Do(Action action)
    {
        try
        {
            action();
        }
        catch (EditorRefusal ex)
        {
            Session.Status = ex.Message.ToUpperInvariant();
        }
        catch (Stuntline.Engine.Storage.SavedFileException ex)
        {
            Session.Status = $"NOT SAVED: {ex.Message}".ToUpperInvariant();
        }
        catch (IOException ex)
        {
            Session.Status = $"NOT SAVED: {ex.Message}".ToUpperInvariant();
        }
    }

    /// <summary>A new object goes where the camera looks, on the course.</summary>
    private float PlaceAt(CourseEditor editor) => MathF.Round(Math.Clamp(Session.CameraX, 0, MathF.Max(0, editor.Draft.EndX - 0.5f)) * 2) / 2;

    /// <summary>
    /// Returns the checkpoint's own id, not its place in the list; TestRide then checks that the
    /// rideable course has that id.
    /// </summary>
    private static int SelectedCheckpoint(CourseEditor editor)
    {
        var item = editor.SelectedItem;
        if (item is null || CourseDraft.KindOf(item) != "checkpoint") throw new EditorRefusal("select a checkpoint to ride from");
        return (int)CourseDraft.NumberOf(item, "id");
    }

    private void Step(CourseEditor editor, int by)
    {
        int count = editor.ListOf(_list)?.Count ?? 0;
        if (count == 0) throw new EditorRefusal(_list == DraftPart.Piece ? "there are no pieces" : $"there are no {ListName(_list).ToLowerInvariant()} yet");
        // When the selection is in another list, the start is chosen so the step lands on an end.
        // With 5 items, +1 goes from -1 to 0, the first; -1 goes from 5 to 4, the last; 0 goes
        // from 5 to 0 after the wrap.
        int current = editor.Selection.Part == _list ? editor.Selection.Index : by > 0 ? -1 : count;
        // The remainder of a negative number is negative in C#, hence the added count: from item 0
        // of 5, a step of -1 gives -1, then 4.
        editor.Select(_list, ((current + by) % count + count) % count);
        Session.CameraX = ItemX(editor);
    }

    /// <summary>A row's − or + steps its value; an object's "x" moves it.</summary>
    private void Nudge(CourseEditor editor, string button)
    {
        var item = editor.SelectedItem ?? throw new EditorRefusal("select a piece or an object first");
        // Must be the same list of rows that ShowPanel drew, or the digit in the button's name
        // would point at a different field.
        var rows = _panel.For(editor, item, EditorScene.FieldRows);
        // "Field_" is six characters long, so index 6 is the digit: "Field_2_Plus" gives row 2.
        int row = button[6] - '0';
        if (row < 0 || row >= rows.Count) return;
        _panel.Nudge(editor, item, rows[row], button.EndsWith("_Plus", StringComparison.Ordinal) ? 1 : -1);
        Session.CameraX = ItemX(editor);
        // Stepping through a stack's boxes changes only what the panel shows.
        if (rows[row].Key == "box") Show(editor, rebuild: true);
    }

    /// <summary>The panel's wide button: a drop stack between its trigger and its boxes, or typing a tip's words.</summary>
    private void PanelAction(CourseEditor editor)
    {
        var item = editor.SelectedItem;
        if (item is not null && PanelRows.IsStack(item))
        {
            _panel.Boxes = !_panel.Boxes;
            // Switching the view leaves the draft and its revision alone, so OnFrame would see
            // nothing to redraw. The rebuild is needed because the selection mark moves as well.
            Show(editor, rebuild: true);
        }
        else if (item is not null && editor.Selection.Part == DraftPart.Tip) StartTyping(Typing.TipWords, CourseDraft.TextOf(item));
    }

    /// <summary>REMOVE takes the selection away; while a stack shows its boxes, the box shown.</summary>
    private void Remove(CourseEditor editor)
    {
        // Without the check on Boxes, REMOVE would delete the whole stack while the panel shows a
        // single box.
        if (editor.SelectedItem is { } item && PanelRows.IsStack(item) && _panel.Boxes) editor.RemoveBox(_panel.Box);
        else editor.RemoveSelected();
    }

    private static string ListName(DraftPart part) => part switch
    {
        DraftPart.Piece => "PIECES",
        DraftPart.Object => "OBJECTS",
        DraftPart.Hint => "HINTS",
        _ => "TIPS",
    };

    private static float ItemX(CourseEditor editor)
    {
        var item = editor.SelectedItem;
        if (item is null) return CourseRules.StartX;
        if (editor.Selection.Part != DraftPart.Piece) return CourseDraft.NumberOf(item, "x");
        // The middle of a piece: one from 20 to 30 gives 25. For the last piece this asks StartOf
        // for an index one past the end, so StartOf has to answer for that too.
        return (editor.Draft.StartOf(editor.Selection.Index) + editor.Draft.StartOf(editor.Selection.Index + 1)) / 2;
    }

    private void Show(CourseEditor editor, bool rebuild = false)
    {
        if (editor.Revision != _shown || rebuild)
        {
            // The reset comes before Rebuild, which reads the panel's Boxes and Box to place the
            // mark, and before _shownSelection is updated, which would hide the change.
            if (editor.Selection != _shownSelection) _panel.Reset();
            // A new selection, however it was made, is brought into view.
            if (editor.Selection != _shownSelection && editor.SelectedItem is not null)
            {
                Session.CameraX = ItemX(editor);
                _list = editor.Selection.Part;
            }
            _shownSelection = editor.Selection;
            Rebuild(editor);
            _shown = editor.Revision;
        }
        // Recorded on each call, so a change of status alone refreshes the texts without
        // rebuilding the course.
        _shownStatus = Session.Status;
        var draft = editor.Draft;
        if (title is not null) title.Text = draft.Name.ToUpperInvariant();
        if (summary is not null)
            summary.Text = $"{draft.Theme.ToUpperInvariant()}  ·  {draft.EndX:0} M  ·  PAR {(draft.Par > 0 ? draft.Par.ToString("0.0", CultureInfo.InvariantCulture) + " S" : "NONE")}";
        ShowPanel(editor);
        // Two problems at most are written out, which with the heading makes three lines; the
        // count still covers the whole list.
        if (problems is not null)
            problems.Text = editor.Problems.Count == 0
                ? ""
                : $"{editor.Problems.Count} PROBLEM{(editor.Problems.Count == 1 ? "" : "S")}: RIDE TO TEST, FIX TO SAVE\n" + string.Join("\n", editor.Problems.Take(2).Select(p => p.ToString()));
        // A message from the last action comes first. Without one, READY TO SAVE appears only when
        // the problem list is empty.
        if (status is not null) status.Text = Session.Status.Length > 0 ? Session.Status : editor.Problems.Count == 0 ? "READY TO SAVE" : "";
        if (camera is not null) camera.Background = CourseTheme.Named(draft.Theme).Sky;
    }

    private void ShowPanel(CourseEditor editor)
    {
        if (Runtime.FindByName("SwitchList_Text")?.Get<UiText>() is { } list) list.Text = ListName(_list);
        var item = editor.SelectedItem;
        var fields = item is null ? new List<PanelRows.Row>() : _panel.For(editor, item, EditorScene.FieldRows);
        if (selected is not null)
            selected.Text = item is null ? "NOTHING SELECTED"
                : editor.Selection.Part == DraftPart.Hint ? $"HINT {editor.Selection.Index + 1}"
                : editor.Selection.Part == DraftPart.Tip ? $"TIP {editor.Selection.Index + 1}"
                : $"{Label(CourseDraft.KindOf(item))} ({(editor.Selection.Part == DraftPart.Piece ? "PIECE" : "OBJECT")} {editor.Selection.Index + 1})";
        for (int r = 0; r < rows.Length; r++)
        {
            bool used = item is not null && r < fields.Count;
            rows[r].Name.Object.SetActive(used);
            rows[r].Value.Object.SetActive(used);
            rows[r].Minus.Object.SetActive(used);
            rows[r].Plus.Object.SetActive(used);
            // A row out of use keeps its old text, which is hidden and is overwritten before the
            // row is shown again.
            if (!used) continue;
            rows[r].Name.Text = fields[r].Label;
            rows[r].Value.Text = _panel.ValueOf(item!, fields[r]);
        }
        bool stack = item is not null && PanelRows.IsStack(item);
        bool tip = item is not null && editor.Selection.Part == DraftPart.Tip;
        panelAction?.Object.SetActive(stack || tip);
        if (panelActionLabel is not null) panelActionLabel.Text = tip ? "TYPE ITS WORDS" : _panel.Boxes ? "EDIT THE TRIGGER" : "EDIT THE BOXES";
        // The selected tip's words; while they are typed again, the words as typed so far.
        string? words = !tip ? null : _typing is not null && _typingFor == Typing.TipWords ? _typing.Text + "_" : CourseDraft.TextOf(item!);
        // The added quote marks count towards the 24 characters.
        if (selectedWords is not null) selectedWords.Text = words is null ? "" : Wrap($"\"{words}\"", 24);
        if (itemProblem is not null)
            itemProblem.Text = item is null ? "" : string.Join("\n", editor.ProblemsOf(editor.Selection.Part, editor.Selection.Index).Select(p => Wrap(p.Text, 34)));
    }

    /// <summary>Breaks a text into lines of at most about <paramref name="width"/> characters, between words.</summary>
    public static string Wrap(string text, int width)
    {
        // With width 9, "one two three" gives "one two" and "three", since 7 + 1 + 5 = 13 is too
        // long. A word longer than the width is not cut but gets a line of its own, so a line can
        // exceed the limit.
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines);
    }

    private static string Label(string kind) => kind switch
    {
        "transparent" => "GLASS",
        "gravity" => "DROP STACK",
        _ => kind.ToUpperInvariant(),
    };

    /// <summary>The course as the game builds it, and glowing marks: gold under the selection, red over each problem.</summary>
    private void Rebuild(CourseEditor editor)
    {
        _course?.Destroy();
        _markers?.Destroy();
        // Cleared because Rideable may be null, and the field would then keep pointing at a
        // destroyed object. The marks are still drawn in that case.
        _course = null;
        var course = editor.Rideable;
        if (course is not null) _course = Runtime.Instantiate(CourseBuilder.Build(course, CourseCheck.UserLevelIndex));
        _markers = Runtime.CreateObject("EditorMarkers");
        // Gives marks a height even when the course cannot be built, by falling back to the flat
        // ground level.
        float Ground(float x) => course?.GroundHeightAt(x) ?? CourseRules.GroundY;

        var sel = editor.SelectedItem;
        if (sel is not null)
        {
            if (editor.Selection.Part == DraftPart.Piece)
            {
                float from = editor.Draft.StartOf(editor.Selection.Index), to = editor.Draft.StartOf(editor.Selection.Index + 1);
                // A very short piece still gets a mark of 0.4, long enough to see.
                float length = MathF.Max(0.4f, to - from);
                // Along the track's near edge, where the camera sees it; over a gap at the height it leaves from.
                float y = Ground(from + 0.05f);
                Mark("Selection", new Vector3((from + to) / 2, y + 0.2f, MarkZ), new Vector3(length, 0.3f, 0.3f), SelectionColour);
            }
            else if (PanelRows.IsStack(sel) && _panel.Boxes && sel["drops"] is JsonArray stack && _panel.Box < stack.Count && stack[_panel.Box] is JsonObject box)
            {
                // The box shown in the panel, outlined in front of its crate.
                float x = CourseDraft.NumberOf(box, "x"), width = CourseDraft.NumberOf(box, "width", 1), height = CourseDraft.NumberOf(box, "height", 1);
                float bottom = Ground(x) + CourseDraft.NumberOf(box, "y");
                // The box's y is measured from the ground to its underside, so half the height is
                // added for the centre. Over ground at 0, a box 2 wide and 1 high with y 3 is
                // marked at height 3.5, z -1.1, and size 2.3 by 1.3.
                Mark("Selection", new Vector3(x, bottom + height / 2, -width / 2 - 0.1f), new Vector3(width + 0.3f, height + 0.3f, 0.1f), SelectionColour);
            }
            else
            {
                float x = CourseDraft.NumberOf(sel, "x");
                // Six high and centred three above the ground, so the post stands on the ground at
                // the item's x.
                Mark("Selection", new Vector3(x, Ground(x) + 3f, MarkZ), new Vector3(0.25f, 6f, 0.25f), SelectionColour);
            }
        }
        // Where each tip stands, so a tip can be found along the course as a checkpoint can.
        foreach (var tip in editor.Draft.Tips.OfType<JsonObject>())
        {
            float x = CourseDraft.NumberOf(tip, "x");
            Mark("Tip", new Vector3(x, Ground(x) + 5f, MarkZ), new Vector3(1.2f, 0.8f, 0.1f), TipColour);
        }
        foreach (var p in editor.Problems)
        {
            // The index checks keep a problem that names no existing object, hint or tip from
            // reading outside its list. Such a problem, or one about the course as a whole, is
            // marked at the course's end.
            float x = p.Part switch
            {
                DraftPart.Piece => (editor.Draft.StartOf(p.Index) + editor.Draft.StartOf(p.Index + 1)) / 2,
                DraftPart.Object when p.Index >= 0 && p.Index < editor.Draft.Objects.Count => CourseDraft.NumberOf((JsonObject)editor.Draft.Objects[p.Index]!, "x"),
                DraftPart.Hint when p.Index >= 0 && p.Index < editor.Draft.Hints.Count => CourseDraft.NumberOf((JsonObject)editor.Draft.Hints[p.Index]!, "x"),
                DraftPart.Tip when p.Index >= 0 && p.Index < editor.Draft.Tips.Count => CourseDraft.NumberOf((JsonObject)editor.Draft.Tips[p.Index]!, "x"),
                _ => editor.Draft.EndX,
            };
            Mark("Problem", new Vector3(x, Ground(x) + 4f, MarkZ), new Vector3(1.2f), ProblemColour, MeshShape.Sphere);
        }
    }

    private void Mark(string name, Vector3 at, Vector3 size, Rgba colour, MeshShape shape = MeshShape.Box)
    {
        // Marks are children of _markers, so the next Rebuild clears them by destroying that one
        // object. Rebuild has to create it before the first call here.
        var mark = _markers!.CreateChild(name);
        mark.Transform.Position = at;
        mark.Add<MeshVisual>(v => { v.Shape = shape; v.Size = size; v.Color = colour; v.Glows = true; });
    }
}
