using Quarn.Record;

namespace Quarn.Model;

/// <summary>The moves of a match in order, and how many of them stand on the board.</summary>
public sealed class QuarnLog : IRecordText
{
    public int tracepos;
    public List<QuarnMove> log;

    public QuarnLog()
    {
        log = [];
    }

    /// <summary>Shares the move records and keeps its own trace position.</summary>
    public QuarnLog(QuarnLog source)
    {
        ArgumentNullException.ThrowIfNull(source);
        tracepos = source.tracepos;
        log = new List<QuarnMove>(source.log);
    }

    public QuarnLog(string? json) : this(RecordNode.Root(json, nullWord: true, nameof(json)))
    {
        RecordNode.EndRoot();
    }

    internal QuarnLog(RecordNode r)
    {
        tracepos = r.Int("tracepos");
        var moves = r.Array("log", static n => new QuarnMove(n));
        foreach (var m in moves)
            if (m is null)
                throw new RecordFormatException("A move of the log is missing.");
        if (tracepos < 0 || tracepos > moves.Length)
            throw new RecordFormatException($"Trace position {tracepos} lies outside a log of {moves.Length} moves.");
        log = new List<QuarnMove>(moves!);
    }

    public int Count => log.Count;

    public int Current => tracepos;

    /// <summary>The i-th move counted from 1, or null outside 1 … Count.</summary>
    public QuarnMove? this[int i] => i >= 1 && i <= log.Count ? log[i - 1] : null;

    /// <summary>Steps forward over the move at the trace position and returns it.</summary>
    public QuarnMove? NextMove()
    {
        if (tracepos >= log.Count)
            return null;
        return log[tracepos++];
    }

    /// <summary>Steps back over the last applied move and returns it.</summary>
    public QuarnMove? PrevMove()
    {
        if (tracepos <= 0)
            return null;
        return log[--tracepos];
    }

    public QuarnMove? CurrentMove => tracepos > 0 ? log[tracepos - 1] : null;

    public QuarnMove? LastMove => log.Count > 0 ? log[^1] : null;

    public bool atLast => tracepos == log.Count;

    public DateTime LastDateTime
    {
        get
        {
            if (log.Count == 0)
                throw new ArgumentOutOfRangeException(nameof(LastDateTime), "The log holds no move.");
            return log[^1].timestamp;
        }
    }

    public List<QuarnMove> MyMoves => log.FindAll(static m => m.piece.Player1);

    public List<QuarnMove> OpMoves => log.FindAll(static m => !m.piece.Player1);

    /// <summary>Appends a move, first cutting off any moves after the trace position.</summary>
    public void AddMove(Position pos, QuarnPiece piece)
    {
        var move = new QuarnMove(pos, piece);
        if (tracepos < log.Count)
            log.RemoveRange(tracepos, log.Count - tracepos);
        log.Add(move);
        tracepos = log.Count;
    }

    public static implicit operator bool(QuarnLog? log) => log is not null;

    int IRecordText.Brackets
    {
        get
        {
            int n = 2;
            foreach (var m in log)
                n += ((IRecordText)m).Brackets;
            return n;
        }
    }

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Int("tracepos", tracepos);
        w.Array("log", log);
    }

    public override string ToString() => RecordWriter.Write(this);
}
