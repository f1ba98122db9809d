/*
 * Builds the starting corpus for the fuzzer from records the game code itself writes. Matches
 * plays games with random moves; Write turns them and their parts into text and saves each as one
 * file, whose first byte tells Target which reader or store key to use. These selectors are
 * positions in Target.Readers and Target.StoreKeys, so the seeds have to be written again when
 * either list changes order. Target also uses Matches to fill its sound store.
 */
using System.Text;
using Quarn.App;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.Fuzz;

/// <summary>Real records of every kind, as the game writes them, each prefixed with the selector of its reader.</summary>
internal static class Seeds
{
    /// <summary>Matches on every stage, some just begun, some half played, some finished.</summary>
    public static IEnumerable<QuarnGame> Matches()
    {
        // The fixed seed makes each enumeration play the same moves, and Write enumerates Matches
        // several times.
        var random = new Random(15);
        for (int stage = 0; stage < QuarnStage.Presets.Length; stage++)
        {
            var q = new QuarnGame(stage, stage % 2 == 0, new QuarnPlayer(Ptype.Player1, "Aoi"),
                new QuarnPlayer(stage % 3 == 0 ? Ptype.Friend : Ptype.Computer, "R<0>\"en\"", "room-" + stage, "pw\\" + stage));
            // Stages 0, 3, 6 play to the end, 1, 4, 7 stop after three moves and 2, 5, 8 stay
            // empty.
            int stopAt = stage % 3 == 0 ? int.MaxValue : stage % 3 == 1 ? 3 : 0;
            for (int moves = 0; !q.Closed && moves < stopAt; moves++)
            {
                var hands = q.myTurn ? q.myHands : q.opHands;
                var stacks = hands.Remain;
                var empties = q.board.Empties;
                q.Move(empties[random.Next(empties.Length)], hands[stacks[random.Next(stacks.Length)]].Piece!);
            }
            if (q.Closed && stage % 2 == 1) q.pointMove(q.playlog.Count / 2);
            yield return q;
        }
    }

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        int n = 0;
        void Put(string reader, object record)
        {
            int selector = Array.FindIndex(Target.Readers, r => r.Name == reader);
            // Serial is cleared before each write, as Target does before it compares two writings
            // of a record.
            Serial.Reset();
            Save(folder, $"{reader}-{n++:D3}", (byte)selector, record.ToString()!);
        }
        foreach (var q in Matches().Take(8))
        {
            Put("game", q);
            Put("board", q.board);
            Put("log", q.playlog);
            Put("hands", q.myHands);
            Put("hand", q.opHands.hands[0]);
            Put("player", q.opponent);
            // A match left at zero moves has no first move to write.
            if (q.playlog.log.Count > 0)
            {
                Put("move", q.playlog.log[0]);
                Put("position", q.playlog.log[0].pos);
                Put("piece", q.playlog.log[0].piece!);
            }
            Put("cell", q.board[0, 0]);
            Put("inventory-entry", new LogInventory(q));
        }
        foreach (var stage in QuarnStage.Presets.Take(4))
            Put("stage", stage);
        Put("preferences", new Preferences());
        var entries = Matches().Where(m => m.Closed).Select(m => new LogInventory(m)).ToList();
        Serial.Reset();
        Save(folder, $"inventory-{n++:D3}", Selector("inventory"), QuarnUtility.array2js(entries));
        Serial.Reset();
        Save(folder, $"moves-{n++:D3}", Selector("moves"), QuarnUtility.array2js(Matches().First(m => m.Closed).playlog.log));
        Save(folder, $"date-{n++:D3}", Selector("date"), new DateTime(2026, 3, 5, 6, 7, 8).ToString("G", System.Globalization.CultureInfo.InvariantCulture));

        // The store's values in the clear: the selector's key is enciphered before it is stored.
        var plain = new Dictionary<string, string>
        {
            [Game.VersionPrefkey] = BuildInfo.VersionCode,
            [Game.PreferencesPrefkey] = Named(new Preferences(), Game.PreferencesPrefkey),
            [Game.InventoryPrefkey] = QuarnUtility.array2js(entries, Game.InventoryPrefkey),
            [Game.PlayingPrefkey] = Named(Matches().Skip(1).First(), Game.PlayingPrefkey),
        };
        // Store selectors follow the readers: with 18 readers, key 0 gets byte 18 and key 3 gets
        // 21. Each store key needs an entry in plain, or the lookup throws.
        for (int k = 0; k < Target.StoreKeys.Length; k++)
            Save(folder, $"store-{Target.StoreKeys[k]}", (byte)(Target.Readers.Length + k), plain[Target.StoreKeys[k]]);
        // The +1 picks the preferences key, the second in StoreKeys; the added bit makes Target
        // store this text without enciphering it.
        Save(folder, "store-raw-preferences", (byte)((Target.Readers.Length + 1) | Target.RawCipherText), "AAAA" + new string('A', 40));
    }

    private static string Named(object record, string name)
    {
        Serial.Reset();
        return QuarnUtility.value2js(record, name);
    }

    private static byte Selector(string reader) => (byte)Array.FindIndex(Target.Readers, r => r.Name == reader);

    private static void Save(string folder, string name, byte selector, string text)
    {
        // Sized by UTF-8 bytes, not characters, plus one for the selector; Target.Run decodes
        // everything after that byte.
        var bytes = new byte[1 + Encoding.UTF8.GetByteCount(text)];
        bytes[0] = selector;
        Encoding.UTF8.GetBytes(text, bytes.AsSpan(1));
        File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }
}
