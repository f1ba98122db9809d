using Quarn.Model;
using Quarn.Record;
namespace Quarn.Online;

/// <summary>
/// Stepped routines of the online controller, resumed once per frame. A routine yields null to
/// wait for the next frame, a <see cref="Wait"/> to wait for a time or a condition.
/// </summary>
public sealed class OnlineRoutines
{
    private readonly List<Entry> running = [];

    public int Count => running.Count;

    public void Start(IEnumerator<Wait?> routine) => running.Add(new Entry(routine));

    public void StopAll() => running.Clear();

    public void Step(double now)
    {
        foreach (var e in running.ToArray())
        {
            if (!running.Contains(e)) continue;
            if (e.Until is { } w)
            {
                if (w.At is { } at && now < at) continue;
                if (w.Condition is { } c && !c()) continue;
                e.Until = null;
            }
            if (!e.Routine.MoveNext())
            {
                running.Remove(e);
                continue;
            }
            if (e.Routine.Current is { } next)
                e.Until = next.At is { } delay ? next with { At = now + delay } : next;
        }
    }

    private sealed class Entry(IEnumerator<Wait?> routine)
    {
        public IEnumerator<Wait?> Routine { get; } = routine;
        public Wait? Until { get; set; }
    }
}

/// <summary>What a routine waits for: <see cref="At"/> seconds from now, or until <see cref="Condition"/> holds.</summary>
public sealed record Wait(double? At, Func<bool>? Condition)
{
    public static Wait Seconds(double s) => new(s, null);

    public static Wait Until(Func<bool> condition) => new(null, condition);
}
