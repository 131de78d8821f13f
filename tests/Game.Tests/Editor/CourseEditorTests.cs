/*
 * Drives the course editor with script lines, then checks the draft, the rideable course, the
 * listed problems and the files written. EditorWorld.Do runs lines that should succeed, while
 * Fails runs one that should be refused and returns the message to match. The selection carries
 * over from line to line, so their order matters: a new piece goes in after the selected one, and
 * set, move and remove act on what is selected. xUnit makes a new instance for each test case, so
 * each gets its own EditorWorld.
 */
using System.Text.Json;

namespace Stuntline.Game.Tests.Editor;

/// <summary>The editor's model through its script verbs: building, undo and redo, the loader's verdict, saving.</summary>
public sealed class CourseEditorTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Other tests depend on the order and number of these lines. Pieces 1 to 4 are the kicker,
    /// gap, ramp and flat. Objects are numbered by position rather than by when they were placed:
    /// prop 0, checkpoint 1, gravity 2, bomb 3, finish 4.
    /// </summary>
    private static readonly string[] SmallCourse =
    {
        "editor open new Sand Hop",
        "editor set theme desert",
        "editor select piece 0",
        "editor piece kicker length=4 rise=1",
        "editor piece gap length=8 rise=-0.6",
        "editor piece ramp length=8 rise=-0.6",
        "editor piece flat length=30",
        "editor object checkpoint 55",
        "editor object bomb 70",
        "editor object prop 20 kind=rock z=8",
        "editor object gravity 62",
        "editor hint 28 jump 0.3",
        "editor tip 10 HOLD ON TIGHT",
    };

    /// <summary>
    /// Serializing compares the nested lists by content and gives a readable difference on failure.
    /// A course property left out of this list is not compared.
    /// </summary>
    private static string Describe(CourseDefinition c) => JsonSerializer.Serialize(new { c.Name, c.Theme, c.ParSeconds, c.Ground, c.Objects, c.Hints, c.Tips });

    [Fact]
    public void ACourseBuiltByVerbsAndSavedIsReadBackByTheLoaderAsBuilt()
    {
        _world.Do(SmallCourse);
        _world.Do("editor save");

        // The file name comes from the course's name, lowercased and hyphenated behind "user-":
        // "Sand Hop" becomes user-sand-hop.json.
        var path = Path.Combine(_world.CoursesFolder, "user-sand-hop.json");
        Assert.Equal(path, _world.Session.LastSaved);
        var loaded = CourseFile.Load(path, CourseCheck.UserLevelIndex);
        Assert.Equal(Describe(_world.Editor.Rideable!), Describe(loaded));
        Assert.Equal("desert", loaded.Theme);
        // The start's flat run grew to make room: the finish the new course began with moved along with its piece.
        Assert.Equal(new[] { CourseObjectKind.Prop, CourseObjectKind.Checkpoint, CourseObjectKind.Gravity, CourseObjectKind.Bomb, CourseObjectKind.Finish }, loaded.Objects.Select(o => o.Kind));
        Assert.Equal(new CourseTip(10, "HOLD ON TIGHT"), Assert.Single(loaded.Tips));
        // The added pieces are 4, 8, 8 and 30 long and each pushes the finish on by its length,
        // from 26 to 76.
        Assert.Equal(26f + 4 + 8 + 8 + 30, loaded.Finish.X);
        Assert.Empty(Directory.GetFiles(_world.CoursesFolder, "*.tmp"));
    }

    [Fact]
    public void InsertingAPieceCarriesWhatStandsBeyondItAndCheckpointIdsFollowTheirOrder()
    {
        _world.Do("editor open new Ids", "editor select piece 0", "editor piece flat length=40",
            "editor object checkpoint 50", "editor object checkpoint 20");
        Assert.True(_world.Editor.Problems.Count == 0, string.Join("; ", _world.Editor.Problems));
        var ids = _world.Editor.Rideable!.Checkpoints.Select(c => (c.CheckpointId, c.X)).ToList();
        // The checkpoint at 50 was placed first, yet the one at 20 gets id 0: ids follow position
        // along the course.
        Assert.Equal(new[] { (0, 20f), (1, 50f) }, ids);

        _world.Do("editor select piece 0", "editor piece ramp length=10 rise=0");
        // The checkpoint on the first piece stays; the one beyond the new ramp moves with the track.
        Assert.Equal(new[] { (0, 20f), (1, 60f) }, _world.Editor.Rideable!.Checkpoints.Select(c => (c.CheckpointId, c.X)));
        // 26 as in a new course, plus 40 for the flat and 10 for the ramp.
        Assert.Equal(76f, _world.Editor.Rideable!.Finish.X);

        // The ramp just inserted is still selected, so this takes it out again and the checkpoint
        // at 60 returns to 50.
        _world.Do("editor remove");
        Assert.Equal(new[] { 20f, 50f }, _world.Editor.Rideable!.Checkpoints.Select(c => c.X));
    }

    /// <summary>
    /// Each row holds a label for the failure message and script lines split by "|". Indices refer
    /// to the course SmallCourse builds, so a change there can make a row edit another item.
    /// </summary>
    public static TheoryData<string, string> Edits => new()
    {
        { "insert a piece", "editor piece stairs steps=3" },
        { "remove a piece", "editor select piece 2|editor remove" },
        { "set a piece's field", "editor select piece 1|editor set rise 1.4" },
        { "place an object", "editor object block 60 width=1.5 height=0.5" },
        { "move an object", "editor select object 2|editor move 72" },
        { "remove an object", "editor select object 1|editor remove" },
        { "rename", "editor set name Other Name" },
        { "new look", "editor set theme night" },
        { "a hint", "editor hint 40 brake 0.5" },
        { "a prop's kind", "editor select object 0|editor set prop tree" },
        { "a hint's action", "editor select hint 0|editor set action speed" },
        { "a hint's time", "editor select hint 0|editor set seconds 0.8" },
        { "a tip", "editor tip 40 LAND ON BOTH WHEELS" },
        { "a tip's words", "editor select tip 0|editor set text LEAN BACK NOW" },
        { "a tip's place", "editor select tip 0|editor set x 33" },
        { "remove a tip", "editor select tip 0|editor remove" },
        { "a stack's count", "editor select object 2|editor stack 5" },
        { "a box's field", "editor select object 2|editor box 1 y 6.5" },
        { "a box on top", "editor select object 2|editor box add width=1.5" },
        { "a box taken out", "editor select object 2|editor box 0 remove" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EveryChangeIsUndoneAndRedoneExactly(string what, string lines)
    {
        _world.Do(SmallCourse);
        var steps = lines.Split('|');
        // Selecting comes before the first snapshot, so the two snapshots differ by the edit
        // alone. All of a row's select lines run ahead of its edits, so a row cannot select again
        // after an edit.
        _world.Do(steps.Where(l => l.StartsWith("editor select", StringComparison.Ordinal)).ToArray());
        string before = _world.Editor.Draft.ToJson();
        _world.Do(steps.Where(l => !l.StartsWith("editor select", StringComparison.Ordinal)).ToArray());
        string after = _world.Editor.Draft.ToJson();
        // An edit that did nothing would pass the undo and redo comparisons below without testing
        // them.
        Assert.True(before != after, $"{what} changed nothing");

        _world.Do("editor undo");
        Assert.Equal(before, _world.Editor.Draft.ToJson());
        _world.Do("editor redo");
        Assert.Equal(after, _world.Editor.Draft.ToJson());
        // A new change drops what could be redone.
        _world.Do("editor undo", "editor set name Fresh");
        Assert.Contains("nothing to redo", _world.Fails("editor redo"));
    }

    [Fact]
    public void UndoWalksBackToTheCourseAsOpened()
    {
        _world.Do("editor open new Walk");
        string opened = _world.Editor.Draft.ToJson();
        // The first line would open another course, so it is left out and the history starts at
        // the course opened above.
        _world.Do(SmallCourse.Skip(1).ToArray());
        // Of the 13 lines, opening the course and selecting a piece are no undo steps. That leaves
        // 11 undos to reach the opened state, and a twelfth must be refused.
        for (int i = 0; i < SmallCourse.Length - 2; i++) _world.Do("editor undo");
        Assert.Equal(opened, _world.Editor.Draft.ToJson());
        Assert.Contains("nothing to undo", _world.Fails("editor undo"));
    }

    /// <summary>
    /// Each row holds a label, the lines that cause the trouble, the item to blame and part of its
    /// message. Pieces 1 to 4 are the kicker, gap, ramp and flat the test lays first. A checkpoint
    /// placed before the finish becomes object 0; without one, object 0 is the finish itself.
    /// </summary>
    public static TheoryData<string, string[], string, string> ProblemCases => new()
    {
        { "a checkpoint whose respawn lands in a gap", new[] { "editor object checkpoint 42.5" }, "object 0", "must have ground under it" },
        { "a checkpoint on a tabletop too high to respawn over", new[] { "editor select piece 4", "editor piece tabletop height=4", "editor object checkpoint 98" }, "object 0", "needs ground between" },
        { "a finish missing", new[] { "editor select object 0", "editor remove" }, "course", "no finish" },
        { "a gap no bike clears at top speed", new[] { "editor select piece 2", "editor set length 45" }, "piece 2", "clears about" },
        { "a gap up a wall", new[] { "editor select piece 2", "editor set rise 20" }, "piece 2", "cannot be cleared" },
        { "a bomb on the respawn point", new[] { "editor object checkpoint 60", "editor object bomb 61" }, "object 0", "too close to the respawn point" },
    };

    [Theory]
    [MemberData(nameof(ProblemCases))]
    public void EachProblemIsShownOnItsItemAndTheCourseIsNotSavedButCanBeRidden(string what, string[] lines, string on, string text)
    {
        _world.Do("editor open new Trouble", "editor select piece 0", "editor piece kicker length=4 rise=1",
            "editor piece gap length=8 rise=-0.6", "editor piece ramp length=8 rise=-0.6", "editor piece flat length=40");
        // The base course has to be free of problems, or the single problem found later could not
        // be put down to the row's own lines.
        Assert.Empty(_world.Editor.Problems);
        _world.Do(lines);

        var problem = Assert.Single(_world.Editor.Problems);
        string where = problem.Part == DraftPart.Course ? "course" : $"{(problem.Part == DraftPart.Piece ? "piece" : "object")} {problem.Index}";
        Assert.True(on == where, $"{what}: the problem is on {where}: {problem}");
        Assert.True(problem.Text.Contains(text, StringComparison.Ordinal), $"{what}: {problem}");

        Assert.Contains("not saved", _world.Fails("editor save"));
        // GetFiles throws on a folder that does not exist, so existence is asked first; a missing
        // folder also counts as nothing saved.
        Assert.False(Directory.Exists(_world.CoursesFolder) && Directory.GetFiles(_world.CoursesFolder).Length > 0);
        Assert.NotNull(_world.Editor.Rideable);
        _world.Do("editor ride", "waitscene Game 5");
    }

    [Fact]
    public void SeveralProblemsAreAllListed()
    {
        // The gap of 50 is longer than the 45 already refused as too far to clear. The checkpoint
        // at 40 sorts ahead of the finish, so object 1 is the finish, and removing it adds a
        // problem on the course as a whole.
        _world.Do("editor open new Many", "editor select piece 0", "editor piece gap length=50", "editor piece flat length=20",
            "editor object checkpoint 40", "editor select object 1", "editor remove");
        var parts = _world.Editor.Problems.Select(p => p.Part).ToList();
        Assert.Contains(DraftPart.Piece, parts);
        Assert.Contains(DraftPart.Course, parts);
    }

    [Fact]
    public void HintsKeepTheirOrderAndOnlyASpeedHintHasASpeed()
    {
        _world.Do(SmallCourse);
        _world.Do("editor hint 12 full", "editor hint 60 speed");
        // A new hint is selected as it is placed. The one at 60 stands behind those at 12 and 28,
        // so its index is 2.
        Assert.Equal("hint 2", _world.Editor.Selection.Part.ToString().ToLowerInvariant() + " " + _world.Editor.Selection.Index);
        Assert.Equal(new[] { (12f, "full"), (28f, "jump"), (60f, "speed") }, _world.Editor.Rideable!.Hints.Select(h => (h.X, h.Action)));
        // The hint was added without a speed, so 10 is the value it starts with.
        Assert.Equal(10f, _world.Editor.Rideable!.Hints[2].Speed);
        // Moving the hint from 60 to 5 puts it ahead of the one at 12, so it goes from index 2 to
        // 0. The selection goes with it, which is why the next edit still reaches the same hint.
        _world.Do("editor set speed 14", "editor set x 5");
        Assert.Equal((5f, "speed", 14f), (_world.Editor.Rideable!.Hints[0].X, _world.Editor.Rideable!.Hints[0].Action, _world.Editor.Rideable!.Hints[0].Speed));
        _world.Do("editor set action brake");
        // Turning the speed hint into a brake takes its speed field away, so setting one is
        // refused by name.
        Assert.Contains("has no field \"speed\"", _world.Fails("editor set speed 12"));
        Assert.Contains("\"seconds\" of a brake must be between 0 and 10", _world.Fails("editor set seconds 11"));
        Assert.Empty(_world.Editor.Problems);
    }

    [Fact]
    public void FieldsOutsideTheLoadersBoundsAreRefusedByName()
    {
        _world.Do("editor open new Bounds", "editor select piece 0", "editor piece ramp");
        Assert.Contains("\"rise\" of a ramp must be between -50 and 50", _world.Fails("editor set rise 51"));
        Assert.Contains("has no field \"height\"", _world.Fails("editor set height 2"));
        Assert.Contains("whole number", _world.Fails("editor piece stairs steps=2.5"));
        Assert.Contains("not a track piece", _world.Fails("editor piece loop"));
    }

    /// <summary>The loader reads every number field through the same table the editor offers, bound for bound.</summary>
    [Fact]
    public void TheLoaderRefusesEachFieldJustPastTheBoundTheEditorOffers()
    {
        // Walks the editor's own field table, so a piece kind or field added there is tested
        // against the loader without a change here.
        foreach (var (kind, fields) in CourseFields.Pieces)
            foreach (var bound in fields)
            {
                var piece = new Dictionary<string, object> { ["piece"] = kind };
                // All fields start at their lower bound, so the one pushed too far below is the
                // only one out of range and the error must name it.
                foreach (var f in fields) piece[f.Name] = f.Whole ? (int)f.Min : f.Min;
                // A whole field goes one past its bound. Others go past by 0.01 plus a hundredth
                // of the bound's size, so the step is not lost to float rounding at large bounds:
                // 50 becomes 50.51, and 0 becomes 0.01.
                piece[bound.Name] = bound.Whole ? (int)bound.Max + 1 : bound.Max + 0.01f + MathF.Abs(bound.Max) * 0.01f;
                // A valid flat comes first, so the piece under test is track[1], the place the
                // error has to give.
                var json = JsonSerializer.Serialize(new { name = "B", track = new object[] { new { piece = "flat", length = 20 }, piece }, objects = Array.Empty<object>() });
                var ex = Assert.Throws<CourseFileException>(() => CourseFile.Parse(json, "b.json", 0));
                Assert.Equal($"track[1] ({kind})", ex.Where);
                Assert.StartsWith($"\"{bound.Name}\" must be between", ex.Problem);
            }
    }

    [Fact]
    public void TipsOfAnOpenedCourseMoveWithTheTrackAndAreSaved()
    {
        _world.Do("editor open level 1");
        var tips = _world.Editor.Rideable!.Tips.Select(t => t.X).ToList();
        Assert.NotEmpty(tips);
        _world.Do("editor select piece 0", "editor piece flat length=5", "editor set name Taught", "editor save");
        var saved = CourseFile.Load(_world.Session.LastSaved!, CourseCheck.UserLevelIndex);
        // The new flat is now piece 1 and begins where the old piece 1 did. Tips from that point
        // on move by its length of 5, and earlier ones stay.
        float start = _world.Editor.Draft.StartOf(1);
        Assert.Equal(tips.Select(x => x >= start ? x + 5 : x), saved.Tips.Select(t => t.X));
    }

    [Fact]
    public void AShippedCourseOpensAsACopyAndSavesAsTheUsersOwn()
    {
        // Index 6 is level 7, the course opened below. Its bytes are read before the edit to show
        // that saving leaves the shipped file untouched.
        var shipped = Path.Combine(CourseLibrary.Folder, CourseLibrary.FileName(6));
        var original = File.ReadAllBytes(shipped);
        _world.Do("editor open level 7", "editor set name My Sand Traps", "editor save");
        Assert.Equal(original, File.ReadAllBytes(shipped));
        var mine = CourseFile.Load(Path.Combine(_world.CoursesFolder, "user-my-sand-traps.json"), CourseCheck.UserLevelIndex);
        // The copy differs in name, so only its ground is compared, by the total number of points
        // over all its stretches.
        Assert.Equal(CourseLibrary.Load(6, new Stuntline.Engine.Diagnostics.DebugLog())!.Ground.Sum(g => g.Points.Count), mine.Ground.Sum(g => g.Points.Count));
    }
}
