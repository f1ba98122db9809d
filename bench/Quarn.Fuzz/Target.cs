using System.Text;
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Model;
using Quarn.Record;
using Quarn.Storage;

namespace Quarn.Fuzz;

/// <summary>
/// One input: its first byte chooses a reader or a stored key, the rest is the text. Readers may
/// refuse a text only with a format or argument-null error, and whatever they read must write a text
/// that reads back the same; loading a store whose value is damaged must not throw at all.
/// Anything else escapes as the crash the fuzzer looks for.
/// </summary>
internal sealed class Target
{
    public static readonly (string Name, Func<string, object> Read)[] Readers =
    [
        ("game", t => new QuarnGame(t)),
        ("board", t => new QuarnBoard(t)),
        ("log", t => new QuarnLog(t)),
        ("stage", t => new QuarnStage(t)),
        ("hands", t => new QuarnHands(t)),
        ("hand", t => new QuarnHand(t)),
        ("player", t => new QuarnPlayer(t)),
        ("move", t => new QuarnMove(t)),
        ("cell", t => new QuarnCell(t)),
        ("piece", t => new QuarnPiece(t)),
        ("position", t => new Position(t)),
        ("preferences", t => new Preferences(t)),
        ("inventory-entry", t => new LogInventory(t)),
        ("inventory", t => QuarnUtility.js2LogInventories(t)),
        ("moves", t => QuarnUtility.js2QuarnMoves(t)),
        ("cells", t => QuarnUtility.js2QuarnCells(t)),
        ("brackets", t => QuarnUtility.deBrackets(t)),
        ("date", t => QuarnUtility.ParseDateTime(t)),
    ];

    /// <summary>The stored keys a start-up reads; a selector past the readers picks one.</summary>
    public static readonly string[] StoreKeys = [Game.VersionPrefkey, Game.PreferencesPrefkey, Game.InventoryPrefkey, Game.PlayingPrefkey];

    /// <summary>Selector bit: store the text as it is, as cipher text, instead of enciphering it first.</summary>
    public const byte RawCipherText = 0x80;

    private static readonly (string Key, string IV) Pair = ("fuzzKEYfuzzKEYfuzzKEYfuzzKEY0123", "fuzzIVfuzzIV0123");
    private readonly IConfiguration _settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
    {
        ["Store:Key"] = Pair.Key,
        ["Store:IV"] = Pair.IV,
    }).Build();
    private readonly Dictionary<string, string> _sound;
    private readonly Crypto _crypto = new();

    public Target()
    {
        _crypto.Init(128, 256, Pair.IV, Pair.Key);
        _sound = SoundStore();
    }

    public static int Selectors => Readers.Length + StoreKeys.Length;

    public void Run(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0)
            return;
        int which = (data[0] & 0x7F) % Selectors;
        string text = Encoding.UTF8.GetString(data[1..]);
        if (which < Readers.Length)
            Read(Readers[which].Read, text);
        else
            Load(StoreKeys[which - Readers.Length], text, (data[0] & RawCipherText) != 0);
    }

    private static void Read(Func<string, object> read, string text)
    {
        object result;
        try
        {
            result = read(text);
        }
        catch (FormatException)
        {
            return;
        }
        catch (ArgumentNullException)
        {
            return;
        }
        if (result is QuarnGame or QuarnBoard or QuarnLog or QuarnStage or QuarnHands or QuarnHand or QuarnPlayer or QuarnMove or QuarnCell or QuarnPiece or Position or Preferences or LogInventory)
        {
            Serial.Reset();
            string written = result.ToString()!;
            Serial.Reset();
            string again = read(written).ToString()!;
            if (again != written)
                throw new InvalidOperationException($"A record read back differently:\n{written}\n{again}");
        }
    }

    // A sound store of every kind of value, with one of them replaced by the input.
    private void Load(string key, string text, bool raw)
    {
        using var store = new MemoryKeyValueStore();
        foreach (var (k, v) in _sound)
            store.SetString(k, v);
        store.SetString(key, raw ? text : _crypto.Encrypt(text)!);
        store.Flush();
        var game = new Game(store, _settings);
        game.gameLoad(true, true, true);
        // What was loaded must also save.
        if (!game.NotOptIn)
            game.gameSave(true, true, true);
    }

    private Dictionary<string, string> SoundStore()
    {
        using var store = new MemoryKeyValueStore();
        var game = new Game(store, _settings);
        game.gameLoad(true, true, true);
        game.NotOptIn = false;
        foreach (var match in Seeds.Matches().Take(6))
        {
            game.Quarn = new QuarnGame(match);
            if (match.Closed) game.logSave();
        }
        game.Quarn = Seeds.Matches().First(m => !m.Closed);
        game.gameSave(true, true, true);
        return new Dictionary<string, string>(store.Committed, StringComparer.Ordinal);
    }
}
