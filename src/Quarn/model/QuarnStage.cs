/*
 * Describes how a match starts and builds the preset stages once, during static initialization.
 * BuildPresets hands counts and stone cells to Preset, which calls Hand for each side to pair the
 * counts with StackValues and a joker. Equality, hashing and IndexOf all go by name alone, so
 * preset names must stay unique. The presets are shared and mutable: take a copy through the copy
 * constructor before changing one.
 */
using Quarn.Record;

namespace Quarn.Model;

/// <summary>The fixed setting of a match: name, board size, stones and both starting hands.</summary>
public sealed class QuarnStage : IEquatable<QuarnStage>, IRecordText
{
    public string? name;
    public int size;
    public Position[] stones;
    public QuarnHands? myHands;
    public QuarnHands? opHands;

    /// <summary>The values of a hand's numbered stacks in stack order; the joker's stack follows them.</summary>
    public static readonly IReadOnlyList<int> StackValues = [0, 1, 11, -7, -23];

    /// <summary>The thirteen preset stages. The order is stored and exchanged; never reorder it.</summary>
    // Declared after StackValues: the presets are built from it.
    public static readonly QuarnStage[] Presets = BuildPresets();

    public QuarnStage()
    {
        // Both hands stay null here, so code that reads them has to allow for that.
        name = "empty stage";
        size = 4;
        stones = [];
    }

    public QuarnStage(QuarnStage source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        size = source.size;
        // Stones and hands are duplicated down to their pieces, so a copied preset can be changed
        // without touching Presets.
        stones = Array.ConvertAll(source.stones, static p => new Position(p));
        myHands = source.myHands is null ? null : new QuarnHands(source.myHands);
        opHands = source.opHands is null ? null : new QuarnHands(source.opHands);
    }

    /// <summary>Keeps the given instances, without copying; no stone list means no stones.</summary>
    public QuarnStage(string? name, int size, Position[]? stones, QuarnHands? myHands, QuarnHands? opHands)
    {
        this.name = name;
        this.size = size;
        this.stones = stones ?? [];
        this.myHands = myHands;
        this.opHands = opHands;
    }

    public QuarnStage(string? json) : this(RecordNode.Root(json, nullWord: true, nameof(json)))
    {
        RecordNode.EndRoot();
    }

    internal QuarnStage(RecordNode r)
    {
        name = r.Text("name");
        size = r.Int("size");
        var list = r.Array("stones", static n => new Position(n));
        // Array elements may come back as null, so they are rejected here; the other members use
        // the stones without checking.
        foreach (var p in list)
            if (p is null)
                throw new RecordFormatException("A stone position is missing.");
        stones = list!;
        // The default stage has no hands and writes null; it must read back.
        myHands = r.Record("myHands", static n => new QuarnHands(n), nullable: true);
        opHands = r.Record("opHands", static n => new QuarnHands(n), nullable: true);
    }

    /// <summary>
    /// Looks only at the name, case-sensitively: a stage named "Donuts" gives 1 even if its size or
    /// stones differ from the preset. A null stage or an unknown name gives -1.
    /// </summary>
    public static int IndexOf(QuarnStage? stage)
    {
        if (stage is null)
            return -1;
        for (int i = 0; i < Presets.Length; i++)
            if (string.Equals(Presets[i].name, stage.name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>
    /// Builds a new array on each read, in the order of Presets, so a position in it matches the
    /// result of IndexOf.
    /// </summary>
    public static string[] PresetNames => Array.ConvertAll(Presets, static s => s.name ?? "");

    public static bool operator ==(QuarnStage? a, QuarnStage? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(QuarnStage? a, QuarnStage? b) => !(a == b);

    /// <summary>
    /// Size, stones and hands are left out, so two stages with equal names count as equal whatever
    /// they contain.
    /// </summary>
    public bool Equals(QuarnStage? other) =>
        other is not null && string.Equals(name, other.name, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is QuarnStage s && Equals(s);

    /// <summary>
    /// Uses the same ordinal rule as Equals, and changes when the name does.
    /// </summary>
    public override int GetHashCode() => name is null ? 0 : name.GetHashCode(StringComparison.Ordinal);

    int IRecordText.Brackets
    {
        get
        {
            // One for this record, one for the stones array and one per stone; a null hand adds
            // nothing. "Donuts" gives 2 + 1 + 14 + 14 = 31, as each of its hands counts 14.
            int n = 2 + stones.Length;
            if (myHands is not null)
                n += ((IRecordText)myHands).Brackets;
            if (opHands is not null)
                n += ((IRecordText)opHands).Brackets;
            return n;
        }
    }

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Text("name", name);
        w.Int("size", size);
        w.Array("stones", stones);
        w.Record("myHands", myHands);
        w.Record("opHands", opHands);
    }

    public override string ToString() => RecordWriter.Write(this);

    private static QuarnStage[] BuildPresets()
    {
        // Stack counts of the three hand sets, in stack order 0, 1, 11, -7, -23, joker.
        int[] setA = [2, 2, 1, 1, 1, 1];
        // The counts add up to 8, 12 and 11 pieces per side. With the stones, both hands fill the
        // board exactly: 2 × 8 = 16 cells for size 4, 2 × 12 + 1 = 25 and 2 × 11 + 3 = 25 for size
        // 5. Keep this balance when adding a preset.
        int[] setB = [3, 3, 2, 1, 1, 2];
        int[] setC = [3, 3, 1, 1, 1, 2];
        // Stone cells are given as (y, x), counted from 0, so on a board of size 5 both run from 0
        // to 4.
        return
        [
            Preset("Simple", 4, setA),
            Preset("Donuts", 5, setB, (2, 2)),
            Preset("Lost Corner", 5, setB, (0, 4)),
            Preset("Curtain Call", 5, setB, (4, 2)),
            Preset("Nightmare", 5, setB, (3, 2)),
            Preset("Dog-ear", 5, setC, (0, 3), (0, 4), (1, 4)),
            Preset("Long Distance", 5, setC, (0, 4), (4, 0), (4, 4)),
            Preset("Fandango", 5, setC, (0, 4), (2, 0), (4, 3)),
            Preset("Misdirection", 5, setC, (2, 3), (3, 2), (3, 3)),
            Preset("Root 2", 5, setC, (0, 0), (2, 2), (4, 4)),
            Preset("Qubit", 5, setC, (1, 3), (3, 1), (3, 3)),
            Preset("Quantum", 5, setC, (0, 2), (2, 2), (4, 2)),
            Preset("Alternative", 5, setC, (1, 2), (2, 2), (3, 2)),
        ];
    }

    /// <summary>
    /// The presets can share one counts array because Hand only reads numbers from it. Each call
    /// makes its own positions and hands.
    /// </summary>
    private static QuarnStage Preset(string name, int size, int[] counts, params (int y, int x)[] stones) =>
        new(name, size, Array.ConvertAll(stones, static s => new Position(s.y, s.x)),
            Hand(true, counts), Hand(false, counts));

    private static QuarnHands Hand(bool player1, int[] counts)
    {
        // The joker is appended last, which fixes it at index 5 behind the five numbered stacks.
        var pieces = StackValues.Select(v => new QuarnPiece(player1, v, false))
            .Append(new QuarnPiece(player1, 0, true)).ToArray();
        var stacks = new QuarnHand[pieces.Length];
        // Pairs by index, so counts needs at least six entries in the order of StackValues, then
        // the joker. With setB, index 2 gives value 11 with 2 pieces and index 5 gives 2 jokers.
        for (int i = 0; i < pieces.Length; i++)
            stacks[i] = new QuarnHand(pieces[i], counts[i]);
        return new QuarnHands(stacks);
    }
}
