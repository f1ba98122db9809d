/*
 * Compares saving and loading the app state through the SQLite store with doing the same through
 * four plain text files. Setup fills the game's log with finished random matches, leaves one match
 * in play, saves it all through the store and writes the plain files too, so both load benchmarks
 * find their data. Store and files share one temporary folder, which Cleanup removes after closing
 * the store. The private configuration class answers each settings lookup with nothing.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Primitives;
using Quarn.App;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.Bench;

/// <summary>
/// Saving and loading the whole app state (preferences, 80 finished 5x5 game records and
/// a match in play) through the enciphered SQLite store, against writing and reading the
/// same record texts as plain files.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StorageBenchmarks
{
    private string _dir = "";
    private SqliteKeyValueStore _store = null!;
    private Game _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quarn-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqliteKeyValueStore.Open(_dir);
        _game = new Game(_store, new NoSettings(), dataDirectory: _dir);
        _game.gameLoad(true, true, true);
        _game.NotOptIn = false;

        // Takes the first preset of size 5. The one seeded generator below runs on through all the
        // Play calls, so the matches differ from one another but repeat from run to run.
        int stage = Array.FindIndex(QuarnStage.Presets, s => s.size == 5);
        var rng = new Random(80);
        for (int i = 0; i < Cns.slotCount; i++)
        {
            _game.Quarn = Play(stage, rng, int.MaxValue);
            // logSave works on the current match, so Quarn is assigned first. A refusal stops the
            // set-up, because a shorter inventory would quietly make the benchmarks cheaper.
            if (!_game.logSave())
                throw new InvalidOperationException("A finished match was not stored.");
        }
        _game.Quarn = Play(stage, rng, 9);
        _game.State = Status.Started;
        if (!_game.gameSave(true, true, true))
            throw new InvalidOperationException("The state was not saved.");
        // FileLoad needs these files even when the FileSave benchmark has not run in the same
        // process.
        FileSave();
    }

    private static QuarnGame Play(int stage, Random rng, int moves)
    {
        var g = new QuarnGame(stage, true, new QuarnPlayer(Ptype.Player1, "me"), new QuarnPlayer(Ptype.Computer, "Mr. Robo"));
        // With 9 the count runs out first; with int.MaxValue the full board ends the loop.
        while (moves-- > 0 && g.board.Score.empty > 0)
        {
            var hands = g.myTurn ? g.myHands : g.opHands;
            var empties = g.board.Empties;
            var remain = hands.Remain;
            g.Move(empties[rng.Next(empties.Length)], hands[remain[rng.Next(remain.Length)]].Piece!);
        }
        return g;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store must be closed before the folder goes, since an open database file cannot be
        // deleted on some systems.
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath(string key) => Path.Combine(_dir, key + ".txt");

    [Benchmark(Baseline = true), BenchmarkCategory("Save")]
    public void FileSave()
    {
        File.WriteAllText(FilePath(Game.VersionPrefkey), _game.version);
        // Reset before each serialized text, so that the three are written from the same serial
        // state. The version above is a bare string and needs none.
        Serial.Reset();
        File.WriteAllText(FilePath(Game.PreferencesPrefkey), QuarnUtility.value2js(_game.preferences, Game.PreferencesPrefkey));
        Serial.Reset();
        File.WriteAllText(FilePath(Game.InventoryPrefkey), QuarnUtility.array2js(_game.inventory, Game.InventoryPrefkey));
        Serial.Reset();
        File.WriteAllText(FilePath(Game.PlayingPrefkey), QuarnUtility.value2js(_game.Quarn, Game.PlayingPrefkey));
    }

    [Benchmark, BenchmarkCategory("Save")]
    public bool GameSave() => _game.gameSave(true, true, true);

    [Benchmark(Baseline = true), BenchmarkCategory("Load")]
    public int FileLoad()
    {
        // Read only to match the four files FileSave writes; the value is not used.
        _ = File.ReadAllText(FilePath(Game.VersionPrefkey));
        var prefs = new Preferences(QuarnUtility.getJsValue(File.ReadAllText(FilePath(Game.PreferencesPrefkey)), Game.PreferencesPrefkey));
        var list = QuarnUtility.js2LogInventories(QuarnUtility.getJsValue(File.ReadAllText(FilePath(Game.InventoryPrefkey)), Game.InventoryPrefkey));
        var match = new QuarnGame(QuarnUtility.getJsValue(File.ReadAllText(FilePath(Game.PlayingPrefkey)), Game.PlayingPrefkey));
        // The sum has no meaning of its own; returning it keeps the parsed results in use, so the
        // work cannot be optimised away.
        return prefs.coin + list.Length + match.playlog.Count;
    }

    [Benchmark, BenchmarkCategory("Load")]
    public int GameLoad()
    {
        _game.gameLoad(true, true, true);
        return _game.inventory.Count + _game.Quarn!.playlog.Count;
    }

    /// <summary>No settings at all: the store key comes from the data folder, as on a first start.</summary>
    private sealed class NoSettings : IConfiguration
    {
        public string? this[string key]
        {
            get => null;
            set { }
        }

        public IEnumerable<IConfigurationSection> GetChildren() => [];

        public IChangeToken GetReloadToken() => NullChangeToken.Instance;

        /// <summary>
        /// Code that starts asking for a section fails loudly here, whereas a single key just reads
        /// as null.
        /// </summary>
        public IConfigurationSection GetSection(string key) => throw new NotSupportedException();

        private sealed class NullChangeToken : IChangeToken
        {
            public static readonly NullChangeToken Instance = new();
            public bool HasChanged => false;
            public bool ActiveChangeCallbacks => false;
            public IDisposable RegisterChangeCallback(Action<object?> callback, object? state) => new Nothing();
        }

        private sealed class Nothing : IDisposable
        {
            public void Dispose()
            {
            }
        }
    }
}
