using System.Numerics;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Input;
using Stuntline.Engine.Numerics;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.Storage;
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Core;

public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 1;
    public IIntStore? Store { get; init; }
    public DebugLog? Log { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>The folder of the saved settings, where the stand-in services keep their own small files; none keeps them in memory.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Tests set this so that a failing component hook fails the test instead of only being logged.</summary>
    public bool RethrowHookFailures { get; init; }
    /// <summary>Whether anything draws the world; a headless run draws nothing (see <see cref="Runtime.Drawn"/>).</summary>
    public bool Drawn { get; init; } = true;
}

/// <summary>
/// One running world: its objects, clock, scenes, store and services, and the one place that owns
/// the order of work within a frame (<see cref="RunFrame"/>):
/// <list type="number">
/// <item>input: the host has filled <see cref="Input"/>; its per-frame edges are taken, and the keyboard focus acts on them (<see cref="Focus"/>);</item>
/// <item>as many fixed physics steps as the scaled time owes (0.02 s each, at most <see cref="Clock.MaxStepsPerFrame"/>):
/// each runs the components' per-step hook in their declared order (<see cref="Component.Phase"/>: input producers,
/// then controls, then the simulation), then the step systems (physics with its contact and trigger events),
/// then the routines waiting for the next physics step;</item>
/// <item>the components' per-frame hook in the same order, then routines and delayed calls whose wait has ended;</item>
/// <item>the late per-frame hook (cameras);</item>
/// <item>end-of-frame routines, the stand-in ad networks (in real time: countdowns, the viewer, due reports),
/// work posted to the main thread, then a pending scene load.</item>
/// </list>
/// Components due to start are started before each of those passes, so a component always starts
/// before its first per-step or per-frame call. Drawing is the host's, after <see cref="RunFrame"/> returns.
/// </summary>
public sealed class Runtime
{
    private static Runtime? _current;
    private readonly List<IStepSystem> _stepSystems = new();
    private readonly bool _rethrow;
    private readonly Action<Exception> _reportPostedFailure;
    private PhysicsWorld? _physics;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        _rethrow = options.RethrowHookFailures;
        Drawn = options.Drawn;
        Log = options.Log ?? new DebugLog();
        Store = options.Store ?? new MemoryIntStore();
        Random = new SeededRandom(options.Seed);
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneDirector(this);
        Input = new InputState();
        Focus = new UiFocus(this);
        Audio = new AudioSystem();
        App = new AppServices(Log, options.UrlOpener ?? new RecordingUrlOpener());
        MainThread = new MainThreadQueue(Environment.CurrentManagedThreadId);
        DataFolder = options.DataFolder;
        Ads = new AdNetworks(this, options.DataFolder);
        _reportPostedFailure = ex => ReportHookFailure(null, "work posted to the main thread", ex);
        _current = this;
    }

    /// <summary>The world most recently created: the one game code reaches from class-level operations and other threads.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No world is running.");
    public static Runtime? CurrentOrNull => _current;

    public Clock Clock { get; }
    /// <summary>
    /// Whether anything draws this world. When nothing does (a headless run), content that only the eye would see may be
    /// left out of a scene; what moves, collides, is ridden or is reported must never depend on it.
    /// </summary>
    public bool Drawn { get; }
    /// <summary>The data folder the settings live in, where the game keeps the player's own files; null keeps nothing on disk.</summary>
    public string? DataFolder { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public SceneDirector Scenes { get; }
    public IIntStore Store { get; }
    public DebugLog Log { get; }
    public SeededRandom Random { get; }
    public InputState Input { get; }
    /// <summary>The keyboard and pad focus on the buttons of the panel on top.</summary>
    public UiFocus Focus { get; }
    public AudioSystem Audio { get; }
    public AppServices App { get; }
    /// <summary>The window as the game wants it and the host has it.</summary>
    public DisplayState Display { get; } = new();
    public MainThreadQueue MainThread { get; }
    /// <summary>The stand-in ad networks and the ad screen state the window draws.</summary>
    public AdNetworks Ads { get; }

    /// <summary>The rigid-body world, made on first use and from then on advanced with every physics step.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics is null)
            {
                _physics = new PhysicsWorld(this);
                AddStepSystem(_physics);
            }
            return _physics;
        }
    }

    /// <summary>Adds a system advanced every physics step after the components' per-step work.</summary>
    public void AddStepSystem(IStepSystem system) => _stepSystems.Add(system);

    public T? GetStepSystem<T>() where T : class, IStepSystem
    {
        foreach (var s in _stepSystems) if (s is T t) return t;
        return null;
    }

    /// <summary>Makes this the world that class-level game code reaches.</summary>
    public void MakeCurrent() => _current = this;

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(name, this);
        Lifecycle.RegisterObject(obj);
        return obj;
    }

    /// <summary>Copies <paramref name="source"/> (a template or a live object) and everything below it into this world.</summary>
    public SceneObject Instantiate(SceneObject source, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null)
    {
        Lifecycle.BeginBatch();
        try
        {
            var copy = ObjectCopier.Copy(source, this);
            if (parent is not null) copy.Transform.SetParent(parent.Transform, keepWorldPose: false);
            if (position is { } p) copy.Transform.Position = p;
            if (rotation is { } r) copy.Transform.Rotation = r;
            return copy;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    // ---- look-ups: the first active match in creation order ----

    public SceneObject? FindByTag(string tag)
    {
        foreach (var o in Lifecycle.Objects)
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject? FindByName(string name) => Lifecycle.FirstActiveNamed(name);

    public void FindAllByTag(string tag, List<SceneObject> into)
    {
        foreach (var o in Lifecycle.Objects)
            if (o.Tag == tag && o.ActiveInHierarchy) into.Add(o);
    }

    /// <summary>The first component of type T on an active object, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var c in Lifecycle.OfType<T>())
            if (!c.IsDestroyed && c.Object.ActiveInHierarchy) return (T)(object)c;
        return null;
    }

    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var c in Lifecycle.OfType<T>())
            if (!c.IsDestroyed && (includeInactive || c.Object.ActiveInHierarchy)) into.Add(System.Runtime.CompilerServices.Unsafe.As<T>(c));
    }

    /// <summary>The camera the world is seen through: the first running camera tagged "MainCamera", else the first running camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in Lifecycle.OfType<Camera>())
            {
                var cam = (Camera)c;
                if (!cam.IsRunning) continue;
                if (cam.Object.Tag == Camera.MainTag) return cam;
                any ??= cam;
            }
            return any;
        }
    }

    // ---- the frame ----

    /// <summary>Milliseconds the last frame spent in its fixed steps (the per-step hooks and physics), for the benchmarks.</summary>
    public double LastStepsMs { get; private set; }

    public void RunFrame(float realDeltaSeconds)
    {
        _current = this;
        Clock.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();

        Lifecycle.FlushStarts();
        Focus.Update();
        int steps = Clock.TakeSteps();
        long stepsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int s = 0; s < steps; s++)
        {
            Clock.InPhysicsStep = true;
            Lifecycle.FlushStarts();
            var components = Lifecycle.InPhaseOrder(FrameHook.PhysicsStep);
            int count = components.Count;
            for (int i = 0; i < count; i++)
            {
                var c = components[i];
                if (!c.IsRunning || !c.IsStarted) continue;
                try { c.OnPhysicsStep(); }
                catch (Exception ex) { ReportHookFailure(c, "its physics step", ex); }
            }
            foreach (var system in _stepSystems)
            {
                try { system.Step(Clock.PhysicsStep); }
                catch (Exception ex) { ReportHookFailure(null, $"the step of {system.GetType().Name}", ex); }
            }
            Clock.CountStep();
            Routines.Resume(WaitKind.NextPhysicsStep);
            Clock.InPhysicsStep = false;
        }
        LastStepsMs = System.Diagnostics.Stopwatch.GetElapsedTime(stepsStart).TotalMilliseconds;

        Lifecycle.FlushStarts();
        {
            var components = Lifecycle.InPhaseOrder(FrameHook.Frame);
            int count = components.Count;
            for (int i = 0; i < count; i++)
            {
                var c = components[i];
                if (!c.IsRunning || !c.IsStarted) continue;
                try { c.OnFrame(); }
                catch (Exception ex) { ReportHookFailure(c, "its frame", ex); }
            }
        }
        Routines.Resume(WaitKind.NextFrame);

        Lifecycle.FlushStarts();
        {
            var components = Lifecycle.InPhaseOrder(FrameHook.LateFrame);
            int count = components.Count;
            for (int i = 0; i < count; i++)
            {
                var c = components[i];
                if (!c.IsRunning || !c.IsStarted) continue;
                try { c.OnLateFrame(); }
                catch (Exception ex) { ReportHookFailure(c, "its late frame", ex); }
            }
        }

        Routines.Resume(WaitKind.EndOfFrame);
        Ads.Advance(Clock.UnscaledDelta);
        MainThread.Drain(_reportPostedFailure);
        Scenes.ApplyPendingLoad();
        Lifecycle.Compact();
        Audio.EndFrame(Clock.UnscaledDelta);
    }

    internal void NotifySceneUnloaded()
    {
        foreach (var s in _stepSystems) s.OnSceneUnloaded();
    }

    internal void ReportHookFailure(Component? component, string stage, Exception ex)
    {
        string where = component is null ? stage : $"{component.GetType().Name} on '{component.Object?.Name}' failed in {stage}";
        if (component is null) where = $"{stage} failed";
        Log.Error($"{where}: {ex.GetType().Name}: {ex.Message}");
        if (_rethrow) throw new HookFailedException(where, ex);
    }
}

public sealed class HookFailedException(string where, Exception inner) : Exception($"{where}: {inner.Message}", inner);
