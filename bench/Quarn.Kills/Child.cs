using System.Globalization;
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.Kills;

/// <summary>What a child process does until it is killed; each reports on stdout what it knows to be committed.</summary>
internal static class Child
{
    public static int Run(string mode, string dir)
    {
        using var folder = DataFolderLock.Acquire(dir);
        using var store = SqliteKeyValueStore.Open(dir);
        var game = new Game(store, new ConfigurationBuilder().Build(), dataDirectory: dir);
        game.gameLoad(true, true, true);
        return mode switch
        {
            "save" => SaveLoop(game),
            "logsave" => LogSaveLoop(game),
            "key" => FirstSave(game),
            _ => 2,
        };
    }

    // Generation after generation: the coins, the online-match count and every record summary's scores all carry it.
    private static int SaveLoop(Game game)
    {
        int n = game.preferences.coin;
        var stage = QuarnStage.Presets[0];
        while (true)
        {
            n++;
            game.preferences.coin = n;
            game.preferences.onlineMatchCount = n;
            if (game.inventory.Count < 40)
                game.inventory.Insert(0, new LogInventory { stage = new QuarnStage(stage), myplayer = new QuarnPlayer(Ptype.Player1, "me"), opponent = new QuarnPlayer(Ptype.Computer, "com") });
            foreach (var e in game.inventory)
            {
                e.myScore = n;
                e.opScore = -n;
            }
            if (!game.gameSave(true, true, false))
                return 1;
            Say("saved " + n.ToString(CultureInfo.InvariantCulture));
        }
    }

    // Fills the records to their slots, then stores one finished match after another: each is the 81st,
    // so every save also drops the oldest record and its full text.
    private static int LogSaveLoop(Game game)
    {
        var random = new Random(Environment.ProcessId);
        bool full = false;
        while (true)
        {
            game.Quarn = FinishedMatch(random);
            if (!game.logSave())
                return 1;
            if (!full && game.inventory.Count >= Cns.slotCount)
            {
                full = true;
                Say("full");
                continue;
            }
            if (full)
                Say("logged " + game.Quarn.guid.ToString("N"));
        }
    }

    // The first start on an empty folder: the key file is made, then one value is stored with it.
    private static int FirstSave(Game game)
    {
        game.preferences.coin = 7;
        if (!game.gameSave(true, false, false))
            return 1;
        Say("saved 7");
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    public static QuarnGame FinishedMatch(Random random)
    {
        var q = new QuarnGame(random.Next(QuarnStage.Presets.Length), true, new QuarnPlayer(Ptype.Player1, "me"), new QuarnPlayer(Ptype.Computer, "com"));
        while (!q.Closed)
        {
            var hands = q.myTurn ? q.myHands : q.opHands;
            var stacks = hands.Remain;
            var empties = q.board.Empties;
            q.Move(empties[random.Next(empties.Length)], hands[stacks[random.Next(stacks.Length)]].Piece!);
        }
        return q;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
