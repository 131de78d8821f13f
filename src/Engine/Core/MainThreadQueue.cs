using System.Collections.Concurrent;

namespace Stuntline.Engine.Core;

/// <summary>
/// Work handed to the main thread from any thread. The runtime drains it once a frame, after the
/// end-of-frame routines, in the order the work was posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly int _mainThreadId;

    internal MainThreadQueue(int mainThreadId) => _mainThreadId = mainThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int PendingCount => _work.Count;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work.Enqueue(work);
    }

    internal void Drain(Action<Exception> onFailure)
    {
        // Only what was queued before the drain began runs now; later posts wait for the next frame.
        int count = _work.Count;
        for (int i = 0; i < count && _work.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                onFailure(ex);
            }
        }
    }
}
