using System.Globalization;
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Model;
using Quarn.Storage;
using Quarn;

// Usage: Quarn.StoreCrashChild <data folder>
// Loads the stored state, then saves generation after generation: every generation sets
// the coin balance, the online-match count and every inventory entry's scores to the same
// number, and writes "saved N" to stdout once gameSave has returned.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quarn.StoreCrashChild <data folder>");
    return 2;
}
string dir = args[0];
using var folder = DataFolderLock.Acquire(dir);
using var store = SqliteKeyValueStore.Open(dir);
var game = new Game(store, new ConfigurationBuilder().Build(), dataDirectory: dir);
game.gameLoad(true, true, true);
int n = game.preferences.coin;
var stage = QuarnStage.Presets[0];
while (true)
{
    n++;
    game.preferences.coin = n;
    game.preferences.onlineMatchCount = n;
    // The inventory grows to 40 entries, so a save writes a good deal of text.
    if (game.inventory.Count < 40)
        game.inventory.Insert(0, new LogInventory { stage = new QuarnStage(stage), myplayer = new QuarnPlayer(Ptype.Player1, "me"), opponent = new QuarnPlayer(Ptype.Computer, "com") });
    foreach (var e in game.inventory)
    {
        e.myScore = n;
        e.opScore = -n;
    }
    if (!game.gameSave(true, true, false))
        return 1;
    Console.Out.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
