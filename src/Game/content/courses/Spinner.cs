using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;

/// <summary>Turns its object about its own up axis at a steady rate of game time (fan blades, wheels on show).</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 180f;
    public Vector3 Axis = Vector3.UnitY;

    protected override void OnFrame() => Transform.RotateAbout(Axis, DegreesPerSecond * Runtime.Clock.DeltaTime);
}
