using System.Numerics;
using Stuntline.Engine.Numerics;

namespace Stuntline.Engine.Animation;

/// <summary>A pose of the animated object at one moment of a clip, in its parent's frame.</summary>
public sealed record TransformKey(float Time, Vector3 Position, Vector3 EulerAngles);

/// <summary>At <see cref="Time"/> seconds into the clip, the operation named <see cref="Operation"/> is called on the object's components.</summary>
public sealed record ClipEvent(float Time, string Operation);

/// <summary>
/// A flight of one object through keyed poses: positions follow a smooth curve through the keys,
/// rotations turn the short way between neighbouring keys.
/// </summary>
public sealed class TransformClip
{
    public TransformClip(string name, IEnumerable<TransformKey> keys, IEnumerable<ClipEvent>? events = null)
    {
        Name = name;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        if (Keys.Count == 0) throw new ArgumentException($"The clip \"{name}\" needs at least one key.", nameof(keys));
        if (Keys[0].Time < 0) throw new ArgumentException($"The clip \"{name}\" has a key before time 0.", nameof(keys));
        Events = (events ?? Array.Empty<ClipEvent>()).OrderBy(e => e.Time).ToArray();
        Length = Math.Max(Keys[^1].Time, Events.Count > 0 ? Events[^1].Time : 0f);
    }

    public string Name { get; }
    public IReadOnlyList<TransformKey> Keys { get; }
    public IReadOnlyList<ClipEvent> Events { get; }
    /// <summary>Seconds from the start to the last key or event.</summary>
    public float Length { get; }

    public void Sample(float time, out Vector3 position, out Quaternion rotation)
    {
        var keys = Keys;
        if (time <= keys[0].Time || keys.Count == 1)
        {
            position = keys[0].Position;
            rotation = Rotations.FromEuler(keys[0].EulerAngles);
            return;
        }
        if (time >= keys[^1].Time)
        {
            position = keys[^1].Position;
            rotation = Rotations.FromEuler(keys[^1].EulerAngles);
            return;
        }
        int i = 0;
        while (keys[i + 1].Time < time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        float t = span <= 0 ? 1f : (time - a.Time) / span;
        var before = i > 0 ? keys[i - 1].Position : a.Position - (b.Position - a.Position);
        var after = i + 2 < keys.Count ? keys[i + 2].Position : b.Position + (b.Position - a.Position);
        position = CatmullRom(before, a.Position, b.Position, after, t);
        rotation = Quaternion.Slerp(Rotations.FromEuler(a.EulerAngles), Rotations.FromEuler(b.EulerAngles), t);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
