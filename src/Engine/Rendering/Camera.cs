using Stuntline.Engine.Core;
using Stuntline.Engine.Graphics;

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
}
