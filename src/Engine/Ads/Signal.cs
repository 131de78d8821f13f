namespace Stuntline.Engine.Ads;

/// <summary>
/// A report a stand-in network raises, with the handlers subscribed to it. Subscribing twice means
/// two calls per report, as with any multicast event; <see cref="Count"/> tells tests who listens.
/// Safe to subscribe from any thread.
/// </summary>
public sealed class Signal
{
    private readonly List<Action> _handlers = new();

    public int Count
    {
        get { lock (_handlers) return _handlers.Count; }
    }

    public void Add(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (_handlers) _handlers.Add(handler);
    }

    public void Remove(Action handler)
    {
        lock (_handlers) _handlers.Remove(handler);
    }

    internal void Raise()
    {
        Action[] handlers;
        lock (_handlers) handlers = _handlers.ToArray();
        foreach (var h in handlers) h();
    }
}

/// <summary>A report that carries one value (an error, a reward, the ad's details).</summary>
public sealed class Signal<T>
{
    private readonly List<Action<T>> _handlers = new();

    public int Count
    {
        get { lock (_handlers) return _handlers.Count; }
    }

    public void Add(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (_handlers) _handlers.Add(handler);
    }

    public void Remove(Action<T> handler)
    {
        lock (_handlers) _handlers.Remove(handler);
    }

    internal void Raise(T value)
    {
        Action<T>[] handlers;
        lock (_handlers) handlers = _handlers.ToArray();
        foreach (var h in handlers) h(value);
    }
}
