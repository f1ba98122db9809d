/*
 * Composes a music loop from tables of notes and renders it to one stereo buffer. Render queues
 * voices on three buses, each longer than the loop: dry for bass and kick, wet for pads, melody
 * and noise percussion, arp for the arpeggio. Once the scores are rendered, each bus is folded and
 * trimmed to loop length, and only then come the effects, which treat the buffer as circular. The
 * echo feeds the wet bus, the wet bus feeds the room, and DC removal and level come last. Table
 * positions are in beats and become seconds through Beat.
 */
using System.Runtime.CompilerServices;
namespace Quarn.Assets;

/// <summary>
/// BGM0: sixteen bars at 80 beats a minute (48 s) in C major, a pad over a soft bass, an
/// electric-piano arpeggio with a ping-pong echo, a flute melody in the second half and light
/// percussion. Everything that rings past the last bar is folded onto the first, and the echo
/// and room run as if the loop had always been playing, so the end flows into the start.
/// </summary>
internal static class MusicRecipe
{
    private const double Beat = 0.75;
    private const double Bar = 4 * Beat;
    private const int Bars = 16;
    public const double Length = Bars * Bar;
    /// <summary>
    /// Has to outlast any ring beyond the loop. The latest is the last pad: 62 * 0.75 + 1.65 + 1.3
    /// = 49.45 s, which is 1.45 s past the end at 48.
    /// </summary>
    private const double Tail = 6;

    private readonly record struct Chord(double Beat, double Beats, double Bass, double[] Notes);

    // Cmaj9 | Am9 | Fmaj7 | G6/9 | Em7 | Am7 | Dm9 | Gsus4 G7, twice.
    private static readonly Chord[] Progression =
    [
        new(0, 4, 36, [48, 55, 59, 62, 64]),
        new(4, 4, 33, [45, 52, 55, 59, 60]),
        new(8, 4, 41, [53, 57, 60, 64]),
        new(12, 4, 43, [55, 59, 62, 64]),
        new(16, 4, 40, [52, 55, 59, 62]),
        new(20, 4, 45, [52, 55, 57, 60]),
        new(24, 4, 38, [50, 57, 60, 64, 65]),
        new(28, 2, 43, [53, 55, 60, 62]),
        new(30, 2, 43, [53, 55, 59, 62]),
    ];

    // Second half only: (beat within the half, beats, note).
    private static readonly (double Beat, double Beats, double Note)[] Melody =
    [
        (0, 2, 76), (2, 1, 79), (3, 1, 74),
        (4, 3, 72), (7, 1, 71),
        (8, 1.5, 69), (9.5, 0.5, 72), (10, 2, 76),
        (12, 3, 74),
        (16, 2, 71), (18, 1, 74), (19, 1, 79),
        (20, 3, 76), (23, 1, 72),
        (24, 1.5, 77), (25.5, 0.5, 76), (26, 1, 74), (27, 1, 69),
        (28, 2, 74), (30, 1.5, 71),
    ];

    /// <summary>
    /// Indexes into the chord's tones sorted upwards. Index 4 needs a fifth tone; on a four-note
    /// chord it wraps to 0, the lowest.
    /// </summary>
    private static readonly int[] ArpPattern = [0, 2, 1, 3, 2, 4, 3, 1];

    private static readonly Partial[] Piano = [new(1, 1), new(2, 0.22, 5), new(3, 0.07, 10)];
    private static readonly Partial[] Bass = [new(1, 1), new(2, 0.35, 1.5), new(3, 0.1, 3)];

    private static IEnumerable<Chord> AllChords()
    {
        for (int half = 0; half < 2; half++)
            foreach (var c in Progression) yield return c with { Beat = c.Beat + 32 * half };
    }

    public static Signal Render()
    {
        int loop = Signal.ToSamples(Length);
        int span = loop + Signal.ToSamples(Tail);
        var dry = new Signal(span, true);
        var wet = new Signal(span, true);
        var arp = new Signal(span, true);
        var scores = new Dictionary<Signal, MusicScore> { [dry] = new(dry), [wet] = new(wet), [arp] = new(arp) };
        void Add(Signal bus, IVoice v, double at) => scores[bus].Add(v, at);

        foreach (var c in AllChords())
        {
            double at = c.Beat * Beat;
            double gate = c.Beats * Beat + 0.15;
            foreach (var n in c.Notes)
                foreach (var (cents, pan) in new[] { (-5.0, -0.45), (5.0, 0.45) })
                    Add(wet, new Tone
                    {
                        Freq = Tone.Midi(n + cents / 100), Wave = Wavetable.Warm, Lowpass = 1100,
                        Amp = 0.055, Pan = pan + (n - 56) / 60,
                        Env = new Envelope(0.7, 1.6, 0.7, 1.3), Gate = gate,
                    }, at);

            // Root held, then a quieter fifth or root on the last beat.
            Add(dry, new Tone
            {
                Freq = Tone.Midi(c.Bass), Partials = Bass, Amp = 0.3,
                Env = new Envelope(0.012, 0.7, 0.55, 0.18), Gate = Math.Min(c.Beats, 2.6) * Beat,
            }, at);
            // The root lasts 2.6 beats plus its release, 1.95 + 0.18 = 2.13 s, so it is gone
            // before this note at 2.25 s. Bars alternate between the fifth and the octave above
            // the root. The two-beat chords have no fourth beat and are skipped.
            if (c.Beats >= 4)
                Add(dry, new Tone
                {
                    Freq = Tone.Midi(c.Bass + ((int)c.Beat / 4 % 2 == 0 ? 7 : 12)), Partials = Bass, Amp = 0.18,
                    Env = new Envelope(0.012, 0.4, 0.5, 0.15), Gate = 0.8 * Beat,
                }, at + 3 * Beat);

            // Arpeggio on the chord tones an octave up, eighth notes.
            var tones = c.Notes.Select(n => n + 12).Order().ToArray();
            int steps = (int)(c.Beats * 2);
            for (int k = 0; k < steps; k++)
            {
                // Counts eighths from the start of the bar, not of the chord, so a bar split
                // between two chords keeps its pattern: the G7 at beat 30 begins at 60 % 8 = 4.
                int step = (int)(c.Beat * 2) % 8 + k;
                double note = tones[ArpPattern[step % 8] % tones.Length];
                Add(arp, new Tone
                {
                    Freq = Tone.Midi(note), Partials = Piano, Amp = step % 8 == 0 ? 0.13 : step % 2 == 0 ? 0.1 : 0.08,
                    Pan = step % 2 == 0 ? -0.3 : 0.3,
                    Env = Envelope.Strike(0.003, 0.5, 0.3), Gate = 0.35,
                }, at + k * Beat / 2);
            }
        }

        foreach (var (b, beats, note) in Melody)
            Add(wet, new Tone
            {
                Freq = Tone.Midi(note), Wave = Wavetable.Triangle, Lowpass = 2400, Amp = 0.17, Pan = 0.1,
                Env = new Envelope(0.06, 0.6, 0.8, 0.3), Gate = beats * Beat - 0.05,
                VibratoRate = 5, VibratoDepth = 0.12, VibratoDelay = 0.3,
            }, (32 + b) * Beat);

        Percussion(dry, wet, Add);
        foreach (var sc in scores.Values) sc.Render();

        // Fold must come first, since Trim drops what lies past the loop.
        foreach (var s in new[] { dry, wet, arp }) Fold(s, loop);
        var loopDry = Trim(dry, loop);
        var loopWet = Trim(wet, loop);
        var loopArp = Trim(arp, loop);

        PingPong(loopArp, loopWet, 0.75 * Beat, 0.38f, 0.45f);
        loopWet.Mix(loopArp, 0);
        // loopWet must be complete here, echo and arpeggio included, because it is the room's
        // source. Bass and kick are only in loopDry and so stay out of the room.
        Reverb.ApplyLoop(loopWet, loopDry, 0.86, 0.45, 0.55f, 4);
        loopDry.Mix(loopWet, 0);
        DcBlockLoop(loopDry);
        // Level is called alone because the fades in FinishEffect would put a dip to silence at
        // the seam.
        Master.Level(loopDry, 0.72f);
        return loopDry;
    }

    private static void Percussion(Signal dry, Signal wet, Action<Signal, IVoice, double> Add)
    {
        int beats = Bars * 4;
        for (int b = 0; b < beats; b++)
        {
            double at = b * Beat;
            if (b % 2 == 0)
                Add(dry, new Tone
                {
                    Freq = 92, FreqEnd = 46, SweepTime = 0.09, Amp = b % 4 == 0 ? 0.3 : 0.2,
                    Env = Envelope.Strike(0.002, 0.13, 0.12), Gate = 0.18,
                }, at);
            else
                Add(wet, new Noise
                {
                    Seed = (uint)(1000 + b), Highpass = 1500, Lowpass = 6000,
                    Env = Envelope.Strike(0.002, 0.06, 0.08), Gate = 0.08, Amp = 0.07, Pan = 0.15,
                }, at);
            // Four sixteenths a beat, loudest on the half-beat (e = 2). The seeds run from 5000 to
            // 5255 without repeats, clear of the 1000s used above, so no two bursts share one.
            for (int e = 0; e < 4; e++)
                Add(wet, new Noise
                {
                    Seed = (uint)(5000 + 4 * b + e), Highpass = 6500, Lowpass = 13000,
                    Env = Envelope.Strike(0.003, 0.018, 0.02), Gate = 0.025,
                    Amp = e == 2 ? 0.055 : e == 0 ? 0.03 : 0.018, Pan = -0.35,
                }, at + e * Beat / 4);
        }
    }

    /// <summary>Adds everything past the loop's end onto its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Fold(Signal s, int loop)
    {
        foreach (var ch in s.Channels())
            for (int i = loop; i < ch.Length; i++) ch[i % loop] += ch[i];
    }

    private static Signal Trim(Signal s, int loop)
    {
        var o = new Signal(loop, s.Stereo);
        Array.Copy(s.L, o.L, loop);
        if (s.R is not null) Array.Copy(s.R, o.R!, loop);
        return o;
    }

    /// <summary>A ping-pong echo over the loop, run round twice so the repeats wrap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PingPong(Signal src, Signal dst, double delay, float feedback, float mix)
    {
        int d = Signal.ToSamples(delay);
        int n = src.Length;
        var bl = new float[d];
        var br = new float[d];
        var sr = src.R!;
        var tone = new OnePole(3500);
        var toneR = new OnePole(3500);
        int w = 0;
        // The first pass only fills the delay lines and filters; the second writes, so the loop's
        // opening already carries echoes of its end.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                // Slot w holds what was written d samples ago, so it is read before being
                // overwritten. Input enters on the left and crosses sides at each repeat: before
                // filtering and mix, 1 on the left at 0.5625 s, 0.38 on the right at 1.125 s,
                // 0.144 on the left at 1.6875 s.
                float ol = bl[w], or = br[w];
                bl[w] = tone.Low(src.L[i] * 0.5f + sr[i] * 0.5f + or * feedback);
                br[w] = toneR.Low(ol * feedback);
                w = w + 1 == d ? 0 : w + 1;
                if (pass == 1)
                {
                    dst.L[i] += ol * mix;
                    dst.R![i] += or * mix;
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DcBlockLoop(Signal s)
    {
        int prime = Math.Min(s.Length, Signal.ToSamples(2));
        foreach (var ch in s.Channels())
        {
            var hp = new OnePole(20);
            // Runs the filter over the end of the loop and drops the output, so its state at
            // sample 0 is as if the loop had just come round. This has to precede the next line,
            // which overwrites these samples.
            for (int i = ch.Length - prime; i < ch.Length; i++) hp.High(ch[i]);
            for (int i = 0; i < ch.Length; i++) ch[i] = hp.High(ch[i]);
        }
    }
}
