/*
 * Checks the game's built-in sounds by measuring their samples rather than by comparing them with
 * stored recordings. SoundBook supplies the clips, and the ClipAnalysis helpers (Channel, Mono,
 * Rms, BandSpectrum, Envelope) turn them into numbers that are held against limits. The effects
 * are judged for numbering, level, edges, length and mutual difference, and the music for its loop
 * point, range and width. The last test ties SoundBook to the recipes by rendering every clip
 * again.
 */
using Quarn.Assets;
using Quarn.Ui.Audio;
using static Quarn.Tests.Assets.ClipAnalysis;

namespace Quarn.Tests.Assets;

public class SoundBookTests
{
    /// <summary>
    /// Runs from 0 to EffectCount - 1, so an effect added to the book is measured by the theory
    /// below without a new data row.
    /// </summary>
    public static TheoryData<int> EffectNumbers() => new(Enumerable.Range(0, SoundBook.EffectCount));

    [Fact]
    public void Effects_follow_the_effect_numbers_and_music_is_one_stereo_loop()
    {
        // Negative enum members are not effects and are dropped. Enum.GetValues sorts the rest by
        // value, so each name's place in this list is the number SoundBook must file it under.
        var names = Enum.GetValues<Quarn.Services.Sound.SE>().Where(v => v >= 0).Select(v => v.ToString());
        Assert.Equal(names, SoundBook.Effects.Select(c => c.Name));
        Assert.Equal(names, SoundBook.EffectNames);
        // Same, not Equal: a lookup by number must hand out the very clip in the list, not a
        // second rendering of it.
        for (int i = 0; i < SoundBook.EffectCount; i++) Assert.Same(SoundBook.Effects[i], SoundBook.Effect(i));
        Assert.All(SoundBook.Effects, c => Assert.Equal(44100, c.SampleRate));

        var bgm = Assert.Single(SoundBook.Music);
        Assert.Equal("BGM0", bgm.Name);
        Assert.Equal(2, bgm.Channels);
        Assert.InRange(bgm.Length, 30, 60);
        Assert.Same(bgm, SoundBook.Music[0]);
    }

    /// <summary>
    /// Valid numbers run from 0 to 15, so -1 and 16 are the nearest misses on either side.
    /// int.MinValue catches a range check that negates or offsets its argument.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(16)]
    [InlineData(int.MinValue)]
    public void An_unknown_effect_number_is_refused(int se) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBook.Effect(se));

    [Theory]
    [MemberData(nameof(EffectNumbers))]
    public void An_effect_is_clean_audible_and_starts_and_ends_in_silence(int se)
    {
        var clip = SoundBook.Effect(se);
        for (int ch = 0; ch < clip.Channels; ch++)
        {
            var x = Channel(clip, ch);
            Assert.All(x, v => Assert.True(float.IsFinite(v)));
            float peak = x.Max(Math.Abs);
            Assert.InRange(peak, 0.1f, 0.95f);
            // The mean of the samples is their constant offset. An offset lifts the whole wave off
            // zero, which costs headroom and can click when playback starts or stops.
            Assert.InRange(x.Average(v => (double)v), -2e-3, 2e-3);
            // No click at either edge: the first and last samples are (nearly) zero and rise gently.
            Assert.Equal(0f, x[0], 1e-4f);
            Assert.Equal(0f, x[^1], 1e-4f);
            Assert.All(x.Take(4), v => Assert.InRange(Math.Abs(v), 0, 0.05f * peak + 1e-4f));
            Assert.All(x.TakeLast(4), v => Assert.InRange(Math.Abs(v), 0, 0.01f));
            // Rung out before the end rather than cut off: the last stretch is 45 dB down.
            int w = Math.Min(x.Length / 5, 1323);
            // The window is the last but one of width w, so the closing w samples, where a short
            // fade could hide a cut, are not measured. At 44100 Hz, 1323 samples are 30 ms; a clip
            // under 6615 samples uses a fifth of its length instead. The factor 0.0056 is -45 dB,
            // as 20 * log10(0.0056) is about -45.
            double tail = Rms(x.AsSpan(x.Length - 2 * w, w));
            Assert.True(tail < peak * 0.0056, $"{clip.Name} still sounds at its end: {20 * Math.Log10(tail / peak):F0} dB");
        }
    }

    [Fact]
    public void Effects_are_short_and_the_fanfares_long()
    {
        string[] fanfares = ["Victory", "Defeat"];
        string[] jingles = ["YouWin", "YouLose", "MatchStart", "Attention"];
        foreach (var c in SoundBook.Effects)
        {
            if (fanfares.Contains(c.Name)) Assert.InRange(c.Length, 1.5, 3.0);
            else if (jingles.Contains(c.Name)) Assert.InRange(c.Length, 0.5, 2.0);
            else Assert.InRange(c.Length, 0.02, 0.7);
        }
        Assert.True(SoundBook.Effects.Count(c => c.Length < 0.5) >= 9);
        // The wheel ticks many times a turn: it must be tiny.
        Assert.True(SoundBook.Effect(14).Length <= 0.05);
    }

    [Fact]
    public void Every_two_effects_differ_in_spectrum_or_in_shape()
    {
        var fx = SoundBook.Effects;
        var spectra = fx.Select(c => BandSpectrum(ClipAnalysis.Mono(c), c.SampleRate)).ToArray();
        var shapes = fx.Select(c => Envelope(ClipAnalysis.Mono(c), 24)).ToArray();
        for (int a = 0; a < fx.Count; a++)
            for (int b = a + 1; b < fx.Count; b++)
            {
                // Root mean square difference over the bands, in dB; the next line does the same
                // over the 24 envelope points.
                double spectral = Math.Sqrt(spectra[a].Zip(spectra[b], (p, q) => (p - q) * (p - q)).Average());
                double shape = Math.Sqrt(shapes[a].Zip(shapes[b], (p, q) => (p - q) * (p - q)).Average());
                // The logarithm makes the measure a ratio, equal in both directions: 0.3 s against
                // 0.2 s gives ln 1.5 = 0.405, just over the 0.4 limit. One of the three measures
                // is enough to tell a pair apart.
                double length = Math.Abs(Math.Log(fx[a].Length / fx[b].Length));
                Assert.True(spectral > 6 || shape > 0.15 || length > 0.4,
                    $"{fx[a].Name} and {fx[b].Name} are too alike: spectrum {spectral:F1} dB, shape {shape:F2}, length {length:F2}");
            }
    }

    [Fact]
    public void The_music_loops_without_a_seam()
    {
        var bgm = SoundBook.Music[0];
        for (int ch = 0; ch < 2; ch++)
        {
            var x = Channel(bgm, ch);
            Assert.All(x, v => Assert.True(float.IsFinite(v)));
            Assert.InRange(x.Max(Math.Abs), 0.2f, 0.95f);
            Assert.InRange(x.Average(v => (double)v), -1e-3, 1e-3);

            // The step from the last sample to the first is no bigger than the steps around it.
            int w = 2000;
            // Puts the end before the beginning, as a looping player does, so the seam lies in the
            // middle of 4000 samples. Of the 3999 sorted steps the one at index 3959 is the limit,
            // leaving 39 that may be larger.
            var near = x.AsSpan(x.Length - w).ToArray().Concat(x.AsSpan(0, w).ToArray()).ToArray();
            var steps = near.Zip(near.Skip(1), (p, q) => Math.Abs(q - p)).Order().ToArray();
            float seam = Math.Abs(x[0] - x[^1]);
            Assert.True(seam <= steps[(int)(steps.Length * 0.99)],
                $"seam step {seam} against 99th percentile {steps[(int)(steps.Length * 0.99)]}");

            // No fade at the loop point: the last and first half seconds are about as loud.
            int h = 22050;
            double end = Rms(x.AsSpan(x.Length - h)), start = Rms(x.AsSpan(0, h));
            // A ratio between 0.5 and 2 is about 6 dB either way. Two equally faint ends would
            // also pass it, hence the separate floor on the start.
            Assert.InRange(start / end, 0.5, 2.0);
            Assert.True(start > 0.02, "the loop starts in silence");
        }
    }

    [Fact]
    public void The_music_has_bass_and_treble_and_stereo_width()
    {
        var bgm = SoundBook.Music[0];
        var spectrum = BandSpectrum(ClipAnalysis.Mono(bgm), bgm.SampleRate);
        // The lowest bands (bass, 60–100 Hz) and the highest (shaker, 10–16 kHz) are well present.
        Assert.True(spectrum.Take(3).Max() > -30);
        Assert.True(spectrum.TakeLast(3).Max() > -45);
        var l = Channel(bgm, 0);
        var r = Channel(bgm, 1);
        // Subtracting right from left cancels whatever both channels share, so a mono mix in two
        // channels would give 0 here.
        double side = Rms(l.Select((v, i) => v - r[i]).ToArray());
        Assert.True(side > 0.1 * Rms(l));
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        // Exact sample equality: a recipe that drew on an unseeded random source or on state left
        // by an earlier render would fail here.
        for (int i = 0; i < SoundBook.EffectCount; i++)
            Assert.Equal(SoundBook.Effect(i).Samples, EffectRecipes.Render(i).Interleave());
        Assert.Equal(SoundBook.Music[0].Samples, MusicRecipe.Render().Interleave());
    }
}
