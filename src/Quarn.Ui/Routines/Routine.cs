using System.Collections;

namespace Quarn.Ui.Routines;

/// <summary>
/// A running stepped routine: a C# iterator resumed once per frame. Yield <c>null</c> for the next
/// frame, a <see cref="WaitSeconds"/>, <see cref="WaitUntil"/> or <see cref="WaitWhile"/>, another
/// iterator (run nested, to its end), or another <see cref="Routine"/> (wait for it to finish).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Routine(View owner, IEnumerator body, Func<bool>? abortWhen)
    {
        Owner = owner;
        _stack.Push(body);
        AbortWhen = abortWhen;
    }

    public View Owner { get; }

    /// <summary>Checked before every step; once true the routine ends without resuming.</summary>
    public Func<bool>? AbortWhen { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>True when the routine ended because its abort condition became true.</summary>
    public bool WasAborted { get; private set; }

    internal long LastStepFrame = -1;
    internal double WaitUntilTime = double.NaN;
    internal object? Waiting;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        Waiting = null;
    }

    /// <summary>One resume: returns false when the routine has ended.</summary>
    internal bool Step(Scheduler scheduler)
    {
        if (!IsRunning) return false;
        if (AbortWhen != null && AbortWhen())
        {
            WasAborted = true;
            Stop();
            return false;
        }
        if (!StillWaiting(scheduler))
        {
            Waiting = null;
            Advance(scheduler);
        }
        return IsRunning;
    }

    private bool StillWaiting(Scheduler scheduler)
    {
        switch (Waiting)
        {
            case null: return false;
            case WaitSeconds: return scheduler.Time < WaitUntilTime;
            case WaitUntil u: return !u.Condition();
            case WaitWhile w: return w.Condition();
            case Routine r: return r.IsRunning;
            default: return false;
        }
    }

    private void Advance(Scheduler scheduler)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    Waiting = ws;
                    WaitUntilTime = scheduler.Time + ws.Seconds;
                    return;
                case WaitUntil wu:
                    if (wu.Condition()) continue;
                    Waiting = wu;
                    return;
                case WaitWhile ww:
                    if (!ww.Condition()) continue;
                    Waiting = ww;
                    return;
                case Routine r:
                    if (!r.IsRunning) continue;
                    Waiting = r;
                    return;
                default:
                    // Anything else (a number, a string) just waits one frame.
                    return;
            }
        }
        IsRunning = false;
    }
}

/// <summary>Wait this many seconds of frame time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}

/// <summary>Wait as long as the condition holds (checked once per frame).</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}

/// <summary>Short forms for the yield values.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}
