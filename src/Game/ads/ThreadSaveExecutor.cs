using System.Collections.Concurrent;
using Stuntline.Engine.Core;

/// <summary>
/// Hands parameterless tasks from any thread (ad networks report on threads of their own) to the
/// main thread, which runs them in the order they were handed over from this component's per-frame hook.
/// </summary>
public sealed class ThreadSaveExecutor : Component
{
    public const string ObjectName = "ThreadSaveExecutor";

    // A lock-free FIFO: producers on any thread append while the main thread drains the front,
    // so nothing is lost, repeated or reordered, and the main thread never waits on a producer.
    private static readonly ConcurrentQueue<Action> _tasks = new();

    /// <summary>Tasks waiting to run, oldest first. Scene loads never clear it.</summary>
    public static IReadOnlyCollection<Action> Tasks => _tasks;

    /// <summary>The component whose per-frame hook drains <see cref="Tasks"/>; only the main thread sets it.</summary>
    public static ThreadSaveExecutor? Instance { get; private set; }

    /// <summary>
    /// Queues <paramref name="task"/> to run on the main thread; never runs it here. An empty task is not
    /// queued, but the queue object is still made when there is none.
    /// </summary>
    public static void Execute(Action? task)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null || !runtime.MainThread.IsMainThread)
        {
            // The scene may only be touched on the main thread: queue the task here and let the
            // main thread make the queue object and switch its hook on. With no world at all the
            // task waits in the list for the first Execute that has one.
            if (task is not null) _tasks.Enqueue(task);
            bool queued = task is not null;
            runtime?.MainThread.Post(() => Wake(runtime, queued));
            return;
        }

        var queue = EnsureInstance(runtime);
        if (task is null) return;
        _tasks.Enqueue(task);
        queue.Enabled = true;
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnFrame()
    {
        // The count is read again before every task, so tasks added meanwhile (by a running task or
        // another thread) run in this pass, after the ones queued before them.
        while (_tasks.TryPeek(out var task))
        {
            try
            {
                task();
            }
            catch (Exception ex)
            {
                Runtime.Log.Warning($"A queued task failed and was dropped: {ex.GetType().Name}: {ex.Message}");
            }
            finally
            {
                // Only this pass removes entries, so the front is still the task that just ran.
                _tasks.TryDequeue(out _);
            }
        }
        Enabled = false;
    }

    private static void Wake(Runtime runtime, bool taskQueued)
    {
        var queue = EnsureInstance(runtime);
        if (taskQueued) queue.Enabled = true;
    }

    private static ThreadSaveExecutor EnsureInstance(Runtime runtime)
    {
        if (Instance is { } live && !live.IsDestroyed && live.Object.Runtime == runtime) return live;
        // A queue left in a world that is no longer running counts as missing, like a destroyed one.
        var queue = runtime.CreateObject(ObjectName).Add<ThreadSaveExecutor>();
        Instance = queue;
        return queue;
    }
}
