using System.Numerics;
using Stuntline.Engine.Core;

/// <summary>The editor's camera: from the side of the track, panned along it and zoomed in and out with the editor's actions and the wheel.</summary>
public sealed class EditorCamera : Component
{
    public const float PanSpeed = 24f;
    public const float ZoomSpeed = 1.5f;

    protected override void OnLateFrame()
    {
        var session = EditorSession.For(Runtime);
        var input = Runtime.Input;
        float dt = Runtime.Clock.UnscaledDelta;
        float pan = (input.IsHeld(EditorActions.PanRight) ? 1 : 0) - (input.IsHeld(EditorActions.PanLeft) ? 1 : 0);
        float zoom = (input.IsHeld(EditorActions.ZoomOut) ? 1 : 0) - (input.IsHeld(EditorActions.ZoomIn) ? 1 : 0);
        float end = session.Editor?.Draft.EndX ?? 100;
        session.CameraX = Math.Clamp(session.CameraX + pan * PanSpeed * session.Zoom * dt, 0, MathF.Max(10, end));
        float wheel = input.IsBlocked ? 0 : -input.WheelDelta * 0.1f;
        session.Zoom = Math.Clamp(session.Zoom * (1 + zoom * ZoomSpeed * dt + wheel), EditorSession.MinZoom, EditorSession.MaxZoom);
        float ground = session.Editor?.Rideable?.GroundHeightAt(session.CameraX) ?? CourseRules.GroundY;
        // From the side and a little above, the track between the palette and the tools.
        Transform.Position = new Vector3(session.CameraX, ground + 8f * session.Zoom, -30f * session.Zoom);
        Transform.LocalEulerAngles = new Vector3(16f, 0, 0);
    }
}
