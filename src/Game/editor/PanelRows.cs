using System.Globalization;
using System.Text.Json.Nodes;

/// <summary>
/// The rows of the editor's side panel for the selected item, what each shows and what its − and + do: an object's
/// place and its fields, a hint's action, a tip's place; a drop stack shows either its trigger with its count of
/// boxes, or its boxes one at a time.
/// </summary>
public sealed class PanelRows
{
    public sealed record Row(string Key, FieldBound? Bound)
    {
        /// <summary>A field of the box the panel shows, e.g. "box.y"; null for any other row.</summary>
        public string? BoxField => Key.StartsWith("box.", StringComparison.Ordinal) ? Key["box.".Length..] : null;

        public string Label => BoxField?.ToUpperInvariant() ?? Key.ToUpperInvariant();
    }

    /// <summary>How many boxes a drop stack holds.</summary>
    public static readonly FieldBound BoxCount = new("boxes", 1, CourseFile.MaxDrops, Whole: true);

    /// <summary>A drop stack is shown box by box rather than as its trigger.</summary>
    public bool Boxes { get; set; }

    /// <summary>Which box of the stack the box rows show, from 0.</summary>
    public int Box { get; set; }

    /// <summary>A new selection starts on its own fields.</summary>
    public void Reset()
    {
        Boxes = false;
        Box = 0;
    }

    public static bool IsStack(JsonObject item) => CourseDraft.KindOf(item) == "gravity" && item.ContainsKey("type");

    public List<Row> For(CourseEditor editor, JsonObject item, int most)
    {
        var rows = new List<Row>();
        if (IsStack(item) && Boxes && item["drops"] is JsonArray stack)
        {
            Box = Math.Clamp(Box, 0, Math.Max(0, stack.Count - 1));
            rows.Add(new Row("box", null));
            rows.AddRange(CourseFields.Drop.Select(b => new Row("box." + b.Name, b)));
            return rows.Take(most).ToList();
        }
        if (editor.Selection.Part == DraftPart.Object) rows.Add(new Row("x", null));
        if (editor.Selection.Part == DraftPart.Hint) rows.Add(new Row("action", null));
        rows.AddRange(CourseEditor.FieldsOf(item).Select(b => new Row(b.Name, b)));
        if (IsStack(item)) rows.Add(new Row("boxes", BoxCount));
        return rows.Take(most).ToList();
    }

    public string ValueOf(JsonObject item, Row row)
    {
        var stack = item["drops"] as JsonArray;
        if (row.Key == "action") return CourseDraft.KindOf(item).ToUpperInvariant();
        if (row.Key == "boxes") return (stack?.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        if (row.Key == "box") return stack is null || stack.Count == 0 ? "NONE" : $"{Box + 1} OF {stack.Count}";
        var of = row.BoxField is null ? item : stack is not null && Box < stack.Count ? stack[Box] as JsonObject : null;
        string field = row.BoxField ?? row.Key;
        if (of is not null && of.ContainsKey(field)) return Number(CourseDraft.NumberOf(of, field));
        return row.Bound?.Default is { } d ? Number(d) : "AUTO";
    }

    /// <summary>Steps the row's value by a size that suits it (<paramref name="sign"/> is −1 or +1), kept within its bounds.</summary>
    public void Nudge(CourseEditor editor, JsonObject item, Row row, int sign)
    {
        switch (row.Key)
        {
            case "action":
            {
                var actions = CourseFile.HintActions;
                int at = actions.ToList().IndexOf(CourseDraft.KindOf(item));
                editor.SetHintAction(actions[((at + sign) % actions.Count + actions.Count) % actions.Count]);
                return;
            }
            case "box":
            {
                int count = editor.SelectedStack().Count;
                Box = ((Box + sign) % count + count) % count;
                return;
            }
            case "boxes":
                editor.SetStackCount(editor.SelectedStack().Count + sign);
                return;
        }
        if (row.BoxField is { } boxField)
        {
            var box = editor.SelectedStack()[Box] as JsonObject ?? throw new EditorRefusal($"box {Box} of this stack is not a box");
            float at = CourseDraft.NumberOf(box, boxField, row.Bound!.Default ?? 0);
            float by = boxField is "x" or "y" ? 0.5f : 0.1f;
            editor.SetBoxField(Box, boxField, row.Bound.Clamp((float)Math.Round(at + sign * by, 2)));
            return;
        }
        var bound = row.Bound;
        string name = row.Key;
        float step = bound?.Whole == true ? 1 : name is "x" or "length" or "topLength" or "upLength" or "downLength" ? 1f : 0.1f;
        float value = CourseDraft.NumberOf(item, name, bound?.Default ?? (name == "y" ? editor.Rideable?.GroundHeightAt(CourseDraft.NumberOf(item, "x")) ?? 0 : 0));
        float next = (float)Math.Round(value + sign * step, 2);
        if (name == "x" && editor.Selection.Part == DraftPart.Object) editor.MoveObject(MathF.Max(0, next));
        else editor.SetField(name, bound is null ? next : bound.Clamp(next));
    }

    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
