/*
 * Synthesises short sound effects in code. Render maps a number to a recipe, and the recipe hands
 * Make a clip length, a channel layout, a target peak, an optional room and a callback that draws
 * voices into an empty buffer. Make then applies the room and finishes the level and edges, in
 * that order. Because the level is set last, Amp values only balance the voices of one recipe
 * against each other. Voice times are seconds from the start of the clip.
 */
namespace Quarn.Assets;

/// <summary>The sixteen effects, in effect-number order, each drawn from notes and noise.</summary>
internal static class EffectRecipes
{
    /// <summary>
    /// Position is the effect number: the name at index 9, Ping, goes with case 9 in Render. A
    /// reordering or insertion has to be made in both places.
    /// </summary>
    public static readonly string[] Names =
    [
        "OK", "Cancel", "Victory", "YouWin", "Defeat", "YouLose", "YourTurn", "Attention",
        "GotoWeb", "Ping", "SoftPing", "PutOn", "MovePiece", "TempPut", "WheelClick", "MatchStart",
    ];

    public static Signal Render(int index) => index switch
    {
        0 => Ok(),
        1 => Cancel(),
        2 => Victory(),
        3 => YouWin(),
        4 => Defeat(),
        5 => YouLose(),
        6 => YourTurn(),
        7 => Attention(),
        8 => GotoWeb(),
        9 => Ping(),
        10 => SoftPing(),
        11 => PutOn(),
        12 => MovePiece(),
        13 => TempPut(),
        14 => WheelClick(),
        15 => MatchStart(),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    private readonly record struct Room(double Size, double Damp, float Wet);

    /// <summary>
    /// The clip length is fixed here before anything is drawn, so seconds has to cover the last
    /// voice, its release and the room's tail. A null room leaves the sound dry and gets the
    /// shorter 12 ms fade. A drive above 1 pushes the mix further into the limiter.
    /// </summary>
    private static Signal Make(double seconds, bool stereo, float peak, Room? room, Action<Signal> draw, float drive = 1)
    {
        var s = Signal.Of(seconds, stereo);
        draw(s);
        if (room is { } r)
        {
            // The reverb gets this copy as its dry input, while s is the buffer that is finished
            // and returned. The copy must be taken after draw, or it would be silent.
            var dry = new Signal(s.Length, stereo);
            dry.Mix(s, 0);
            Reverb.Apply(dry, s, r.Size, r.Damp, r.Wet);
        }
        // A longer fade where a room tail rings to the end.
        Master.FinishEffect(s, peak, fadeOut: room is null ? 0.012 : 0.04, drive: drive);
        return s;
    }

    // Glass-like: octave and twelfth above, dying faster than the fundamental.
    private static readonly Partial[] Glass = [new(1, 1), new(2, 0.3, 20), new(3, 0.12, 35)];
    // A marimba bar: the strong fourth partial of a tuned bar, quickly gone.
    private static readonly Partial[] Marimba = [new(1, 1), new(3.93, 0.35, 40), new(9.2, 0.08, 90)];
    // A small bell: inharmonic partials, higher ones fading sooner.
    private static readonly Partial[] Bell = [new(1, 1), new(2.0, 0.45, 3), new(2.76, 0.3, 6), new(5.4, 0.12, 12), new(8.9, 0.05, 20)];

    private static Signal Ok() => Make(0.46, false, 0.78f, new Room(0.72, 0.4, 0.12f), s =>
    {
        foreach (var (note, at, amp) in new[] { (81.0, 0.0, 0.8), (88.0, 0.065, 1.0) })
            new Tone
            {
                Freq = Tone.Midi(note), Partials = Glass, Amp = amp,
                Env = Envelope.Strike(0.002, 0.1, 0.06), Gate = 0.16,
            }.Render(s, at);
    });

    private static Signal Cancel() => Make(0.42, false, 0.65f, new Room(0.7, 0.5, 0.1f), s =>
    {
        foreach (var (note, at, amp) in new[] { (76.0, 0.0, 1.0), (71.0, 0.075, 0.9) })
            new Tone
            {
                Freq = Tone.Midi(note), Wave = Wavetable.Triangle, Lowpass = 1400, LowpassEnv = 1800, Amp = amp,
                Env = Envelope.Strike(0.004, 0.07, 0.05), Gate = 0.13,
            }.Render(s, at);
    });

    /// <summary>A brass-like voice: warm saw with the filter opening on the attack, two detuned copies.</summary>
    private static void Brass(Signal s, double note, double at, double gate, double amp, double pan = 0)
    {
        // Each copy carries half of amp, so the pair together keeps roughly the level asked for.
        // With pan 0 they sit at -0.35 and 0.35; the clamp matters once a caller's pan goes beyond
        // 0.65 on either side.
        foreach (var (cents, side) in new[] { (-6.0, -0.35), (6.0, 0.35) })
            new Tone
            {
                Freq = Tone.Midi(note + cents / 100), Wave = Wavetable.Warm, Amp = amp * 0.5,
                Lowpass = 700, LowpassEnv = 3800, Pan = Math.Clamp(pan + side, -1, 1),
                Env = new Envelope(0.018, 0.35, 0.65, 0.16), Gate = gate,
                VibratoRate = 5.2, VibratoDepth = 0.08, VibratoDelay = 0.3,
            }.Render(s, at);
    }

    /// <summary>
    /// At the 0.5 s gate the strike has fallen only to exp(-0.5 / 0.35), about 0.24, so the 0.3 s
    /// release is what brings it smoothly to zero.
    /// </summary>
    private static void Sparkle(Signal s, double note, double at, double amp, double pan) =>
        new Tone
        {
            Freq = Tone.Midi(note), Partials = Bell, Amp = amp, Pan = pan,
            Env = Envelope.Strike(0.002, 0.35, 0.3), Gate = 0.5,
        }.Render(s, at);

    private static void Thump(Signal s, double at, double amp, double from = 110, double to = 55) =>
        new Tone
        {
            Freq = from, FreqEnd = to, SweepTime = 0.12, Amp = amp,
            Env = Envelope.Strike(0.003, 0.18, 0.15), Gate = 0.25,
        }.Render(s, at);

    /// <summary>
    /// The drive of 1.5 lifts the quieter parts: the mix enters the limiter with a peak of 0.85 *
    /// 1.5 = 1.275, and a sample at half that peak comes out at about 0.65 of the loudest. With
    /// drive 1 it would be about 0.52.
    /// </summary>
    private static Signal Victory() => Make(2.6, true, 0.86f, new Room(0.84, 0.35, 0.3f), s =>
    {
        // G C E G - E G | C major, held and ringing.
        (double Note, double At, double Gate)[] line =
        [
            (67, 0.00, 0.10), (72, 0.13, 0.10), (76, 0.26, 0.10), (79, 0.39, 0.26),
            (76, 0.70, 0.09), (79, 0.83, 0.09),
        ];
        foreach (var (n, at, g) in line) Brass(s, n, at, g, 0.55);
        // The 60.0 makes the whole array double; with integers, (n - 66) / 14 would truncate to 0.
        // As it is, note 60 pans to -0.43 and note 72 to 0.43.
        foreach (var n in new[] { 60.0, 64, 67, 72 }) Brass(s, n, 0.98, 1.0, 0.32, (n - 66) / 14);
        Brass(s, 84, 0.98, 1.0, 0.4);
        Brass(s, 48, 0.98, 1.0, 0.35);
        Thump(s, 0.0, 0.25);
        Thump(s, 0.98, 0.35);
        double[] top = [96, 100, 103, 108];
        for (int i = 0; i < top.Length; i++) Sparkle(s, top[i], 1.0 + 0.07 * i, 0.12, -0.6 + 0.4 * i);
    }, drive: 1.5f);

    private static Signal YouWin() => Make(1.45, true, 0.78f, new Room(0.8, 0.4, 0.22f), s =>
    {
        // "you" on a pick-up, "win" rising to the third and humming out.
        var lead = new Sung
        {
            Points =
            [
                new(0.00, 67, Vowel.U), new(0.17, 72, Vowel.I), new(0.40, 76, Vowel.I), new(0.62, 79, Vowel.E),
                new(0.86, 79, Vowel.N),
            ],
            Gate = 0.95, Env = new Envelope(0.025, 0.6, 0.85, 0.18), Amp = 0.9, Pan = -0.1,
        };
        // The second voice is a copy of lead with other pitches, level, pan, seed and formant
        // scale. Its point times, vowels, gate and envelope come from lead, and both start at 0.02
        // s, so a change of timing above moves the two together.
        lead.Render(s, 0.02);
        (lead with
        {
            Points = [.. lead.Points.Select(p => p with { Note = p.Note - (p.Note is 72 or 79 ? 4 : 3) })],
            Amp = 0.45, Pan = 0.3, Seed = 11, FormantScale = 1.0,
        }).Render(s, 0.02);
        // The sparkles follow the lead's note changes: its points at 0.17, 0.40 and 0.62 s plus
        // the 0.02 s start give 0.19, 0.42 and 0.64, and each bell comes 10 to 20 ms later. Move
        // them if the points move.
        Sparkle(s, 96, 0.2, 0.1, 0.5);
        Sparkle(s, 100, 0.44, 0.1, -0.4);
        Sparkle(s, 103, 0.66, 0.12, 0.2);
        foreach (var n in new[] { 60.0, 64, 67 })
            new Tone
            {
                Freq = Tone.Midi(n), Wave = Wavetable.Warm, Lowpass = 900, Amp = 0.12, Pan = (n - 64) / 8,
                Env = new Envelope(0.12, 0.6, 0.7, 0.3), Gate = 0.7,
            }.Render(s, 0.18);
    });

    private static Signal Defeat() => Make(2.9, true, 0.55f, new Room(0.85, 0.5, 0.3f), s =>
    {
        // E D C B | A over A minor, slow and soft.
        (double Note, double At, double Gate)[] line =
        [
            (76, 0.00, 0.24), (74, 0.30, 0.24), (72, 0.60, 0.24), (71, 0.90, 0.24), (69, 1.20, 0.75),
        ];
        foreach (var (n, at, g) in line)
            new Tone
            {
                Freq = Tone.Midi(n), Wave = Wavetable.SoftSquare, Lowpass = 1100, LowpassEnv = 900, Amp = 0.55,
                Env = new Envelope(0.03, 0.4, 0.6, 0.2), Gate = g,
                VibratoRate = 4.8, VibratoDepth = 0.1, VibratoDelay = 0.25,
            }.Render(s, at);
        // The chord starts 50 ms before the last melody note, so its slow 0.25 s attack is under
        // way when that note enters. It ends at 1.15 + 0.8 + 0.45 = 2.4 s, leaving half a second
        // for the room. Pan is not clamped here; notes from 44 to 72 keep it within -1 and 1.
        foreach (var n in new[] { 45.0, 57, 60, 64 })
            new Tone
            {
                Freq = Tone.Midi(n), Wave = Wavetable.Warm, Lowpass = 650, Amp = n < 50 ? 0.3 : 0.2, Pan = (n - 58) / 14,
                Env = new Envelope(0.25, 0.8, 0.7, 0.45), Gate = 0.8,
            }.Render(s, 1.15);
    });

    private static Signal YouLose() => Make(1.5, true, 0.72f, new Room(0.82, 0.5, 0.25f), s =>
    {
        // "oh-no": a falling third, then a drooping hum.
        var lead = new Sung
        {
            Points =
            [
                new(0.00, 64, Vowel.O), new(0.24, 64, Vowel.N), new(0.32, 60, Vowel.O), new(0.62, 60, Vowel.U),
                new(0.78, 58.5, Vowel.U),
            ],
            Gate = 0.9, Glide = 0.08, Env = new Envelope(0.03, 0.7, 0.8, 0.22), Amp = 0.9, VibratoDepth = 0.18,
        };
        // The second voice lowers each point by three semitones and keeps the timing, so both sing
        // the same syllables together. The last point, 58.5, lies a quarter tone between two keys,
        // which works because notes are fractional.
        lead.Render(s, 0.02);
        (lead with
        {
            Points = [.. lead.Points.Select(p => p with { Note = p.Note - 3 })],
            Amp = 0.4, Pan = 0.35, Seed = 13, FormantScale = 1.0,
        }).Render(s, 0.02);
        foreach (var n in new[] { 45.0, 52, 57, 60 })
            new Tone
            {
                Freq = Tone.Midi(n), Wave = Wavetable.Warm, Lowpass = 600, Amp = 0.14, Pan = (n - 54) / 12,
                Env = new Envelope(0.2, 0.7, 0.7, 0.35), Gate = 0.7,
            }.Render(s, 0.3);
    });

    private static Signal YourTurn() => Make(0.62, false, 0.75f, new Room(0.75, 0.4, 0.14f), s =>
    {
        foreach (var (note, at) in new[] { (72.0, 0.0), (79.0, 0.085), (84.0, 0.17) })
            new Tone
            {
                // The test for the louder last note uses the same literal as the table above, so
                // exact equality holds. If 0.17 changes there, change it here too, or all three
                // notes get 0.8.
                Freq = Tone.Midi(note), Partials = Marimba, Amp = at == 0.17 ? 1.0 : 0.8,
                Env = Envelope.Strike(0.0015, 0.12, 0.08), Gate = 0.26,
            }.Render(s, at);
    });

    private static Signal Attention() => Make(1.0, false, 0.6f, new Room(0.8, 0.35, 0.16f), s =>
    {
        foreach (var (note, at) in new[] { (88.0, 0.0), (84.0, 0.24) })
            new Tone
            {
                Freq = Tone.Midi(note), Partials = Bell, Amp = 1,
                Env = Envelope.Strike(0.003, 0.28, 0.25), Gate = 0.45,
            }.Render(s, at);
    });

    private static Signal GotoWeb() => Make(0.49, false, 0.6f, new Room(0.72, 0.4, 0.08f), s =>
    {
        new Noise
        {
            Seed = 8, Highpass = 600, HighpassEnd = 2500, Lowpass = 1500, LowpassEnd = 7000, Steep = true,
            Env = new Envelope(0.09, 0.1, 0.3, 0.08), Gate = 0.12, Amp = 0.9,
        }.Render(s, 0);
        new Tone
        {
            Freq = 520, FreqEnd = 1560, Wave = Wavetable.Triangle, Amp = 0.35,
            Env = new Envelope(0.06, 0.1, 0.5, 0.06), Gate = 0.12,
        }.Render(s, 0);
        // Struck at 0.16 s, after the 0.12 s gates of the noise and the sweep, so it lands on
        // their releases and closes the gesture.
        new Tone
        {
            Freq = Tone.Midi(95), Partials = Glass, Amp = 0.6,
            Env = Envelope.Strike(0.002, 0.06, 0.06), Gate = 0.09,
        }.Render(s, 0.16);
    });

    private static Signal Ping() => Make(0.4, false, 0.7f, new Room(0.76, 0.3, 0.12f), s =>
        new Tone
        {
            Freq = Tone.Midi(93), Partials = [new(1, 1), new(2, 0.15, 25), new(4.1, 0.04, 60)],
            Env = Envelope.Strike(0.0015, 0.1, 0.12), Gate = 0.2,
        }.Render(s, 0));

    private static Signal SoftPing() => Make(0.48, false, 0.42f, new Room(0.76, 0.5, 0.1f), s =>
        new Tone
        {
            Freq = Tone.Midi(86), Wave = Wavetable.Triangle, Lowpass = 1800, Partials = [new(1, 1), new(2, 0.1, 30)],
            Env = Envelope.Strike(0.012, 0.12, 0.12), Gate = 0.24,
        }.Render(s, 0));

    /// <summary>A hard piece set down on stone: a short bright crack, wooden modes and a small body thump.</summary>
    private static Signal PutOn() => Make(0.2, false, 0.85f, null, s =>
    {
        new Noise
        {
            Seed = 11, Highpass = 1800, Lowpass = 9000, Env = Envelope.Strike(0.0003, 0.004, 0.004), Gate = 0.006, Amp = 0.9,
        }.Render(s, 0);
        // The partial ratios are not whole numbers, which makes this sound like a struck object
        // and not a sung or played note: about 1650, 2607, 3977 and 6485 Hz.
        new Tone
        {
            Freq = 1650, Amp = 0.55,
            Partials = [new(1, 1, 40), new(1.58, 0.75, 55), new(2.41, 0.5, 80), new(3.93, 0.3, 120)],
            Env = Envelope.Strike(0.0004, 0.03, 0.03), Gate = 0.06,
        }.Render(s, 0);
        new Tone
        {
            Freq = 240, FreqEnd = 150, SweepTime = 0.04, Amp = 0.55, Partials = [new(1, 1), new(2.3, 0.3, 60)],
            Env = Envelope.Strike(0.0008, 0.025, 0.03), Gate = 0.05,
        }.Render(s, 0.0005);
        // The faint ring of the marble under it.
        new Tone
        {
            Freq = 3380, Partials = [new(1, 1), new(1.49, 0.7, 10)], Amp = 0.05,
            Env = Envelope.Strike(0.001, 0.05, 0.06), Gate = 0.1,
        }.Render(s, 0);
    });

    private static Signal MovePiece() => Make(0.46, true, 0.5f, null, s =>
    {
        new Noise
        {
            Seed = 12, Highpass = 250, HighpassEnd = 1200, Lowpass = 600, LowpassEnd = 4200, Steep = true,
            Env = new Envelope(0.18, 0.12, 0.4, 0.16), Gate = 0.26, Amp = 1, Pan = -0.5,
        }.Render(s, 0);
        // A different seed keeps the right-hand noise from matching the left, and the 20 ms delay
        // makes the movement pass from left to right.
        new Noise
        {
            Seed = 13, Highpass = 300, HighpassEnd = 1400, Lowpass = 700, LowpassEnd = 4800, Steep = true,
            Env = new Envelope(0.2, 0.12, 0.4, 0.14), Gate = 0.26, Amp = 1, Pan = 0.5,
        }.Render(s, 0.02);
        new Tone
        {
            Freq = 600, FreqEnd = 1100, Wave = Wavetable.Sine, Amp = 0.08,
            Env = new Envelope(0.15, 0.1, 0.5, 0.12), Gate = 0.25,
        }.Render(s, 0);
    });

    private static Signal TempPut() => Make(0.1, false, 0.5f, null, s =>
    {
        new Noise
        {
            Seed = 14, Highpass = 3000, Lowpass = 10000, Env = Envelope.Strike(0.0003, 0.003, 0.003), Gate = 0.004, Amp = 0.6,
        }.Render(s, 0);
        new Tone
        {
            Freq = 2550, Amp = 0.6, Partials = [new(1, 1, 60), new(1.71, 0.6, 90), new(2.93, 0.3, 140)],
            Env = Envelope.Strike(0.0004, 0.018, 0.02), Gate = 0.03,
        }.Render(s, 0);
    });

    private static Signal WheelClick() => Make(0.035, false, 0.35f, null, s =>
    {
        new Noise
        {
            Seed = 15, Highpass = 4000, Env = Envelope.Strike(0.0002, 0.0015, 0.002), Gate = 0.002, Amp = 0.8,
        }.Render(s, 0);
        // The tone ends at 0.008 + 0.006 = 0.014 s and the 12 ms fade-out starts at 0.035 - 0.012
        // = 0.023 s, so the fade misses the click. A much shorter clip would let it bite.
        new Tone
        {
            Freq = 3200, Amp = 0.5, Env = Envelope.Strike(0.0002, 0.004, 0.006), Gate = 0.008,
        }.Render(s, 0);
    });

    private static Signal MatchStart() => Make(1.3, true, 0.75f, new Room(0.8, 0.4, 0.22f), s =>
    {
        double[] run = [62, 66, 69, 74, 78];
        // Steps of 0.055 s put the fifth note at 0.22 s; a sixth would fall at 0.275 s, which is
        // about where the chord, sparkle and thump come in at 0.28 s. Pan moves from -0.5 to 0.5
        // along the run.
        for (int i = 0; i < run.Length; i++)
            new Tone
            {
                Freq = Tone.Midi(run[i]), Wave = Wavetable.Triangle, Lowpass = 1200, LowpassEnv = 5000,
                Partials = [new(1, 1), new(2, 0.25, 15)], Amp = 0.55, Pan = -0.5 + 0.25 * i,
                Env = Envelope.Strike(0.0015, 0.25, 0.2), Gate = 0.4,
            }.Render(s, 0.055 * i);
        foreach (var n in new[] { 62.0, 66, 69, 74 })
            new Tone
            {
                Freq = Tone.Midi(n), Wave = Wavetable.Warm, Lowpass = 1400, LowpassEnv = 1500, Amp = 0.22, Pan = (n - 68) / 10,
                Env = new Envelope(0.06, 0.3, 0.55, 0.35), Gate = 0.45,
            }.Render(s, 0.28);
        Sparkle(s, 98, 0.28, 0.14, 0.3);
        Thump(s, 0.28, 0.35, 90, 50);
    });
}
