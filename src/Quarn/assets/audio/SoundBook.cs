using System.Collections;
using Quarn.Ui.Audio;

namespace Quarn.Assets;

/// <summary>
/// The game's sounds, synthesised on first use and kept: sixteen effects in effect-number
/// order and one music loop. Each clip is made the first time it is read, so handing the
/// lists to the sound service costs nothing; <see cref="PrepareAsync"/> makes them all in
/// the background beforehand. Safe to read from any thread.
/// </summary>
public static class SoundBook
{
    public const int EffectCount = 16;

    private static readonly Lazy<AudioClip>[] s_effects = Enumerable.Range(0, EffectCount)
        .Select(i => new Lazy<AudioClip>(() => ToClip(EffectRecipes.Names[i], EffectRecipes.Render(i))))
        .ToArray();

    private static readonly Lazy<AudioClip>[] s_music = [new(() => ToClip("BGM0", MusicRecipe.Render()))];

    /// <summary>The names of the effects, in effect-number order.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = Array.AsReadOnly(EffectRecipes.Names);

    /// <summary>Effect <paramref name="se"/>, rendered on first use.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No effect has that number.</exception>
    public static AudioClip Effect(int se)
    {
        if ((uint)se >= EffectCount) throw new ArgumentOutOfRangeException(nameof(se), se, "No effect has this number.");
        return s_effects[se].Value;
    }

    /// <summary>All sixteen effects in effect-number order; each is rendered when first read.</summary>
    public static IReadOnlyList<AudioClip> Effects { get; } = new ClipList(s_effects);

    /// <summary>The music, indexed by music number: BGM0 only, rendered when first read.</summary>
    public static IReadOnlyList<AudioClip> Music { get; } = new ClipList(s_music);

    /// <summary>Renders every clip not yet made, on the thread pool.</summary>
    public static Task PrepareAsync() => Task.Run(() =>
    {
        // The music takes longest; start it first.
        Parallel.ForEach(s_music.Concat(s_effects), l => _ = l.Value);
    });

    private static AudioClip ToClip(string name, Signal s) =>
        new(name, s.Interleave(), Signal.Rate, s.Stereo ? 2 : 1);

    private sealed class ClipList(Lazy<AudioClip>[] clips) : IReadOnlyList<AudioClip>
    {
        public AudioClip this[int index] => clips[index].Value;
        public int Count => clips.Length;
        public IEnumerator<AudioClip> GetEnumerator() => clips.Select(c => c.Value).GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
