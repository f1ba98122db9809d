using System.Globalization;
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Model;
using Quarn.Storage;

// Usage: Quarn.StoreCrashChild <data folder> [match]
// Without "match": loads the stored state, then saves generation after generation: every
// generation sets the coin balance, the online-match count and every inventory entry's scores
// to the same number, and writes "saved N" to stdout once gameSave has returned.
// With "match": plays a face-to-face match through the controller, one move at a time, and
// writes "moved N" once the N-th move has been applied; at the end it waits to be killed.
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "match"))
{
    Console.Error.WriteLine("usage: Quarn.StoreCrashChild <data folder> [match]");
    return 2;
}
string dir = args[0];
using var folder = DataFolderLock.Acquire(dir);
using var store = SqliteKeyValueStore.Open(dir);
var game = new Game(store, new ConfigurationBuilder().Build(), dataDirectory: dir);
game.gameLoad(true, true, true);
if (args.Length == 2)
    return PlayMatch(game);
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

static int PlayMatch(Game game)
{
    game.NotOptIn = false;
    game.Mode = GameMode.Match;
    game.preferences.opponent = new QuarnPlayer(Ptype.FaceToFace, "Kai");
    if (game.Quarn == null)
        game.initGame(false);
    else
        game.initGame(true);
    var match = game.Quarn!;
    while (!match.Closed)
    {
        var hands = match.myTurn ? match.myHands : match.opHands;
        var move = new QuarnMove(match.board.Empties[0], new QuarnPiece(hands[hands.Remain[0]].Piece!));
        game.TurnState = TurnStatus.Recieved;
        game.UpdateTurn(move);
        Console.Out.WriteLine("moved " + match.playlog.Count.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Thread.Sleep(200);
    }
    Thread.Sleep(Timeout.Infinite);
    return 0;
}
