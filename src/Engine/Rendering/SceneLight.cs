using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Rendering;

/// <summary>
/// How a scene is lit: one sun, the light that comes from everywhere, and the colour of the haze at the horizon
/// that far things fade into. The first running one in the scene is used; without one the desktop lights a
/// bright day (the defaults here).
/// </summary>
public sealed class SceneLight : Component
{
    /// <summary>Where the sunlight travels to (world space; normalised when used).</summary>
    public Vector3 SunDirection = new(0.3f, -1f, 0.55f);
    public Rgba Sun = new(255, 242, 217);
    public Rgba Ambient = new(107, 117, 140);
    /// <summary>The sky's colour at the horizon and the haze's; null mixes it from the camera's background.</summary>
    public Rgba? Horizon;
}
