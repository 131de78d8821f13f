/*
 * Feeds keys, wheel and pointer into the running editor scene's InputState and reads the outcome
 * from the session's camera and the editor's selection. The constructor builds a course and waits
 * for the Editor scene, since input only counts once frames run there. After each change of input
 * a wait lets the scene act on it before anything is checked.
 */
using System.Numerics;
using Stuntline.Engine.Input;

namespace Stuntline.Game.Tests.Editor;

/// <summary>The editor's camera and pointer: keys and the wheel pan and zoom, a drag pans, a click selects what it lands on.</summary>
public sealed class EditorCameraTests : IDisposable
{
    private static readonly Vector2 Screen = new(1920, 1080);
    private readonly EditorWorld _world = new();

    public EditorCameraTests()
    {
        _world.Do("editor open new Camera", "editor select piece 0", "editor piece ramp length=20 rise=2", "editor piece flat length=60",
            "editor object bomb 70", "waitscene Editor 5", "wait 0.1");
        // Clicks are aimed in pixels, so the tests need a known size: the middle column, 960, then
        // shows the course at CameraX.
        _world.Run.Runtime.Input.ScreenSize = Screen;
    }

    public void Dispose() => _world.Dispose();

    private InputState Input => _world.Run.Runtime.Input;

    /// <summary>
    /// Holds one pointer state for 0.05 s. A click takes two calls, down and then up at the same
    /// place; both in one frame would leave no press to see.
    /// </summary>
    private void Pointer(Vector2 at, bool down)
    {
        Input.PointerPosition = at;
        Input.PointerDown = down;
        _world.Do("wait 0.05");
    }

    [Fact]
    public void KeysPanAlongTheCourseAndTheWheelZooms()
    {
        _world.Session.CameraX = 20;
        Input.ReportKeyDown(Key.Right);
        _world.Do("wait 0.5");
        Input.ReportKeyUp(Key.Right);
        _world.Do("wait 0.05");
        // The key is held for 0.5 s; the range allows a tenth of a second either way.
        Assert.InRange(_world.Session.CameraX, 20 + 0.4f * EditorCamera.PanSpeed, 20 + 0.6f * EditorCamera.PanSpeed);

        float zoom = _world.Session.Zoom;
        // A negative turn of the wheel raises Zoom, here by more than a tenth.
        Input.ReportWheel(-2);
        _world.Do("wait 0.05");
        Assert.True(_world.Session.Zoom > zoom * 1.1f, $"zoom {_world.Session.Zoom} after {zoom}");
        // The view never leaves the course.
        Input.ReportKeyDown(Key.Left);
        _world.Do("wait 5");
        Input.ReportKeyUp(Key.Left);
        // Five seconds of panning left would carry the camera below zero if it were not held at
        // the start.
        Assert.Equal(0, _world.Session.CameraX);
    }

    [Fact]
    public void ADragMovesTheCourseWithThePointerAndSelectsNothing()
    {
        _world.Session.CameraX = 40;
        var selection = _world.Editor.Selection;
        Pointer(new Vector2(800, 500), true);
        // The drag goes on over several waits, 300 pixels in all, so it is told apart from a click
        // and leaves the selection alone.
        Pointer(new Vector2(700, 500), true);
        Pointer(new Vector2(500, 500), true);
        Pointer(new Vector2(500, 500), false);
        // Dragged to the left: the view moves on along the course.
        Assert.InRange(_world.Session.CameraX, 45, 60);
        Assert.Equal(selection, _world.Editor.Selection);
    }

    [Fact]
    public void AClickSelectsTheObjectNearItOrThePieceUnderIt()
    {
        // The bomb stands at 70, under the middle of the screen. It is object 0 because the finish
        // lies beyond it.
        _world.Session.CameraX = 70;
        Pointer(new Vector2(Screen.X / 2, 500), true);
        Pointer(new Vector2(Screen.X / 2, 500), false);
        Assert.Equal(new EditorSelection(DraftPart.Object, 0), _world.Editor.Selection);

        // At 40 no object is near, so the click falls through to the ramp, piece 1.
        _world.Session.CameraX = 40;
        Pointer(new Vector2(Screen.X / 2, 500), true);
        Pointer(new Vector2(Screen.X / 2, 500), false);
        Assert.Equal(new EditorSelection(DraftPart.Piece, 1), _world.Editor.Selection);

        // A click on the tools or the panel is theirs, not the course's.
        Pointer(new Vector2(300, Screen.Y - 40), true);
        Pointer(new Vector2(300, Screen.Y - 40), false);
        Assert.Equal(new EditorSelection(DraftPart.Piece, 1), _world.Editor.Selection);
    }
}
