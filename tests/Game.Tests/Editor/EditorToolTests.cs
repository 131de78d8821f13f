/*
 * Drives the editor scene the way a player would, with script lines for buttons and verbs and
 * reported taps for keys, then checks the session's status line, the draft, the panel's texts and
 * the files on disk. The tests that work in the scene first open a course and wait for the Editor
 * scene, then press or type, then wait a moment so that frames run before anything is read.
 * Several tests build on one rule: while words are being typed, a key is a letter and not an
 * editor command. Undo is used as the probe for it, since Z types a letter in one state and takes
 * back an edit in the other.
 */
using Stuntline.Engine.Input;

namespace Stuntline.Game.Tests.Editor;

/// <summary>The editor's tools in its scene: naming from the keyboard, opening the next course, never saving over another course.</summary>
public sealed class EditorToolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees courses saved by
    /// another.
    /// </summary>
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Waits after each key, so one tap is handled before the next is reported and the letters
    /// arrive in order.
    /// </summary>
    private void Tap(params Key[] keys)
    {
        foreach (var key in keys)
        {
            _world.Run.Runtime.Input.ReportKeyTap(key);
            _world.Do("wait 0.05");
        }
    }

    [Fact]
    public void NameTypesTheCoursesNameAndItsLettersDoNotDriveTheEditor()
    {
        _world.Do("editor open new Old", "waitscene Editor 5", "editor select piece 0", "press Rename", "wait 0.05");
        float cameraX = _world.Session.CameraX;
        int edits = _world.Editor.Edits;
        // The three Backspaces take away "Old" letter by letter, then the keys spell "dazy 7".
        // Delete comes last and must add nothing to the text.
        Tap(Key.Backspace, Key.Backspace, Key.Backspace, Key.D, Key.A, Key.Z, Key.Y, Key.Space, Key.Digit7, Key.Delete);
        // D and A did not pan, Z and Y did not undo or redo, Delete removed nothing.
        Assert.Equal(cameraX, _world.Session.CameraX);
        // Typing is not counted as an edit while it goes on.
        Assert.Equal(edits, _world.Editor.Edits);
        Assert.Contains("dazy 7_", _world.Session.Status);
        Tap(Key.Enter);
        Assert.Equal("dazy 7", _world.Editor.Draft.Name);

        // Escape leaves the name as it was, and the editor's keys work again.
        _world.Do("press Rename", "wait 0.05");
        // Back must only end the typing here: the X is dropped, and the scene checked below is
        // still the editor.
        Tap(Key.X, Key.Back);
        Assert.Equal("dazy 7", _world.Editor.Draft.Name);
        Assert.Equal("editor", _world.Run.Runtime.Scenes.ActiveSceneName.ToLowerInvariant());
        // The whole rename is one step for undo, so a single Z brings back "Old" and not "dazy ".
        Tap(Key.Z);
        Assert.Equal("Old", _world.Editor.Draft.Name);
    }

    [Fact]
    public void TheEditorWorksFromTheKeyboardAlone()
    {
        _world.Do("editor open new Keys", "waitscene Editor 5", "wait 0.1");
        var focus = _world.Run.Runtime.Focus;
        Assert.Equal("Ride", focus.Focused?.Object.Name);
        // Left and Right pan the course and leave the focus where it is.
        float x = _world.Session.CameraX;
        // The key is held rather than tapped, because panning needs it down over several frames:
        // 0.3 seconds must move the view by more than 3.
        _world.Run.Runtime.Input.ReportKeyDown(Key.Right);
        _world.Do("wait 0.3");
        _world.Run.Runtime.Input.ReportKeyUp(Key.Right);
        _world.Do("wait 0.05");
        Assert.True(_world.Session.CameraX > x + 3, $"the view stayed at {_world.Session.CameraX}");
        Assert.Equal("Ride", focus.Focused?.Object.Name);
        Tap(Key.Tab);
        Assert.Equal("RideCheckpoint", focus.Focused?.Object.Name);
        // Two more steps from RideCheckpoint reach Save, so this test depends on the order of the
        // buttons.
        Tap(Key.Tab, Key.Tab);
        Assert.Equal("Save", focus.Focused?.Object.Name);
        // Enter presses the button in focus, and a path in LastSaved shows that the save went
        // through.
        Tap(Key.Enter);
        Assert.NotNull(_world.Session.LastSaved);
        // Up moves the focus, unlike Left and Right, which belong to the camera.
        Tap(Key.Up);
        Assert.NotEqual("Save", focus.Focused?.Object.Name);
    }

    [Fact]
    public void ACourseIsNeverSavedOverAnotherOfTheSameName()
    {
        // The name decides the file: "Twin" is kept as user-twin.json, which is why a second
        // course of that name would land on the first.
        _world.Do("editor open new Twin", "editor save");
        var path = _world.Session.LastSaved!;
        var first = File.ReadAllBytes(path);
        // Saving the same course again is fine.
        _world.Do("editor select piece 0", "editor set length 40", "editor save");
        var second = File.ReadAllBytes(path);

        // A new course with the same name is a different course, so its save must fail even though
        // the one before it could be repeated.
        _world.Do("editor open new Twin");
        Assert.Contains("is saved already (user-twin.json)", _world.Fails("editor save"));
        Assert.Equal(second, File.ReadAllBytes(path));
        // Shows that the second save did write to the same file. Without the changed length the
        // two could be equal and prove nothing.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void OpenStepsThroughYourCoursesThenCopiesOfTheLevelsAndAsksBeforeDroppingChanges()
    {
        _world.Do("editor open new Mine", "editor save", "editor open new Scratch", "waitscene Editor 5");
        // Leaves Scratch with changes that were never saved, which is what makes the first press
        // of Open ask.
        _world.Do("editor select piece 0", "editor set length 44");
        _world.Do("press Open", "wait 0.05");
        Assert.Equal("Scratch", _world.Editor.Draft.Name);
        Assert.Contains("PRESS OPEN AGAIN", _world.Session.Status);
        _world.Do("press Open", "wait 0.05");
        Assert.Equal("Mine", _world.Editor.Draft.Name);
        // One press is enough now, since Mine was opened and not changed. It is the only saved
        // course, so the next step goes on to the levels.
        _world.Do("press Open", "wait 0.05");
        Assert.Equal("level-01.json", _world.Editor.SourceName);
        Assert.False(_world.Session.Unsaved);
    }

    /// <summary>
    /// Throws when the object or its text is missing, so a renamed panel row fails the test at
    /// once.
    /// </summary>
    private string Text(string name) => _world.Run.Runtime.FindByName(name)!.Get<Stuntline.Engine.Ui.UiText>()!.Text;

    /// <summary>
    /// Read from the course as it would be ridden, not from the draft, and cut down to pairs that
    /// compare by value.
    /// </summary>
    private IReadOnlyList<(float X, string Text)> Tips() => _world.Editor.Rideable!.Tips.Select(t => (t.X, t.Text)).ToList();

    [Fact]
    public void TipIsTypedWhereTheCameraLooksAndThePanelMovesItAndTypesItsWordsAgain()
    {
        _world.Do("editor open new Words", "waitscene Editor 5", "editor select piece 0", "editor piece flat length=60", "wait 0.05");
        // The tip lands on a whole metre: a camera at 20.2 gives a tip at 20.
        _world.Session.CameraX = 20.2f;
        _world.Do("press Tip", "wait 0.05");
        // The taps spell "HI, GO", then Z adds a letter that Backspace takes away. Had Z meant
        // undo, the text or the course would differ below.
        Tap(Key.H, Key.I, Key.Comma, Key.Space, Key.G, Key.O, Key.Z, Key.Backspace);
        Assert.Contains("TYPE A TIP AT 20 M: HI, GO_", _world.Session.Status);
        // Z typed a letter: nothing was undone.
        Assert.Empty(Tips());
        Tap(Key.Enter);
        Assert.Equal(new[] { (20f, "HI, GO") }, Tips());
        // The new tip is selected at once and counted from one in the panel, so the fields checked
        // next are its own.
        Assert.Equal("TIP 1", Text("SelectedName"));
        Assert.Equal(("X", "20"), (Text("Field_0_Name"), Text("Field_0_Value")));
        Assert.Contains("HI, GO", Text("SelectedWords"));
        Assert.Equal("TYPE ITS WORDS", Text("PanelAction_Text"));

        // Plus moves the tip by one metre, from 20 to 21, and the panel's action then opens its
        // present words for typing.
        _world.Do("press Field_0_Plus", "wait 0.05", "press PanelAction", "wait 0.05");
        // Two Backspaces leave "HI, ", so N and O make "HI, NO".
        Tap(Key.Backspace, Key.Backspace, Key.N, Key.O, Key.Enter);
        Assert.Equal(new[] { (21f, "HI, NO") }, Tips());
        // Escape leaves the words, and a new tip, as they were.
        _world.Do("press PanelAction", "wait 0.05");
        Tap(Key.X, Key.Back);
        _world.Do("press Tip", "wait 0.05");
        Tap(Key.Y, Key.Back);
        Assert.Equal(new[] { (21f, "HI, NO") }, Tips());

        // Each tip is marked where it stands along the course.
        var marks = _world.Run.Runtime.FindByName("EditorMarkers")!.Transform.Children.Where(c => c.Owner.Name == "Tip").ToList();
        Assert.Equal(21f, Assert.Single(marks).Position.X);
        // Remove acts on the tip still selected after both abandoned edits, and Undo returns it
        // with its place and words.
        _world.Do("press Remove", "wait 0.05");
        Assert.Empty(Tips());
        _world.Do("press Undo", "wait 0.05");
        Assert.Equal(new[] { (21f, "HI, NO") }, Tips());
    }

    [Fact]
    public void ADropStacksPanelCountsItsBoxesAndShowsThemOneByOne()
    {
        _world.Do("editor open new Crates", "waitscene Editor 5", "editor select piece 0", "editor piece flat length=60", "editor object gravity 40", "wait 0.05");
        Assert.Equal(new[] { "X", "Y", "WIDTH", "HEIGHT", "BOXES" }, Enumerable.Range(0, 5).Select(r => Text($"Field_{r}_Name")));
        Assert.Equal("3", Text("Field_4_Value"));
        Assert.Equal("EDIT THE BOXES", Text("PanelAction_Text"));
        // A new stack has three boxes, so one plus makes four without leaving the stack's own
        // panel.
        _world.Do("press Field_4_Plus", "wait 0.05");
        Assert.Equal(4, _world.Editor.SelectedStack().Count);

        _world.Do("press PanelAction", "wait 0.05");
        Assert.Equal(new[] { "BOX", "X", "Y", "WIDTH", "HEIGHT" }, Enumerable.Range(0, 5).Select(r => Text($"Field_{r}_Name")));
        // The boxes stand at 46, which is 6 beyond the stack's own place at 40.
        Assert.Equal(("1 OF 4", "46", "3"), (Text("Field_0_Value"), Text("Field_1_Value"), Text("Field_2_Value")));
        // The first plus turns to the next box, and the wait after it lets the panel show that box
        // before Y and width are pressed.
        _world.Do("press Field_0_Plus", "wait 0.05", "press Field_2_Plus", "press Field_3_Plus", "wait 0.05");
        Assert.Equal(("2 OF 4", "4.6", "1.1"), (Text("Field_0_Value"), Text("Field_2_Value"), Text("Field_3_Value")));
        // The panel counts from one and the list from zero, so "2 OF 4" is index 1.
        var box = _world.Editor.Rideable!.Objects.Single(o => o.Kind == CourseObjectKind.Gravity).Drops![1];
        Assert.Equal(new DropBox(46, 4.6f, 1.1f, 1), box);
        // The box shown is outlined in front of its crate.
        var mark = _world.Run.Runtime.FindByName("EditorMarkers")!.FindChild("Selection")!;
        Assert.Equal(46f, mark.Transform.Position.X, 3);
        Assert.True(mark.Transform.Position.Z < -0.55f, $"the mark is at z {mark.Transform.Position.Z}");

        // REMOVE takes out the box shown, not the stack.
        _world.Do("press Remove", "wait 0.05");
        Assert.Equal(3, _world.Editor.SelectedStack().Count);
        // The box that was third moves into the gap, so the panel stays on number 2.
        Assert.Equal("2 OF 3", Text("Field_0_Value"));
        // The same button leads back from the single box to the stack's fields.
        _world.Do("press PanelAction", "wait 0.05");
        Assert.Equal(("BOXES", "3"), (Text("Field_4_Name"), Text("Field_4_Value")));
    }

    [Fact]
    public void TheMinusAndPlusOfAHintsPlaceMoveTheHint()
    {
        _world.Do("editor open new Hinted", "waitscene Editor 5", "editor select piece 0", "editor piece flat length=60", "editor hint 30 jump", "wait 0.05");
        Assert.Equal("X", Text("Field_1_Name"));
        // Each press adds one metre, 30 to 32 in all, so the hint must still be selected for the
        // second.
        _world.Do("press Field_1_Plus", "wait 0.05", "press Field_1_Plus", "wait 0.05");
        Assert.Equal(32f, _world.Editor.Rideable!.Hints.Single().X);
        Assert.DoesNotContain("SELECT", _world.Session.Status);
    }

    [Fact]
    public void TipSaysSoAtOnceWhenTheCourseHoldsAllTheTipsItMay()
    {
        _world.Do("editor open new Full", "waitscene Editor 5", "editor select piece 0", "editor piece flat length=60");
        // The tips stand at 0, 2, 4 and so on up to 38, since two tips may not share a place.
        for (int i = 0; i < CourseFile.MaxTips; i++) _world.Do($"editor tip {i * 2} TIP {i}");
        _world.Do("wait 0.05", "press Tip", "wait 0.05");
        Assert.Contains("AT MOST 20 TIPS", _world.Session.Status);
        // Not typing: the editor's keys still work.
        Tap(Key.Z);
        // Z undid the last tip added, 20 down to 19. Had typing begun, it would have been a letter
        // and the count would stay.
        Assert.Equal(CourseFile.MaxTips - 1, _world.Editor.Draft.Tips.Count);
    }
}
