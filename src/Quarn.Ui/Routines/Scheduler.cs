using System.Collections;

namespace Quarn.Ui.Routines;

/// <summary>Runs every view's routines once per frame, in the order they were started.</summary>
internal sealed class Scheduler
{
    private readonly List<Routine> _routines = new(32);
    private readonly Func<double> _time;
    private readonly Func<long> _frame;

    private readonly UiRoot? _root;

    internal Scheduler(Func<double> time, Func<long> frame, UiRoot? root = null)
    {
        _root = root;
        _time = time;
        _frame = frame;
    }

    internal double Time => _time();

    public int Count => _routines.Count;

    internal Routine Start(View owner, IEnumerator body, Func<bool>? abortWhen)
    {
        var r = new Routine(owner, body, abortWhen);
        _routines.Add(r);
        // Like a call: the routine runs up to its first yield now, then once per later frame.
        r.LastStepFrame = _frame();
        r.Step(this);
        return r;
    }

    internal void StopAll(View owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>Resumes each live routine once. Routines of hidden or detached views wait; those of destroyed views end.</summary>
    internal void ResumeAll()
    {
        var frame = _frame();
        // Count is re-read so routines started by other routines join, but they have already stepped this frame.
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            var owner = r.Owner;
            if (owner.IsDestroyed) { r.Stop(); continue; }
            if (r.LastStepFrame == frame) continue;
            // Hidden or taken out of the tree: the routine waits.
            if (owner.Ui != _root || !owner.ActiveInHierarchy) continue;
            r.LastStepFrame = frame;
            r.Step(this);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void OwnerGone(View owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }
}
