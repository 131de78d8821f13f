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
    public sealed record FieldRow(UiText Name, UiText Value, UiButton Minus, UiButton Plus);

    public Camera? camera;
    public UiText? title, summary, selected, itemProblem, problems, status;
    public FieldRow[] rows = Array.Empty<FieldRow>();

    private static readonly Rgba SelectionColour = new(255, 214, 60);
    private static readonly Rgba ProblemColour = new(240, 50, 40);
    /// <summary>Just in front of the track's near side.</summary>
    private const float MarkZ = -2.8f;

    private SceneObject? _course;
    private SceneObject? _markers;
    private int _shown = -1;
    private string _shownStatus = "";
    private EditorSelection _shownSelection = EditorSelection.None;
    /// <summary>Which list the panel's arrows step through.</summary>
    private DraftPart _list = DraftPart.Piece;

    private EditorSession Session => EditorSession.For(Runtime);

    protected override void OnFrame()
    {
        var editor = Session.Current;
        var input = Runtime.Input;
        if (_naming is not null)
        {
            Type(editor);
            if (editor.Revision != _shown || Session.Status != _shownStatus) Show(editor);
            return;
        }
        if (input.WentDown(EditorActions.Undo)) Do(() => editor.Undo());
        if (input.WentDown(EditorActions.Redo)) Do(() => editor.Redo());
        if (input.WentDown(EditorActions.Remove)) Do(editor.RemoveSelected);
        if (input.WentDown(UiActions.Back)) Runtime.Scenes.Load(GameScenes.MainMenuIndex);
        else if (input.WentDown(EditorActions.Ride)) Do(() => Session.TestRide(Runtime));
        if (editor.Revision != _shown || Session.Status != _shownStatus) Show(editor);
    }

    /// <summary>Every editor button lands here with its own object.</summary>
    public void Press(SceneObject button)
    {
        var editor = Session.Current;
        string name = button.Name;
        if (_naming is not null) StopNaming();
        if (name is not ("New" or "Open")) _confirming = null;
        if (name.StartsWith("Piece_", StringComparison.Ordinal)) Do(() => editor.InsertPiece(name["Piece_".Length..]));
        else if (name.StartsWith("Object_", StringComparison.Ordinal)) Do(() => editor.PlaceObject(name["Object_".Length..], PlaceAt(editor)));
        else if (name.StartsWith("Field_", StringComparison.Ordinal)) Do(() => Nudge(editor, name));
        else switch (name)
        {
            case "PrevItem": Do(() => Step(editor, -1)); break;
            case "NextItem": Do(() => Step(editor, +1)); break;
            case "Hint": Do(() => editor.AddHint(PlaceAt(editor), "jump")); break;
            case "SwitchList":
                _list = _list switch { DraftPart.Piece => DraftPart.Object, DraftPart.Object => DraftPart.Hint, _ => DraftPart.Piece };
                Do(() => Step(editor, 0));
                break;
            case "Undo": Do(() => editor.Undo()); break;
            case "Redo": Do(() => editor.Redo()); break;
            case "Remove": Do(editor.RemoveSelected); break;
            case "Theme":
                Do(() => editor.SetTheme(CourseRules.Themes[(CourseRules.Themes.ToList().IndexOf(editor.Draft.Theme) + 1) % CourseRules.Themes.Count]));
                break;
            case "Ride": Do(() => Session.TestRide(Runtime)); break;
            case "RideCheckpoint": Do(() => Session.TestRide(Runtime, SelectedCheckpoint(editor))); break;
            case "Autopilot": Do(() => Session.TestRide(Runtime, -1, autopilot: true)); break;
            case "Save": Do(() => Session.Save(Runtime)); break;
            case "Menu": Runtime.Scenes.Load(GameScenes.MainMenuIndex); break;
            case "New": Do(() => { if (Confirmed("NEW")) Session.Open(new CourseEditor(CourseDraft.New("My course"))); }); break;
            case "Open": Do(() => { if (Confirmed("OPEN")) Session.OpenNext(Runtime); }); break;
            case "Rename": StartNaming(editor); break;
        }
    }

    /// <summary>Changes not saved yet are lost only on a second press, after saying so.</summary>
    private bool Confirmed(string what)
    {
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
    /// <summary>The name being typed, while NAME is on; Enter keeps it, Escape leaves the old one.</summary>
    private string? _naming;
    private long _namingFrom;
    private static readonly object NamingOwner = new();
    private static readonly InputAction[] Quieted =
    {
        EditorActions.PanLeft, EditorActions.PanRight, EditorActions.ZoomIn, EditorActions.ZoomOut, EditorActions.Undo,
        EditorActions.Redo, EditorActions.Remove, EditorActions.Ride, UiActions.Back, UiActions.Up, UiActions.Down, UiActions.Next, UiActions.Press,
    };

    private void StartNaming(CourseEditor editor)
    {
        _naming = editor.Draft.Name;
        _namingFrom = Runtime.Clock.FrameCount;
        // While typing, letters are letters: the editor's keys wait.
        foreach (var a in Quieted) Runtime.Input.Reserve(a, NamingOwner);
        Session.Status = NamingStatus();
    }

    private string NamingStatus() => $"TYPE A NAME: {_naming}_   (ENTER KEEPS IT, ESCAPE LEAVES IT)";

    private void Type(CourseEditor editor)
    {
        if (Runtime.Clock.FrameCount == _namingFrom) return;
        bool shift = Runtime.Input.IsReportedHeld(Key.LeftShift) || Runtime.Input.IsReportedHeld(Key.RightShift);
        foreach (var key in Runtime.Input.KeysWentDown())
        {
            string name = key.ToString();
            if (key == Key.Enter || key == Key.Back)
            {
                string typed = _naming!;
                StopNaming();
                if (key == Key.Enter) Do(() => editor.SetName(typed));
                return;
            }
            if (key == Key.Backspace && _naming!.Length > 0) _naming = _naming[..^1];
            else if (_naming!.Length >= UserCourses.MaxNameLength) continue;
            else if (key == Key.Space) _naming += " ";
            else if (name.Length == 1) _naming += shift ? name : name.ToLowerInvariant();
            else if (name.StartsWith("Digit", StringComparison.Ordinal)) _naming += name[^1];
            else if (key == Key.Minus) _naming += "-";
        }
        Session.Status = NamingStatus();
    }

    private void StopNaming()
    {
        _naming = null;
        Runtime.Input.Unreserve(NamingOwner);
        Session.Status = "";
    }

    protected override void OnDestroyed() => Runtime.Input.Unreserve(NamingOwner);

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

    private static int SelectedCheckpoint(CourseEditor editor)
    {
        var item = editor.SelectedItem;
        if (item is null || CourseDraft.KindOf(item) != "checkpoint") throw new EditorRefusal("select a checkpoint to ride from");
        return (int)CourseDraft.NumberOf(item, "id");
    }

    private void Step(CourseEditor editor, int by)
    {
        int count = _list switch { DraftPart.Piece => editor.Draft.Track.Count, DraftPart.Object => editor.Draft.Objects.Count, _ => editor.Draft.Hints.Count };
        if (count == 0) throw new EditorRefusal(_list == DraftPart.Piece ? "there are no pieces" : $"there are no {(_list == DraftPart.Object ? "objects" : "hints")} yet");
        int current = editor.Selection.Part == _list ? editor.Selection.Index : by > 0 ? -1 : count;
        editor.Select(_list, ((current + by) % count + count) % count);
        Session.CameraX = ItemX(editor);
    }

    /// <summary>A field's − or + steps it by a size that suits it, kept within its bounds; an object's "x" moves it.</summary>
    private void Nudge(CourseEditor editor, string button)
    {
        var item = editor.SelectedItem ?? throw new EditorRefusal("select a piece or an object first");
        var fields = PanelFields(editor, item);
        int row = button[6] - '0';
        if (row < 0 || row >= fields.Count) return;
        var (name, bound) = fields[row];
        float sign = button.EndsWith("_Plus", StringComparison.Ordinal) ? 1 : -1;
        if (name == "action")
        {
            var actions = CourseFile.HintActions;
            int at = actions.ToList().IndexOf(CourseDraft.KindOf(item));
            editor.SetHintAction(actions[((at + (int)sign) % actions.Count + actions.Count) % actions.Count]);
            return;
        }
        float step = bound?.Whole == true ? 1 : name is "x" or "length" or "topLength" or "upLength" or "downLength" ? 1f : 0.1f;
        float value = CourseDraft.NumberOf(item, name, bound?.Default ?? (name == "y" ? editor.Rideable?.GroundHeightAt(CourseDraft.NumberOf(item, "x")) ?? 0 : 0));
        float next = (float)Math.Round(value + sign * step, 2);
        if (name == "x") editor.MoveObject(MathF.Max(0, next));
        else editor.SetField(name, bound is null ? next : bound.Clamp(next));
        Session.CameraX = ItemX(editor);
    }

    /// <summary>The rows of the panel: an object's place first, then the item's own fields.</summary>
    private static List<(string Name, FieldBound? Bound)> PanelFields(CourseEditor editor, JsonObject item)
    {
        var rows = new List<(string, FieldBound?)>();
        if (editor.Selection.Part == DraftPart.Object) rows.Add(("x", null));
        if (editor.Selection.Part == DraftPart.Hint) rows.Add(("action", null));
        rows.AddRange(CourseEditor.FieldsOf(item).Select(b => (b.Name, (FieldBound?)b)));
        return rows.Take(EditorScene.FieldRows).ToList();
    }

    private static float ItemX(CourseEditor editor)
    {
        var item = editor.SelectedItem;
        if (item is null) return CourseRules.StartX;
        if (editor.Selection.Part != DraftPart.Piece) return CourseDraft.NumberOf(item, "x");
        return (editor.Draft.StartOf(editor.Selection.Index) + editor.Draft.StartOf(editor.Selection.Index + 1)) / 2;
    }

    private void Show(CourseEditor editor)
    {
        if (editor.Revision != _shown)
        {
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
        _shownStatus = Session.Status;
        var draft = editor.Draft;
        if (title is not null) title.Text = draft.Name.ToUpperInvariant();
        if (summary is not null)
            summary.Text = $"{draft.Theme.ToUpperInvariant()}  ·  {draft.EndX:0} M  ·  PAR {(draft.Par > 0 ? draft.Par.ToString("0.0", CultureInfo.InvariantCulture) + " S" : "NONE")}";
        ShowPanel(editor);
        if (problems is not null)
            problems.Text = editor.Problems.Count == 0
                ? ""
                : $"{editor.Problems.Count} PROBLEM{(editor.Problems.Count == 1 ? "" : "S")}: RIDE TO TEST, FIX TO SAVE\n" + string.Join("\n", editor.Problems.Take(2).Select(p => p.ToString()));
        if (status is not null) status.Text = Session.Status.Length > 0 ? Session.Status : editor.Problems.Count == 0 ? "READY TO SAVE" : "";
        if (camera is not null) camera.Background = CourseTheme.Named(draft.Theme).Sky;
    }

    private void ShowPanel(CourseEditor editor)
    {
        if (Runtime.FindByName("SwitchList_Text")?.Get<UiText>() is { } list) list.Text = _list switch { DraftPart.Piece => "PIECES", DraftPart.Object => "OBJECTS", _ => "HINTS" };
        var item = editor.SelectedItem;
        var fields = item is null ? new List<(string, FieldBound?)>() : PanelFields(editor, item);
        if (selected is not null)
            selected.Text = item is null ? "NOTHING SELECTED"
                : editor.Selection.Part == DraftPart.Hint ? $"HINT {editor.Selection.Index + 1}"
                : $"{Label(CourseDraft.KindOf(item))} ({(editor.Selection.Part == DraftPart.Piece ? "PIECE" : "OBJECT")} {editor.Selection.Index + 1})";
        for (int r = 0; r < rows.Length; r++)
        {
            bool used = item is not null && r < fields.Count;
            rows[r].Name.Object.SetActive(used);
            rows[r].Value.Object.SetActive(used);
            rows[r].Minus.Object.SetActive(used);
            rows[r].Plus.Object.SetActive(used);
            if (!used) continue;
            var (name, bound) = fields[r];
            rows[r].Name.Text = name.ToUpperInvariant();
            rows[r].Value.Text = name == "action" ? CourseDraft.KindOf(item!).ToUpperInvariant()
                : item!.ContainsKey(name) ? CourseDraft.NumberOf(item, name).ToString("0.##", CultureInfo.InvariantCulture) : bound?.Default is { } d ? d.ToString("0.##", CultureInfo.InvariantCulture) : "AUTO";
            _ = bound;
        }
        if (itemProblem is not null)
            itemProblem.Text = item is null ? "" : string.Join("\n", editor.ProblemsOf(editor.Selection.Part, editor.Selection.Index).Select(p => Wrap(p.Text, 34)));
    }

    /// <summary>Breaks a text into lines of at most about <paramref name="width"/> characters, between words.</summary>
    public static string Wrap(string text, int width)
    {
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
        _course = null;
        var course = editor.Rideable;
        if (course is not null) _course = Runtime.Instantiate(CourseBuilder.Build(course, CourseCheck.UserLevelIndex));
        _markers = Runtime.CreateObject("EditorMarkers");
        float Ground(float x) => course?.GroundHeightAt(x) ?? CourseRules.GroundY;

        var sel = editor.SelectedItem;
        if (sel is not null)
        {
            if (editor.Selection.Part == DraftPart.Piece)
            {
                float from = editor.Draft.StartOf(editor.Selection.Index), to = editor.Draft.StartOf(editor.Selection.Index + 1);
                float length = MathF.Max(0.4f, to - from);
                // Along the track's near edge, where the camera sees it; over a gap at the height it leaves from.
                float y = Ground(from + 0.05f);
                Mark("Selection", new Vector3((from + to) / 2, y + 0.2f, MarkZ), new Vector3(length, 0.3f, 0.3f), SelectionColour);
            }
            else
            {
                float x = CourseDraft.NumberOf(sel, "x");
                Mark("Selection", new Vector3(x, Ground(x) + 3f, MarkZ), new Vector3(0.25f, 6f, 0.25f), SelectionColour);
            }
        }
        foreach (var p in editor.Problems)
        {
            float x = p.Part switch
            {
                DraftPart.Piece => (editor.Draft.StartOf(p.Index) + editor.Draft.StartOf(p.Index + 1)) / 2,
                DraftPart.Object when p.Index >= 0 && p.Index < editor.Draft.Objects.Count => CourseDraft.NumberOf((JsonObject)editor.Draft.Objects[p.Index]!, "x"),
                DraftPart.Hint when p.Index >= 0 && p.Index < editor.Draft.Hints.Count => CourseDraft.NumberOf((JsonObject)editor.Draft.Hints[p.Index]!, "x"),
                _ => editor.Draft.EndX,
            };
            Mark("Problem", new Vector3(x, Ground(x) + 4f, MarkZ), new Vector3(1.2f), ProblemColour, MeshShape.Sphere);
        }
    }

    private void Mark(string name, Vector3 at, Vector3 size, Rgba colour, MeshShape shape = MeshShape.Box)
    {
        var mark = _markers!.CreateChild(name);
        mark.Transform.Position = at;
        mark.Add<MeshVisual>(v => { v.Shape = shape; v.Size = size; v.Color = colour; v.Glows = true; });
    }
}
