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
    private List<(Transform Part, Vector3 Position, Quaternion Rotation)> _from = new();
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
        _from = new List<(Transform, Vector3, Quaternion)>();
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
            _from.Clear();
            for (int i = 0; i < pose.Parts.Count; i++)
                if (FindPart(pose.Parts[i].Part) is { } start) _from.Add((start, start.LocalPosition, start.LocalRotation));
        }
        _blend = BlendSeconds > 0 ? Math.Min(1f, _blend + dt / BlendSeconds) : 1f;
        float s = _blend * _blend * (3f - 2f * _blend);
        for (int i = 0; i < pose.Parts.Count; i++)
        {
            var part = pose.Parts[i];
            var t = FindPart(part.Part);
            if (t is null) continue;
            var (position, rotation) = StartOf(t);
            t.LocalPosition = Vector3.Lerp(position, part.LocalPosition, s);
            t.LocalRotation = Quaternion.Slerp(rotation, Rotations.FromEuler(part.LocalEulerAngles), s);
        }
    }

    private (Vector3, Quaternion) StartOf(Transform part)
    {
        foreach (var f in _from)
            if (f.Part == part) return (f.Position, f.Rotation);
        return (part.LocalPosition, part.LocalRotation);
    }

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
