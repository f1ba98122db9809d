/*
 * Times the record text's writer and reader against System.Text.Json on one finished match, then
 * times the reader on long, awkward texts. Setup in the first class plays a seeded random match
 * and prepares the DTO tree, the record text and the JSON once, so a benchmark call does a single
 * conversion. The DTOs are filled from the live match top down through static From methods, so the
 * JSON side never touches the match while it is timed. The second class builds two texts of about
 * Length characters and sets the reader beside a plain character scan.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quarn.Model;
using Quarn.Record;

namespace Quarn.Bench;

/// <summary>
/// Writing and reading the record text of a finished 5x5 match, side by side with
/// System.Text.Json writing and reading the same match as plain objects.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RecordBenchmarks
{
    /// <summary>
    /// Shared by the JSON benchmarks because System.Text.Json caches its type metadata per options
    /// instance; a new instance per call would add that set-up to the timing.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new();
    private QuarnGame game = null!;
    private GameDto dto = null!;
    private string recordText = "";
    private string json = "";

    [GlobalSetup]
    public void Setup()
    {
        game = new QuarnGame(1, true, new QuarnPlayer(Ptype.Player1, "Alice"), new QuarnPlayer(Ptype.Anyone, "Bob", "room", "pw"));
        var rng = new Random(99);
        // A move must fill one empty cell for this loop to end. Remain holds slot indices rather
        // than pieces, so the random pick is looked up in hands before its Piece is played.
        while (game.board.Score.empty > 0)
        {
            var hands = game.myTurn ? game.myHands : game.opHands;
            var remain = hands.Remain;
            var empties = game.board.Empties;
            game.Move(empties[rng.Next(empties.Length)], hands[remain[rng.Next(remain.Length)]].Piece!);
        }
        dto = GameDto.From(game);
        // Serial is static state outside the match. It is reset here as in RecordWrite, so the
        // text RecordRead parses starts from the same state as the text being timed.
        Serial.Reset();
        recordText = game.ToString();
        json = JsonSerializer.Serialize(dto, Options);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public string JsonWrite() => JsonSerializer.Serialize(dto, Options);

    [Benchmark, BenchmarkCategory("Write")]
    public string RecordWrite()
    {
        // Belongs to the timed work, since without it a call would start from whatever serial
        // state the previous call left.
        Serial.Reset();
        return game.ToString();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public GameDto? JsonRead() => JsonSerializer.Deserialize<GameDto>(json, Options);

    [Benchmark, BenchmarkCategory("Read")]
    public QuarnGame RecordRead() => new(recordText);
}

// Plain mirrors of the match for the serializer: the same fields, as properties.
public sealed class GameDto
{
    public Guid guid { get; set; }
    public int stageIndex { get; set; }
    public PlayerDto myplayer { get; set; } = new();
    public PlayerDto opponent { get; set; } = new();
    public bool myTurn { get; set; }
    public int Result { get; set; }
    public HandsDto myHands { get; set; } = new();
    public HandsDto opHands { get; set; } = new();
    public BoardDto board { get; set; } = new();
    public LogDto playlog { get; set; } = new();

    public static GameDto From(QuarnGame g) => new()
    {
        guid = g.guid,
        stageIndex = g.stageIndex,
        myplayer = PlayerDto.From(g.myplayer),
        opponent = PlayerDto.From(g.opponent),
        myTurn = g.myTurn,
        Result = g.Result,
        myHands = HandsDto.From(g.myHands),
        opHands = HandsDto.From(g.opHands),
        board = new BoardDto { Size = g.board.Size, matrix = Array.ConvertAll(QuarnUtility.linear(g.board.matrix), CellDto.From) },
        playlog = new LogDto { tracepos = g.playlog.tracepos, log = g.playlog.log.ConvertAll(MoveDto.From).ToArray() },
    };
}

public sealed class HandsDto
{
    public int Length { get; set; }
    public HandDto[] Hands { get; set; } = [];

    public static HandsDto From(QuarnHands h) => new() { Length = h.Length, Hands = Array.ConvertAll(h.hands, HandDto.From) };
}

public sealed class BoardDto
{
    public int Size { get; set; }
    /// <summary>
    /// One-dimensional: From passes the board's matrix through linear first, and Size beside it
    /// keeps the board's dimension.
    /// </summary>
    public CellDto[] matrix { get; set; } = [];
}

public sealed class LogDto
{
    public int tracepos { get; set; }
    public MoveDto[] log { get; set; } = [];
}

public sealed class PositionDto
{
    public int y { get; set; }
    public int x { get; set; }
}

public sealed class PlayerDto
{
    public Ptype Type { get; set; }
    public Guid UserID { get; set; }
    public string? Name { get; set; }
    public string? room { get; set; }
    public string? passwords { get; set; }

    public static PlayerDto From(QuarnPlayer p) =>
        new() { Type = p.Type, UserID = p.UserID, Name = p.Name, room = p.Room, passwords = p.Passwords };
}

public sealed class PieceDto
{
    public bool Player1 { get; set; }
    public int score { get; set; }
    public bool joker { get; set; }

    public static PieceDto From(QuarnPiece p) => new() { Player1 = p.Player1, score = p.score, joker = p.joker };
}

public sealed class HandDto
{
    public PieceDto? Piece { get; set; }
    public int Number { get; set; }

    /// <summary>
    /// A slot without a piece stays as an entry with a null Piece, so the array keeps its length
    /// and the slots their positions.
    /// </summary>
    public static HandDto From(QuarnHand h) =>
        new() { Piece = h.Piece is null ? null : PieceDto.From(h.Piece), Number = h.Number };
}

public sealed class CellDto
{
    public int score { get; set; }
    public bool empty { get; set; }
    public bool joker { get; set; }
    public bool stone { get; set; }
    public PieceDto? piece { get; set; }

    public static CellDto From(QuarnCell c) => new()
    {
        score = c.score, empty = c.empty, joker = c.joker, stone = c.stone,
        piece = c.piece is null ? null : PieceDto.From(c.piece),
    };
}

public sealed class MoveDto
{
    public DateTime timestamp { get; set; }
    public PositionDto pos { get; set; } = new();
    public PieceDto piece { get; set; } = new();

    public static MoveDto From(QuarnMove m) =>
        new() { timestamp = m.timestamp, pos = new PositionDto { y = m.pos.y, x = m.pos.x }, piece = PieceDto.From(m.piece) };
}

/// <summary>
/// Hostile texts of growing length, each against a plain scan of the same text: a ratio
/// that stays flat as the length grows shows the reader's time grows linearly.
/// </summary>
[MemoryDiagnoser]
public class RecordScalingBenchmarks
{
    [Params(10_000, 100_000, 1_000_000)]
    public int Length;

    private string deep = "";
    private string separators = "";

    [GlobalSetup]
    public void Setup()
    {
        // Objects open and never close. The unit has 11 characters, so for 10,000 the text holds
        // 910 levels and 10,010 characters.
        deep = Repeat("{0>\"board\":", Length);
        // The wanted member "b" comes last, behind 1,000 members of 10 characters when Length is
        // 10,000, so a lookup that reads from the front must pass them all.
        separators = "{0>" + Repeat("\"a\":\"1\"<0>", Length) + "\"b\":\"2\"<0}";
    }

    /// <summary>
    /// Appends whole units until length is reached, overshooting by less than one unit, which the
    /// initial capacity already covers. The unit must not be empty, or the loop would not end.
    /// </summary>
    private static string Repeat(string unit, int length)
    {
        var sb = new System.Text.StringBuilder(length + unit.Length);
        while (sb.Length < length)
            sb.Append(unit);
        return sb.ToString();
    }

    /// <summary>
    /// Neither text contains a NUL, so both searches run to the end and the sum is -2. This scan
    /// covers both texts, while the other benchmarks read one each.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int PlainScan() => deep.AsSpan().IndexOf('\0') + separators.AsSpan().IndexOf('\0');

    [Benchmark]
    public int ReadDeepNesting()
    {
        // A FormatException counts as a result, so the cost of throwing and catching it is in the
        // measured time; any other exception fails the benchmark.
        try
        {
            return new QuarnGame(deep).Turn;
        }
        catch (FormatException)
        {
            return -1;
        }
    }

    [Benchmark]
    // A fresh copy each time, so the lookup cannot reuse the previous parse.
    public int FindLastOfManyMembers() => QuarnUtility.getJsValue(new string(separators), "b").Length;
}
