namespace Quarn.Ui.Audio;

public enum AudioEventKind
{
    Play,
    Stop,
}

/// <summary>One call on a source of a <see cref="FakeAudioDevice"/>.</summary>
/// <param name="Source">The source's index in creation order.</param>
/// <param name="Clip">The clip's name at the time of the call, or null.</param>
public readonly record struct AudioEvent(int Source, AudioEventKind Kind, string? Clip, float Volume, bool Mute);

/// <summary>
/// A device for tests: keeps time like the silent device and records every play and stop,
/// so a test can see which sounds were started, on which source and how loud.
/// </summary>
public sealed class FakeAudioDevice : SilentAudioDevice
{
    private readonly List<RecordingSource> _created = new();
    private readonly List<AudioEvent> _events = new();

    public override bool Available => true;

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Every source made so far, in creation order.</summary>
    public IReadOnlyList<TimedAudioSource> Sources => _created;

    /// <summary>Names of the clips started, in order.</summary>
    public IEnumerable<string?> Played => _events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip);

    public void ClearEvents() => _events.Clear();

    protected override TimedAudioSource NewSource()
    {
        var s = new RecordingSource(this, _created.Count);
        _created.Add(s);
        return s;
    }

    private sealed class RecordingSource(FakeAudioDevice device, int index) : TimedAudioSource
    {
        public override void Play()
        {
            base.Play();
            device._events.Add(new AudioEvent(index, AudioEventKind.Play, Clip?.Name, Volume, Mute));
        }

        public override void Stop()
        {
            base.Stop();
            device._events.Add(new AudioEvent(index, AudioEventKind.Stop, Clip?.Name, Volume, Mute));
        }
    }
}
