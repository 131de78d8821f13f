using System.Numerics;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// Where the shadow casters' shapes stand around the shadow map's focus: a few points a part that fix its outline, taken
/// each frame and kept for the picture last drawn. A picture is shifted to wherever its focus goes, so only a change of
/// shape (a part turned, the suspension working, the rider's head) needs a new one. A round part turning about its own
/// axis, a wheel, keeps its points. OpenGL space.
/// </summary>
public sealed class CasterPose
{
    private readonly List<Vector3> _drawn = new();
    private readonly List<Vector3> _now = new();
    private bool _kept;

    /// <summary>Starts this frame's points afresh.</summary>
    public void Clear() => _now.Clear();

    /// <summary>
    /// Adds the points of a part of <paramref name="shape"/> whose own corners lie in <paramref name="ownMin"/>…<paramref name="ownMax"/>,
    /// placed by <paramref name="toWorld"/>, as they stand from <paramref name="focus"/>.
    /// </summary>
    public void Add(MeshShape shape, Vector3 ownMin, Vector3 ownMax, Matrix4x4 toWorld, Vector3 focus)
    {
        var middle = (ownMin + ownMax) * 0.5f;
        switch (shape)
        {
            case MeshShape.Sphere:
                _now.Add(Vector3.Transform(middle, toWorld) - focus);
                break;
            // Round about their own y axis: its two ends fix them, however far they have turned about it.
            case MeshShape.Cylinder or MeshShape.Capsule or MeshShape.Dome:
                _now.Add(Vector3.Transform(middle with { Y = ownMin.Y }, toWorld) - focus);
                _now.Add(Vector3.Transform(middle with { Y = ownMax.Y }, toWorld) - focus);
                break;
            default:
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? ownMin.X : ownMax.X, (i & 2) == 0 ? ownMin.Y : ownMax.Y, (i & 4) == 0 ? ownMin.Z : ownMax.Z);
                    _now.Add(Vector3.Transform(corner, toWorld) - focus);
                }
                break;
        }
    }

    /// <summary>True when this frame's points are not those kept, or one of them has moved further than <paramref name="tolerance"/>.</summary>
    public bool Differs(float tolerance)
    {
        if (!_kept || _now.Count != _drawn.Count) return true;
        float most = tolerance * tolerance;
        for (int i = 0; i < _now.Count; i++)
            if (Vector3.DistanceSquared(_now[i], _drawn[i]) > most) return true;
        return false;
    }

    /// <summary>Keeps this frame's points as those of the picture drawn now.</summary>
    public void Keep()
    {
        _drawn.Clear();
        _drawn.AddRange(_now);
        _kept = true;
    }

    /// <summary>No picture is kept: the next frame draws one.</summary>
    public void Forget() => _kept = false;
}
