/*
 * Keeps results in parallel arrays where the low bits of a key pick the one slot it may use, so
 * Probe and Store must compute the same index. NewSearch must run before the first Store, because
 * the generation starts at 0, the same mark untouched slots carry.
 */
namespace Quarn.Model.Search;

/// <summary>
/// Positions already searched, by key. Entries of an earlier search count as empty, so a
/// new search starts clean without clearing the arrays.
/// </summary>
internal sealed class TranspositionTable
{
    public const byte Exact = 1;
    public const byte Lower = 2;
    public const byte Upper = 3;

    private readonly ulong[] keys;
    private readonly int[] values;
    private readonly byte[] depths;
    private readonly byte[] flags;
    private readonly byte[] moves;
    private readonly ushort[] generations;
    private readonly int mask;
    private ushort generation;

    public TranspositionTable(int bits)
    {
        int size = 1 << bits;
        mask = size - 1;
        keys = new ulong[size];
        values = new int[size];
        depths = new byte[size];
        flags = new byte[size];
        moves = new byte[size];
        generations = new ushort[size];
    }

    public void NewSearch()
    {
        generation++;
        // After 65535 the counter wraps to 0, the mark of untouched slots; clearing the marks and
        // going on at 1 keeps old entries from matching again.
        if (generation == 0)
        {
            Array.Clear(generations);
            generation = 1;
        }
    }

    public bool Probe(ulong key, out int value, out int depth, out byte flag, out int move)
    {
        int i = (int)key & mask;
        if (generations[i] == generation && keys[i] == key)
        {
            value = values[i];
            depth = depths[i];
            flag = flags[i];
            move = moves[i] == 255 ? -1 : moves[i];
            return true;
        }
        value = depth = 0;
        flag = 0;
        move = -1;
        return false;
    }

    public void Store(ulong key, int value, int depth, byte flag, int move)
    {
        int i = (int)key & mask;
        // Within one search a deeper result of another key keeps the slot; the same key overwrites
        // even when shallower.
        if (generations[i] == generation && keys[i] != key && depths[i] > depth)
            return;
        keys[i] = key;
        values[i] = value;
        depths[i] = (byte)depth;
        flags[i] = flag;
        // 255 marks "no move", so a cell index must stay below it; Probe turns it back into −1.
        moves[i] = move < 0 ? (byte)255 : (byte)move;
        generations[i] = generation;
    }
}
