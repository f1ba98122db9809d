namespace Quarn.Ui.Audio;

/// <summary>
/// The device of a machine without sound, and of the headless host: sources accept every
/// call and report playing for as long as their clip would last.
/// </summary>
public class SilentAudioDevice : IAudioDevice
{
    // Weak, so that sources nobody holds any more are not kept alive by the device.
    private readonly List<WeakReference<TimedAudioSource>> _sources = new();

    public virtual bool Available => false;

    public IAudioSource CreateSource()
    {
        var source = NewSource();
        _sources.Add(new WeakReference<TimedAudioSource>(source));
        return source;
    }

    /// <summary>Makes one source; a test device returns its own kind.</summary>
    protected virtual TimedAudioSource NewSource() => new();

    public void Update(float dt)
    {
        if (!(dt > 0) || float.IsInfinity(dt)) return;
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            if (_sources[i].TryGetTarget(out var s)) s.Advance(dt);
            else _sources.RemoveAt(i);
        }
    }
}
