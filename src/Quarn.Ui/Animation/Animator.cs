namespace Quarn.Ui.Animation;

/// <summary>
/// A small state machine attached to a view: named states (each may play a motion over its duration),
/// bool parameters and triggers, and transitions with conditions. Transitions are checked once per
/// frame, in the order they were added (from the current state first, then from any state); a trigger
/// stays set until a transition uses it or it is reset.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _transitionLeft;

    /// <summary>Multiplies the time states play at (0 freezes them).</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentState => _current?.Name;

    /// <summary>Seconds since the current state was entered (scaled by <see cref="Speed"/>).</summary>
    public float StateTime { get; private set; }

    /// <summary>How far the current state's motion is, 0..1 (1 for states without a duration).</summary>
    public float NormalizedTime => _current == null || _current.Duration <= 0 ? 1f
        : _current.Loop ? (StateTime / _current.Duration) % 1f : Math.Clamp(StateTime / _current.Duration, 0f, 1f);

    /// <summary>A transition's blend time is still running.</summary>
    public bool IsInTransition => _transitionLeft > 0;

    public event Action<string>? StateEntered;
    public event Action<string>? StateExited;

    /// <summary>Adds a state; the first one added is where the animator starts.</summary>
    public AnimatorState AddState(string name, float duration = 0, Action<float>? motion = null, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), "A state cannot last a negative time.");
        if (FindState(name) != null) throw new ArgumentException($"The animator already has a state named '{name}'.", nameof(name));
        var s = new AnimatorState(name, duration, motion, loop);
        _states.Add(s);
        if (_current == null) Enter(s);
        return s;
    }

    /// <summary>Adds a transition; <paramref name="from"/> null means from any state.</summary>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        if (from != null) _ = GetState(from);
        var target = GetState(to);
        var t = new AnimatorTransition(from, target);
        _transitions.Add(t);
        return t;
    }

    public AnimatorState GetState(string name) =>
        FindState(name) ?? throw new KeyNotFoundException($"The animator has no state named '{name}'.");

    private AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    public bool IsInState(string name) => _current?.Name == name;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to a state at once, from its start.</summary>
    public void Play(string name)
    {
        var s = GetState(name);
        _transitionLeft = 0;
        if (_current != null) Exit(_current);
        Enter(s);
    }

    private void Enter(AnimatorState s)
    {
        _current = s;
        StateTime = 0;
        s.Motion?.Invoke(0f);
        s.RaiseEnter();
        StateEntered?.Invoke(s.Name);
    }

    private void Exit(AnimatorState s)
    {
        s.RaiseExit();
        StateExited?.Invoke(s.Name);
    }

    protected internal override void Update(float dt) => Step(dt);

    /// <summary>Advances time and takes at most one transition (what one frame does).</summary>
    public void Step(float dt)
    {
        if (_current == null) return;
        var scaled = dt * Speed;
        if (_transitionLeft > 0) _transitionLeft = MathF.Max(0, _transitionLeft - scaled);
        StateTime += scaled;
        _current.Motion?.Invoke(NormalizedTime);

        var t = Pick();
        if (t == null) return;
        foreach (var c in t.Conditions)
            if (c.IsTrigger) _triggers.Remove(c.Parameter);
        Exit(_current);
        Enter(t.Target);
        _transitionLeft = t.Duration;
    }

    private AnimatorTransition? Pick()
    {
        var cur = _current!;
        foreach (var t in _transitions)
            if (t.From == cur.Name && Holds(t, cur)) return t;
        foreach (var t in _transitions)
            if (t.From == null && t.Target != cur && Holds(t, cur)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t, AnimatorState cur)
    {
        if (t.ExitTime is { } exit && (cur.Duration > 0 ? StateTime / cur.Duration : 1f) < exit) return false;
        if (t.Conditions.Count == 0 && t.ExitTime == null) return false;
        foreach (var c in t.Conditions)
        {
            if (c.IsTrigger) { if (!_triggers.Contains(c.Parameter)) return false; }
            else if (GetBool(c.Parameter) != c.Value) return false;
        }
        return true;
    }
}

/// <summary>A named state; <see cref="Motion"/> gets the state's progress 0..1 every frame.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float duration, Action<float>? motion, bool loop)
    {
        Name = name;
        Duration = duration;
        Motion = motion;
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }
    public Action<float>? Motion { get; }
    public bool Loop { get; }

    public event Action? Entered;
    public event Action? Exited;

    public AnimatorState OnEnter(Action a) { Entered += a; return this; }
    public AnimatorState OnExit(Action a) { Exited += a; return this; }

    internal void RaiseEnter() => Entered?.Invoke();
    internal void RaiseExit() => Exited?.Invoke();
}

/// <summary>A transition: all its conditions must hold (and the exit time be reached, when set).</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, AnimatorState target)
    {
        From = from;
        Target = target;
    }

    public string? From { get; }
    public AnimatorState Target { get; }
    internal List<(string Parameter, bool Value, bool IsTrigger)> Conditions { get; } = new();

    /// <summary>The source state's progress (0..1, or more for looping states) before the transition may fire.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Blend time during which <see cref="Animator.IsInTransition"/> is true.</summary>
    public float Duration { get; private set; }

    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        Conditions.Add((parameter, value, false));
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger)
    {
        Conditions.Add((trigger, true, true));
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalized = 1f)
    {
        ExitTime = normalized;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Duration = seconds;
        return this;
    }
}
