using System.Globalization;
using System.Text.Json.Nodes;

/// <summary>What is selected in the editor: a track piece or an object, by its index in the draft's list.</summary>
public readonly record struct EditorSelection(DraftPart Part, int Index)
{
    public static readonly EditorSelection None = new(DraftPart.Course, -1);
}

/// <summary>A change the editor refused, with what was wrong in the player's words.</summary>
public sealed class EditorRefusal(string message) : Exception(message);

/// <summary>
/// One course being edited: its draft, what is selected, undo and redo of every change, and the loader's verdict
/// after each change. Every edit goes through <see cref="Change"/>, so nothing escapes the history or the check.
/// </summary>
public sealed class CourseEditor
{
    private readonly Stack<(string Json, EditorSelection Selection)> _undo = new();
    private readonly Stack<(string Json, EditorSelection Selection)> _redo = new();
    private CourseDraft _draft;

    public CourseEditor(CourseDraft draft, string? sourceName = null)
    {
        _draft = draft;
        SourceName = sourceName;
        _draft.Renumber();
        Check();
    }

    /// <summary>Opens a course file for editing: a shipped course is only ever read, and saving makes a user course of the copy.</summary>
    public static CourseEditor Open(string path)
    {
        var name = Path.GetFileName(path);
        byte[]? bytes;
        try
        {
            bytes = Stuntline.Engine.Storage.SavedFile.Read(path, CourseFile.MaxBytes);
        }
        catch (Stuntline.Engine.Storage.SavedFileException ex)
        {
            throw new CourseFileException(name, "", $"cannot be read: {ex.Message}");
        }
        if (bytes is null) throw new CourseFileException(name, "", "cannot be read: it is missing");
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Stuntline.Engine.Storage.SavedFile.WithoutByteOrderMark(bytes).Span);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new CourseFileException(name, "", JsonFields.BadText);
        }
        return new CourseEditor(CourseDraft.Parse(text, name), name);
    }

    public CourseDraft Draft => _draft;
    /// <summary>The file the draft was opened from, if any.</summary>
    public string? SourceName { get; }
    public EditorSelection Selection { get; private set; } = EditorSelection.None;
    public IReadOnlyList<CourseProblem> Problems { get; private set; } = Array.Empty<CourseProblem>();
    /// <summary>The draft as the game would build it, with any refused item left out; null when not even the start can be read.</summary>
    public CourseDefinition? Rideable { get; private set; }
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    /// <summary>Counts every change, undo and redo, so a view knows when to rebuild.</summary>
    public int Revision { get; private set; }
    /// <summary>Counts the changes to the course itself (undo and redo too), to tell whether what is open was saved.</summary>
    public int Edits { get; private set; }

    public event Action? Changed;

    public JsonObject? SelectedItem => Selection.Part switch
    {
        DraftPart.Piece when Selection.Index >= 0 && Selection.Index < _draft.Track.Count => (JsonObject)_draft.Track[Selection.Index]!,
        DraftPart.Object when Selection.Index >= 0 && Selection.Index < _draft.Objects.Count => (JsonObject)_draft.Objects[Selection.Index]!,
        DraftPart.Hint when Selection.Index >= 0 && Selection.Index < _draft.Hints.Count => (JsonObject)_draft.Hints[Selection.Index]!,
        DraftPart.Tip when Selection.Index >= 0 && Selection.Index < _draft.Tips.Count => (JsonObject)_draft.Tips[Selection.Index]!,
        _ => null,
    };

    /// <summary>The list of the draft that holds items of <paramref name="part"/>; null for the course itself.</summary>
    public JsonArray? ListOf(DraftPart part) => part switch
    {
        DraftPart.Piece => _draft.Track,
        DraftPart.Object => _draft.Objects,
        DraftPart.Hint => _draft.Hints,
        DraftPart.Tip => _draft.Tips,
        _ => null,
    };

    public IEnumerable<CourseProblem> ProblemsOf(DraftPart part, int index) => Problems.Where(p => p.Part == part && p.Index == index);

    public void Select(DraftPart part, int index)
    {
        int count = ListOf(part)?.Count ?? 0;
        if (index < 0 || index >= count) throw new EditorRefusal($"there is no {part.ToString().ToLowerInvariant()} {index}; there are {count}");
        Selection = new EditorSelection(part, index);
        Revision++;
        Changed?.Invoke();
    }

    /// <summary>The field names a piece or object of this kind has, with their bounds.</summary>
    public static IReadOnlyList<FieldBound> FieldsOf(JsonObject item)
    {
        string kind = CourseDraft.KindOf(item);
        if (item.ContainsKey("piece")) return CourseFields.Pieces.TryGetValue(kind, out var p) ? p : Array.Empty<FieldBound>();
        if (CourseDraft.IsTip(item)) return new[] { CourseFields.Tip };
        if (item.ContainsKey("action")) return CourseFields.Hint.Where(f => f.Name != "speed" || kind == "speed").ToList();
        var own = CourseFields.Objects.TryGetValue(kind, out var o) ? o.Where(f => f.Name != "id") : Array.Empty<FieldBound>();
        return own.Prepend(CourseFields.Y).ToList();
    }

    /// <summary>Puts a new piece after the selected one (at the end when none is), with its kind's fields filled in, and selects it.</summary>
    public void InsertPiece(string kind, IReadOnlyDictionary<string, float>? fields = null)
    {
        if (!CourseFields.Pieces.TryGetValue(kind, out var bounds))
            throw new EditorRefusal($"\"{kind}\" is not a track piece; the pieces are {string.Join(", ", CourseFields.PieceKinds)}");
        var piece = new JsonObject { ["piece"] = kind };
        foreach (var b in bounds) CourseDraft.SetNumber(piece, b.Name, EditorDefaults.Piece(kind, b));
        foreach (var (name, value) in fields ?? new Dictionary<string, float>()) CourseDraft.SetNumber(piece, name, Within(bounds, kind, name, value));
        Change(() =>
        {
            int at = Selection.Part == DraftPart.Piece && Selection.Index >= 0 ? Selection.Index + 1 : _draft.Track.Count;
            float length = CourseDraft.LengthOf(piece);
            // A course growing at its end takes its finish along.
            float from = _draft.StartOf(at);
            if (at == _draft.Track.Count) _draft.ShiftFinish(length, from);
            else _draft.ShiftFrom(from, length);
            _draft.Track.Insert(at, piece);
            return new EditorSelection(DraftPart.Piece, at);
        });
    }

    /// <summary>Places an object at <paramref name="x"/> along the course, standing on the ground unless a "y" is given, and selects it.</summary>
    public void PlaceObject(string kind, float x, IReadOnlyDictionary<string, float>? fields = null, string? propKind = null)
    {
        if (!CourseFields.Objects.TryGetValue(kind, out var bounds))
            throw new EditorRefusal($"\"{kind}\" is not an object; the objects are {string.Join(", ", CourseFields.ObjectKinds)}");
        var all = bounds.Append(CourseFields.Y).Where(b => b.Name != "id").ToArray();
        var obj = new JsonObject { ["type"] = kind };
        CourseDraft.SetNumber(obj, "x", x);
        foreach (var b in bounds.Where(b => b.Name != "id")) CourseDraft.SetNumber(obj, b.Name, EditorDefaults.Object(kind, b));
        foreach (var (name, value) in fields ?? new Dictionary<string, float>()) CourseDraft.SetNumber(obj, name, Within(all, kind, name, value));
        if (kind == "prop") obj["kind"] = propKind ?? Props.Kinds.First();
        if (kind == "gravity")
            obj["drops"] = new JsonArray(EditorDefaults.Stack(x).Select(d => (JsonNode)d).ToArray());
        AddAndSelect(DraftPart.Object, obj);
    }

    /// <summary>Sets a number field of the selected piece or object ("x" moves an object; its stack moves with it).</summary>
    public void SetField(string field, float value)
    {
        var item = SelectedItem ?? throw new EditorRefusal("nothing is selected");
        string kind = CourseDraft.KindOf(item);
        if (Selection.Part == DraftPart.Object && field == "x")
        {
            MoveObject(value);
            return;
        }
        var bound = Within(FieldsOf(item), kind, field, value);
        Change(() =>
        {
            if (Selection.Part == DraftPart.Piece)
            {
                float before = CourseDraft.LengthOf(item);
                float end = _draft.StartOf(Selection.Index + 1);
                CourseDraft.SetNumber(item, field, bound);
                _draft.ShiftFrom(end, CourseDraft.LengthOf(item) - before);
            }
            else CourseDraft.SetNumber(item, field, bound);
            return Selection;
        });
    }

    /// <summary>Sets the kind of a selected prop ("tree", "rock", …).</summary>
    public void SetPropKind(string propKind)
    {
        var item = SelectedItem;
        if (item is null || CourseDraft.KindOf(item) != "prop") throw new EditorRefusal("select a prop first");
        if (!Props.Kinds.Contains(propKind)) throw new EditorRefusal($"\"{propKind}\" is not a prop; the props are {string.Join(", ", Props.Kinds)}");
        Change(() => { item["kind"] = propKind; return Selection; });
    }

    public void MoveObject(float x)
    {
        var item = Selection.Part == DraftPart.Object ? SelectedItem : null;
        if (item is null) throw new EditorRefusal("select an object first");
        if (!float.IsFinite(x)) throw new EditorRefusal("an object's x must be a number");
        Change(() =>
        {
            float by = x - CourseDraft.NumberOf(item, "x");
            CourseDraft.SetNumber(item, "x", x);
            if (item["drops"] is JsonArray drops)
                foreach (var d in drops.OfType<JsonObject>()) CourseDraft.SetNumber(d, "x", CourseDraft.NumberOf(d, "x") + by);
            return Selection;
        });
    }

    /// <summary>Removes the selected piece (what stood beyond it moves back with the track) or object.</summary>
    public void RemoveSelected()
    {
        var item = SelectedItem ?? throw new EditorRefusal("nothing is selected");
        Change(() =>
        {
            if (Selection.Part == DraftPart.Piece)
            {
                float start = _draft.StartOf(Selection.Index), length = CourseDraft.LengthOf(item);
                _draft.Track.RemoveAt(Selection.Index);
                _draft.ShiftFrom(start + length, -length);
                int next = Math.Min(Selection.Index, _draft.Track.Count - 1);
                return next >= 0 ? new EditorSelection(DraftPart.Piece, next) : EditorSelection.None;
            }
            ListOf(Selection.Part)!.RemoveAt(Selection.Index);
            return EditorSelection.None;
        });
    }

    public void SetName(string name)
    {
        if (name.Trim().Length == 0) throw new EditorRefusal("a course needs a name");
        if (name.Length > UserCourses.MaxNameLength) throw new EditorRefusal($"a course's name is at most {UserCourses.MaxNameLength} characters");
        Change(() => { _draft.Name = name.Trim(); return Selection; });
    }

    public void SetTheme(string theme)
    {
        if (!CourseRules.Themes.Contains(theme)) throw new EditorRefusal($"\"{theme}\" is not a look; the looks are {string.Join(", ", CourseRules.Themes)}");
        Change(() => { _draft.Theme = theme; return Selection; });
    }

    /// <summary>Adds a hint for the autopilot at <paramref name="x"/>, kept in order along the course.</summary>
    public void AddHint(float x, string action, float seconds = 0, float speed = 0)
    {
        if (!CourseFile.HintActions.Contains(action)) throw new EditorRefusal($"\"{action}\" is not a hint; the hints are {string.Join(", ", CourseFile.HintActions)}");
        var hint = new JsonObject { ["action"] = action };
        CourseDraft.SetNumber(hint, "x", x);
        if (seconds > 0) CourseDraft.SetNumber(hint, "seconds", seconds);
        if (action == "speed") CourseDraft.SetNumber(hint, "speed", speed > 0 ? speed : 10);
        AddAndSelect(DraftPart.Hint, hint);
    }

    /// <summary>What the selected hint tells the autopilot; a speed hint gets a speed, others lose theirs.</summary>
    public void SetHintAction(string action)
    {
        var item = Selection.Part == DraftPart.Hint ? SelectedItem : null;
        if (item is null) throw new EditorRefusal("select a hint first");
        if (!CourseFile.HintActions.Contains(action)) throw new EditorRefusal($"\"{action}\" is not a hint; the hints are {string.Join(", ", CourseFile.HintActions)}");
        Change(() =>
        {
            item["action"] = action;
            if (action == "speed" && !item.ContainsKey("speed")) CourseDraft.SetNumber(item, "speed", 10);
            if (action != "speed") item.Remove("speed");
            return Selection;
        });
    }

    public void RemoveHint(int index)
    {
        if (index < 0 || index >= _draft.Hints.Count) throw new EditorRefusal($"there is no hint {index}; there are {_draft.Hints.Count}");
        Change(() => { _draft.Hints.RemoveAt(index); return Selection; });
    }

    /// <summary>Adds a tip, the course's words to the player, shown once the bike passes <paramref name="x"/>, and selects it.</summary>
    public void AddTip(float x, string text)
    {
        RoomForATip();
        var tip = new JsonObject();
        CourseDraft.SetNumber(tip, "x", Within(new[] { CourseFields.Tip }, "tip", "x", x));
        tip["text"] = TipText(text);
        AddAndSelect(DraftPart.Tip, tip);
    }

    /// <summary>Refuses a tip more than a course may hold, before any words are typed for it.</summary>
    public void RoomForATip()
    {
        if (_draft.Tips.Count >= CourseFile.MaxTips) throw new EditorRefusal($"a course has at most {CourseFile.MaxTips} tips");
    }

    /// <summary>New words for the selected tip.</summary>
    public void SetTipText(string text)
    {
        var item = Selection.Part == DraftPart.Tip ? SelectedItem : null;
        if (item is null) throw new EditorRefusal("select a tip first");
        string words = TipText(text);
        Change(() => { item["text"] = words; return Selection; });
    }

    /// <summary>A tip's words as the loader takes them: trimmed, one line of a few words.</summary>
    private static string TipText(string text)
    {
        string words = text.Trim();
        if (words.Length == 0 || words.Length > CourseFile.MaxTipLength || words.Any(char.IsControl))
            throw new EditorRefusal($"a tip holds 1 to {CourseFile.MaxTipLength} characters on one line");
        return words;
    }

    /// <summary>The boxes of the selected gravity drop, which fall when the bike rides into it.</summary>
    public JsonArray SelectedStack()
    {
        var item = Selection.Part == DraftPart.Object ? SelectedItem : null;
        if (item is null || CourseDraft.KindOf(item) != "gravity") throw new EditorRefusal("select a drop stack first");
        return item["drops"] as JsonArray ?? throw new EditorRefusal("this drop stack's \"drops\" is not a list of boxes");
    }

    /// <summary>Sets how many boxes the selected drop stack holds: new ones go on top of it, and boxes come off its top.</summary>
    public void SetStackCount(int count)
    {
        var stack = SelectedStack();
        if (count < 1 || count > CourseFile.MaxDrops) throw new EditorRefusal($"a drop stack holds 1 to {CourseFile.MaxDrops} boxes");
        Change(() =>
        {
            while (stack.Count > count) stack.RemoveAt(stack.Count - 1);
            while (stack.Count < count) stack.Add((JsonNode)BoxOnTop(stack, CourseDraft.NumberOf(SelectedItem!, "x")));
            return Selection;
        });
    }

    /// <summary>Puts a box on top of the selected drop stack, with any of its fields given.</summary>
    public void AddBox(IReadOnlyDictionary<string, float>? fields = null)
    {
        var stack = SelectedStack();
        if (stack.Count >= CourseFile.MaxDrops) throw new EditorRefusal($"a drop stack holds 1 to {CourseFile.MaxDrops} boxes");
        var box = BoxOnTop(stack, CourseDraft.NumberOf(SelectedItem!, "x"));
        foreach (var (name, value) in fields ?? new Dictionary<string, float>()) CourseDraft.SetNumber(box, name, Within(CourseFields.Drop, "box", name, value));
        Change(() => { stack.Add((JsonNode)box); return Selection; });
    }

    public void RemoveBox(int box)
    {
        var stack = SelectedStack();
        BoxAt(stack, box);
        if (stack.Count == 1) throw new EditorRefusal("a drop stack keeps at least one box; remove the stack itself instead");
        Change(() => { stack.RemoveAt(box); return Selection; });
    }

    /// <summary>Sets a field ("x", "y", "width", "height") of box <paramref name="box"/> of the selected drop stack.</summary>
    public void SetBoxField(int box, string field, float value)
    {
        var item = BoxAt(SelectedStack(), box);
        var bound = Within(CourseFields.Drop, "box", field, value);
        Change(() => { CourseDraft.SetNumber(item, field, bound); return Selection; });
    }

    private static JsonObject BoxAt(JsonArray stack, int box) =>
        box >= 0 && box < stack.Count && stack[box] is JsonObject item ? item
            : throw new EditorRefusal($"there is no box {box}; the stack has {stack.Count}, counted from 0");

    /// <summary>A box resting on the stack's top one, as the stack a new drop gets is laid.</summary>
    private static JsonObject BoxOnTop(JsonArray stack, float stackX)
    {
        if (stack.Count == 0 || stack[^1] is not JsonObject top) return EditorDefaults.Stack(stackX).First();
        var box = new JsonObject();
        float height = CourseDraft.NumberOf(top, "height", CourseFields.Drop[3].Default ?? 1);
        CourseDraft.SetNumber(box, "x", CourseDraft.NumberOf(top, "x"));
        CourseDraft.SetNumber(box, "y", MathF.Min(CourseFields.Drop[1].Max, CourseDraft.NumberOf(top, "y") + height + 0.1f));
        if (top.ContainsKey("width")) CourseDraft.SetNumber(box, "width", CourseDraft.NumberOf(top, "width"));
        if (top.ContainsKey("height")) CourseDraft.SetNumber(box, "height", height);
        return box;
    }

    /// <summary>The par the autopilot rode the course in, a tenth of a second up, as the shipped courses' pars are.</summary>
    public void RecordPar(float seconds) => Change(() => { _draft.Par = MathF.Ceiling(seconds * 10f) / 10f; return Selection; });

    /// <summary>Adds a new object, hint or tip to its list and selects it, wherever the list's order puts it.</summary>
    private void AddAndSelect(DraftPart part, JsonObject item) => Change(() =>
    {
        var list = ListOf(part)!;
        list.Add((JsonNode)item);
        return new EditorSelection(part, list.Count - 1);
    });

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    private bool Step(Stack<(string Json, EditorSelection Selection)> from, Stack<(string Json, EditorSelection Selection)> to)
    {
        if (from.Count == 0) return false;
        to.Push((_draft.ToJson(), Selection));
        var (json, selection) = from.Pop();
        _draft = CourseDraft.Parse(json, "undo");
        Selection = selection;
        Edits++;
        Check();
        return true;
    }

    private void Change(Func<EditorSelection> edit)
    {
        var before = (_draft.ToJson(), Selection);
        var selected = edit();
        var list = selected.Part == DraftPart.Piece ? null : ListOf(selected.Part);
        var item = list is not null && selected.Index >= 0 ? list[selected.Index] : null;
        _draft.Renumber();
        // Renumbering orders objects and hints along the course: the selection follows its item.
        if (item is not null) selected = new EditorSelection(selected.Part, list!.IndexOf(item));
        Selection = selected;
        _undo.Push(before);
        _redo.Clear();
        Edits++;
        Check();
    }

    private void Check()
    {
        var result = CourseCheck.Run(_draft, UserCourses.FileNameFor(_draft.Name));
        Problems = result.Problems;
        Rideable = result.Rideable;
        Revision++;
        Changed?.Invoke();
    }

    private static float Within(IReadOnlyList<FieldBound> bounds, string kind, string field, float value)
    {
        var bound = bounds.FirstOrDefault(b => b.Name == field)
            ?? throw new EditorRefusal($"a {kind} has no field \"{field}\"; its fields are {string.Join(", ", bounds.Select(b => b.Name))}");
        if (!float.IsFinite(value) || value < bound.Min || value > bound.Max)
            throw new EditorRefusal($"\"{field}\" of a {kind} must be between {bound.Min.ToString("0.###", CultureInfo.InvariantCulture)} and {bound.Max.ToString("0.###", CultureInfo.InvariantCulture)}");
        if (bound.Whole && value != MathF.Round(value)) throw new EditorRefusal($"\"{field}\" of a {kind} must be a whole number");
        return value;
    }
}
