using System.Numerics;
using System.Text.Json.Nodes;
using Stuntline.Engine.Core;

/// <summary>
/// The editor's camera: from the side of the track, panned along it and zoomed with the editor's actions and the
/// wheel, dragged along with the mouse; a click on the course that does not drag selects what it lands on.
/// </summary>
public sealed class EditorCamera : Component
{
    public const float PanSpeed = 24f;
    public const float ZoomSpeed = 1.5f;
    public const float Distance = 30f;
    public const float FieldOfView = 50f;
    /// <summary>How far (in pixels) a press may move and still be a click.</summary>
    public const float ClickSlop = 6f;

    private Vector2? _pressedAt;
    private Vector2 _last;
    private bool _dragged;
    // The course's length, worked out again only when the draft changes: reading it walks the whole track.
    private CourseEditor? _measured;
    private int _measuredRevision;
    private float _end = 100;

    protected override void OnLateFrame()
    {
        var session = EditorSession.For(Runtime);
        var input = Runtime.Input;
        float dt = Runtime.Clock.UnscaledDelta;
        float pan = (input.IsHeld(EditorActions.PanRight) ? 1 : 0) - (input.IsHeld(EditorActions.PanLeft) ? 1 : 0);
        float zoom = (input.IsHeld(EditorActions.ZoomOut) ? 1 : 0) - (input.IsHeld(EditorActions.ZoomIn) ? 1 : 0);
        session.CameraX += pan * PanSpeed * session.Zoom * dt;
        float wheel = input.IsBlocked ? 0 : -input.WheelDelta * 0.1f;
        session.Zoom = Math.Clamp(session.Zoom * (1 + zoom * ZoomSpeed * dt + wheel), EditorSession.MinZoom, EditorSession.MaxZoom);
        Pointer(session);
        float end = EndOf(session.Editor);
        session.CameraX = Math.Clamp(session.CameraX, 0, MathF.Max(10, end));
        float ground = session.Editor?.Rideable?.GroundHeightAt(session.CameraX) ?? CourseRules.GroundY;
        // From the side and a little above, the track between the palette and the tools.
        Transform.Position = new Vector3(session.CameraX, ground + 8f * session.Zoom, -Distance * session.Zoom);
        Transform.LocalEulerAngles = new Vector3(16f, 0, 0);
    }

    private float EndOf(CourseEditor? editor)
    {
        if (editor is null) return 100;
        if (editor != _measured || editor.Revision != _measuredRevision)
        {
            _measured = editor;
            _measuredRevision = editor.Revision;
            _end = editor.Draft.EndX;
        }
        return _end;
    }

    /// <summary>Metres along the course per pixel across the screen, where the track is.</summary>
    private float MetresPerPixel(EditorSession session, Vector2 screen) =>
        2f * Distance * session.Zoom / MathF.Cos(16f * MathF.PI / 180f) * MathF.Tan(FieldOfView * MathF.PI / 360f) / MathF.Max(1, screen.Y);

    private void Pointer(EditorSession session)
    {
        var input = Runtime.Input;
        var screen = input.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var at = input.PointerPosition;
        if (input.PointerDown && _pressedAt is null && InView(at, screen))
        {
            _pressedAt = _last = at;
            _dragged = false;
        }
        else if (input.PointerDown && _pressedAt is { } from)
        {
            if (Vector2.Distance(at, from) > ClickSlop) _dragged = true;
            if (_dragged) session.CameraX -= (at.X - _last.X) * MetresPerPixel(session, screen);
            _last = at;
        }
        else if (!input.PointerDown && _pressedAt is { } pressed)
        {
            _pressedAt = null;
            if (!_dragged) SelectAt(session, session.CameraX + (pressed.X - screen.X / 2) * MetresPerPixel(session, screen));
        }
    }

    /// <summary>The course's part of the screen: below the palette, above the tools, left of the panel.</summary>
    private static bool InView(Vector2 at, Vector2 screen)
    {
        float unit = MathF.Min(screen.X / 1920f, screen.Y / 1080f);
        return at.Y > 175 * unit && at.Y < screen.Y - 255 * unit && at.X < screen.X - 490 * unit;
    }

    /// <summary>An object within a metre and a half of <paramref name="x"/>, else the piece under it.</summary>
    private static void SelectAt(EditorSession session, float x)
    {
        var editor = session.Editor;
        if (editor is null) return;
        var objects = editor.Draft.Objects.OfType<JsonObject>().Select((o, i) => (i, d: MathF.Abs(CourseDraft.NumberOf(o, "x") - x))).Where(p => p.d < 1.5f).OrderBy(p => p.d).ToList();
        if (objects.Count > 0)
        {
            editor.Select(DraftPart.Object, objects[0].i);
            return;
        }
        for (int i = 0; i < editor.Draft.Track.Count; i++)
            if (x < editor.Draft.StartOf(i + 1) || i == editor.Draft.Track.Count - 1)
            {
                editor.Select(DraftPart.Piece, i);
                return;
            }
    }
}
