using System.Numerics;
using System.Reflection;
using Stuntline.Engine.Core;
using Stuntline.Engine.Numerics;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Animation;

/// <summary>
/// Moves an object and its parts from content: boolean parameters pick one of several named poses,
/// which the parts blend into over <see cref="BlendSeconds"/>; and a keyed clip can fly the object
/// itself along a path, calling operations by name at its events. Both advance in game time in the
/// late frame step, after the frame's game logic has set the parameters; switching the controller
/// off freezes everything where it is.
/// </summary>
public sealed class AnimationController : Component
{
    public List<Pose> Poses = new();
    /// <summary>Checked in order; the first rule whose parameter is true picks the pose.</summary>
    public List<PoseRule> Rules = new();
    /// <summary>The pose when no rule holds; null leaves the parts where they are.</summary>
    public string? DefaultPose;
    public float BlendSeconds = 0.15f;

    public TransformClip? Clip;
    public bool PlayClipOnStart = true;
    public bool LoopClip;

    private Dictionary<string, bool> _parameters = new(StringComparer.Ordinal);
    // Keyed by kind and name, so that asking again (every frame, for a missing part) builds no string.
    private HashSet<(string Kind, string Name)> _warned = new();
    private string? _poseName;
    private float _blend = 1f;
    private List<HeldPart> _held = new();
    private float _clipTime;
    private int _nextEvent;

    /// <summary>The pose being blended into or held; null before any pose was chosen.</summary>
    public string? CurrentPose => _poseName;
    /// <summary>How far the blend into <see cref="CurrentPose"/> has come, 0 to 1.</summary>
    public float BlendProgress => _blend;
    public bool IsClipPlaying { get; private set; }
    public float ClipTime => _clipTime;

    public void SetParameter(string name, bool value) => _parameters[name] = value;

    /// <summary>A parameter never set reads false.</summary>
    public bool GetParameter(string name) => _parameters.TryGetValue(name, out var v) && v;

    public void PlayClip(TransformClip? clip = null)
    {
        if (clip is not null) Clip = clip;
        if (Clip is null) return;
        _clipTime = 0f;
        _nextEvent = 0;
        IsClipPlaying = true;
        ApplyClip();
    }

    public void StopClip() => IsClipPlaying = false;

    protected internal override void OnCopied()
    {
        _parameters = new Dictionary<string, bool>(_parameters, StringComparer.Ordinal);
        _warned = new HashSet<(string Kind, string Name)>();
        _held = new List<HeldPart>();
        IsClipPlaying = false;
    }

    protected internal override void OnStarted()
    {
        if (PlayClipOnStart && Clip is not null && !IsClipPlaying) PlayClip();
    }

    protected internal override void OnLateFrame()
    {
        float dt = Runtime.Clock.FrameDelta;
        UpdatePose(dt);
        if (IsClipPlaying) AdvanceClip(dt);
    }

    private void UpdatePose(float dt)
    {
        string? wanted = DefaultPose;
        foreach (var rule in Rules)
            if (GetParameter(rule.Parameter)) { wanted = rule.Pose; break; }
        if (wanted is null) return;

        var pose = FindPose(wanted);
        if (pose is null) return;
        if (wanted != _poseName)
        {
            _poseName = wanted;
            _blend = 0f;
            Hold(pose);
        }
        _blend = BlendSeconds > 0 ? Math.Min(1f, _blend + dt / BlendSeconds) : 1f;
        float s = _blend * _blend * (3f - 2f * _blend);
        foreach (var part in _held)
        {
            var t = part.Transform;
            var position = Vector3.Lerp(part.FromPosition, part.Position, s);
            var rotation = Quaternion.Slerp(part.FromRotation, part.Rotation, s);
            // A part already where it goes is left alone: once a pose is reached this is every part, every frame, and
            // each write would mark the part and all below it as moved.
            if (t.LocalPosition != position) t.LocalPosition = position;
            if (t.LocalRotation != Quaternion.Normalize(rotation)) t.LocalRotation = rotation;
        }
    }

    /// <summary>Looks up the parts of <paramref name="pose"/> once, when it is chosen, and where each starts its blend from.</summary>
    private void Hold(Pose pose)
    {
        _held.Clear();
        for (int i = 0; i < pose.Parts.Count; i++)
        {
            var part = pose.Parts[i];
            if (FindPart(part.Part) is not { } t) continue;
            var (fromPosition, fromRotation) = StartOf(t);
            _held.Add(new HeldPart(t, fromPosition, fromRotation, part.LocalPosition, Rotations.FromEuler(part.LocalEulerAngles)));
        }
    }

    /// <summary>Where a part starts: its pose as the blend began, the first time the pose names it.</summary>
    private (Vector3, Quaternion) StartOf(Transform part)
    {
        foreach (var held in _held)
            if (held.Transform == part) return (held.FromPosition, held.FromRotation);
        return (part.LocalPosition, part.LocalRotation);
    }

    private readonly record struct HeldPart(Transform Transform, Vector3 FromPosition, Quaternion FromRotation, Vector3 Position, Quaternion Rotation);

    private Pose? FindPose(string name)
    {
        foreach (var p in Poses)
            if (p.Name == name) return p;
        if (_warned.Add(("pose", name))) Runtime.Log.Warning($"{this} has no pose named \"{name}\".");
        return null;
    }

    private Transform? FindPart(string name)
    {
        if (name.Length == 0) return Transform;
        var found = Transform.FindDescendant(name);
        if (found is null && _warned.Add(("part", name))) Runtime.Log.Warning($"{this} has no part named \"{name}\" below it.");
        return found;
    }

    private void AdvanceClip(float dt)
    {
        var clip = Clip!;
        _clipTime += dt;
        bool ended = _clipTime >= clip.Length;
        if (ended && !LoopClip) _clipTime = clip.Length;
        ApplyClip();
        FireEventsUpTo(_clipTime);
        if (!ended) return;
        if (LoopClip && clip.Length > 0)
        {
            _clipTime %= clip.Length;
            _nextEvent = 0;
            FireEventsUpTo(_clipTime);
        }
        else
        {
            IsClipPlaying = false;
        }
    }

    private void ApplyClip()
    {
        Clip!.Sample(_clipTime, out var position, out var rotation);
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
    }

    private void FireEventsUpTo(float time)
    {
        var events = Clip!.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Time <= time)
        {
            var e = events[_nextEvent++];
            CallOnObject(e.Operation);
            // An event may switch the controller off or replace its clip: stop here if so.
            if (!IsRunning || !IsClipPlaying) return;
        }
    }

    private void CallOnObject(string operation)
    {
        bool found = false;
        foreach (var c in Object.Components.ToArray())
        {
            if (!c.IsRunning) continue;
            var method = NamedOperations.Find(c, operation);
            if (method is null) continue;
            found = true;
            try
            {
                method.Invoke(c, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Runtime.ReportHookFailure(c, $"the clip event \"{operation}\"", ex.InnerException);
            }
        }
        if (!found && _warned.Add(("event", operation))) Runtime.Log.Warning($"No component on '{Object.Name}' has an operation named \"{operation}\" for the clip \"{Clip?.Name}\".");
    }
}
