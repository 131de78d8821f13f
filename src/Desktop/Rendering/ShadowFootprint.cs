using System.Numerics;

namespace Stuntline.Desktop.Rendering;

/// <summary>A rectangle of the picture in OpenGL's window coordinates: from the lower left, in pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// Where the shadow casters' shadows can fall, and the part of the picture that shows it. The shadow test is the
/// dearest thing the software renderer does per pixel, so only those pixels pay for it (OpenGL space throughout).
/// </summary>
public static class ShadowFootprint
{
    /// <summary>
    /// The box holding the casters' box and its shadow, cast along <paramref name="sun"/> (the way the light travels)
    /// down to <paramref name="floor"/>, and no further than <paramref name="reach"/> along the light.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) Cast(Vector3 min, Vector3 max, Vector3 sun, float floor, float reach)
    {
        sun = Vector3.Normalize(sun);
        // How far along the light a point at height y casts: to the floor, and no further than the reach (a sun at
        // the horizon would cast without end).
        float Along(float y) => sun.Y < -1e-3f ? MathF.Min(MathF.Max(y - floor, 0f) / -sun.Y, reach) : reach;
        // The top casts furthest to the side; the bottom, and the top, as far down as either goes.
        var top = sun * Along(max.Y);
        var bottom = sun * Along(min.Y);
        var low = Vector3.Min(min, min + top) with { Y = MathF.Min(min.Y, MathF.Min(min.Y + bottom.Y, max.Y + top.Y)) };
        var high = Vector3.Max(max, max + top);
        return (low, high);
    }

    /// <summary>
    /// The pixels of a <paramref name="width"/> × <paramref name="height"/> picture that may show the box, a pixel
    /// wider all round; the whole picture when the box reaches behind the eye, an empty one when it is out of view.
    /// <paramref name="viewProjection"/> is in System.Numerics' row-vector form.
    /// </summary>
    public static PixelRect OnScreen(Vector3 min, Vector3 max, Matrix4x4 viewProjection, int width, int height)
    {
        var whole = new PixelRect(0, 0, width, height);
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            // A corner at or behind the eye has no place on the picture: the box may then cover any of it.
            if (clip.W <= 1e-4f) return whole;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor((MathF.Max(left, -1f) + 1f) * 0.5f * width) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor((MathF.Max(bottom, -1f) + 1f) * 0.5f * height) - 1);
        int x1 = Math.Min(width, (int)MathF.Ceiling((MathF.Min(right, 1f) + 1f) * 0.5f * width) + 1);
        int y1 = Math.Min(height, (int)MathF.Ceiling((MathF.Min(top, 1f) + 1f) * 0.5f * height) + 1);
        if (right < -1f || left > 1f || top < -1f || bottom > 1f) return new PixelRect(0, 0, 0, 0);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The part of a receiver's box the casters' shadows can reach: the casters cast down to the receiver's lowest
    /// point, cut to its box; null when they miss it.
    /// </summary>
    public static (Vector3 Min, Vector3 Max)? OnChunk(Vector3 casterMin, Vector3 casterMax, Vector3 sun, Vector3 receiverMin, Vector3 receiverMax, float reach)
    {
        var (min, max) = Cast(casterMin, casterMax, sun, receiverMin.Y, reach);
        min = Vector3.Max(min, receiverMin);
        max = Vector3.Min(max, receiverMax);
        return min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z ? (min, max) : null;
    }
}
