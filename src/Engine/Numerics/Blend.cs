namespace Stuntline.Engine.Numerics;

/// <summary>Blends and smoothing used by cameras and effects.</summary>
public static class Blend
{
    /// <summary>a + (b − a)·t with t clamped to [0, 1].</summary>
    public static float Linear(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static System.Numerics.Vector3 Linear(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) =>
        a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Blends two angles in degrees along the shorter way round the circle.</summary>
    public static float Angle(float a, float b, float t)
    {
        float delta = ShortestDelta(a, b);
        return a + delta * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>The signed difference b − a in degrees, in [−180, 180].</summary>
    public static float ShortestDelta(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// Critically damped smoothing of <paramref name="current"/> toward <paramref name="target"/>.
    /// <paramref name="velocity"/> is carried between calls; the result never passes the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float k = omega * deltaTime;
        float e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float s = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * s) * e;
        float result = target + (change + s) * e;
        if (originalTarget - current > 0f == result > originalTarget)
        {
            result = originalTarget;
            velocity = 0f;
        }
        return result;
    }
}
