namespace Stuntline.Engine.Ads;

/// <summary>
/// The stand-in networks' timers, in real (unscaled) engine time, so ads still load and count down
/// while the game's time is stopped. Work comes due at the end of a frame and runs on the thread its
/// network reports on; work made due meanwhile (a report that asks for another) runs in the same pass.
/// </summary>
internal sealed class AdClockwork
{
    private readonly record struct Item(double Due, long Order, StandIn Owner, Action Work);

    private readonly List<Item> _items = new();
    private long _nextOrder;
    private double _now;

    public double Now
    {
        get { lock (_items) return _now; }
    }

    public int Pending
    {
        get { lock (_items) return _items.Count; }
    }

    public void Schedule(StandIn owner, double delaySeconds, Action work)
    {
        lock (_items) _items.Add(new Item(_now + Math.Max(0, delaySeconds), _nextOrder++, owner, work));
    }

    public void Advance(double seconds)
    {
        lock (_items) _now += Math.Max(0, seconds);
        while (TakeDue() is { } item) item.Owner.RunReport(item.Work);
    }

    private Item? TakeDue()
    {
        lock (_items)
        {
            int best = -1;
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Due > _now) continue;
                if (best < 0 || it.Due < _items[best].Due || (it.Due == _items[best].Due && it.Order < _items[best].Order)) best = i;
            }
            if (best < 0) return null;
            var item = _items[best];
            _items.RemoveAt(best);
            return item;
        }
    }
}
