using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Rendering;

public static class Colors
{
    public static Color Of(Rgba c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 Linear(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>Multiplies two colours channel by channel (a tint over a base colour).</summary>
    public static Color Tint(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
