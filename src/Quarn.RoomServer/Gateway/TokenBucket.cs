using System.Diagnostics;

namespace Quarn.RoomServer.Gateway;

/// <summary>A token bucket: <c>burst</c> requests at once, refilled at <c>perSecond</c>.</summary>
internal sealed class TokenBucket(double perSecond, int burst)
{
    private readonly Lock _lock = new();
    private double _tokens = burst;
    private long _last = Stopwatch.GetTimestamp();

    public bool TryTake()
    {
        lock (_lock)
        {
            Refill();
            if (_tokens < 1) return false;
            _tokens -= 1;
            return true;
        }
    }

    /// <summary>Returns a token taken for a request that turned out not to count.</summary>
    public void Give()
    {
        lock (_lock)
        {
            Refill();
            _tokens = Math.Min(burst, _tokens + 1);
        }
    }

    private void Refill()
    {
        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + Stopwatch.GetElapsedTime(_last, now).TotalSeconds * perSecond);
        _last = now;
    }
}
