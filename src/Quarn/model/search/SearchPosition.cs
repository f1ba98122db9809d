namespace Quarn.Model.Search;

/// <summary>
/// A match position packed into flat arrays for search: placing and taking back a piece
/// touch at most nine cells and allocate nothing. Side 0 is the local side, side 1 the opponent.
/// </summary>
public sealed class SearchPosition
{
    public const int MaxStacks = 8;

    private const int NoCell = -1;

    public readonly int Size;
    public readonly int CellCount;

    // Per cell: effective value (0 on jokers, stones and empty cells), joker flag,
    // owner (0 none, 1 local, 2 opponent), the stack the piece came from, and stones.
    private readonly int[] value;
    private readonly bool[] joker;
    private readonly byte[] owner;
    private readonly byte[] kind;
    private readonly bool[] stone;

    // Neighbours on the board only, eight slots per cell, NoCell padding.
    private readonly int[] neighbours;

    // Per side and stack: the piece's number, its joker flag and how many are left.
    private readonly int[] stackScore;
    private readonly bool[] stackJoker;
    private readonly int[] count;
    private readonly int[] weight;
    private readonly int stackCount;

    // What the pieces still in hand are thought to be worth: the local side's minus the opponent's.
    private int handTerm;

    private readonly int[] total = new int[2];
    private int empties;
    private int toMove;
    private ulong key;

    // Undo records: per ply a header (cell, stack, old totals, old key) and the changed neighbours.
    private readonly int[] undoCell;
    private readonly int[] undoStack;
    private readonly int[] undoTotal0;
    private readonly int[] undoTotal1;
    private readonly ulong[] undoKey;
    private readonly int[] undoStart;
    private readonly int[] changedCell;
    private readonly int[] changedValue;
    private readonly bool[] changedJoker;
    private int ply;
    private int changedTop;

    private static readonly ulong SideKey = Mix(0x5eed_5eed_5eedUL);

    private SearchPosition(int size, int stacks)
    {
        Size = size;
        CellCount = size * size;
        value = new int[CellCount];
        joker = new bool[CellCount];
        owner = new byte[CellCount];
        kind = new byte[CellCount];
        stone = new bool[CellCount];
        neighbours = new int[CellCount * 8];
        stackCount = stacks;
        stackScore = new int[2 * MaxStacks];
        stackJoker = new bool[2 * MaxStacks];
        count = new int[2 * MaxStacks];
        weight = new int[2 * MaxStacks];
        undoCell = new int[CellCount + 1];
        undoStack = new int[CellCount + 1];
        undoTotal0 = new int[CellCount + 1];
        undoTotal1 = new int[CellCount + 1];
        undoKey = new ulong[CellCount + 1];
        undoStart = new int[CellCount + 1];
        changedCell = new int[(CellCount + 1) * 8];
        changedValue = new int[(CellCount + 1) * 8];
        changedJoker = new bool[(CellCount + 1) * 8];
        int[] dy = [-1, -1, -1, 0, 0, 1, 1, 1];
        int[] dx = [-1, 0, 1, -1, 1, -1, 0, 1];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int c = y * size + x;
                for (int k = 0; k < 8; k++)
                {
                    int ny = y + dy[k], nx = x + dx[k];
                    neighbours[c * 8 + k] = (uint)ny < (uint)size && (uint)nx < (uint)size ? ny * size + nx : NoCell;
                }
            }
    }

    /// <summary>
    /// Packs the match as it stands. A preview on the board is left out, as if taken back,
    /// because the search is for the side to move and a preview is no part of the position.
    /// </summary>
    public static SearchPosition From(QuarnGame game, HandWeights? weights = null)
    {
        weights ??= HandWeights.None;
        var g = WithoutPreviews(game);
        var hands = new[] { g.myHands, g.opHands };
        int stacks = Math.Max(hands[0].Length, hands[1].Length);
        if (stacks > MaxStacks)
            throw new ArgumentOutOfRangeException(nameof(game), "A hand has more stacks than a move code can name.");
        var p = new SearchPosition(g.board.Size, stacks);
        for (int side = 0; side < 2; side++)
            for (int k = 0; k < hands[side].Length; k++)
            {
                var h = hands[side][k];
                p.stackScore[side * MaxStacks + k] = h.Piece?.Score ?? 0;
                p.stackJoker[side * MaxStacks + k] = h.Piece?.Joker ?? false;
                p.count[side * MaxStacks + k] = h.Piece is null ? 0 : Math.Max(0, h.Number);
                p.weight[side * MaxStacks + k] = h.Piece is null ? 0 : weights.Of(h.Piece);
                p.handTerm += (side == 0 ? 1 : -1) * p.count[side * MaxStacks + k] * p.weight[side * MaxStacks + k];
            }
        for (int y = 0; y < p.Size; y++)
            for (int x = 0; x < p.Size; x++)
            {
                var cell = g.board[y, x];
                int c = y * p.Size + x;
                if (cell.stone)
                {
                    p.stone[c] = true;
                    continue;
                }
                if (cell.piece is null || cell.empty)
                {
                    p.empties++;
                    continue;
                }
                int side = cell.piece.Player1 ? 0 : 1;
                p.owner[c] = (byte)(side + 1);
                p.value[c] = cell.Score;
                p.joker[c] = cell.Joker;
                int stack = hands[side].IndexOf(cell.piece);
                p.kind[c] = (byte)(stack < 0 ? MaxStacks - 1 : stack);
                p.total[side] += p.value[c];
                p.key ^= p.CellKey(c);
            }
        p.toMove = g.myTurn ? 0 : 1;
        if (p.toMove == 1)
            p.key ^= SideKey;
        return p;
    }

    /// <summary>The match itself when no preview stands on it, else a copy with the previews taken back.</summary>
    public static QuarnGame WithoutPreviews(QuarnGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var g = game;
        foreach (var cell in game.board.Empties)
            if (game.board[cell.y, cell.x].TemporarySetting)
            {
                if (ReferenceEquals(g, game))
                    g = new QuarnGame(game);
                g.temporaryMove(cell, null);
            }
        return g;
    }

    public int Empties => empties;

    /// <summary>0 when the local side is to move, 1 for the opponent.</summary>
    public int ToMove => toMove;

    public ulong Key => key;

    public int Ply => ply;

    public int StackCount => stackCount;

    public int MyScore => total[0];

    public int OpScore => total[1];

    /// <summary>The lead of the side to move.</summary>
    public int Lead => toMove == 0 ? total[0] - total[1] : total[1] - total[0];

    /// <summary>The lead of the side to move with the worth of both hands; the lead itself once the board is full.</summary>
    public int Eval => empties == 0 ? Lead : toMove == 0 ? total[0] - total[1] + handTerm : total[1] - total[0] - handTerm;

    public bool IsEmpty(int cell) => owner[cell] == 0 && !stone[cell];

    public int Value(int cell) => value[cell];

    public bool Joker(int cell) => joker[cell];

    /// <summary>0 for an empty cell or a stone, 1 for the local side, 2 for the opponent.</summary>
    public int Owner(int cell) => owner[cell];

    public int Count(int side, int stack) => count[side * MaxStacks + stack];

    public int StackScore(int side, int stack) => stackScore[side * MaxStacks + stack];

    public bool StackJoker(int side, int stack) => stackJoker[side * MaxStacks + stack];

    /// <summary>Whether the side to move holds a piece of that stack.</summary>
    public bool Holds(int stack) => count[toMove * MaxStacks + stack] > 0;

    /// <summary>Places a piece of the side to move; the cell must be empty and the stack not exhausted.</summary>
    public void Make(int cell, int stack)
    {
        int side = toMove;
        int si = side * MaxStacks + stack;
        int s0 = stackScore[si];
        bool jk = stackJoker[si];
        count[si]--;
        handTerm -= side == 0 ? weight[si] : -weight[si];
        undoCell[ply] = cell;
        undoStack[ply] = stack;
        undoTotal0[ply] = total[0];
        undoTotal1[ply] = total[1];
        undoKey[ply] = key;
        undoStart[ply] = changedTop;
        ply++;
        empties--;

        int nb = cell * 8;
        if (jk || s0 < 0)
        {
            for (int k = 0; k < 8; k++)
            {
                int j = neighbours[nb + k];
                if (j < 0 || owner[j] == 0)
                    continue;
                int v = value[j];
                bool wasJoker = joker[j];
                changedCell[changedTop] = j;
                changedValue[changedTop] = v;
                changedJoker[changedTop] = wasJoker;
                changedTop++;
                key ^= CellKey(j);
                int nv;
                if (jk)
                {
                    // A joker negates; a value of 0 swaps with a joker.
                    if (v != 0)
                        nv = -v;
                    else
                    {
                        nv = 0;
                        joker[j] = !wasJoker;
                    }
                }
                else
                    nv = wasJoker ? 0 : v + s0;
                value[j] = nv;
                total[owner[j] - 1] += nv - v;
                key ^= CellKey(j);
            }
            if (jk)
            {
                owner[cell] = (byte)(side + 1);
                kind[cell] = (byte)stack;
                value[cell] = 0;
                joker[cell] = true;
                key ^= CellKey(cell) ^ SideKey;
                toMove = 1 - side;
                return;
            }
        }

        int w = s0;
        if (s0 >= 0)
            for (int k = 0; k < 8; k++)
            {
                int j = neighbours[nb + k];
                if (j >= 0)
                    w += value[j];
            }
        int jokers = 0;
        for (int k = 0; k < 8; k++)
        {
            int j = neighbours[nb + k];
            if (j >= 0 && joker[j])
                jokers++;
        }
        bool becomesJoker = false;
        if ((jokers & 1) != 0)
        {
            if (w != 0)
                w = -w;
            else
                becomesJoker = true;
        }
        owner[cell] = (byte)(side + 1);
        kind[cell] = (byte)stack;
        value[cell] = w;
        joker[cell] = becomesJoker;
        total[side] += w;
        key ^= CellKey(cell) ^ SideKey;
        toMove = 1 - side;
    }

    /// <summary>
    /// Every move of the side to move (cell × 8 + stack, cells row by row, stacks ascending) with the
    /// mover's lead right after it, worked out from the neighbours without placing anything.
    /// </summary>
    public int ScoreMoves(int[] moves, int[] leads)
    {
        int n = 0;
        int me = toMove + 1;
        int baseLead = toMove == 0 ? total[0] - total[1] : total[1] - total[0];
        int si0 = toMove * MaxStacks;
        // The last placement fills the board, and then only the lead counts.
        bool last = empties <= 1;
        if (!last)
            baseLead += toMove == 0 ? handTerm : -handTerm;
        for (int c = 0; c < CellCount; c++)
        {
            if (owner[c] != 0 || stone[c])
                continue;
            NeighbourSums(c, me, out int mySum, out int opSum, out int myPieces, out int opPieces, out bool odd);
            for (int k = 0; k < stackCount; k++)
            {
                if (count[si0 + k] <= 0)
                    continue;
                moves[n] = c << 3 | k;
                leads[n] = baseLead + Gain(stackScore[si0 + k], stackJoker[si0 + k], mySum, opSum, myPieces, opPieces, odd)
                    - (last ? 0 : weight[si0 + k]);
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The best lead the side to move can have after one placement, or the first lead found at or
    /// above <paramref name="enough"/>.
    /// </summary>
    public int BestLeadAfterOneMove(int enough)
    {
        int me = toMove + 1;
        int baseLead = toMove == 0 ? total[0] - total[1] : total[1] - total[0];
        int si0 = toMove * MaxStacks;
        bool last = empties <= 1;
        if (!last)
            baseLead += toMove == 0 ? handTerm : -handTerm;
        int best = int.MinValue;
        for (int c = 0; c < CellCount; c++)
        {
            if (owner[c] != 0 || stone[c])
                continue;
            NeighbourSums(c, me, out int mySum, out int opSum, out int myPieces, out int opPieces, out bool odd);
            for (int k = 0; k < stackCount; k++)
            {
                if (count[si0 + k] <= 0)
                    continue;
                int v = baseLead + Gain(stackScore[si0 + k], stackJoker[si0 + k], mySum, opSum, myPieces, opPieces, odd)
                    - (last ? 0 : weight[si0 + k]);
                if (v > best)
                {
                    best = v;
                    if (v >= enough)
                        return v;
                }
            }
        }
        return best == int.MinValue ? Eval : best;
    }

    // Values of the mover's and the other side's neighbouring pieces, how many of each are not
    // jokers, and whether an odd number of jokers stand around.
    private void NeighbourSums(int c, int me, out int mySum, out int opSum, out int myPieces, out int opPieces, out bool odd)
    {
        mySum = opSum = myPieces = opPieces = 0;
        int jokers = 0;
        int nb = c * 8;
        for (int k = 0; k < 8; k++)
        {
            int j = neighbours[nb + k];
            if (j < 0)
                continue;
            int o = owner[j];
            if (o == 0)
                continue;
            if (joker[j])
                jokers++;
            else if (o == me)
            {
                mySum += value[j];
                myPieces++;
            }
            else
            {
                opSum += value[j];
                opPieces++;
            }
        }
        odd = (jokers & 1) != 0;
    }

    // How much a placement moves the mover's lead, by the same rules as Make.
    private static int Gain(int s0, bool jk, int mySum, int opSum, int myPieces, int opPieces, bool odd)
    {
        if (jk)
            return -2 * mySum + 2 * opSum;
        if (s0 < 0)
            return (odd ? -s0 : s0) + s0 * myPieces - s0 * opPieces;
        int w = s0 + mySum + opSum;
        return odd ? -w : w;
    }

    /// <summary>Takes back the last placement exactly.</summary>
    public void Unmake()
    {
        ply--;
        int cell = undoCell[ply];
        int side = 1 - toMove;
        int si = side * MaxStacks + undoStack[ply];
        count[si]++;
        handTerm += side == 0 ? weight[si] : -weight[si];
        int start = undoStart[ply];
        for (int i = changedTop - 1; i >= start; i--)
        {
            int j = changedCell[i];
            value[j] = changedValue[i];
            joker[j] = changedJoker[i];
        }
        changedTop = start;
        owner[cell] = 0;
        kind[cell] = 0;
        value[cell] = 0;
        joker[cell] = false;
        total[0] = undoTotal0[ply];
        total[1] = undoTotal1[ply];
        key = undoKey[ply];
        empties++;
        toMove = side;
    }

    /// <summary>A copy with the same cells, hands and side to move and no history to take back.</summary>
    public SearchPosition Clone()
    {
        var p = new SearchPosition(Size, stackCount);
        Array.Copy(value, p.value, CellCount);
        Array.Copy(joker, p.joker, CellCount);
        Array.Copy(owner, p.owner, CellCount);
        Array.Copy(kind, p.kind, CellCount);
        Array.Copy(stone, p.stone, CellCount);
        Array.Copy(stackScore, p.stackScore, stackScore.Length);
        Array.Copy(stackJoker, p.stackJoker, stackJoker.Length);
        Array.Copy(count, p.count, count.Length);
        Array.Copy(weight, p.weight, weight.Length);
        p.handTerm = handTerm;
        p.total[0] = total[0];
        p.total[1] = total[1];
        p.empties = empties;
        p.toMove = toMove;
        p.key = key;
        return p;
    }

    // One cell's share of the key: where a piece stands, whose it is, what it was and what it is now.
    private ulong CellKey(int c)
    {
        if (owner[c] == 0)
            return 0;
        ulong v = ((ulong)(uint)c << 48) ^ ((ulong)owner[c] << 44) ^ ((ulong)kind[c] << 40)
            ^ ((ulong)(joker[c] ? 1u : 0u) << 36) ^ (uint)value[c];
        return Mix(v);
    }

    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
