using Quarn.Record;

namespace Quarn.Model;

/// <summary>One match: stage, players, hands, board, turn, move log and result.</summary>
public sealed partial class QuarnGame : IRecordText
{
    /// <summary>The value of <see cref="Result"/> while the match is open.</summary>
    public const int OpenResult = int.MinValue;

    /// <summary>The value of <see cref="Result"/> of a match the local side won by claim before the board was full.</summary>
    public const int ClaimedResult = int.MaxValue;

    public Guid guid;
    public int stageIndex { get; private set; }
    public QuarnPlayer myplayer;
    public QuarnPlayer opponent;
    public QuarnHands myHands;
    public QuarnHands opHands;
    public QuarnBoard board;
    public bool myTurn { get; set; }
    public QuarnLog playlog;
    public int Result { get; set; }

    public QuarnGame(int stageIndex, bool myTurn, QuarnPlayer? myplayer = null, QuarnPlayer? opponent = null)
    {
        guid = Guid.NewGuid();
        this.myplayer = myplayer is null ? new QuarnPlayer(Ptype.Player1) : new QuarnPlayer(myplayer);
        this.myplayer.Type = Ptype.Player1;
        this.opponent = opponent is null ? new QuarnPlayer(Ptype.Computer) : new QuarnPlayer(opponent);
        // The remote user's identity is learned once both members are in the room.
        if (this.opponent.Online)
            this.opponent.UserID = Guid.Empty;
        this.myTurn = myTurn;
        Result = OpenResult;
        CheckStageIndex(stageIndex);
        this.stageIndex = stageIndex;
        var preset = QuarnStage.Presets[stageIndex];
        myHands = new QuarnHands(preset.myHands);
        opHands = new QuarnHands(preset.opHands);
        board = new QuarnBoard(preset.size, preset.stones);
        playlog = new QuarnLog();
    }

    public QuarnGame(QuarnGame source)
    {
        ArgumentNullException.ThrowIfNull(source);
        guid = source.guid;
        stageIndex = source.stageIndex;
        myTurn = source.myTurn;
        Result = source.Result;
        myplayer = new QuarnPlayer(source.myplayer);
        opponent = new QuarnPlayer(source.opponent);
        myHands = new QuarnHands(source.myHands);
        opHands = new QuarnHands(source.opHands);
        board = new QuarnBoard(source.board);
        playlog = new QuarnLog(source.playlog);
    }

    public QuarnGame(string json) : this(GameRoot(json))
    {
        RecordNode.EndRoot();
    }

    private static RecordNode GameRoot(string? json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return RecordNode.Root(json, nullWord: false, nameof(json));
    }

    internal QuarnGame(RecordNode r)
    {
        guid = r.Guid("guid");
        stageIndex = r.Int("stageIndex");
        if (stageIndex < 0 || stageIndex >= QuarnStage.Presets.Length)
            throw new RecordFormatException($"Stage index {stageIndex} is not in the stage table.");
        myplayer = r.Record("myplayer", static n => new QuarnPlayer(n), nullable: false)!;
        opponent = r.Record("opponent", static n => new QuarnPlayer(n), nullable: false)!;
        myTurn = r.Bool("myTurn");
        Result = r.Int("Result");
        myHands = r.Record("myHands", static n => new QuarnHands(n), nullable: false)!;
        opHands = r.Record("opHands", static n => new QuarnHands(n), nullable: false)!;
        board = r.Record("board", static n => new QuarnBoard(n), nullable: false)!;
        playlog = r.Record("playlog", static n => new QuarnLog(n), nullable: false)!;
    }

    private static void CheckStageIndex(int index)
    {
        if (index < 0 || index >= QuarnStage.Presets.Length)
            throw new ArgumentOutOfRangeException(nameof(stageIndex), index, "No such stage.");
    }

    public QuarnStage Stage
    {
        get => QuarnStage.Presets[stageIndex];
        set => StageIndex = QuarnStage.IndexOf(value);
    }

    /// <summary>Writing starts the match afresh on that stage; the first mover stays the same.</summary>
    public int StageIndex
    {
        get => stageIndex;
        set
        {
            CheckStageIndex(value);
            stageIndex = value;
            bool first = MyFirst;
            guid = Guid.NewGuid();
            var preset = QuarnStage.Presets[value];
            myHands = new QuarnHands(preset.myHands);
            opHands = new QuarnHands(preset.opHands);
            board = new QuarnBoard(preset.size, preset.stones);
            playlog = new QuarnLog();
            myTurn = first;
            Result = OpenResult;
        }
    }

    public bool MyFirst
    {
        get => Playing ? playlog.log[0].piece.Player1 : myTurn;
        set
        {
            if (!Playing)
                myTurn = value;
        }
    }

    public int Turn => playlog.Current;

    public bool Playing => playlog.Count > 0;

    /// <summary>The match is over: the board is full, or the match was claimed.</summary>
    public bool Closed => Full || Claimed;

    /// <summary>Every piece has been placed.</summary>
    private bool Full => board.Score.empty == playlog.Count - playlog.Current;

    /// <summary>
    /// Won by the local side before the board was full, because the remote opponent did not come
    /// back in time (<see cref="Result"/> is <see cref="ClaimedResult"/>).
    /// </summary>
    public bool Claimed => Result == ClaimedResult && !Full;

    /// <summary>Ends an open match as won by the local side; a closed match is left as it is.</summary>
    public void Claim()
    {
        if (Closed)
            return;
        Result = ClaimedResult;
    }

    public Score Score => board is null ? default : board.Score;

    public int Evaluate
    {
        get
        {
            var s = board.Score;
            return s.myScore - s.opScore;
        }
    }

    public bool MyWin => Claimed || Score.myScore > Score.opScore;

    public bool MyLose => !Claimed && Score.myScore < Score.opScore;

    public bool Draw => !Claimed && Score.myScore == Score.opScore;

    public QuarnPlayer Winner => MyWin ? myplayer : opponent;

    public QuarnPlayer Loser => MyLose ? myplayer : opponent;

    public bool Online => opponent.Online;

    public List<QuarnMove> MyMoves => playlog.MyMoves;

    public List<QuarnMove> OpMoves => playlog.OpMoves;

    private QuarnHands MoverHands => myTurn ? myHands : opHands;

    public void Move(QuarnMove move)
    {
        ArgumentNullException.ThrowIfNull(move);
        Move(move.pos, move.piece);
    }

    /// <summary>A permanent move by the side to move. Every check comes before any change.</summary>
    public void Move(Position pos, QuarnPiece piece)
    {
        ArgumentNullException.ThrowIfNull(pos);
        ArgumentNullException.ThrowIfNull(piece);
        if (!board.InArea(pos))
            throw new ArgumentOutOfRangeException(nameof(pos), "The position is off the board.");
        if (piece.Player1 != myTurn)
            throw new ArgumentOutOfRangeException("turn", "The piece belongs to the side not to move.");
        // A move from the remote device may be faulty; it must not corrupt the match.
        if (!board.GetEmpty(pos))
            throw new ArgumentOutOfRangeException(nameof(pos), "The cell is a stone or already taken.");
        var hands = MoverHands;
        var cell = board[pos.y, pos.x];
        int available = hands.CountOf(piece) + (cell.TemporarySetting && cell.piece == piece ? 1 : 0);
        if (hands.IndexOf(piece) < 0 || available <= 0)
            throw new ArgumentOutOfRangeException(nameof(piece), "The hand holds no such piece.");

        if (cell.TemporarySetting)
            temporaryMove(pos, null);
        hands.Use(piece);
        board.PutPiece(pos, piece, false);
        playlog.AddMove(pos, piece);
        myTurn = !myTurn;
        if (Closed)
            Result = Evaluate;
    }

    public void temporaryMove(QuarnMove move)
    {
        ArgumentNullException.ThrowIfNull(move);
        temporaryMove(move.pos, move.piece);
    }

    /// <summary>Shows a piece on a cell without playing it, or takes it back (piece null).</summary>
    public void temporaryMove(Position pos, QuarnPiece? piece)
    {
        ArgumentNullException.ThrowIfNull(pos);
        if (!board.InArea(pos))
            throw new ArgumentOutOfRangeException(nameof(pos), "The position is off the board.");
        var hands = MoverHands;
        var cell = board[pos.y, pos.x];
        if (piece is null)
        {
            // Taking back anything but a preview would hand out a played piece.
            if (!cell.TemporarySetting)
                throw new ArgumentOutOfRangeException(nameof(pos), "The cell holds no preview.");
            hands.Save(cell.piece!);
            board.PutPiece(pos, null, true);
            return;
        }
        if (piece.Player1 != myTurn)
            throw new ArgumentOutOfRangeException("turn", "The piece belongs to the side not to move.");
        if (!board.GetEmpty(pos))
            throw new ArgumentOutOfRangeException(nameof(pos), "The cell is a stone or already taken.");
        int available = hands.CountOf(piece) + (cell.TemporarySetting && cell.piece == piece ? 1 : 0);
        if (hands.IndexOf(piece) < 0 || available <= 0)
            throw new ArgumentOutOfRangeException(nameof(piece), "The hand holds no such piece.");
        // A preview already there goes back to the hand rather than vanishing.
        if (cell.TemporarySetting)
            temporaryMove(pos, null);
        hands.Use(piece);
        board.PutPiece(pos, piece, true);
    }

    /// <summary>Applies the move at the trace position again.</summary>
    public bool nextMove()
    {
        if (playlog.atLast)
            return false;
        var move = playlog.log[playlog.tracepos];
        var hands = MoverHands;
        // A record that does not fit the board is refused before anything changes.
        if (!board.GetEmpty(move.pos) || board[move.pos.y, move.pos.x].piece is not null)
            throw new ArgumentOutOfRangeException(nameof(move), "The logged move does not fit the board.");
        hands.Use(move.piece);
        playlog.NextMove();
        board.PutPiece(move.pos, move.piece, false);
        myTurn = !myTurn;
        return true;
    }

    /// <summary>Takes the last applied move back off the board and into its hand.</summary>
    public bool prevMove()
    {
        if (playlog.tracepos == 0)
            return false;
        var move = playlog.log[playlog.tracepos - 1];
        var hands = myTurn ? opHands : myHands;
        if (!board.InArea(move.pos) || board.GetEmpty(move.pos) || board[move.pos.y, move.pos.x].piece != move.piece
            || hands.IndexOf(move.piece) < 0)
            throw new ArgumentOutOfRangeException(nameof(move), "The logged move does not fit the board.");
        playlog.PrevMove();
        myTurn = !myTurn;
        board.PutPiece(move.pos, move.piece, false);
        hands.Save(move.piece);
        return true;
    }

    public void lastMove()
    {
        while (nextMove())
        {
        }
    }

    public void firstMove()
    {
        while (prevMove())
        {
        }
    }

    public void pointMove(int point)
    {
        if (point < 0 || point > playlog.Count)
            throw new ArgumentOutOfRangeException(nameof(point), point, "The log has no such position.");
        while (point < playlog.Current)
            prevMove();
        while (playlog.Current < point)
            nextMove();
    }

    int IRecordText.Brackets =>
        3 + ((IRecordText)myHands).Brackets + ((IRecordText)opHands).Brackets
        + ((IRecordText)board).Brackets + ((IRecordText)playlog).Brackets;

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Guid("guid", guid);
        w.Int("stageIndex", stageIndex);
        w.Record("myplayer", myplayer);
        w.Record("opponent", opponent);
        w.Bool("myTurn", myTurn);
        w.Int("Result", Result);
        w.Record("myHands", myHands);
        w.Record("opHands", opHands);
        w.Record("board", board);
        w.Record("playlog", playlog);
    }

    public override string ToString() => RecordWriter.Write(this);
}
