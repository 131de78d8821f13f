using Stuntline.Engine.Input;

namespace Stuntline.Game.Tests.Editor;

/// <summary>The editor's tools in its scene: naming from the keyboard, opening the next course, never saving over another course.</summary>
public sealed class EditorToolTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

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
        Tap(Key.Backspace, Key.Backspace, Key.Backspace, Key.D, Key.A, Key.Z, Key.Y, Key.Space, Key.Digit7, Key.Delete);
        // D and A did not pan, Z and Y did not undo or redo, Delete removed nothing.
        Assert.Equal(cameraX, _world.Session.CameraX);
        Assert.Equal(edits, _world.Editor.Edits);
        Assert.Contains("dazy 7_", _world.Session.Status);
        Tap(Key.Enter);
        Assert.Equal("dazy 7", _world.Editor.Draft.Name);

        // Escape leaves the name as it was, and the editor's keys work again.
        _world.Do("press Rename", "wait 0.05");
        Tap(Key.X, Key.Back);
        Assert.Equal("dazy 7", _world.Editor.Draft.Name);
        Assert.Equal("editor", _world.Run.Runtime.Scenes.ActiveSceneName.ToLowerInvariant());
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
        _world.Run.Runtime.Input.ReportKeyDown(Key.Right);
        _world.Do("wait 0.3");
        _world.Run.Runtime.Input.ReportKeyUp(Key.Right);
        _world.Do("wait 0.05");
        Assert.True(_world.Session.CameraX > x + 3, $"the view stayed at {_world.Session.CameraX}");
        Assert.Equal("Ride", focus.Focused?.Object.Name);
        Tap(Key.Tab);
        Assert.Equal("RideCheckpoint", focus.Focused?.Object.Name);
        Tap(Key.Tab, Key.Tab);
        Assert.Equal("Save", focus.Focused?.Object.Name);
        Tap(Key.Enter);
        Assert.NotNull(_world.Session.LastSaved);
        Tap(Key.Up);
        Assert.NotEqual("Save", focus.Focused?.Object.Name);
    }

    [Fact]
    public void ACourseIsNeverSavedOverAnotherOfTheSameName()
    {
        _world.Do("editor open new Twin", "editor save");
        var path = _world.Session.LastSaved!;
        var first = File.ReadAllBytes(path);
        // Saving the same course again is fine.
        _world.Do("editor select piece 0", "editor set length 40", "editor save");
        var second = File.ReadAllBytes(path);

        _world.Do("editor open new Twin");
        Assert.Contains("is saved already (user-twin.json)", _world.Fails("editor save"));
        Assert.Equal(second, File.ReadAllBytes(path));
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void OpenStepsThroughYourCoursesThenCopiesOfTheLevelsAndAsksBeforeDroppingChanges()
    {
        _world.Do("editor open new Mine", "editor save", "editor open new Scratch", "waitscene Editor 5");
        _world.Do("editor select piece 0", "editor set length 44");
        _world.Do("press Open", "wait 0.05");
        Assert.Equal("Scratch", _world.Editor.Draft.Name);
        Assert.Contains("PRESS OPEN AGAIN", _world.Session.Status);
        _world.Do("press Open", "wait 0.05");
        Assert.Equal("Mine", _world.Editor.Draft.Name);
        _world.Do("press Open", "wait 0.05");
        Assert.Equal("level-01.json", _world.Editor.SourceName);
        Assert.False(_world.Session.Unsaved);
    }
}
