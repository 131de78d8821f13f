using System.Numerics;
using Stuntline.Engine.Numerics;

namespace Stuntline.Engine.Core;

/// <summary>Where a scene object sits: its pose relative to its parent, and the parent–child tree.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }

    /// <summary>The top of the hierarchy this transform hangs in; itself when it has no parent.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is { } parent) t = parent;
            return t;
        }
    }
    public int ChildCount => _children.Count;
    public ListView<Transform> Children => new(_children);

    /// <summary>Bumped on every pose change anywhere up the tree; lets renderers and physics notice moves cheaply.</summary>
    public int Version { get; private set; }

    public Transform ChildAt(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The product of the scales up the tree (rotated non-uniform scale is not modelled).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Rotations.Forward, Rotation);
    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);
    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);

    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(
            scale.X == 0 ? 0 : local.X / scale.X,
            scale.Y == 0 ? 0 : local.Y / scale.Y,
            scale.Z == 0 ? 0 : local.Z / scale.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Places the object in the world, marking it and its children as moved once for both.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        Touch();
    }

    /// <summary>Re-parents this transform; with <paramref name="keepWorldPose"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant '{parent!.Owner.Name}'.");
        if (parent is not null && parent.Owner.Runtime != Owner.Runtime)
            throw new InvalidOperationException($"'{Owner.Name}' and '{parent.Owner.Name}' belong to different worlds.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                ps.X == 0 ? worldScale.X : worldScale.X / ps.X,
                ps.Y == 0 ? worldScale.Y : worldScale.Y / ps.Y,
                ps.Z == 0 ? worldScale.Z : worldScale.Z / ps.Z);
        }
        else
        {
            Touch();
        }
        Owner.OnHierarchyChanged(wasActive);
    }

    /// <summary>Takes this object out of its parent, keeping its world pose.</summary>
    public void Detach() => SetParent(null, keepWorldPose: true);

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    /// <summary>Turns the object by <paramref name="degrees"/> about an axis given in its own frame (or the world's).</summary>
    public void RotateAbout(Vector3 axis, float degrees, bool inWorldSpace = false)
    {
        var turn = Rotations.AboutAxis(axis, degrees);
        Rotation = inWorldSpace ? turn * Rotation : Rotation * turn;
    }

    /// <summary>Depth-first search for a descendant named <paramref name="name"/>.</summary>
    public Transform? FindDescendant(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child.Owner.Name == name) return child;
            var deeper = child.FindDescendant(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    internal void ClearParentForDestroy() => Parent = null;

    private void Touch()
    {
        Version++;
        // Indexed rather than enumerated: this runs for every descendant of every body the physics moves, each step.
        for (int i = 0; i < _children.Count; i++) _children[i].Touch();
    }
}
