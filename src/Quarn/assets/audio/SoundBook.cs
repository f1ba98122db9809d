using Quarn.Ui.Audio;

namespace Quarn.Assets;

/// <summary>
/// The game's sounds, synthesised on first use and kept: sixteen effects in effect-number
/// order and one music loop. Safe to read from any thread.
/// </summary>
public static class SoundBook
{
    public const int EffectCount = 16;

    private static readonly Lazy<AudioClip>[] _effects = Enumerable.Range(0, EffectCount)
        .Select(i => new Lazy<AudioClip>(() => ToClip(EffectRecipes.Names[i], EffectRecipes.Render(i))))
        .ToArray();

    private static readonly Lazy<AudioClip> _bgm0 = new(() => ToClip("BGM0", MusicRecipe.Render()));

    private static readonly Lazy<IReadOnlyList<AudioClip>> _effectList = new(() =>
    {
        var all = new AudioClip[EffectCount];
        Parallel.For(0, EffectCount, i => all[i] = _effects[i].Value);
        return Array.AsReadOnly(all);
    });

    private static readonly Lazy<IReadOnlyList<AudioClip>> _musicList =
        new(() => Array.AsReadOnly(new[] { _bgm0.Value }));

    /// <summary>The names of the effects, in effect-number order.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = Array.AsReadOnly(EffectRecipes.Names);

    /// <summary>Effect <paramref name="se"/>, rendered on first use.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No effect has that number.</exception>
    public static AudioClip Effect(int se)
    {
        if ((uint)se >= EffectCount) throw new ArgumentOutOfRangeException(nameof(se), se, "No effect has this number.");
        return _effects[se].Value;
    }

    /// <summary>All sixteen effects in effect-number order (renders those not yet made).</summary>
    public static IReadOnlyList<AudioClip> Effects => _effectList.Value;

    /// <summary>The music, indexed by music number: BGM0 only.</summary>
    public static IReadOnlyList<AudioClip> Music => _musicList.Value;

    private static AudioClip ToClip(string name, Signal s) =>
        new(name, s.Interleave(), Signal.Rate, s.Stereo ? 2 : 1);
}
