using BenchmarkDotNet.Attributes;
using Quarn.Assets;

namespace Quarn.Bench;

/// <summary>
/// What generating the game's sounds costs, against the cheapest possible synthesis of the same
/// amount of audio: one sine written straight into a buffer as long as the music.
/// </summary>
[MemoryDiagnoser]
public class SoundSynthesisBench
{
    [Benchmark(Baseline = true)]
    public float[] PlainSine()
    {
        int n = (int)(MusicRecipe.Length * Signal.Rate) * 2;
        var o = new float[n];
        double p = 0, inc = 440.0 / Signal.Rate;
        for (int i = 0; i < n; i += 2)
        {
            o[i] = o[i + 1] = (float)Math.Sin(2 * Math.PI * p);
            p += inc;
        }
        return o;
    }

    [Benchmark]
    public int AllEffects()
    {
        int n = 0;
        for (int i = 0; i < SoundBook.EffectCount; i++) n += EffectRecipes.Render(i).Length;
        return n;
    }

    [Benchmark]
    public int Music() => MusicRecipe.Render().Length;
}
