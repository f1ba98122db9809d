using Quarn.Model;
using Quarn.Record;
using System.Globalization;

namespace Quarn.Storage;

/// <summary>
/// A finished match as a player takes it away: a version line, then the record text the game
/// stores for its own records. Copied as text or saved as a ".quarn" file; read back only after
/// the whole match has been replayed on its stage.
/// </summary>
public static class RecordFile
{
    public const string Extension = ".quarn";

    /// <summary>What the first line of every such text starts with.</summary>
    public const string Magic = "QUARN record";

    /// <summary>The version this build writes and the newest it reads.</summary>
    public const int Version = 1;

    /// <summary>Texts longer than this are not records: a full 5 x 5 match is a few kilobytes.</summary>
    public const int MaxLength = 256 * 1024;

    /// <summary>The text of a finished match. Room names and passwords are left out.</summary>
    public static string Write(QuarnGame match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var copy = new QuarnGame(match);
        copy.myplayer = Shareable(copy.myplayer);
        copy.opponent = Shareable(copy.opponent);
        copy.lastMove();
        Serial.Reset();
        string body = QuarnUtility.value2js(copy, "closed");
        Serial.Reset();
        return Magic + " " + Version.ToString(CultureInfo.InvariantCulture) + "\n" + body + "\n";
    }

    // A friend room's name holds its password: neither goes into a text meant for others.
    private static QuarnPlayer Shareable(QuarnPlayer p) => new(p.Type, p.Name ?? "") { UserID = p.UserID };

    /// <summary>
    /// Reads a text written by <see cref="Write"/>. The match is rebuilt by playing every logged
    /// move again on a fresh board of its stage, so what comes back is always a consistent,
    /// finished match with its trace at the last move.
    /// </summary>
    public static RecordReadResult Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return RecordReadResult.Refused(RecordRefusal.NotARecord);
        if (text.Length > MaxLength)
            return RecordReadResult.Refused(RecordRefusal.TooLarge);

        // A byte-order mark or leading blank lines come from editors; they are not content.
        var span = text.AsSpan().TrimStart('\uFEFF').TrimStart();
        int eol = span.IndexOfAny('\r', '\n');
        var first = (eol < 0 ? span : span[..eol]).Trim();
        if (!first.StartsWith(Magic, StringComparison.Ordinal))
            return RecordReadResult.Refused(RecordRefusal.NotARecord);
        var number = first[Magic.Length..].Trim();
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version < 1)
            return RecordReadResult.Refused(RecordRefusal.NotARecord);
        if (version > Version)
            return RecordReadResult.Refused(RecordRefusal.Newer);
        if (eol < 0)
            return RecordReadResult.Refused(RecordRefusal.Damaged);

        string body = span[eol..].Trim().ToString();
        QuarnGame parsed;
        try
        {
            string value = QuarnUtility.getJsValue(body, "closed");
            if (value.Length == 0 || value == "null")
                return RecordReadResult.Refused(RecordRefusal.Damaged);
            parsed = new QuarnGame(value);
        }
        catch (Exception e) when (IsParseError(e))
        {
            return RecordReadResult.Refused(RecordRefusal.Damaged);
        }
        finally
        {
            Serial.Reset();
        }
        return Replay(parsed);
    }

    private static bool IsParseError(Exception e) =>
        e is FormatException or ArgumentException or IndexOutOfRangeException
            or InvalidOperationException or OverflowException or KeyNotFoundException;

    /// <summary>The match played again from its stage; refused when its board or moves do not fit.</summary>
    internal static RecordReadResult Replay(QuarnGame parsed)
    {
        var stage = QuarnStage.Presets[parsed.stageIndex];
        if (parsed.board is null || parsed.board.Size != stage.size || !SameStones(parsed.board, stage))
            return RecordReadResult.Refused(RecordRefusal.WrongBoard);
        var moves = parsed.playlog?.log;
        if (moves is null || moves.Count == 0)
            return RecordReadResult.Refused(RecordRefusal.Unfinished);
        if (moves.Exists(static m => m is null || m.pos is null || m.piece is null))
            return RecordReadResult.Refused(RecordRefusal.Damaged);

        bool myFirst = moves[0].piece.Player1;
        var match = new QuarnGame(parsed.stageIndex, myFirst, Shareable(parsed.myplayer), Shareable(parsed.opponent))
        {
            guid = parsed.guid,
        };
        // The constructor gives a remote opponent a blank id until the room tells it; keep the record's.
        match.opponent.UserID = parsed.opponent.UserID;
        try
        {
            foreach (var m in moves)
            {
                match.Move(m.pos, m.piece);
                match.playlog.log[^1].timestamp = m.timestamp;
            }
        }
        catch (ArgumentException)
        {
            return RecordReadResult.Refused(RecordRefusal.WrongBoard);
        }
        catch (IndexOutOfRangeException)
        {
            return RecordReadResult.Refused(RecordRefusal.WrongBoard);
        }
        if (!match.Closed)
            return RecordReadResult.Refused(RecordRefusal.Unfinished);
        return RecordReadResult.Accepted(match);
    }

    private static bool SameStones(QuarnBoard board, QuarnStage stage)
    {
        int n = board.Size;
        if (board.matrix.GetLength(0) != n || board.matrix.GetLength(1) != n)
            return false;
        var expected = new bool[n, n];
        foreach (var p in stage.stones)
            expected[p.y, p.x] = true;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                if (board[y, x].stone != expected[y, x])
                    return false;
        return true;
    }
}
