using Stuntline.Engine.Core;

namespace Stuntline.Engine.Rendering;

/// <summary>A viewpoint. Its object's transform is the eye: it looks along its forward (+z) axis with +y up.</summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 1000f;
    public Rgba Background = new(120, 170, 220);

    /// <summary>
    /// When set, the world is seen from this transform (usually a child) instead of the camera's own object:
    /// a rig can move the camera object while an inner object adds an offset of its own, such as a shake.
    /// </summary>
    public Transform? Viewpoint;

    /// <summary>The transform the world is seen from.</summary>
    public Transform Eye => Viewpoint is { Owner.IsDestroyed: false } v ? v : Transform;
}
