using Quarn.App;
using Quarn.Model;
using Quarn.Storage;
using Quarn.Tests.Storage;

namespace Quarn.Tests.App;

/// <summary>One installation: a store and its key pair, with controllers started on it as a restart would.</summary>
internal sealed class GameRig
{
    public MemoryKeyValueStore Store { get; private set; } = new();

    public (string Key, string IV) Pair { get; } = Fixtures.NewKeyPair();

    /// <summary>Enciphered access to the store as the game itself would have it.</summary>
    public QuarnPrefs Prefs => new(Store, Fixtures.Cipher(Pair));

    /// <summary>A controller on what the store has committed so far.</summary>
    public Game Start(string version = "20", bool load = true, LogCapture? logs = null)
    {
        Store = Store.Reopen();
        var g = new Game(Store, Fixtures.Settings(Pair), logs: logs) { version = version };
        if (load)
            g.gameLoad(true, true, true);
        return g;
    }

    /// <summary>A controller that has loaded and may save, as after the opt-in.</summary>
    public Game Running(string version = "20")
    {
        var g = Start(version);
        g.NotOptIn = false;
        return g;
    }

    /// <summary>Stores a finished match as a game record through <paramref name="g"/>.</summary>
    public static QuarnGame Finish(Game g, int seed, int stage = 0, Ptype opponent = Ptype.Computer)
    {
        var m = Fixtures.Match(stage, seed: seed, opponent: opponent);
        g.Quarn = m;
        Assert.True(g.logSave());
        return m;
    }

    public bool Committed(string key) => Store.Committed.ContainsKey(key);

    public IEnumerable<string> LogKeys => Store.Committed.Keys.Where(k => k.StartsWith("log_", StringComparison.Ordinal));

    public IEnumerable<string> SideKeys => Store.Committed.Keys.Where(k => k.Contains(".unreadable-", StringComparison.Ordinal));
}
